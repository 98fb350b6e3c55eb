/*
 * Checks AssistSet in both directions: TryParse turns a comma-separated list into three switches,
 * and Names turns the switches back into text with a chosen separator. Refused lists are checked
 * for a default set and for an error that gives both the reason and the accepted names.
 */
using Brakmora.Assists;

namespace Brakmora.Game.Tests.Assists;

/// <summary>The command line's list of assists, and the names the log and the result screen give them.</summary>
public sealed class AssistSetTests
{
    [Theory]
    [InlineData("auto-accelerate,steering,brake", true, true, true)]
    [InlineData("auto-accelerate,steering", true, true, false)]
    [InlineData("brake", false, false, true)]
    [InlineData(" steering , brake ", false, true, true)]
    [InlineData("steering,steering", false, true, false)]
    [InlineData("none", false, false, false)]
    public void A_list_of_assist_names_switches_those_on(string list, bool autoAccelerate, bool steering, bool brake)
    {
        // The error text is passed as the assertion message, so a list refused by mistake shows
        // the parser's reason.
        Assert.True(AssistSet.TryParse(list, out var assists, out var error), error);
        Assert.Equal(new AssistSet(autoAccelerate, steering, brake), assists);
    }

    [Theory]
    [InlineData("turbo", "unknown assist \"turbo\"")]
    [InlineData("steering,Brake", "unknown assist \"Brake\"")]
    [InlineData("none,brake", "unknown assist \"none\"")]
    [InlineData("", "no empty names")]
    [InlineData("steering,", "no empty names")]
    public void An_unknown_or_empty_name_is_refused_naming_the_valid_ones(string list, string reason)
    {
        Assert.False(AssistSet.TryParse(list, out var assists, out var error));
        // A refusal hands back no partial result: "steering,Brake" starts with a good name, yet
        // steering stays off.
        Assert.Equal(default, assists);
        Assert.Contains(reason, error);
        Assert.Contains("auto-accelerate, steering, brake", error);
    }

    [Fact]
    public void Names_come_in_a_fixed_order_and_none_gives_nothing()
    {
        Assert.Equal("auto-accelerate,brake", new AssistSet(true, false, true).Names(","));
        Assert.Equal("steering, brake", new AssistSet(false, true, true).Names(", "));
        // The default set has no switches on, so no separator appears either.
        Assert.Equal("", default(AssistSet).Names(","));
        Assert.False(default(AssistSet).Any);
    }
}
