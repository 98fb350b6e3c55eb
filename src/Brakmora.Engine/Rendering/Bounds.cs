using System.Numerics;

namespace Brakmora.Engine.Rendering;

/// <summary>A box along the axes, from its least to its greatest corner, in metres.</summary>
public readonly record struct Bounds(Vec3f Min, Vec3f Max)
{
    public Vec3f Center => (Min + Max) * 0.5f;

    /// <summary>Half the box's size along each axis.</summary>
    public Vec3f Extents => (Max - Min) * 0.5f;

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
}
