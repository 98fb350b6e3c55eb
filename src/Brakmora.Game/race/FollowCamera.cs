using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>
/// A chase camera: stays behind and above its target, swings round smoothly, and looks a little
/// ahead of it. Runs after every other update so it sees where the car ended up this frame.
/// </summary>
public class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.6f;
    public float lookAhead = 4f;
    public float lookHeight = 0.8f;

    /// <summary>How quickly the camera catches up, per second; higher is stiffer.</summary>
    public float stiffness = 6f;

    private Vec3f m_Position;
    private bool m_Placed;

    /// <summary>Puts the camera at its resting place behind the target at once, without easing.</summary>
    public void Snap()
    {
        if (target == null)
            return;
        m_Position = Desired(target);
        Place(target);
        m_Placed = true;
    }

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        if (!m_Placed)
        {
            Snap();
            return;
        }
        var t = 1f - MathF.Exp(-stiffness * Time.UnscaledDeltaTime);
        m_Position = Vec3f.Lerp(m_Position, Desired(target), t);
        Place(target);
    }

    // Behind along the target's flattened forward, so the camera does not tumble when the car flips.
    private Vec3f Desired(Transform follow)
    {
        var forward = follow.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vec3f.Normalize(forward) : Vec3f.UnitZ;
        return follow.Position - forward * distance + Vec3f.UnitY * height;
    }

    private void Place(Transform follow)
    {
        var forward = follow.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-4f ? Vec3f.Normalize(forward) : Vec3f.UnitZ;
        Transform.Position = m_Position;
        Transform.LookAt(follow.Position + forward * lookAhead + Vec3f.UnitY * lookHeight);
    }
}
