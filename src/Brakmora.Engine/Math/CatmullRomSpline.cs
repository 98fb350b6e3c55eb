namespace Brakmora.Engine;

/// <summary>
/// A smooth curve through control points (centripetal-free, uniform Catmull–Rom), open or closed.
/// Parameter t runs from 0 at the first point to the number of segments at the last.
/// </summary>
public sealed class CatmullRomSpline
{
    private readonly Vec3f[] m_Points;

    public CatmullRomSpline(IReadOnlyList<Vec3f> points, bool closed)
    {
        if (points.Count < 2)
            throw new ArgumentException("a spline needs at least two points", nameof(points));
        m_Points = points.ToArray();
        Closed = closed;
    }

    public bool Closed { get; }

    public int PointCount => m_Points.Length;

    /// <summary>Segments between points: one fewer than the points, or as many for a closed curve.</summary>
    public int SegmentCount => Closed ? m_Points.Length : m_Points.Length - 1;

    public Vec3f Point(float t)
    {
        var (i, u) = Locate(t);
        Vec3f p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// <summary>The unit direction of travel at <paramref name="t"/>.</summary>
    public Vec3f Tangent(float t)
    {
        var (i, u) = Locate(t);
        Vec3f p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
        var u2 = u * u;
        var d = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u2);
        return MathHelper.NormalizeSafe(d);
    }

    private (int Index, float U) Locate(float t)
    {
        var segments = SegmentCount;
        if (Closed)
        {
            t %= segments;
            if (t < 0f)
                t += segments;
        }
        else
        {
            t = Math.Clamp(t, 0f, segments);
        }
        var i = Math.Min((int)MathF.Floor(t), segments - 1);
        return (i, t - i);
    }

    // Ends of an open curve are extended by mirroring, so the curve passes through the end points.
    private Vec3f At(int i)
    {
        var n = m_Points.Length;
        if (Closed)
            return m_Points[((i % n) + n) % n];
        if (i < 0)
            return 2f * m_Points[0] - m_Points[1];
        if (i >= n)
            return 2f * m_Points[n - 1] - m_Points[n - 2];
        return m_Points[i];
    }
}
