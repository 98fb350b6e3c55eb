using System.Numerics;

namespace Brakmora.Engine;

/// <summary>
/// Vector and rotation operations in the engine's conventions: angles in degrees, a positive
/// turn about y takes z toward x, and a product a * b applies b first, then a.
/// </summary>
public static class MathHelper
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    private const float Epsilon = 1e-6f;

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
            return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vec3f MoveTowards(Vec3f current, Vec3f target, float maxDistance)
    {
        var delta = target - current;
        var distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistance >= 0f && distanceSquared <= maxDistance * maxDistance))
            return target;
        return current + delta / MathF.Sqrt(distanceSquared) * maxDistance;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta <= -180f)
            delta += 360f;
        return delta;
    }

    /// <summary>Unsigned angle between two vectors in degrees, 0 when either is zero.</summary>
    public static float Angle(Vec3f from, Vec3f to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        var cos = Math.Clamp(Vec3f.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>Angle from one vector to another in degrees, positive when the turn is a positive rotation about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vec3f from, Vec3f to, Vec3f axis)
    {
        var unsigned = Angle(from, to);
        var sign = MathF.Sign(Vec3f.Dot(axis, Vec3f.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    public static Vec3f Project(Vec3f vector, Vec3f onNormal)
    {
        var lengthSquared = onNormal.LengthSquared();
        if (lengthSquared < Epsilon * Epsilon)
            return Vec3f.Zero;
        return onNormal * (Vec3f.Dot(vector, onNormal) / lengthSquared);
    }

    public static Vec3f ProjectOnPlane(Vec3f vector, Vec3f planeNormal) => vector - Project(vector, planeNormal);

    public static Vec3f NormalizeSafe(Vec3f vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vec3f.Zero;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/> (normalised here).</summary>
    public static Quatf AngleAxis(float degrees, Vec3f axis)
    {
        var unit = NormalizeSafe(axis);
        if (unit == Vec3f.Zero)
            return Quatf.Identity;
        return Quatf.CreateFromAxisAngle(unit, degrees * Deg2Rad);
    }

    /// <summary>Rotation from Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quatf Euler(float x, float y, float z) =>
        Quatf.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quatf Euler(Vec3f degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees of a rotation, each in [0, 360), the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public static Vec3f ToEuler(Quatf q)
    {
        q = Quatf.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2f * (y * z - w * x);
        float pitch, yaw, roll;
        if (MathF.Abs(m12) > 0.999999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            pitch = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            roll = 0f;
            var m00 = 1f - 2f * (y * y + z * z);
            var m20 = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-m20, m00);
        }
        else
        {
            pitch = MathF.Asin(-m12);
            var m02 = 2f * (x * z + w * y);
            var m22 = 1f - 2f * (x * x + y * y);
            var m10 = 2f * (x * y + w * z);
            var m11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        return new Vec3f(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    /// <summary>The rotation whose forward (z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quatf LookRotation(Vec3f forward, Vec3f up)
    {
        var f = NormalizeSafe(forward);
        if (f == Vec3f.Zero)
            return Quatf.Identity;
        var r = Vec3f.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Up is parallel to forward: any right will do, pick one that is stable.
            r = Vec3f.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3f.UnitY : Vec3f.UnitX, f);
        }
        r = Vec3f.Normalize(r);
        var u = Vec3f.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quatf.Normalize(Quatf.CreateFromRotationMatrix(basis));
    }

    public static Quatf LookRotation(Vec3f forward) => LookRotation(forward, Vec3f.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quatf FromToRotation(Vec3f from, Vec3f to)
    {
        var a = NormalizeSafe(from);
        var b = NormalizeSafe(to);
        if (a == Vec3f.Zero || b == Vec3f.Zero)
            return Quatf.Identity;
        var dot = Vec3f.Dot(a, b);
        if (dot >= 1f - 1e-6f)
            return Quatf.Identity;
        if (dot <= -1f + 1e-6f)
        {
            var axis = Vec3f.Cross(Vec3f.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vec3f.Cross(Vec3f.UnitY, a);
            return Quatf.CreateFromAxisAngle(Vec3f.Normalize(axis), MathF.PI);
        }
        var cross = Vec3f.Cross(a, b);
        return Quatf.Normalize(new Quatf(cross.X, cross.Y, cross.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quatf a, Quatf b)
    {
        var dot = MathF.Min(MathF.Abs(Quatf.Dot(Quatf.Normalize(a), Quatf.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>, never past it.</summary>
    public static Quatf RotateTowards(Quatf from, Quatf to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return Quatf.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Rotates a vector.</summary>
    public static Vec3f Rotate(Quatf rotation, Vec3f vector) => Vec3f.Transform(vector, rotation);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static float WrapDegrees(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
            wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}
