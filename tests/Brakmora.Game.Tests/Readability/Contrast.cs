using Brakmora.Engine.Rendering;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// Contrast as the web's accessibility guidelines measure it: the relative luminance of two
/// sRGB colours, and their ratio, (lighter + 0.05) / (darker + 0.05), from 1 to 21. Colours are
/// blended as the renderer blends them, in sRGB values, straight alpha.
/// </summary>
internal static class Contrast
{
    /// <summary>What text needs against what is behind it.</summary>
    public const double TextMinimum = 4.5;

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn over the opaque <paramref name="below"/>.</summary>
    public static Color Over(Color top, Color below)
    {
        var a = Math.Clamp(top.A, 0f, 1f);
        return new Color(
            top.R * a + below.R * (1f - a),
            top.G * a + below.G * (1f - a),
            top.B * a + below.B * (1f - a));
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static double Linear(float channel)
    {
        var c = Math.Clamp((double)channel, 0.0, 1.0);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
