using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Brakmora.Game.Tests.Levels;

/// <summary>
/// Hostile edits of a JSON content file, the same for the same seed: characters flipped, inserted
/// or deleted, numbers nudged, replaced by extremes or all scaled, values made null, keys given
/// twice, list entries repeated many times, the text cut short. One to three edits a mutant.
/// Given the bounds of the file's fields, numbers are as often set to one of them: values the
/// reader accepts, at the edge of what the code behind it must handle.
/// </summary>
internal sealed partial class ContentMutator(int seed, params float[] bounds)
{
    private static readonly string[] Extremes =
    [
        "0", "-1", "-0", "0.5", "1e39", "-1e39", "1e-20", "3e38", "1e30", "1e9", "1e308", "5e-324", "NaN", "Infinity", "-Infinity",
        "501", "1000", "1000000", "2147483648", "-2147483649", "99999999999999999999", "null", "\"\"", "\"1\"", "[]", "{}", "[null]", "true",
    ];

    private static readonly double[] Factors = [0, -1, 1e-20, 1e-3, 1e3, 1e6, 1e30];
    private static readonly int[] Repeats = [2, 10, 100, 1000, 5000];
    private const string Significant = "{}[],:\"-.0123456789eE+ nultrfas/*";

    private readonly Random m_Random = new(seed);

    public string Mutate(string text)
    {
        var edits = 1 + m_Random.Next(3);
        for (var i = 0; i < edits && text.Length > 0; i++)
        {
            text = m_Random.Next(12) switch
            {
                0 => FlipBit(text),
                1 => Insert(text),
                2 => Delete(text),
                3 or 4 => ReplaceNumber(text),
                5 => NullValue(text),
                6 => DuplicateKey(text),
                7 => RepeatEntry(text),
                8 => ScaleNumbers(text),
                9 => Cut(text),
                _ => Nudge(text),
            };
        }
        return text;
    }

    // Within seven bits, so the text stays ASCII as the shipped files are: the reader sees it, not the decoder.
    private string FlipBit(string text)
    {
        var at = m_Random.Next(text.Length);
        return string.Concat(text.AsSpan(0, at), ((char)(text[at] ^ (1 << m_Random.Next(7)))).ToString(), text.AsSpan(at + 1));
    }

    private string Insert(string text)
    {
        var at = m_Random.Next(text.Length + 1);
        var c = m_Random.Next(3) == 0 ? (char)m_Random.Next(32, 127) : Significant[m_Random.Next(Significant.Length)];
        return text.Insert(at, c.ToString());
    }

    private string Delete(string text)
    {
        var at = m_Random.Next(text.Length);
        return text.Remove(at, Math.Min(1 + m_Random.Next(8), text.Length - at));
    }

    private string ReplaceNumber(string text)
    {
        var numbers = Number().Matches(text);
        if (numbers.Count == 0)
            return text;
        var number = numbers[m_Random.Next(numbers.Count)];
        var value = bounds.Length > 0 && m_Random.Next(2) == 0
            ? bounds[m_Random.Next(bounds.Length)].ToString("R", CultureInfo.InvariantCulture)
            : Extremes[m_Random.Next(Extremes.Length)];
        return string.Concat(text.AsSpan(0, number.Index), value, text.AsSpan(number.Index + number.Length));
    }

    // Mostly still a level that can be built, with a piece somewhere unusual: these reach the builder.
    private string Nudge(string text)
    {
        var numbers = Number().Matches(text);
        if (numbers.Count == 0)
            return text;
        var number = numbers[m_Random.Next(numbers.Count)];
        var value = double.Parse(number.Value, CultureInfo.InvariantCulture) * (0.5 + 1.5 * m_Random.NextDouble()) + (m_Random.NextDouble() - 0.5);
        var nudged = number.Value.Contains('.') || number.Value.Contains('e') ? value.ToString("R", CultureInfo.InvariantCulture) : Math.Round(value).ToString(CultureInfo.InvariantCulture);
        return string.Concat(text.AsSpan(0, number.Index), nudged, text.AsSpan(number.Index + number.Length));
    }

    private string ScaleNumbers(string text)
    {
        var factor = Factors[m_Random.Next(Factors.Length)];
        return Number().Replace(text, m => (double.Parse(m.Value, CultureInfo.InvariantCulture) * factor).ToString("R", CultureInfo.InvariantCulture));
    }

    private string NullValue(string text)
    {
        var values = Value().Matches(text);
        if (values.Count == 0)
            return text;
        var start = values[m_Random.Next(values.Count)].Index + 1;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
            start++;
        return string.Concat(text.AsSpan(0, start), "null", text.AsSpan(ValueEnd(text, start)));
    }

    private string DuplicateKey(string text)
    {
        var keys = Key().Matches(text);
        if (keys.Count == 0)
            return text;
        var key = keys[m_Random.Next(keys.Count)];
        var end = ValueEnd(text, key.Index + key.Length);
        return text.Insert(end, "," + text[key.Index..end]);
    }

    private string RepeatEntry(string text)
    {
        var entries = Entry().Matches(text);
        if (entries.Count == 0)
            return text;
        var start = entries[m_Random.Next(entries.Count)].Index + 1;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
            start++;
        var end = ValueEnd(text, start);
        var entry = text[start..end];
        var copies = new StringBuilder();
        for (var i = Repeats[m_Random.Next(Repeats.Length)]; i > 0; i--)
            copies.Append(',').Append(entry);
        return text.Insert(end, copies.ToString());
    }

    private string Cut(string text) => text[..m_Random.Next(text.Length)];

    // Where the JSON value starting at `start` ends: past its closing bracket or quote, or its last character.
    private static int ValueEnd(string text, int start)
    {
        var depth = 0;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                {
                    inString = false;
                    if (depth == 0)
                        return i + 1;
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']':
                    if (depth == 0)
                        return i;
                    if (--depth == 0)
                        return i + 1;
                    break;
                case ',' when depth == 0:
                    return i;
            }
        }
        return text.Length;
    }

    [GeneratedRegex(@"(?<![\w.])-?\d+(\.\d+)?([eE][+-]?\d+)?(?![\w.])")]
    private static partial Regex Number();

    [GeneratedRegex(@":")]
    private static partial Regex Value();

    [GeneratedRegex(@"""\w+""\s*:\s*")]
    private static partial Regex Key();

    [GeneratedRegex(@"[\[,]\s*[\[{]")]
    private static partial Regex Entry();
}
