using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>
/// A chase camera: stays behind and above its target and looks a little ahead of it. Only the
/// heading it looks along and its height are eased, never the distance, so at 40 m/s the car
/// stays in the middle of the picture instead of running away from a lagging camera. The heading
/// follows where the car travels (a drifting car points into the turn), or where it faces when
/// it is slow. Runs after every other update so it sees where the car ended up this frame.
/// </summary>
public class FollowCamera : Behaviour
{
    // Faster than this a car's travel, not its nose, sets the heading, metres per second.
    private const float TravelSpeed = 3f;

    // A jump this far in one frame is a respawn or a teleport: the camera cuts, metres.
    private const float CutDistance = 25f;

    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.6f;
    public float lookAhead = 4f;
    public float lookHeight = 0.8f;

    /// <summary>How quickly the heading swings round, per second; higher is stiffer.</summary>
    public float stiffness = 6f;

    /// <summary>How quickly the height follows jumps and dips, per second.</summary>
    public float heightStiffness = 8f;

    private Vec3f m_Heading = Vec3f.UnitZ;
    private Vec3f m_LastTarget;
    private float m_Height;
    private bool m_Placed;

    /// <summary>Puts the camera at its resting place behind the target at once, without easing.</summary>
    public void Snap()
    {
        if (target == null)
            return;
        m_Heading = Flat(target.Forward, Vec3f.UnitZ);
        m_Height = target.Position.Y;
        m_LastTarget = target.Position;
        Place(target.Position);
        m_Placed = true;
    }

    protected override void LateUpdate()
    {
        if (target == null)
            return;
        var position = target.Position;
        var delta = Time.UnscaledDeltaTime;
        if (!m_Placed || Vec3f.Distance(position, m_LastTarget) > CutDistance)
        {
            Snap();
            return;
        }
        var travel = position - m_LastTarget;
        travel.Y = 0f;
        m_LastTarget = position;
        var wanted = delta > 0f && travel.Length() > TravelSpeed * delta
            ? Vec3f.Normalize(travel)
            : Flat(target.Forward, m_Heading);
        m_Heading = Flat(Vec3f.Lerp(m_Heading, wanted, Ease(stiffness, delta)), wanted);
        m_Height += (position.Y - m_Height) * Ease(heightStiffness, delta);
        Place(position);
    }

    private void Place(Vec3f follow)
    {
        var eased = new Vec3f(follow.X, m_Height, follow.Z);
        Transform.Position = eased - m_Heading * distance + Vec3f.UnitY * height;
        Transform.LookAt(eased + m_Heading * lookAhead + Vec3f.UnitY * lookHeight);
    }

    private static float Ease(float rate, float seconds) => 1f - MathF.Exp(-rate * seconds);

    // The direction on the ground plane, so the camera does not tumble when the car flips.
    private static Vec3f Flat(Vec3f direction, Vec3f fallback)
    {
        direction.Y = 0f;
        return direction.LengthSquared() > 1e-4f ? Vec3f.Normalize(direction) : fallback;
    }
}
