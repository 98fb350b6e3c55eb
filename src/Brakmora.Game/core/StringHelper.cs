using System.Globalization;

namespace Brakmora.Core;

public static class StringHelper
{
    /// <summary>A race time in milliseconds as "mm:ss:fff"; minutes grow past two digits when needed.</summary>
    public static string TimeFromat(long time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", time / 60000, time / 1000 % 60, time % 1000);
}
