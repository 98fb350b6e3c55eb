using Brakmora.Engine;
using Brakmora.Race;

namespace Brakmora.Assists;

/// <summary>
/// Reads the road for the assists from its centre line, on the level: where a car is across the
/// road and how it points along it, and the slowest speed the corners within reach ask for.
/// Work per call is bounded by the metres it looks ahead; allocates nothing.
/// </summary>
public static class RoadAhead
{
    /// <summary>Metres from a car's middle to its side.</summary>
    public const float CarHalfWidth = 1f;

    /// <summary>Metres ahead of the car's nearest point whose direction is the road's, at most and at least.</summary>
    private const float MaxAim = 12f;
    private const float MinAim = 4f;

    /// <summary>Seconds of travel the road's direction is taken ahead, so a bend is met turning.</summary>
    private const float AimSeconds = 0.4f;

    /// <summary>Segments of the line a bend's sharpness is measured over, so one point's kink does not count as a hairpin.</summary>
    private const int BendSegments = 3;

    /// <summary>Metres the brake assist looks ahead at the most, beyond the braking distance of any speed the game reaches on its own.</summary>
    public const float MaxLook = 160f;

    // Beyond its stopping distance at coasting, this much more of the road is read.
    private const float LookMargin = 12f;

    /// <summary>
    /// Reads where a car at <paramref name="position"/>, facing <paramref name="forward"/> and
    /// moving at <paramref name="velocity"/> (forward speed <paramref name="speed"/> m/s), is on <paramref name="line"/>. <paramref name="segment"/> is
    /// the segment found last time (−1 for none) and becomes the one found now. False when the car
    /// is farther than <see cref="CentreLine.LostDistance"/> from the line (fallen, or flying wide).
    /// </summary>
    public static bool Read(CentreLine line, Vec3f position, Vec3f forward, Vec3f velocity, float speed, ref int segment, out RoadReading reading)
    {
        reading = default;
        var points = line.Points;
        if (points.Length < 3)
            return false;
        line.Along(position, ref segment, out var distance);
        if (distance > CentreLine.LostDistance)
            return false;
        var a = Flat(points[segment]);
        var b = Flat(points[(segment + 1) % points.Length]);
        var ab = b - a;
        var length = ab.Length();
        var direction = length > 1e-4f ? ab / length : Vec3f.UnitZ;
        var along = Math.Clamp(Vec3f.Dot(Flat(position) - a, direction), 0f, length);
        var nearest = a + direction * along;
        var right = Right(direction);
        var offset = Vec3f.Dot(Flat(position) - nearest, right);
        var widths = line.Widths;
        var u = length > 1e-4f ? along / length : 0f;
        var width = widths[segment] + (widths[(segment + 1) % widths.Length] - widths[segment]) * u;
        var aim = Ahead(points, segment, along, Math.Clamp(speed * AimSeconds, MinAim, MaxAim)) - nearest;
        var road = aim.LengthSquared() > 1e-8f ? Vec3f.Normalize(aim) : direction;
        reading = new RoadReading(segment, along, offset, MathF.Max(width * 0.5f - CarHalfWidth, 0.5f), SignedYaw(road, Flat(forward)), Vec3f.Dot(Flat(velocity), right));
        return true;
    }

    /// <summary>
    /// The brake assist's throttle cap (<see cref="AssistRules.BrakeCap"/>) for the sharpest need
    /// of the bends ahead of <paramref name="at"/>, for a car at <paramref name="speed"/> m/s with
    /// the turn rate (degrees per second), grip, braking and coasting (m/s²) given.
    /// </summary>
    public static float BrakeCap(CentreLine line, in RoadReading at, float speed, float turnSpeed, float grip, float braking, float coasting)
    {
        var points = line.Points;
        var count = points.Length;
        if (count < 3 || speed <= AssistRules.SlowestCorner)
            return AssistRules.NoCap;
        var look = MathF.Min(speed * speed / (2f * MathF.Max(coasting, 0.1f)) + LookMargin, MaxLook);
        var cap = AssistRules.NoCap;
        // Metres from the car to the start of segment i, and the segment's heading, walked forward.
        var i = at.Segment;
        var start = -at.Along;
        var heading = Yaw(points[i], points[(i + 1) % count]);
        // The bend: the turning and the length of the last few segments, kept as running sums.
        Span<float> turns = stackalloc float[BendSegments];
        Span<float> lengths = stackalloc float[BendSegments];
        var turned = 0f;
        var bend = 0f;
        var slot = 0;
        for (var walked = 0; walked < count && start < look; walked++)
        {
            var length = Vec3f.Distance(Flat(points[i]), Flat(points[(i + 1) % count]));
            var next = (i + 1) % count;
            var nextHeading = Yaw(points[next], points[(next + 1) % count]);
            var turn = MathHelper.DeltaAngle(heading, nextHeading) * MathHelper.Deg2Rad;
            turned += turn - turns[slot];
            bend += length - lengths[slot];
            turns[slot] = turn;
            lengths[slot] = length;
            slot = (slot + 1) % BendSegments;
            start += length;
            if (MathF.Abs(turned) > 1e-4f && start > 0f)
            {
                var corner = AssistRules.CornerSpeed(bend / MathF.Abs(turned), turnSpeed, grip);
                // The bend is met where its measure began.
                cap = MathF.Min(cap, AssistRules.BrakeCap(speed, corner, start - bend, braking, coasting));
                if (cap < 0f)
                    return cap;
            }
            i = next;
            heading = nextHeading;
        }
        return cap;
    }

    // The point `metres` along the line from `along` metres into segment `segment`, flat.
    private static Vec3f Ahead(ReadOnlySpan<Vec3f> points, int segment, float along, float metres)
    {
        var count = points.Length;
        var left = metres + along;
        for (var walked = 0; walked < count; walked++)
        {
            var a = Flat(points[segment]);
            var b = Flat(points[(segment + 1) % count]);
            var length = Vec3f.Distance(a, b);
            if (left <= length)
                return length > 1e-4f ? a + (b - a) * (left / length) : a;
            left -= length;
            segment = (segment + 1) % count;
        }
        return Flat(points[segment]);
    }

    // Degrees of yaw of the direction from a to b: 0 along +z, positive towards +x.
    private static float Yaw(Vec3f a, Vec3f b) => MathF.Atan2(b.X - a.X, b.Z - a.Z) / MathHelper.Deg2Rad;

    // Degrees `to` points right of `from` (both flat), −180 to 180.
    private static float SignedYaw(Vec3f from, Vec3f to) =>
        MathF.Atan2(from.Z * to.X - from.X * to.Z, from.X * to.X + from.Z * to.Z) / MathHelper.Deg2Rad;

    private static Vec3f Right(Vec3f direction) => new(direction.Z, 0f, -direction.X);

    private static Vec3f Flat(Vec3f v) => new(v.X, 0f, v.Z);
}
