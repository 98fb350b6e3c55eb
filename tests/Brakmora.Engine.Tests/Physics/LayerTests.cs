/*
 * Checks the layer mask type and the layer name table. The mask packs layers 0 to 31 into one
 * uint, and its tests compare whole values, so a stray bit would fail them. The name table is
 * static and reached through two opposite lookups, which have to agree after each change.
 */
namespace Brakmora.Engine.Tests.Physics;

// Inside the namespace, so that "Physics" names the query class rather than this test namespace.
using Brakmora.Engine.Physics;

public sealed class LayerTests
{
    [Fact]
    public void LayerBitsHoldOneBitPerLayer()
    {
        var bits = LayerBits.Of(0, 5, 31);

        // Layers 0, 5 and 31 give 1 + 0x20 + 0x8000_0000.
        Assert.Equal(0x8000_0021u, bits.Value);
        Assert.True(bits.Contains(5));
        Assert.False(bits.Contains(4));
        // Asking about a layer outside 0 to 31 answers false, whereas adding one throws.
        Assert.False(bits.Contains(32));
        Assert.False(bits.Contains(-1));
        Assert.Equal(bits, bits.With(5));
        Assert.Equal(LayerBits.Of(0, 31), bits.Without(5));
        Assert.Equal(0x21u, (uint)LayerBits.Of(0).With(5));
        Assert.Equal(LayerBits.All, (LayerBits)uint.MaxValue);
        Assert.False(LayerBits.None.Contains(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => bits.With(32));
    }

    [Fact]
    public void LayerZeroIsDefaultAndOthersTakeTheirNames()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal("Default", Layers.LayerToName(0));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));

        Layers.SetName(9, "LayerTestsKarts");
        Assert.Equal(9, Layers.NameToLayer("LayerTestsKarts"));
        Assert.Equal("LayerTestsKarts", Layers.LayerToName(9));
        // The table outlives the test, so the borrowed slot is cleared, which must also drop the
        // lookup by name.
        Layers.SetName(9, string.Empty);
        Assert.Equal(-1, Layers.NameToLayer("LayerTestsKarts"));

        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(0, "Ground"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.LayerToName(32));
    }
}
