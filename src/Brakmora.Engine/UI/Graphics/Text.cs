using System.Numerics;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Shows a string in a font inside its rectangle: lines break at '\n' and, with
/// <see cref="Wrap"/>, between words that would overflow the width. With <see cref="RichText"/>,
/// colour tags colour parts of it (see <see cref="UI.RichText"/>). The text is parsed when it
/// changes; drawing allocates nothing, and neither does rewriting it every frame through
/// <see cref="SetValue"/> (a clock, a speedometer). Main thread only.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> m_Runs = new();
    private readonly List<(int Start, int Length)> m_Lines = new();
    // Room for a clock or a score from the start, so the first figures need no bigger buffer.
    private char[] m_Source = new char[16];
    private int m_SourceLength;
    private string? m_Value = string.Empty;
    private char[] m_Shown = new char[16];
    private int m_ShownLength;
    private string? m_ShownText = string.Empty;
    private bool m_RichText = true;
    private float m_FontSize = 24f;

    /// <summary>The text as written, tags included.</summary>
    public string Value
    {
        get => m_Value ??= new string(m_Source, 0, m_SourceLength);
        set
        {
            value ??= string.Empty;
            if (m_Value != null ? value == m_Value : value.AsSpan().SequenceEqual(Source))
                return;
            Store(value);
            m_Value = value;
            Parse();
        }
    }

    /// <summary>Sets <see cref="Value"/> from characters; no string is made unless Value is read.</summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Source))
            return;
        Store(value);
        m_Value = null;
        Parse();
    }

    private ReadOnlySpan<char> Source => m_Source.AsSpan(0, m_SourceLength);

    private ReadOnlySpan<char> Shown => m_Shown.AsSpan(0, m_ShownLength);

    /// <summary>Whether colour tags are read (true) or shown as written.</summary>
    public bool RichText
    {
        get => m_RichText;
        set
        {
            if (value == m_RichText)
                return;
            m_RichText = value;
            Parse();
        }
    }

    /// <summary>The font; null uses <see cref="UiSystem.DefaultFont"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Font size in canvas units (the height of a line box before <see cref="LineSpacing"/>).</summary>
    public float FontSize
    {
        get => m_FontSize;
        set => m_FontSize = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a font size must be positive");
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Whether long lines break between words to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>The characters shown: <see cref="Value"/> without the tags that were read.</summary>
    public string ShownText => m_ShownText ??= new string(Shown);

    /// <summary>The coloured stretches of <see cref="ShownText"/>, in order, covering all of it.</summary>
    public IReadOnlyList<TextRun> Runs => m_Runs;

    /// <summary>
    /// Where the characters land when the text is drawn in <paramref name="screenRect"/> (pixels),
    /// measured by <paramref name="painter"/>: the box of its lines, empty when it shows nothing.
    /// </summary>
    public UiRect InkRect(IUiPainter painter, UiRect screenRect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var font = Font ?? UiSystem.DefaultFont;
        if (font == null || m_ShownLength == 0)
            return new UiRect(screenRect.X, screenRect.Y, 0f, 0f);
        var size = m_FontSize * pixelsPerUnit;
        var top = LayOut(painter, font, size, screenRect, out var total);
        var horizontal = (int)Alignment % 3;
        var left = float.PositiveInfinity;
        var right = float.NegativeInfinity;
        foreach (var (start, length) in m_Lines)
        {
            var width = painter.MeasureText(font, Shown.Slice(start, length), size);
            var x = screenRect.X + (screenRect.Width - width) * (horizontal * 0.5f);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        return new UiRect(left, top, right - left, total);
    }

    protected internal override void Paint(IUiPainter painter, UiRect screenRect, float pixelsPerUnit)
    {
        var font = Font ?? UiSystem.DefaultFont;
        if (font == null || m_ShownLength == 0)
            return;
        var size = m_FontSize * pixelsPerUnit;
        var lineHeight = size * LineSpacing;
        var y = LayOut(painter, font, size, screenRect, out _);
        var horizontal = (int)Alignment % 3;
        foreach (var (start, length) in m_Lines)
        {
            var line = Shown.Slice(start, length);
            var width = painter.MeasureText(font, line, size);
            var x = screenRect.X + (screenRect.Width - width) * (horizontal * 0.5f);
            PaintLine(painter, font, size, start, length, new Vector2(x, y));
            y += lineHeight;
        }
    }

    // Breaks the lines for the rectangle; returns the top of the first, and the height of all.
    private float LayOut(IUiPainter painter, Font font, float size, UiRect screenRect, out float total)
    {
        BreakLines(painter, font, size, Wrap ? screenRect.Width : float.PositiveInfinity);
        var lineHeight = size * LineSpacing;
        total = m_Lines.Count * lineHeight - (lineHeight - size);
        var vertical = (int)Alignment / 3;
        return screenRect.Y + (screenRect.Height - total) * (vertical * 0.5f);
    }

    private void PaintLine(IUiPainter painter, Font font, float size, int start, int length, Vector2 position)
    {
        var end = start + length;
        foreach (var run in m_Runs)
        {
            var from = Math.Max(start, run.Start);
            var to = Math.Min(end, run.Start + run.Length);
            if (from >= to)
                continue;
            var piece = Shown.Slice(from, to - from);
            painter.DrawText(font, piece, position, size, Multiply(run.Color ?? Color, StateTint));
            position.X += painter.MeasureText(font, piece, size);
        }
    }

    private void BreakLines(IUiPainter painter, Font font, float size, float maxWidth)
    {
        m_Lines.Clear();
        var paragraphStart = 0;
        while (paragraphStart <= m_ShownLength)
        {
            var paragraphEnd = Shown[paragraphStart..].IndexOf('\n');
            paragraphEnd = paragraphEnd < 0 ? m_ShownLength : paragraphStart + paragraphEnd;
            BreakParagraph(painter, font, size, maxWidth, paragraphStart, paragraphEnd);
            paragraphStart = paragraphEnd + 1;
        }
    }

    /// <summary>Greedy word wrap: each line takes words while they fit; a word too long for any line stands alone.</summary>
    private void BreakParagraph(IUiPainter painter, Font font, float size, float maxWidth, int start, int end)
    {
        var lineStart = start;
        var lastFit = -1;
        var wordStart = start;
        while (true)
        {
            var wordEnd = Shown[wordStart..end].IndexOf(' ');
            wordEnd = wordEnd < 0 ? end : wordStart + wordEnd;
            if (lastFit > lineStart && painter.MeasureText(font, Shown.Slice(lineStart, wordEnd - lineStart), size) > maxWidth)
            {
                m_Lines.Add((lineStart, lastFit - lineStart));
                lineStart = lastFit + 1;
                lastFit = -1;
                continue;
            }
            if (wordEnd >= end)
            {
                m_Lines.Add((lineStart, end - lineStart));
                return;
            }
            lastFit = wordEnd;
            wordStart = wordEnd + 1;
        }
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (m_Source.Length < value.Length)
            m_Source = new char[Math.Max(value.Length, m_Source.Length * 2)];
        value.CopyTo(m_Source);
        m_SourceLength = value.Length;
    }

    private void Parse()
    {
        m_ShownText = null;
        if (m_RichText)
        {
            m_ShownLength = UI.RichText.Parse(Source, m_Runs, ref m_Shown);
            return;
        }
        if (m_Shown.Length < m_SourceLength)
            m_Shown = new char[m_Source.Length];
        Source.CopyTo(m_Shown);
        m_ShownLength = m_SourceLength;
        m_Runs.Clear();
        if (m_ShownLength > 0)
            m_Runs.Add(new TextRun(0, m_ShownLength, null));
    }
}
