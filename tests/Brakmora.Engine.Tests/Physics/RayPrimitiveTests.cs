/*
 * Checks the exact ray tests for capsules and spheres against the physics library's general ray
 * cast of the same shapes. Thousands of random rays go through both, and Compare accepts a
 * different verdict only where the ray grazes the surface. Where both hit away from the start, it
 * also checks the exact answer against the geometry itself. Rays that start inside a shape have a
 * test of their own.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brakmora.Engine.Tests.Physics;

using Brakmora.Engine.Physics;

public sealed class RayPrimitiveTests
{
    /// <summary>
    /// The second case has almost no straight part, which brings the capsule close to a sphere.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.0f)]
    [InlineData(0.5f, 0.0001f)]
    [InlineData(1.2f, 3f)]
    public void ExactCapsuleAndSphereRaysAgreeWithTheGeneralTest(float radius, float length)
    {
        // A fixed seed repeats the same rays on each run, so a failure can be reproduced.
        var random = new Random(5);
        var capsule = new CapsuleShape(radius, length);
        var sphere = new SphereShape(radius);
        var hits = 0;
        for (var i = 0; i < 4000; i++)
        {
            var origin = new JVector(Next(random, 4f), Next(random, 4f), Next(random, 4f));
            // Aimed round the shape, so that most rays hit and many graze.
            var target = new JVector(Next(random, radius * 1.3f), Next(random, length * 0.5f + radius * 1.3f), Next(random, radius * 1.3f));
            // Left unnormalised on purpose: lambda counts in lengths of direction, so a factor of
            // 0.5 puts the target at lambda 2.
            var direction = (target - origin) * (0.2f + (float)random.NextDouble());
            var core = length * 0.5f;
            // Arguments are evaluated left to right, so each call has filled its normal and lambda
            // before they are passed on.
            Compare(capsule.LocalRayCast(origin, direction, out var n0, out var l0), n0, l0,
                RayPrimitives.Capsule(origin, direction, core, radius, out var n1, out var l1), n1, l1, origin, direction, radius, core);
            Compare(sphere.LocalRayCast(origin, direction, out n0, out l0), n0, l0,
                RayPrimitives.Sphere(origin, direction, JVector.Zero, radius, out n1, out l1), n1, l1, origin, direction, radius, 0f);
            // Here l1 comes from the sphere call, so only sphere hits that start outside are
            // counted.
            hits += l1 > 0f ? 1 : 0;
        }
        Assert.True(hits > 1000, $"only {hits} rays hit");
    }

    [Fact]
    public void ARayStartingInsideHitsAtZeroWithoutANormal()
    {
        // The start is 0.1 beside and 0.4 above the core's end at y = 0.5, about 0.412 away and so
        // within the radius.
        Assert.True(RayPrimitives.Capsule(new JVector(0.1f, 0.9f, 0f), JVector.UnitX, 0.5f, 0.5f, out var normal, out var lambda));
        Assert.Equal((0f, 0f), (lambda, normal.LengthSquared()));
        Assert.True(RayPrimitives.Sphere(new JVector(0.1f, 0f, 0f), -JVector.UnitY, JVector.Zero, 0.5f, out normal, out lambda));
        Assert.Equal((0f, 0f), (lambda, normal.LengthSquared()));
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;

    // Grazing rays may fall either way of the general test's tolerance; elsewhere both agree.
    private static void Compare(bool expected, JVector expectedNormal, float expectedLambda, bool actual, JVector normal, float lambda, JVector origin, JVector direction,
        float radius, float core)
    {
        // Where the verdicts differ, the normal of the one that hit must be within about 6 degrees
        // of perpendicular to the ray.
        if (expected != actual)
        {
            var unit = direction * (1f / direction.Length());
            var surface = actual ? normal : expectedNormal;
            Assert.True(MathF.Abs(JVector.Dot(surface, unit)) < 0.1f, $"hit {actual}, the general test {expected}, from {origin} along {direction}");
            return;
        }
        if (!actual)
            return;
        Assert.True(MathF.Abs(expectedLambda - lambda) < 2e-3f * (1f + expectedLambda), $"lambda {lambda} against {expectedLambda} from {origin} along {direction}");
        // A ray that starts inside has a zero normal and no surface point to check.
        if (!(lambda > 0f))
            return;
        // Exactly on the surface, with the surface's own normal (the general test's is approximate).
        var point = origin + lambda * direction;
        // The nearest point of the core segment to the hit; for the sphere core is 0, which makes
        // it the centre.
        var onCore = new JVector(0f, System.Math.Clamp(point.Y, -core, core), 0f);
        Assert.Equal(radius, (point - onCore).Length(), 3);
        Assert.True((normal - (point - onCore) * (1f / radius)).Length() < 5e-3f, $"normal {normal} at {point}");
        Assert.True((normal - expectedNormal).Length() < 0.1f, $"normal {normal} against {expectedNormal} from {origin} along {direction}");
    }
}
