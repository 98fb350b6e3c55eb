using Brakmora.Engine;

namespace Brakmora.AI;

/// <summary>
/// The respawn markers of a level, on its object "road": transforms placed along the road in road
/// order. The car supervisors put a fallen or stuck car back at one of them.
/// </summary>
public class Road : Behaviour
{
    /// <summary>How far above the chosen marker a car is put back, in metres.</summary>
    public const float RespawnHeight = 2f;

    public Transform[] points = Array.Empty<Transform>();

    /// <summary>
    /// The marker at the start of the stretch of road nearest to <paramref name="position"/> (the
    /// stretch from marker i to marker i + 1), so a car goes back to where the stretch it left
    /// begins, on any shape of circuit; the last marker for a car beyond it; −1 when there are
    /// no markers.
    /// </summary>
    public int IndexBehind(Vec3f position)
    {
        if (points.Length <= 1)
            return points.Length - 1;
        var best = 0;
        var bestDistance = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 0; i < points.Length - 1; i++)
        {
            var distance = DistanceToSegment(position, points[i].Position, points[i + 1].Position, out var along);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
                bestAlong = along;
            }
        }
        return best == points.Length - 2 && bestAlong >= 1f ? points.Length - 1 : best;
    }

    /// <summary>
    /// Where to put back a car that is at <paramref name="position"/>: <see cref="RespawnHeight"/>
    /// above the marker of <see cref="IndexBehind"/>, level and facing along the road (towards the
    /// next marker; at the last one, away from the one before). False when there are no markers.
    /// </summary>
    public bool TryGetRespawn(Vec3f position, out Vec3f point, out Quatf rotation)
    {
        var index = IndexBehind(position);
        point = Vec3f.Zero;
        rotation = Quatf.Identity;
        if (index < 0)
            return false;
        var marker = points[index].Position;
        point = marker + new Vec3f(0f, RespawnHeight, 0f);
        if (points.Length > 1)
        {
            var along = index + 1 < points.Length ? points[index + 1].Position - marker : marker - points[index - 1].Position;
            along.Y = 0f;
            if (along.LengthSquared() > 1e-6f)
                rotation = MathHelper.LookRotation(Vec3f.Normalize(along));
        }
        return true;
    }

    // Distance to the segment a-b, and how far along it (0 to 1) its nearest point lies.
    private static float DistanceToSegment(Vec3f point, Vec3f a, Vec3f b, out float along)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        along = lengthSquared > 0f ? Math.Clamp(Vec3f.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vec3f.Distance(point, a + ab * along);
    }
}
