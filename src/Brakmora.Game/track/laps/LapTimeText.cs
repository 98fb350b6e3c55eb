using System.Globalization;

namespace KartGame.Track;

/// <summary>
/// Times in seconds as the number format ".##" writes them (12.345 as 12.35, 61.0 as 61, 0.5 as
/// .5, 0 as nothing), into a caller's buffer. Written by hand because the runtime's custom
/// number formats allocate, and the lap display is rewritten every frame.
/// </summary>
public static class LapTimeText
{
    /// <summary>Longest text <see cref="Write"/> can produce.</summary>
    public const int MaxLength = 48;

    // A decimal holds every float below this with its two rounded decimals.
    private const float k_DecimalLimit = 1e27f;

    /// <summary>Writes <paramref name="seconds"/> into <paramref name="destination"/> (at least <see cref="MaxLength"/> long); returns the length.</summary>
    public static int Write(float seconds, Span<char> destination)
    {
        if (!float.IsFinite(seconds) || MathF.Abs(seconds) >= k_DecimalLimit)
        {
            seconds.TryFormat(destination, out var written, ".##", CultureInfo.InvariantCulture);
            return written;
        }
        // The runtime formats a float from its 7 significant digits and rounds half away from
        // zero; the conversion to decimal keeps the same 7 digits.
        var rounded = Math.Round((decimal)seconds, 2, MidpointRounding.AwayFromZero);
        var at = 0;
        if (rounded < 0m)
        {
            destination[at++] = '-';
            rounded = -rounded;
        }
        var whole = decimal.Truncate(rounded);
        var hundredths = (int)((rounded - whole) * 100m);
        if (whole > 0m)
            at = WriteDigits(whole, destination, at);
        if (hundredths != 0)
        {
            destination[at++] = '.';
            destination[at++] = (char)('0' + hundredths / 10);
            if (hundredths % 10 != 0)
                destination[at++] = (char)('0' + hundredths % 10);
        }
        return at;
    }

    /// <summary>Writes a non-negative integer in decimal digits; returns the position after it.</summary>
    public static int WriteDigits(decimal value, Span<char> destination, int at)
    {
        var count = 1;
        for (var rest = decimal.Truncate(value / 10m); rest > 0m; rest = decimal.Truncate(rest / 10m))
            count++;
        for (var i = count - 1; i >= 0; i--)
        {
            var digit = (int)(value % 10m);
            destination[at + i] = (char)('0' + digit);
            value = decimal.Truncate(value / 10m);
        }
        return at + count;
    }
}
