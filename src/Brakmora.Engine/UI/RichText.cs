using System.Globalization;
using System.Text;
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

    /// <summary>The characters to show, with <paramref name="runs"/> (cleared first) covering them all in order.</summary>
    public static string Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (!source.Contains('<'))
        {
            // Most texts (numbers, names) have no tags: no copy.
            AddRun(runs, 0, source.Length, null);
            return source;
        }
        var shown = new StringBuilder(source.Length);
        var colours = new Stack<Color>();
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryOpenTag(source, i, out var opened, out var tagLength))
            {
                AddRun(runs, runStart, shown.Length - runStart, Top(colours));
                runStart = shown.Length;
                colours.Push(opened);
                i += tagLength;
            }
            else if (source[i] == '<' && colours.Count > 0 && string.Compare(source, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                AddRun(runs, runStart, shown.Length - runStart, Top(colours));
                runStart = shown.Length;
                colours.Pop();
                i += CloseTag.Length;
            }
            else
            {
                shown.Append(source[i++]);
            }
        }
        AddRun(runs, runStart, shown.Length - runStart, Top(colours));
        return shown.ToString();
    }

    private static void AddRun(List<TextRun> runs, int start, int length, Color? colour)
    {
        if (length > 0)
            runs.Add(new TextRun(start, length, colour));
    }

    private static Color? Top(Stack<Color> colours) => colours.Count > 0 ? colours.Peek() : null;

    private static bool TryOpenTag(string source, int at, out Color colour, out int length)
    {
        colour = default;
        length = 0;
        if (string.Compare(source, at, OpenPrefix, 0, OpenPrefix.Length, StringComparison.OrdinalIgnoreCase) != 0)
            return false;
        var digitsStart = at + OpenPrefix.Length;
        var close = source.IndexOf('>', digitsStart);
        if (close < 0)
            return false;
        var digits = source.AsSpan(digitsStart, close - digitsStart);
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (digits.Length == 6)
            value = value << 8 | 0xFF;
        colour = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        length = close + 1 - at;
        return true;
    }
}
