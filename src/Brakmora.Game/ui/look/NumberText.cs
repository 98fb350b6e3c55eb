using System.Globalization;
using Brakmora.Engine.UI;

namespace Brakmora.UI;

/// <summary>Writes a whole number into a text as plain decimal digits without making a string, for figures shown every frame.</summary>
public static class NumberText
{
    // Main thread only, like the texts it writes.
    private static readonly char[] Buffer = new char[12];

    public static void Show(Text? text, int value)
    {
        if (text != null && value.TryFormat(Buffer, out var written, provider: CultureInfo.InvariantCulture))
            text.SetValue(Buffer.AsSpan(0, written));
    }
}
