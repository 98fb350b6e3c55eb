using Brakmora.Engine;

namespace Brakmora.AI;

/// <summary>
/// The computer driver's decisions, as pure functions of the car's pose and speed and the next
/// two waypoints: how far the car points away from them, on which side they lie, whether to lift
/// off the throttle and which way to turn. An autopilot can drive any line with these.
/// Allocates nothing.
/// </summary>
public static class AIDriving
{
    /// <summary>Below this angle, in degrees, the car counts as pointing at its waypoints.</summary>
    public const float StraightAngle = 1f;

    // Lift off when the angle is above the first and the speed above the second times top speed.
    private static readonly (float Angle, float SpeedFraction)[] s_LiftTable =
    {
        (10f, 0.8f),
        (30f, 0.6f),
        (50f, 0.5f),
        (70f, 0.3f),
        (90f, 0.2f),
    };

    /// <summary>
    /// The aim towards waypoints <paramref name="p0"/> and <paramref name="p1"/> from a car at
    /// <paramref name="position"/> with unit <paramref name="forward"/> and <paramref name="right"/>:
    /// <paramref name="angle"/> (degrees, 0 to 180) between the forward and the mean direction to
    /// the two, and <paramref name="side"/>, whose sign tells the side they lie on.
    /// </summary>
    public static void Aim(Vec3f p0, Vec3f p1, Vec3f position, Vec3f forward, Vec3f right, out float angle, out float side)
    {
        var dir = (MathHelper.NormalizeSafe(p0 - position) + MathHelper.NormalizeSafe(p1 - position)) * 0.5f;
        angle = MathHelper.Angle(forward, dir);
        side = Vec3f.Dot(Vec3f.Cross(dir - right, dir), Vec3f.Cross(forward, dir));
    }

    /// <summary>
    /// <see cref="Aim"/> seen from above: for a line that carries no heights of a driving car (the
    /// road's centre line lies on the road), so a slope or a ramp reads as no turn.
    /// </summary>
    public static void AimLevel(Vec3f p0, Vec3f p1, Vec3f position, Vec3f forward, Vec3f right, out float angle, out float side) =>
        Aim(Level(p0), Level(p1), Level(position), MathHelper.NormalizeSafe(Level(forward)), MathHelper.NormalizeSafe(Level(right)), out angle, out side);

    /// <summary>The level unit vector along the way from <paramref name="from"/> to <paramref name="to"/>; zero when one is above the other.</summary>
    public static Vec3f Along(Vec3f from, Vec3f to) => MathHelper.NormalizeSafe(Level(to - from));

    /// <summary>The level unit vector to the right of the way from <paramref name="from"/> to <paramref name="to"/>; zero when one is above the other.</summary>
    public static Vec3f Across(Vec3f from, Vec3f to) => Vec3f.Cross(Vec3f.UnitY, Along(from, to));

    private static Vec3f Level(Vec3f v) => new(v.X, 0f, v.Z);

    /// <summary>Whether to keep the throttle on at this angle (degrees) and speed (m/s) for a car of this top speed.</summary>
    public static bool Throttle(float angle, float speed, float topSpeed)
    {
        if (angle < StraightAngle)
            return true;
        foreach (var (limit, fraction) in s_LiftTable)
        {
            if (angle > limit && speed > fraction * topSpeed)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether to keep the throttle on at this pace: the lift table read against the share of the
    /// base <paramref name="topSpeed"/>, and below full pace no throttle above that share of
    /// <paramref name="currentTopSpeed"/> (the top speed with boosts on, so a pad still speeds the car up).
    /// </summary>
    public static bool Throttle(float angle, float speed, float topSpeed, float currentTopSpeed, in AIPace pace)
    {
        if (pace.SpeedShare < 1f && speed > pace.SpeedShare * currentTopSpeed)
            return false;
        return Throttle(angle, speed, pace.SpeedShare * topSpeed);
    }

    /// <summary>The turn wish for this aim: 0 when pointing straight, +1 (left) or −1 (right) otherwise.</summary>
    public static float Turn(float angle, float side) => Turn(angle, side, StraightAngle);

    /// <summary>The turn wish for a driver that lets its car point up to <paramref name="tolerance"/> degrees off before it steers.</summary>
    public static float Turn(float angle, float side, float tolerance)
    {
        if (angle < tolerance)
            return 0f;
        return (side > 0f && angle > 90f) || (side <= 0f && angle <= 90f) ? 1f : -1f;
    }

    /// <summary>Whether <paramref name="point"/> has drawn level with <paramref name="start"/> on the way towards <paramref name="end"/>.</summary>
    public static bool isInLine(Vec3f start, Vec3f end, Vec3f point) => Vec3f.Dot(end - start, point - start) >= 0f;
}
