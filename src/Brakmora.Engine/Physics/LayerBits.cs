namespace Brakmora.Engine.Physics;

/// <summary>A set of physics layers: bit n stands for layer n (0 to 31). Immutable.</summary>
public readonly struct LayerBits : IEquatable<LayerBits>
{
    public LayerBits(uint value) => Value = value;

    /// <summary>The raw bits.</summary>
    public uint Value { get; }

    /// <summary>Every layer.</summary>
    public static LayerBits All => new(uint.MaxValue);

    /// <summary>No layer: a query with this mask finds nothing.</summary>
    public static LayerBits None => default;

    /// <summary>The set of the given layers.</summary>
    public static LayerBits Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var bits = None;
        foreach (var layer in layers)
            bits = bits.With(layer);
        return bits;
    }

    /// <summary>Whether <paramref name="layer"/> is in the set; false for a number outside 0 to 31.</summary>
    public bool Contains(int layer) => layer is >= 0 and < Layers.Count && (Value & (1u << layer)) != 0;

    /// <summary>This set with <paramref name="layer"/> added.</summary>
    public LayerBits With(int layer) => new(Value | Bit(layer));

    /// <summary>This set with <paramref name="layer"/> taken out.</summary>
    public LayerBits Without(int layer) => new(Value & ~Bit(layer));

    public static implicit operator LayerBits(uint value) => new(value);

    public static implicit operator uint(LayerBits bits) => bits.Value;

    public static bool operator ==(LayerBits left, LayerBits right) => left.Value == right.Value;

    public static bool operator !=(LayerBits left, LayerBits right) => left.Value != right.Value;

    public bool Equals(LayerBits other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerBits other && Equals(other);

    public override int GetHashCode() => (int)Value;

    public override string ToString() => "0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);

    private static uint Bit(int layer) => layer is >= 0 and < Layers.Count
        ? 1u << layer
        : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
}
