using Jitter2.LinearMath;

namespace Brakmora.Engine.Physics;

/// <summary>
/// Exact ray tests against spheres and capsules, in the shape's own frame. PERF: the general
/// support-map ray of the physics library iterates a simplex solver; every ground probe of a kart
/// starts at its own capsule, so these run several times per kart step. As with the general test,
/// a ray that starts inside reports a hit at 0 without a normal. The direction need not be unit
/// length; the parameter is in units of it.
/// </summary>
internal static class RayPrimitives
{
    /// <summary>The ray against a sphere of <paramref name="radius"/> centred on <paramref name="centre"/>.</summary>
    public static bool Sphere(in JVector origin, in JVector direction, in JVector centre, float radius, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var m = origin - centre;
        var c = JVector.Dot(m, m) - radius * radius;
        if (c <= 0f)
            return true;
        var b = JVector.Dot(m, direction);
        if (b >= 0f)
            return false;
        var a = JVector.Dot(direction, direction);
        var discriminant = b * b - a * c;
        if (discriminant < 0f)
            return false;
        lambda = (-b - MathF.Sqrt(discriminant)) / a;
        normal = (origin + lambda * direction - centre) * (1f / radius);
        return true;
    }

    /// <summary>The ray against a capsule round the segment from −<paramref name="halfLength"/> to +<paramref name="halfLength"/> on y.</summary>
    public static bool Capsule(in JVector origin, in JVector direction, float halfLength, float radius, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var nearest = new JVector(0f, Math.Clamp(origin.Y, -halfLength, halfLength), 0f);
        if ((origin - nearest).LengthSquared() <= radius * radius)
            return true;

        var found = false;
        var best = float.PositiveInfinity;
        // The side: the infinite cylinder, where the entry lies between the caps.
        var a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-12f)
        {
            var b = origin.X * direction.X + origin.Z * direction.Z;
            var c = origin.X * origin.X + origin.Z * origin.Z - radius * radius;
            var discriminant = b * b - a * c;
            if (discriminant >= 0f)
            {
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                var y = origin.Y + t * direction.Y;
                if (t >= 0f && MathF.Abs(y) <= halfLength)
                {
                    found = true;
                    best = t;
                    normal = new JVector(origin.X + t * direction.X, 0f, origin.Z + t * direction.Z) * (1f / radius);
                }
            }
        }
        // The caps: the first entry into the union is the earliest entry into any of its parts.
        for (var end = -1; end <= 1; end += 2)
        {
            if (Sphere(origin, direction, new JVector(0f, end * halfLength, 0f), radius, out var capNormal, out var t) && t < best)
            {
                found = true;
                best = t;
                normal = capNormal;
            }
        }
        lambda = found ? best : 0f;
        return found;
    }
}
