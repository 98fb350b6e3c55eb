using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// A frames-per-second figure ("60 FPS") for the top-right corner, drawn after the UI. The figure
/// is the frames counted over each half second of unscaled time, so it stays readable. Counting
/// and drawing allocate nothing. Main thread only.
/// </summary>
public sealed class FpsOverlay
{
    /// <summary>Seconds of unscaled time each figure counts over.</summary>
    public const double Interval = 0.5;

    private const string Suffix = " FPS";
    private const float TextSize = 18f;
    private const float Margin = 8f;
    private const float Padding = 5f;
    private const float MinimumScale = 0.75f;

    private static readonly Color Backing = new(0f, 0f, 0f, 0.6f);

    private readonly char[] m_Text = new char[16];
    private int m_Length;
    private int m_Frames;
    private double m_Elapsed;

    /// <summary>The last figure; 0 until the first half second has been counted.</summary>
    public int FramesPerSecond { get; private set; }

    /// <summary>Counts one frame that lasted <paramref name="unscaledSeconds"/>.</summary>
    public void Frame(double unscaledSeconds)
    {
        m_Frames++;
        m_Elapsed += Math.Max(0.0, unscaledSeconds);
        if (m_Elapsed < Interval)
            return;
        FramesPerSecond = (int)Math.Round(m_Frames / m_Elapsed);
        m_Frames = 0;
        m_Elapsed = 0.0;
        FramesPerSecond.TryFormat(m_Text, out var digits);
        Suffix.AsSpan().CopyTo(m_Text.AsSpan(digits));
        m_Length = digits + Suffix.Length;
    }

    /// <summary>
    /// Draws the figure on a dark backing in the top-right corner of a screen of the given size in
    /// pixels, scaled as the canvas is (but kept readable in a small window); nothing before the
    /// first figure.
    /// </summary>
    public void Draw(IUiPainter painter, Font font, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(painter);
        ArgumentNullException.ThrowIfNull(font);
        if (m_Length == 0)
            return;
        var scale = Math.Max(MinimumScale, Math.Min(screenWidth / 1280f, screenHeight / 720f));
        var text = m_Text.AsSpan(0, m_Length);
        var size = TextSize * scale;
        var width = painter.MeasureText(font, text, size);
        var right = screenWidth - Margin * scale;
        var top = Margin * scale;
        var pad = Padding * scale;
        painter.FillRect(new UiRect(right - width - 2f * pad, top, width + 2f * pad, size + 2f * pad), Backing);
        painter.DrawText(font, text, new Vector2(right - width - pad, top + pad), size, Color.White);
    }
}
