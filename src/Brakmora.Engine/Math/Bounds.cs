using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brakmora.Engine;

/// <summary>A box along the axes, from its least to its greatest corner, in metres: the physics' broad tests and the renderer's culling both use it.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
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

    /// <summary>The box along the axes round this box carried by <paramref name="matrix"/> (row vectors, as <see cref="Vec3f.Transform(Vec3f, Matrix4x4)"/>).</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vec3f.Transform(Center, matrix);
        var e = Extents;
        var extents = Vec3f.Abs(new Vec3f(matrix.M11, matrix.M12, matrix.M13)) * e.X
            + Vec3f.Abs(new Vec3f(matrix.M21, matrix.M22, matrix.M23)) * e.Y
            + Vec3f.Abs(new Vec3f(matrix.M31, matrix.M32, matrix.M33)) * e.Z;
        return new Bounds(center - extents, center + extents);
    }

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public bool Equals(Bounds other) => Min == other.Min && Max == other.Max;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => $"[{Min} .. {Max}]";
}
