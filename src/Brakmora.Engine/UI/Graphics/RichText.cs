using System.Globalization;
using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>
/// Reads colour tags: <c>&lt;color=#rrggbb&gt;</c> or <c>&lt;color=#rrggbbaa&gt;</c> (hex digits in
/// either case) up to the matching <c>&lt;/color&gt;</c>, nesting allowed; a colour left open
/// runs to the end. Anything else, including a closing tag with nothing open, is shown as it is.
/// </summary>
public static class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenPrefix = "<color=#";

    /// <summary>
    /// Writes the characters to show into <paramref name="shown"/> (grown when too small) and
    /// returns their count, with <paramref name="runs"/> (cleared first) covering them all in
    /// order; allocates nothing for text without tags once the buffer is big enough.
    /// </summary>
    public static int Parse(ReadOnlySpan<char> source, List<TextRun> runs, ref char[] shown)
    {
        runs.Clear();
        if (shown.Length < source.Length)
            shown = new char[Math.Max(source.Length, shown.Length * 2)];
        if (!source.Contains('<'))
        {
            source.CopyTo(shown);
            AddRun(runs, 0, source.Length, null);
            return source.Length;
        }
        var length = 0;
        var colours = new Stack<Color>();
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryOpenTag(source, i, out var opened, out var tagLength))
            {
                AddRun(runs, runStart, length - runStart, Top(colours));
                runStart = length;
                colours.Push(opened);
                i += tagLength;
            }
            else if (source[i] == '<' && colours.Count > 0 && source[i..].StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
            {
                AddRun(runs, runStart, length - runStart, Top(colours));
                runStart = length;
                colours.Pop();
                i += CloseTag.Length;
            }
            else
            {
                shown[length++] = source[i++];
            }
        }
        AddRun(runs, runStart, length - runStart, Top(colours));
        return length;
    }

    private static void AddRun(List<TextRun> runs, int start, int length, Color? colour)
    {
        if (length > 0)
            runs.Add(new TextRun(start, length, colour));
    }

    private static Color? Top(Stack<Color> colours) => colours.Count > 0 ? colours.Peek() : null;

    private static bool TryOpenTag(ReadOnlySpan<char> source, int at, out Color colour, out int length)
    {
        colour = default;
        length = 0;
        if (!source[at..].StartsWith(OpenPrefix, StringComparison.OrdinalIgnoreCase))
            return false;
        var digitsStart = at + OpenPrefix.Length;
        var closeOffset = source[digitsStart..].IndexOf('>');
        if (closeOffset < 0)
            return false;
        var close = digitsStart + closeOffset;
        var digits = source.Slice(digitsStart, close - digitsStart);
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (digits.Length == 6)
            value = value << 8 | 0xFF;
        colour = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        length = close + 1 - at;
        return true;
    }
}
