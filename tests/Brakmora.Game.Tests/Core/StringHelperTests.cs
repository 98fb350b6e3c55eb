using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class StringHelperTests
{
    [Theory]
    [InlineData(0L, "00:00:000")]
    [InlineData(7L, "00:00:007")]
    [InlineData(59999L, "00:59:999")]
    [InlineData(60000L, "01:00:000")]
    [InlineData(95432L, "01:35:432")]
    [InlineData(180000L, "03:00:000")]
    [InlineData(6000000L, "100:00:000")]
    [InlineData(600000000000L, "10000000:00:000")]
    public void TimeFromat_writes_minutes_seconds_and_milliseconds(long time, string expected)
    {
        Assert.Equal(expected, StringHelper.TimeFromat(time));
    }
}
