using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Input;

namespace Brakmora.Race;

/// <summary>
/// A chase camera: stays behind and above its target and looks a little ahead of it. Only the
/// heading it looks along and its height are eased, never the distance, so at 40 m/s the car
/// stays in the middle of the picture instead of running away from a lagging camera. The heading
/// follows where the car travels (a drifting car points into the turn), or where it faces when
/// it is slow. Runs after every other update so it sees where the car ended up this frame.
/// Three views (<see cref="CameraView"/>): near, far and from the front bumper; the one chosen
/// holds for every race of the run. With the reverse camera on in the settings, holding
/// look back (<see cref="RaceAction.LookBack"/>: C or the left bumper unless rebound) looks
/// behind the car.
/// </summary>
public class FollowCamera : Behaviour
{
    // Faster than this a car's travel, not its nose, sets the heading, metres per second.
    private const float TravelSpeed = 3f;

    // A jump this far in one frame is a respawn or a teleport: the camera cuts, metres.
    private const float CutDistance = 25f;

    // The far view: this much farther back and higher than the near one.
    private const float FarDistance = 1.65f;
    private const float FarHeight = 1.7f;

    // The bumper view, in metres: just ahead of the car's centre, low, looking far down the road.
    private const float BumperAhead = 1.35f;
    private const float BumperHeight = 0.5f;
    private const float BumperLookAhead = 30f;
    private const float BumperLookHeight = 0.2f;

    // Eased this many times stiffer in the bumper view, which sits on the car.
    private const float BumperStiffness = 4f;

    private static CameraView s_View;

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
    private bool m_LookingBack;
    private Vec3f m_LastTarget;
    private float m_Height;
    private bool m_Placed;

    /// <summary>The view every chase camera takes, for the rest of the run.</summary>
    public static CameraView View => s_View;

    /// <summary>Whether this camera looks behind the car this frame.</summary>
    public bool LookingBack => m_LookingBack;

    /// <summary>Goes on to the next view (near, far, bumper, near again) and returns it.</summary>
    public static CameraView NextView() => s_View = (CameraView)(((int)s_View + 1) % 3);

    /// <summary>Back to the near view, as at the start of a run; tests only.</summary>
    internal static void ResetView() => s_View = CameraView.Near;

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
        m_LookingBack = GameHelpCtr.GetInstance()._PlaySet._ReveseCamera
            && ControlBindings.Held(RaceAction.LookBack);
        if (!m_Placed || Vec3f.Distance(position, m_LastTarget) > CutDistance)
        {
            Snap();
            return;
        }
        var travel = position - m_LastTarget;
        travel.Y = 0f;
        m_LastTarget = position;
        // On the bumper the camera looks where the nose points, as a driver does.
        var bumper = s_View == CameraView.Bumper;
        var wanted = !bumper && delta > 0f && travel.Length() > TravelSpeed * delta
            ? Vec3f.Normalize(travel)
            : Flat(target.Forward, m_Heading);
        var stiffer = bumper ? BumperStiffness : 1f;
        m_Heading = Flat(Vec3f.Lerp(m_Heading, wanted, Ease(stiffness * stiffer, delta)), wanted);
        m_Height += (position.Y - m_Height) * Ease(heightStiffness * stiffer, delta);
        Place(position);
    }

    // Looking back turns the view round the car: the camera goes ahead of it and looks back past it.
    private void Place(Vec3f follow)
    {
        var (back, up, ahead, aim) = s_View switch
        {
            CameraView.Far => (distance * FarDistance, height * FarHeight, lookAhead, lookHeight),
            CameraView.Bumper => (-BumperAhead, BumperHeight, BumperLookAhead, BumperLookHeight),
            _ => (distance, height, lookAhead, lookHeight),
        };
        var heading = m_LookingBack ? -m_Heading : m_Heading;
        var eased = new Vec3f(follow.X, m_Height, follow.Z);
        Transform.Position = eased - heading * back + Vec3f.UnitY * up;
        Transform.LookAt(eased + heading * ahead + Vec3f.UnitY * aim);
    }

    private static float Ease(float rate, float seconds) => 1f - MathF.Exp(-rate * seconds);

    // The direction on the ground plane, so the camera does not tumble when the car flips.
    private static Vec3f Flat(Vec3f direction, Vec3f fallback)
    {
        direction.Y = 0f;
        return direction.LengthSquared() > 1e-4f ? Vec3f.Normalize(direction) : fallback;
    }
}
