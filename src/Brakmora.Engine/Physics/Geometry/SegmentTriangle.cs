namespace Brakmora.Engine.Physics;

/// <summary>
/// Closest points between a segment and a triangle. A capsule is a segment grown by a radius (a
/// sphere a point), so this gives its exact contact with one mesh triangle without an iterative
/// solver. The closest-point steps follow the usual Voronoi-region method.
/// </summary>
internal static class SegmentTriangle
{
    /// <summary>
    /// The closest points of segment (p, q) and triangle (a, b, c) and their squared distance;
    /// 0 when the segment passes through the triangle.
    /// </summary>
    public static float Closest(Vec3f p, Vec3f q, Vec3f a, Vec3f b, Vec3f c, out Vec3f onSegment, out Vec3f onTriangle)
    {
        if (Crosses(p, q, a, b, c, out var through))
        {
            onSegment = through;
            onTriangle = through;
            return 0f;
        }
        onSegment = p;
        onTriangle = PointTriangle(p, a, b, c);
        var best = Vec3f.DistanceSquared(onSegment, onTriangle);
        if (p == q)
            return best;
        Consider(q, PointTriangle(q, a, b, c), ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, a, b, out var s, out var t);
        Consider(s, t, ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, b, c, out s, out t);
        Consider(s, t, ref best, ref onSegment, ref onTriangle);
        SegmentSegment(p, q, c, a, out s, out t);
        Consider(s, t, ref best, ref onSegment, ref onTriangle);
        return best;
    }

    /// <summary>
    /// Whether segment (p, q) stays on one side of the triangle's plane, farther from it than
    /// <paramref name="distance"/> (by more than rounding), and so farther than that from the
    /// triangle. PERF: a kart resting on the road is clear of every road triangle by this test
    /// alone; only a segment near the plane needs <see cref="Closest"/>.
    /// </summary>
    public static bool BeyondPlane(Vec3f p, Vec3f q, Vec3f a, Vec3f b, Vec3f c, float distance)
    {
        var normal = Vec3f.Cross(b - a, c - a);
        var reach = (distance + 1e-5f) * normal.Length();
        var fromP = Vec3f.Dot(p - a, normal);
        var fromQ = Vec3f.Dot(q - a, normal);
        return (fromP > reach && fromQ > reach) || (fromP < -reach && fromQ < -reach);
    }

    private static void Consider(Vec3f segmentPoint, Vec3f trianglePoint, ref float best, ref Vec3f onSegment, ref Vec3f onTriangle)
    {
        var distance = Vec3f.DistanceSquared(segmentPoint, trianglePoint);
        if (distance >= best)
            return;
        best = distance;
        onSegment = segmentPoint;
        onTriangle = trianglePoint;
    }

    private static bool Crosses(Vec3f p, Vec3f q, Vec3f a, Vec3f b, Vec3f c, out Vec3f point)
    {
        point = default;
        var normal = Vec3f.Cross(b - a, c - a);
        var fromP = Vec3f.Dot(p - a, normal);
        var fromQ = Vec3f.Dot(q - a, normal);
        if (fromP * fromQ > 0f || fromP == fromQ)
            return false;
        point = p + (q - p) * (fromP / (fromP - fromQ));
        return Vec3f.Dot(Vec3f.Cross(b - a, point - a), normal) >= 0f
            && Vec3f.Dot(Vec3f.Cross(c - b, point - b), normal) >= 0f
            && Vec3f.Dot(Vec3f.Cross(a - c, point - c), normal) >= 0f;
    }

    private static Vec3f PointTriangle(Vec3f p, Vec3f a, Vec3f b, Vec3f c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vec3f.Dot(ab, ap);
        var d2 = Vec3f.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        var bp = p - b;
        var d3 = Vec3f.Dot(ab, bp);
        var d4 = Vec3f.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vec3f.Dot(ab, cp);
        var d6 = Vec3f.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        var inverse = 1f / (va + vb + vc);
        return a + ab * (vb * inverse) + ac * (vc * inverse);
    }

    private static void SegmentSegment(Vec3f p1, Vec3f q1, Vec3f p2, Vec3f q2, out Vec3f onFirst, out Vec3f onSecond)
    {
        // The second segment is a triangle edge, never degenerate.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vec3f.Dot(d1, d1);
        var e = Vec3f.Dot(d2, d2);
        var f = Vec3f.Dot(d2, r);
        var c = Vec3f.Dot(d1, r);
        var b = Vec3f.Dot(d1, d2);
        var denominator = a * e - b * b;
        var s = denominator > 0f ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
        var t = (b * s + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
        onFirst = p1 + d1 * s;
        onSecond = p2 + d2 * t;
    }
}
