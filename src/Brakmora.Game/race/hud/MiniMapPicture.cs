using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Race;

/// <summary>
/// The minimap's picture of a track, drawn on the CPU once per race: the centre line seen from
/// above (+z up, +x right, as the chase camera shows a car driving along +z), as a light road
/// with a dark edge on a clear square, and a chequered bar across it at the finish line.
/// </summary>
public sealed class MiniMapPicture
{
    // Pixels from the picture's edge kept clear of the road.
    private const float Margin = 10f;

    private const float RoadHalfWidth = 3.2f;
    private const float EdgeHalfWidth = 5.6f;
    private const float FinishHalfLength = 8f;
    private const float FinishHalfWidth = 3f;

    private static readonly Vector3 RoadColor = new(0.93f, 0.95f, 1f);
    private static readonly Vector3 EdgeColor = new(0.04f, 0.06f, 0.12f);
    private const float EdgeAlpha = 0.85f;

    private readonly float m_MinX;
    private readonly float m_MaxZ;
    private readonly float m_PixelsPerMetre;
    private readonly Vector2 m_Offset;

    private MiniMapPicture(Texture texture, float minX, float maxZ, float pixelsPerMetre, Vector2 offset)
    {
        Texture = texture;
        m_MinX = minX;
        m_MaxZ = maxZ;
        m_PixelsPerMetre = pixelsPerMetre;
        m_Offset = offset;
    }

    /// <summary>The square picture, white-based so that an image can tint it.</summary>
    public Texture Texture { get; }

    /// <summary>Draws the closed loop through <paramref name="points"/> (the first on the finish line) into a square of <paramref name="size"/> pixels.</summary>
    /// <exception cref="ArgumentException">Fewer than two points.</exception>
    public static MiniMapPicture Draw(ReadOnlySpan<Vec3f> points, int size, string name)
    {
        if (points.Length < 2)
            throw new ArgumentException("a track needs at least two points", nameof(points));
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        var spanX = MathF.Max(maxX - minX, 1f);
        var spanZ = MathF.Max(maxZ - minZ, 1f);
        var scale = (size - 2f * Margin) / MathF.Max(spanX, spanZ);
        // Centred along the shorter side.
        var offset = new Vector2(Margin + (size - 2f * Margin - spanX * scale) * 0.5f, Margin + (size - 2f * Margin - spanZ * scale) * 0.5f);

        var road = new float[size * size];
        var edge = new float[size * size];
        var finish = new float[size * size];
        var pixels = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
            pixels[i] = new Vector2((points[i].X - minX) * scale, (maxZ - points[i].Z) * scale) + offset;
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = pixels[i];
            var b = pixels[(i + 1) % pixels.Length];
            Stroke(edge, size, a, b, EdgeHalfWidth);
            Stroke(road, size, a, b, RoadHalfWidth);
        }
        var along = Vector2.Normalize(pixels[1] - pixels[0]);
        var across = new Vector2(-along.Y, along.X) * FinishHalfLength;
        Stroke(finish, size, pixels[0] - across, pixels[0] + across, FinishHalfWidth);

        var rgba = new byte[size * size * 4];
        for (var i = 0; i < road.Length; i++)
        {
            var chequer = ((i % size / 3 + i / size / 3) & 1) == 0 ? Vector3.One : EdgeColor;
            var color = Vector3.Lerp(Vector3.Lerp(EdgeColor, RoadColor, road[i]), chequer, finish[i]);
            var alpha = MathF.Max(MathF.Max(edge[i] * EdgeAlpha, road[i]), finish[i]);
            rgba[i * 4] = Byte(color.X);
            rgba[i * 4 + 1] = Byte(color.Y);
            rgba[i * 4 + 2] = Byte(color.Z);
            rgba[i * 4 + 3] = Byte(alpha);
        }
        return new MiniMapPicture(new Texture(name, size, size, rgba), minX, maxZ, scale, offset);
    }

    /// <summary>Where a world position falls on the picture, as fractions of its size from the top-left (outside 0..1 when off it).</summary>
    public Vector2 ToPicture(Vec3f position) =>
        (new Vector2((position.X - m_MinX) * m_PixelsPerMetre, (m_MaxZ - position.Z) * m_PixelsPerMetre) + m_Offset) / Texture.Width;

    // Coverage of a round-capped line from a to b, halfWidth pixels either side, one pixel of soft edge.
    private static void Stroke(float[] coverage, int size, Vector2 a, Vector2 b, float halfWidth)
    {
        var reach = halfWidth + 1f;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var u = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
                var distance = Vector2.Distance(p, a + ab * u);
                var i = y * size + x;
                coverage[i] = MathF.Max(coverage[i], Math.Clamp(halfWidth + 0.5f - distance, 0f, 1f));
            }
        }
    }

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
