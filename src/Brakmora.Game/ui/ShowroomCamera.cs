using Brakmora.Engine;
using Brakmora.Engine.UI;
using Devices = Brakmora.Engine.Input.Input;
using MouseButton = Brakmora.Engine.Input.MouseButton;

namespace Brakmora.UI;

/// <summary>
/// Circles the garage's car slowly, looking a little to the side of it so that the car stands
/// clear of the card on the left. Dragging with the mouse where no panel is turns it by hand;
/// it carries on turning from there after a moment.
/// </summary>
public class ShowroomCamera : Behaviour
{
    /// <summary>The point circled (the car's middle).</summary>
    public Vec3f target = new(0f, 0.55f, 0f);

    public float distance = 6.2f;
    public float height = 1.9f;

    /// <summary>Degrees per second of the slow turn.</summary>
    public float turnSpeed = 9f;

    /// <summary>How far beside the car the camera aims, in metres to the car's left on screen, so it shows right of centre.</summary>
    public float aimAside = 1.5f;

    public float heading = 35f;

    private float idle;
    private bool dragging;

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Devices.GetMouseButtonDown(MouseButton.Left) && UiSystem.Raycast(Devices.MousePosition) == null)
            dragging = true;
        if (!Devices.GetMouseButton(MouseButton.Left))
            dragging = false;
        if (dragging)
        {
            heading += Devices.MouseDelta.X * 0.4f;
            idle = 0f;
        }
        else if ((idle += dt) > 1.5f)
        {
            heading += turnSpeed * dt;
        }
        heading %= 360f;
        Place();
    }

    /// <summary>Puts the camera where <see cref="heading"/> says.</summary>
    public void Place()
    {
        var rad = heading * MathHelper.Deg2Rad;
        var offset = new Vec3f(MathF.Sin(rad) * distance, height, -MathF.Cos(rad) * distance);
        var eye = target + offset;
        var forward = Vec3f.Normalize(target - eye);
        var right = Vec3f.Normalize(Vec3f.Cross(Vec3f.UnitY, forward));
        var aim = target - right * aimAside;
        Transform.SetPositionAndRotation(eye, MathHelper.LookRotation(aim - eye, Vec3f.UnitY));
    }
}
