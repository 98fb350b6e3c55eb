namespace Brakmora.Core;

public static class StringHelper
{
    /// <summary>Longest text <see cref="TimeFromat(long, Span{char})"/> can write.</summary>
    public const int TimeTextMaxLength = 32;

    /// <summary>A race time in milliseconds as "mm:ss:fff"; minutes grow past two digits when needed.</summary>
    public static string TimeFromat(long time)
    {
        Span<char> text = stackalloc char[TimeTextMaxLength];
        return new string(text[..TimeFromat(time, text)]);
    }

    /// <summary>
    /// As <see cref="TimeFromat(long)"/> into <paramref name="destination"/> (at least
    /// <see cref="TimeTextMaxLength"/> long); returns the length written. Written by hand because
    /// the runtime's custom number formats allocate, and the race clock is rewritten every frame.
    /// </summary>
    public static int TimeFromat(long time, Span<char> destination)
    {
        var at = WritePart(time / 60000, 2, destination, 0);
        destination[at++] = ':';
        at = WritePart(time / 1000 % 60, 2, destination, at);
        destination[at++] = ':';
        return WritePart(time % 1000, 3, destination, at);
    }

    // Zero-padded to the given digits; a negative part gets its own minus sign, as .NET's "00" does.
    private static int WritePart(long value, int digits, Span<char> destination, int at)
    {
        if (value < 0)
            destination[at++] = '-';
        var magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        var count = 1;
        for (var rest = magnitude / 10; rest > 0; rest /= 10)
            count++;
        count = Math.Max(count, digits);
        for (var i = count - 1; i >= 0; i--)
        {
            destination[at + i] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }
        return at + count;
    }
}
