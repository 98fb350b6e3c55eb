/*
 * Checks the quick plane test for a segment and a triangle against the exact closest distance,
 * once over random segments and once at chosen heights. Closest returns a squared distance, so
 * limits are squared before they are compared.
 */
namespace Brakmora.Engine.Tests.Physics;

using Brakmora.Engine.Physics;

public sealed class SegmentTriangleTests
{
    [Fact]
    public void TheQuickPlaneTestOnlyClearsSegmentsThatTheClosestPointsKeepClear()
    {
        var random = new Random(5);
        var a = new Vec3f(0f, 0f, 0f);
        var b = new Vec3f(0.2f, 0.1f, 2.5f);
        var c = new Vec3f(2f, -0.3f, 0.4f);
        var cleared = 0;
        var kept = 0;
        for (var i = 0; i < 4000; i++)
        {
            var p = new Vec3f(Next(random, 3f), Next(random, 1.5f), Next(random, 3f));
            var q = p + new Vec3f(Next(random, 1f), Next(random, 1f), Next(random, 1f));
            var distance = (float)random.NextDouble();
            var closest = SegmentTriangle.Closest(p, q, a, b, c, out _, out _);
            // The quick test may only err one way: clearing a segment that is within the distance
            // would lose a contact, while keeping a distant one merely leaves it to the exact
            // test. Such needless keeps are counted in kept.
            if (SegmentTriangle.BeyondPlane(p, q, a, b, c, distance))
            {
                cleared++;
                Assert.True(closest >= distance * distance, $"{p}-{q} is {MathF.Sqrt(closest)} from the triangle, within {distance}");
            }
            else if (closest >= distance * distance)
            {
                kept++;
            }
        }
        // Both outcomes occur: clear of the plane, and near it but beside the triangle.
        Assert.True(cleared > 1000 && kept > 100, $"cleared {cleared}, kept {kept}");
    }

    [Theory]
    [InlineData(0.46f, false)] // a kart resting on the road, just clear
    [InlineData(0.4f, true)] // sunk into it
    [InlineData(-0.46f, false)] // as far below
    public void ASegmentAlongTheRoadIsClearedByItsHeightAlone(float height, bool touches)
    {
        var a = new Vec3f(-1f, 0f, -1f);
        var b = new Vec3f(-1f, 0f, 1f);
        var c = new Vec3f(1f, 0f, 1f);
        // The triangle covers x <= z, so the segment starts beside it and ends above it; the
        // closest distance is therefore the height, 0.46 or 0.4 against 0.45.
        var p = new Vec3f(0f, height, -0.8f);
        var q = new Vec3f(0.1f, height, 0.8f);

        Assert.Equal(!touches, SegmentTriangle.BeyondPlane(p, q, a, b, c, 0.45f));
        Assert.Equal(touches, SegmentTriangle.Closest(p, q, a, b, c, out _, out _) < 0.45f * 0.45f);
    }

    private static float Next(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;
}
