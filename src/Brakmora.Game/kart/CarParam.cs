using Brakmora.Engine;
using Brakmora.Engine.Physics;

namespace KartGame.KartSystems;

/// <summary>Sets the height of the rigid body's centre of mass; a low centre keeps a car from tipping over.</summary>
public class CarParam : Behaviour
{
    /// <summary>Metres, in the rigid body's local frame.</summary>
    public float centerOfMassY;

    protected override void Start()
    {
        var body = GetComponent<RigidBody>();
        if (body == null)
            return;
        var centre = body.CenterOfMass;
        body.CenterOfMass = new Vec3f(centre.X, centerOfMassY, centre.Z);
    }
}
