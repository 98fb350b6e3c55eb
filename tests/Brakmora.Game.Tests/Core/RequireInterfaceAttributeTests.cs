/*
 * Checks that the attribute accepts interface types and rejects a class, a value type and itself.
 */
using Brakmora.Core;

namespace Brakmora.Game.Tests.Core;

public class RequireInterfaceAttributeTests
{
    [Fact]
    public void An_interface_type_is_kept()
    {
        Assert.Equal(typeof(IDisposable), new RequireInterfaceAttribute(typeof(IDisposable)).type);
    }

    [Theory]
    [InlineData(typeof(object))]
    [InlineData(typeof(int))]
    [InlineData(typeof(RequireInterfaceAttribute))]
    public void Any_other_type_is_refused_with_the_fixed_message(Type type)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => new RequireInterfaceAttribute(type));

        // ArgumentException appends a parameter name to its message when given one, so this exact
        // match requires that none is passed.
        Assert.Equal("Type must be an interface!", error.Message);
    }
}
