/*
 * Pins down stepping through a list as a ring, including absent, repeated and missing entries.
 */
using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class ListExtensionsTests
{
    /// <summary>
    /// An absent "x" leads to the first entry, just as the last entry "c" does.
    /// </summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("b", "c")]
    [InlineData("c", "a")]
    [InlineData("x", "a")]
    public void GetNextInCycle_steps_to_the_next_entry_and_wraps(string element, string next)
    {
        Assert.Equal(next, new List<string> { "a", "b", "c" }.GetNextInCycle(element));
    }

    [Fact]
    public void GetNextInCycle_steps_from_the_first_equal_entry()
    {
        IList<string> list = new[] { "a", "b", "a", "c" };

        // A newly built string is a different object, so the match must go by equality.
        Assert.Equal("b", list.GetNextInCycle(new string('a', 1)));
    }

    [Fact]
    public void GetNextInCycle_on_an_empty_list_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => new List<int>().GetNextInCycle(1));
    }
}
