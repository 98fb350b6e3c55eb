/*
 * Compares the computed contact of a moving sphere and a triangle with a slow search that uses
 * only the closest distance. Each random sweep goes through both SphereTriangle and March, which
 * must agree on whether the sphere touches and how far along; the contact point and normal are
 * then checked on their own.
 */
namespace Brakmora.Engine.Tests.Physics;

using Brakmora.Engine.Physics;

public sealed class SweepPrimitiveTests
{
    [Fact]
    public void ASphereSweptAtATriangleFirstTouchesItWhereAFineMarchSays()
    {
        var random = new Random(11);
        var a = new Vec3f(0f, 0f, 0f);
        var b = new Vec3f(0.3f, 0.1f, 2.5f);
        var c = new Vec3f(2f, -0.2f, 0.4f);
        var hits = 0;
        for (var i = 0; i < 1500; i++)
        {
            var radius = 0.2f + (float)random.NextDouble();
            var origin = new Vec3f(Next(random, 4f), Next(random, 4f), Next(random, 4f));
            // Aiming at points around the triangle rather than anywhere makes many sweeps touch,
            // while some still pass its edges or run out of reach.
            var target = new Vec3f((float)random.NextDouble() * 2f, Next(random, 0.5f), (float)random.NextDouble() * 2.5f);
            var direction = Vec3f.Normalize(target - origin);
            const float reach = 6f;

            var hit = SweepPrimitives.SphereTriangle(origin, direction, radius, reach, a, b, c, out var distance, out var point, out var normal);
            var expected = March(origin, direction, radius, reach, a, b, c);

            if (expected is not { } first)
            {
                Assert.False(hit, $"hit at {distance} from {origin} along {direction}, radius {radius}");
                continue;
            }
            Assert.True(hit, $"missed; the march touches at {first} from {origin} along {direction}, radius {radius}");
            Assert.Equal(first, distance, 2);
            // A sphere that touches at the start has travelled nowhere, and its centre may be
            // nearer than a radius, so the checks of the contact below would not hold.
            if (first == 0f)
                continue;
            hits++;
            // The contact lies on the triangle, a radius from the centre, with the normal towards it.
            var centre = origin + direction * distance;
            // Passing the same point twice makes a segment of no length, which gives the distance
            // of a point. The limit is squared: 1e-6 is 1 mm.
            Assert.True(SegmentTriangle.Closest(point, point, a, b, c, out _, out _) < 1e-6f, $"contact {point} off the triangle");
            Assert.Equal(radius, Vec3f.Distance(centre, point), 3);
            Assert.True(Vec3f.Distance(normal, (centre - point) / radius) < 1e-3f, $"normal {normal}");
        }
        // Guards against a run in which nearly all sweeps miss or start in contact, which would
        // leave the contact checks hardly used.
        Assert.True(hits > 300, $"only {hits} sweeps touched on the way");
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;

    // The first distance at which the sphere touches, found by small steps and halving.
    private static float? March(Vec3f origin, Vec3f direction, float radius, float reach, Vec3f a, Vec3f b, Vec3f c)
    {
        bool Touches(float t)
        {
            var centre = origin + direction * t;
            return SegmentTriangle.Closest(centre, centre, a, b, c, out _, out _) <= radius * radius;
        }

        if (Touches(0f))
            return 0f;
        const float step = 0.002f;
        for (var t = step; t <= reach; t += step)
        {
            if (!Touches(t))
                continue;
            var low = t - step;
            var high = t;
            // The sphere is clear at low and touches at high, and each halving keeps it so. Thirty
            // of them shrink the 0.002 step below what a float can resolve, so high is the first
            // touch.
            for (var k = 0; k < 30; k++)
            {
                var middle = (low + high) * 0.5f;
                if (Touches(middle))
                    high = middle;
                else
                    low = middle;
            }
            return high;
        }
        return null;
    }
}
