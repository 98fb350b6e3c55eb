using System.Numerics;
using System.Runtime.InteropServices;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// A frames-per-second figure ("60 FPS"), drawn after the UI in a corner of the window, or
/// where else the screen in front leaves room: it never covers what a player reads or presses
/// (<see cref="UiSystem.Occupied"/>), so it moves when a screen uses its corner. The figure is
/// the frames counted over each half second of unscaled time, so it stays readable. Counting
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

    // Where the figure goes, first that is clear: the corners, the middles of the sides, the middles of the top and the bottom.
    private static readonly Vector2[] s_Places =
    [
        new(1f, 1f), new(1f, 0f), new(0f, 1f), new(0f, 0f),
        new(1f, 0.5f), new(0f, 0.5f), new(0.5f, 1f), new(0.5f, 0f),
    ];

    private readonly List<UiRect> m_Taken = new(64);
    private readonly List<UiRect> m_Controls = new(32);
    private readonly List<UiRect> m_PlacedAround = new(64);
    private UiRect m_Placed;
    private Vector2 m_PlacedIn;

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
    /// Draws the figure on a dark backing on a screen of the given size in pixels, scaled as the
    /// canvas is (but kept readable in a small window), in the bottom-right corner or the first
    /// place after it that the UI leaves clear (where it covers least, if none is); nothing
    /// before the first figure. Called after the frame's <see cref="UiSystem.Render"/>: the place
    /// stays reserved until the next (<see cref="UiSystem.Reserve"/>).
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
        var pad = Padding * scale;
        UiSystem.Occupied(m_Taken, m_Controls);
        var window = new Vector2(screenWidth, screenHeight);
        var box = new Vector2(width + 2f * pad, size + 2f * pad);
        // Searched again only when the screen changed under it (a menu's stays as it is for long).
        if (window != m_PlacedIn || box != m_Placed.Size || !CollectionsMarshal.AsSpan(m_Taken).SequenceEqual(CollectionsMarshal.AsSpan(m_PlacedAround)))
        {
            if (!ClearSpot.TryFind(m_Taken, window, box, Margin * scale, s_Places, out m_Placed))
                m_Placed = ClearSpot.Least(m_Taken, m_Controls, window, box, Margin * scale, s_Places[0]);
            m_PlacedIn = window;
            m_PlacedAround.Clear();
            m_PlacedAround.AddRange(m_Taken);
        }
        var backing = m_Placed;
        UiSystem.Reserve(backing);
        painter.FillRect(backing, Backing);
        painter.DrawText(font, text, new Vector2(backing.X + pad, backing.Y + pad), size, Color.White);
    }
}
