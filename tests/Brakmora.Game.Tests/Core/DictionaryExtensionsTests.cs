/*
 * Checks that ContainsKeyValuePair answers true when the key exists and its value is equal, with
 * null treated as a value like any other.
 */
using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class DictionaryExtensionsTests
{
    [Theory]
    [InlineData("missing", "one", false)]
    [InlineData("first", "two", false)]
    [InlineData("first", "one", true)]
    [InlineData("empty", null, true)]
    [InlineData("empty", "one", false)]
    [InlineData("first", null, false)]
    public void ContainsKeyValuePair_needs_the_key_and_an_equal_value(string key, string? value, bool expected)
    {
        // The "empty" key stores null, so a stored null can be told apart from a different value.
        var dictionary = new Dictionary<string, string?> { ["first"] = "one", ["empty"] = null };

        // A copy, so equality cannot be mistaken for identity.
        var asked = value is null ? null : new string(value.AsSpan());

        Assert.Equal(expected, dictionary.ContainsKeyValuePair(key, asked));
    }
}
