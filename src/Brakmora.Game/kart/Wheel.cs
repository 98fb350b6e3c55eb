using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

/// <summary>Spins and steers a visible wheel from a physics wheel collider's rotation rate and steer angle.</summary>
public class Wheel : Behaviour
{
    private const float k_DegreesPerSecondPerRpm = 360f / 60f;

    public WheelCollider? phy_wheel;

    /// <summary>Accumulated spin in degrees; never wrapped.</summary>
    public float rot_degree;

    protected override void Update()
    {
        if (phy_wheel == null)
            return;
        rot_degree += Time.DeltaTime * phy_wheel.Rpm * k_DegreesPerSecondPerRpm;
        Transform.Rotation = phy_wheel.Transform.Rotation * MathHelper.Euler(rot_degree, phy_wheel.SteerAngle, 0f);
    }
}
