/*
 * Checks the text form of lap times in milliseconds, from zero to both ends of long.
 */
using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class StringHelperTests
{
    /// <summary>
    /// 95432 splits into 95432 / 60000 = 1, 95 % 60 = 35 and 432. For -1500, division cuts toward
    /// zero, so the parts are 0, -1 and -500.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:000")]
    [InlineData(7L, "00:00:007")]
    [InlineData(59999L, "00:59:999")]
    [InlineData(60000L, "01:00:000")]
    [InlineData(95432L, "01:35:432")]
    [InlineData(180000L, "03:00:000")]
    [InlineData(6000000L, "100:00:000")]
    [InlineData(600000000000L, "10000000:00:000")]
    [InlineData(-1500L, "00:-01:-500")]
    [InlineData(long.MaxValue, "153722867280912:55:807")]
    [InlineData(long.MinValue, "-153722867280912:-55:-808")]
    public void TimeFromat_writes_minutes_seconds_and_milliseconds(long time, string expected)
    {
        Assert.Equal(expected, StringHelper.TimeFromat(time));
        // Checks the expected text itself against the plain format, independent of the method.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", time / 60000, time / 1000 % 60, time % 1000), expected);
    }
}
