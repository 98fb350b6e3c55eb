using System.Buffers.Binary;
using Brakmora.Engine.UI;

namespace Brakmora.Game.Tests.Readability;

/// <summary>
/// How wide a line of text is set in a TrueType font, from the font's own advance widths (its
/// 'cmap', 'hmtx' and 'hhea' tables), as the renderer sets it with no extra spacing: its size is
/// the height from the font's descender to its ascender, not its em. So a headless test knows
/// where the characters of a text end.
/// </summary>
internal sealed class FontWidths
{
    private static readonly Dictionary<Font, FontWidths> s_Loaded = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<int, float> m_Advance = new();
    private readonly byte[] m_Data;
    private readonly int m_Cmap;
    private readonly int m_Hmtx;
    private readonly int m_Metrics;
    private readonly float m_UnitsPerSize;

    private FontWidths(byte[] data)
    {
        m_Data = data;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int hhea = 0, cmap = 0, hmtx = 0;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            switch (System.Text.Encoding.ASCII.GetString(data, record, 4))
            {
                case "hhea": hhea = offset; break;
                case "cmap": cmap = offset; break;
                case "hmtx": hmtx = offset; break;
            }
        }
        m_UnitsPerSize = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4)) - BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        m_Metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        m_Hmtx = hmtx;
        m_Cmap = UnicodeSubtable(cmap);
    }

    public static FontWidths Of(Font font)
    {
        if (!s_Loaded.TryGetValue(font, out var widths))
            s_Loaded[font] = widths = new FontWidths(font.Data);
        return widths;
    }

    /// <summary>Width of <paramref name="line"/> at <paramref name="size"/> (pixels or units alike).</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var c in line)
            width += Advance(c);
        return width * size;
    }

    // Advance of a character as a share of the font size.
    private float Advance(int codepoint)
    {
        if (m_Advance.TryGetValue(codepoint, out var advance))
            return advance;
        var glyph = Glyph(codepoint);
        var metric = Math.Min(glyph, m_Metrics - 1);
        advance = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(m_Hmtx + 4 * metric)) / m_UnitsPerSize;
        m_Advance[codepoint] = advance;
        return advance;
    }

    // The Windows Unicode (3, 1) subtable, format 4.
    private int UnicodeSubtable(int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(record + 2));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(m_Data.AsSpan(record + 4));
            if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(offset)) == 4)
                return offset;
        }
        throw new InvalidDataException("the font has no Unicode character map of format 4");
    }

    private int Glyph(int codepoint)
    {
        var table = m_Cmap;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(table + 6)) / 2;
        var ends = table + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var i = 0; i < segments; i++)
        {
            if (codepoint > BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(ends + 2 * i)))
                continue;
            var start = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(starts + 2 * i));
            if (codepoint < start)
                return 0;
            var delta = BinaryPrimitives.ReadInt16BigEndian(m_Data.AsSpan(deltas + 2 * i));
            var range = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(ranges + 2 * i));
            if (range == 0)
                return (codepoint + delta) & 0xFFFF;
            var at = ranges + 2 * i + range + 2 * (codepoint - start);
            var glyph = BinaryPrimitives.ReadUInt16BigEndian(m_Data.AsSpan(at));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
