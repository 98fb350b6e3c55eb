namespace Brakmora.Engine.Physics;

/// <summary>
/// Exact sphere sweeps against a triangle (either side) and a segment, in world space. PERF: the
/// physics library's general sweep iterates a simplex solver per candidate; a kart sweeps a
/// sphere over a dozen road triangles every step. A sweep that starts touching reports distance
/// 0. Normals point from the obstacle towards the sphere.
/// </summary>
internal static class SweepPrimitives
{
    // A sphere this close counts as touching at the start, as the general sweep's tolerance has it.
    private const float TouchTolerance = 1e-4f;

    /// <summary>
    /// The sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> for up to <paramref name="maxDistance"/>, against the triangle
    /// (<paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>): the distance, the
    /// contact point on the triangle and the normal.
    /// </summary>
    public static bool SphereTriangle(Vec3f origin, Vec3f direction, float radius, float maxDistance, Vec3f a, Vec3f b, Vec3f c,
        out float distance, out Vec3f point, out Vec3f normal)
    {
        distance = 0f;
        normal = Vec3f.Zero;
        if (SegmentTriangle.Closest(origin, origin, a, b, c, out _, out point) <= (radius + TouchTolerance) * (radius + TouchTolerance))
            return true;

        var best = float.PositiveInfinity;
        var face = Vec3f.Cross(b - a, c - a);
        var area = face.Length();
        if (area > 1e-12f)
        {
            var n = face / area;
            var height = Vec3f.Dot(origin - a, n);
            var approach = Vec3f.Dot(direction, n);
            if (height * approach < 0f)
            {
                // Not touching, so a face contact lies ahead, where the sphere's front meets the plane.
                var t = (MathF.Abs(height) - radius) / MathF.Abs(approach);
                var side = MathF.Sign(height);
                var touch = origin + direction * t - n * (side * radius);
                if (t >= 0f && t <= maxDistance && Inside(touch, a, b, c, n))
                {
                    best = t;
                    point = touch;
                    normal = n * side;
                }
            }
        }
        Segment(origin, direction, radius, maxDistance, a, b, ref best, ref point, ref normal);
        Segment(origin, direction, radius, maxDistance, b, c, ref best, ref point, ref normal);
        Segment(origin, direction, radius, maxDistance, c, a, ref best, ref point, ref normal);
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        return true;
    }

    /// <summary>Keeps the earlier of <paramref name="best"/> and the first contact with the segment from <paramref name="p"/> to <paramref name="q"/>.</summary>
    private static void Segment(Vec3f origin, Vec3f direction, float radius, float maxDistance, Vec3f p, Vec3f q,
        ref float best, ref Vec3f point, ref Vec3f normal)
    {
        var axis = q - p;
        var m = origin - p;
        var dd = Vec3f.Dot(axis, axis);
        var md = Vec3f.Dot(m, axis);
        var nd = Vec3f.Dot(direction, axis);
        var a = dd - nd * nd;
        if (a > 1e-9f * dd)
        {
            // The side of the cylinder round the segment, where the contact falls between its ends.
            var b = dd * Vec3f.Dot(m, direction) - nd * md;
            var c = dd * (Vec3f.Dot(m, m) - radius * radius) - md * md;
            var discriminant = b * b - a * c;
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var along = md + t * nd;
                if (t >= 0f && t < best && t <= maxDistance && along >= 0f && along <= dd)
                {
                    var onSegment = p + axis * (along / dd);
                    best = t;
                    point = onSegment;
                    normal = (origin + direction * t - onSegment) / radius;
                }
            }
        }
        End(origin, direction, radius, maxDistance, p, ref best, ref point, ref normal);
        End(origin, direction, radius, maxDistance, q, ref best, ref point, ref normal);
    }

    private static void End(Vec3f origin, Vec3f direction, float radius, float maxDistance, Vec3f corner,
        ref float best, ref Vec3f point, ref Vec3f normal)
    {
        var m = origin - corner;
        var b = Vec3f.Dot(m, direction);
        var c = Vec3f.Dot(m, m) - radius * radius;
        var discriminant = b * b - c;
        if (b >= 0f || discriminant < 0f)
            return;
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t >= best || t > maxDistance)
            return;
        best = t;
        point = corner;
        normal = (origin + direction * t - corner) / radius;
    }

    private static bool Inside(Vec3f point, Vec3f a, Vec3f b, Vec3f c, Vec3f normal) =>
        Vec3f.Dot(Vec3f.Cross(b - a, point - a), normal) >= 0f
        && Vec3f.Dot(Vec3f.Cross(c - b, point - b), normal) >= 0f
        && Vec3f.Dot(Vec3f.Cross(a - c, point - c), normal) >= 0f;
}
