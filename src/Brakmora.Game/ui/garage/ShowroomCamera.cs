using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Devices = Brakmora.Engine.Input.Input;
using MouseButton = Brakmora.Engine.Input.MouseButton;

namespace Brakmora.UI;

/// <summary>
/// Circles the garage's car slowly and frames it in the garage's <see cref="stage"/>, the part of
/// the window the panel leaves free for it (between the arrows, clear of the card and the
/// buttons): it stands back as far as the stage needs for the whole car to show inside it, and
/// looks aside so that the car shows in the stage's middle, at any window size or shape.
/// Dragging with the mouse where no panel is turns it by hand; it carries on turning from there
/// after a moment.
/// </summary>
public class ShowroomCamera : Behaviour
{
    /// <summary>The point circled (the car's middle).</summary>
    public Vec3f target = new(0f, 0.55f, 0f);

    /// <summary>Metres round the target that the car takes up from any side; the stage holds a circle this large.</summary>
    public float radius = 1.5f;

    /// <summary>How steeply the camera looks down on the car: its height above the target per metre away.</summary>
    public float rise = 0.3f;

    /// <summary>Degrees per second of the slow turn.</summary>
    public float turnSpeed = 9f;

    public float heading = 35f;

    /// <summary>The part of the window the car shows in; with none, the whole window.</summary>
    public RectTransform? stage;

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

    /// <summary>Puts the camera where <see cref="heading"/> and the stage say.</summary>
    public void Place()
    {
        var window = UiSystem.ScreenSize;
        var frame = stage?.ScreenRect is { Width: > 0f, Height: > 0f } shown ? shown : new UiRect(0f, 0f, window.X, window.Y);
        var fieldOfView = GetComponent<Camera>()?.FieldOfView ?? 40f;
        // Window pixels per metre at one metre away, up and down.
        var perMetre = window.Y * 0.5f / MathF.Tan(fieldOfView * 0.5f * MathHelper.Deg2Rad);
        var distance = radius * perMetre / (MathF.Min(frame.Width, frame.Height) * 0.5f);

        var rad = heading * MathHelper.Deg2Rad;
        var eye = target + Vec3f.Normalize(new Vec3f(MathF.Sin(rad), rise, -MathF.Cos(rad))) * distance;
        var forward = Vec3f.Normalize(target - eye);
        var right = Vec3f.Normalize(Vec3f.Cross(Vec3f.UnitY, forward));
        var up = Vec3f.Cross(forward, right);
        // Looking that far beside the car (and above or below it) puts it at the stage's middle.
        var aside = (frame.Center.X - window.X * 0.5f) / perMetre * distance;
        var below = (frame.Center.Y - window.Y * 0.5f) / perMetre * distance;
        var aim = target - right * aside + up * below;
        Transform.SetPositionAndRotation(eye, MathHelper.LookRotation(aim - eye, Vec3f.UnitY));
    }
}
