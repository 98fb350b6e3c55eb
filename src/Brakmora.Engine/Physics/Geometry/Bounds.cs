/*
 * Keeps a box as its two corners; centre, size and half-size are worked out from them on each
 * read, and the overlap test compares them axis by axis.
 */
using System.Runtime.CompilerServices;

namespace Brakmora.Engine.Physics;

/// <summary>An axis-aligned box in world space, metres.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// The corners are stored unsorted, so the caller must pass min no greater than max on each
    /// axis; min 5 and max 3 would give a size of -2.
    /// </summary>
    public Bounds(Vec3f min, Vec3f max)
    {
        Min = min;
        Max = max;
    }

    public Vec3f Min { get; }

    public Vec3f Max { get; }

    public Vec3f Center => (Min + Max) * 0.5f;

    public Vec3f Size => Max - Min;

    /// <summary>Half the size.</summary>
    public Vec3f Extents => (Max - Min) * 0.5f;

    /// <summary>Whether the two boxes overlap or touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    /// <summary>
    /// Hashes the same two corners that Equals compares; keep both in step, or equal boxes may hash
    /// differently.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => $"[{Min} .. {Max}]";
}
