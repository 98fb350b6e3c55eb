using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Conversions between the engine's System.Numerics types and Jitter2's. Both use the same
/// quaternion convention, so values copy across unchanged; matrices are only ever built from
/// quaternions here because Jitter2's are column-major.
/// </summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vec3f v) => new(v.X, v.Y, v.Z);

    public static Vec3f ToVec(this in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quatf q) => new(q.X, q.Y, q.Z, q.W);

    public static Quatf ToQuat(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(this Quatf q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Bounds ToBounds(this in JBoundingBox box) => new(box.Min.ToVec(), box.Max.ToVec());

    /// <summary>The unit vector along <paramref name="v"/>; false when it has no usable length.</summary>
    public static bool TryNormalize(Vec3f v, out Vec3f unit)
    {
        var lengthSquared = v.LengthSquared();
        if (!(lengthSquared > 1e-12f) || float.IsInfinity(lengthSquared))
        {
            unit = Vec3f.Zero;
            return false;
        }
        unit = v / MathF.Sqrt(lengthSquared);
        return true;
    }
}
