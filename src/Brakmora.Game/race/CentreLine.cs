using Brakmora.Engine;

namespace Brakmora.Race;

/// <summary>
/// The road's centre line at run time, on the race scene's object "centre_line": points of the
/// closed loop in driving order a few metres apart, the first on the finish line, with the road's
/// width at each. The race's live display measures how far round each car is with it and draws
/// the minimap from it; the driving assists read the road ahead from it.
/// </summary>
public class CentreLine : Behaviour
{
    public const string ObjectName = "centre_line";

    /// <summary>Metres between neighbouring points.</summary>
    public const float Spacing = 4f;

    // Each side of the segment found last, searched first: a car never travels this far in a frame.
    private const int WindowSegments = 12;

    /// <summary>
    /// Farther from the line than this, in metres, a car is off the track (fallen, or flying wide
    /// of a jump): where it is on the line says little. The near search then gives way to the whole loop.
    /// </summary>
    public const float LostDistance = 20f;

    /// <summary>Road width, in metres, assumed where a line was given no widths.</summary>
    public const float DefaultWidth = 12f;

    private Vec3f[] m_Points = [];
    private float[] m_Along = [];
    private float[] m_Widths = [];

    /// <summary>The points in driving order; the loop closes from the last back to the first.</summary>
    public ReadOnlySpan<Vec3f> Points => m_Points;

    /// <summary>The road's width at each point, in metres.</summary>
    public ReadOnlySpan<float> Widths => m_Widths;

    /// <summary>Metres once round the loop.</summary>
    public float Length { get; private set; }

    /// <summary>
    /// Adds the object "centre_line" with the closed spline <paramref name="line"/> sampled every
    /// <see cref="Spacing"/> metres from the parameter <paramref name="from"/> (the finish line) once
    /// round, with the road's <paramref name="width"/> at each sample's spline parameter.
    /// </summary>
    public static CentreLine Create(CatmullRomSpline line, float from, Func<float, float> width)
    {
        const float step = 0.01f;
        var points = new List<Vec3f> { line.Point(from) };
        var widths = new List<float> { width(from) };
        var travelled = 0f;
        var previous = points[0];
        for (var t = from + step; t < from + line.SegmentCount - step * 0.5f; t += step)
        {
            var point = line.Point(t);
            travelled += Vec3f.Distance(previous, point);
            previous = point;
            if (travelled < Spacing)
                continue;
            points.Add(point);
            widths.Add(width(t));
            travelled = 0f;
        }
        var centre = new SceneObject(ObjectName).AddComponent<CentreLine>();
        centre.SetPoints(points, widths);
        return centre;
    }

    /// <summary>
    /// Takes the points of a closed loop in driving order, the first on the finish line, and the
    /// road's width at each (<see cref="DefaultWidth"/> everywhere when none are given).
    /// </summary>
    /// <exception cref="ArgumentException">Fewer than three points, or not one width per point.</exception>
    public void SetPoints(IReadOnlyList<Vec3f> points, IReadOnlyList<float>? widths = null)
    {
        if (points.Count < 3)
            throw new ArgumentException("a closed centre line needs at least three points", nameof(points));
        if (widths != null && widths.Count != points.Count)
            throw new ArgumentException("a centre line needs one width per point", nameof(widths));
        m_Points = points.ToArray();
        m_Widths = widths?.ToArray() ?? Enumerable.Repeat(DefaultWidth, points.Count).ToArray();
        m_Along = new float[m_Points.Length];
        var length = 0f;
        for (var i = 0; i < m_Points.Length; i++)
        {
            m_Along[i] = length;
            length += Vec3f.Distance(m_Points[i], m_Points[(i + 1) % m_Points.Length]);
        }
        Length = length;
    }

    /// <summary>
    /// Metres along the loop from the first point to the point of the line nearest
    /// <paramref name="position"/>, from 0 up to <see cref="Length"/>, and in
    /// <paramref name="distance"/> how far that point is, in metres. <paramref name="segment"/>
    /// is where the search starts (the segment this car was found on last time, −1 for none) and
    /// becomes the segment found. Allocates nothing.
    /// </summary>
    public float Along(Vec3f position, ref int segment, out float distance)
    {
        var count = m_Points.Length;
        distance = float.MaxValue;
        if (count == 0)
            return 0f;
        float along;
        if (segment >= 0 && segment < count)
        {
            (segment, along, distance) = Nearest(position, segment - WindowSegments, 2 * WindowSegments + 1);
            if (distance <= LostDistance)
                return along;
        }
        (segment, along, distance) = Nearest(position, 0, count);
        return along;
    }

    // The nearest of `span` segments from `first` on (wrapping round): its index, the metres along the loop and the distance to it.
    private (int Segment, float Along, float Distance) Nearest(Vec3f position, int first, int span)
    {
        var count = m_Points.Length;
        span = Math.Min(span, count);
        var best = (Segment: 0, Along: 0f, Distance: float.MaxValue);
        for (var k = 0; k < span; k++)
        {
            var i = ((first + k) % count + count) % count;
            var a = m_Points[i];
            var ab = m_Points[(i + 1) % count] - a;
            var lengthSquared = ab.LengthSquared();
            var u = lengthSquared > 0f ? Math.Clamp(Vec3f.Dot(position - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var distance = Vec3f.DistanceSquared(position, a + ab * u);
            if (distance < best.Distance)
                best = (i, m_Along[i] + u * MathF.Sqrt(lengthSquared), distance);
        }
        best.Distance = MathF.Sqrt(best.Distance);
        if (best.Along >= Length)
            best.Along -= Length;
        return best;
    }
}
