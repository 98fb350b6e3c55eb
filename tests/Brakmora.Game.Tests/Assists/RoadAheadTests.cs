using Brakmora.Assists;
using Brakmora.Engine;
using Brakmora.Race;

namespace Brakmora.Game.Tests.Assists;

/// <summary>
/// How the assists read the road from a small centre line: a stadium with a 200 m straight up
/// +z from the origin, a half circle round to the right, the straight back down and a half circle
/// home, 14 m wide.
/// </summary>
public sealed class RoadAheadTests : IDisposable
{
    private const float Straight = 200f;
    private const float Width = 14f;

    // A car of the default kart's turn rate, grip, braking and coasting.
    private const float TurnSpeed = 90f;
    private const float Grip = 20f;
    private const float Braking = 15f;
    private const float Coasting = 5f;

    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static CentreLine Stadium(float radius)
    {
        var points = new List<Vec3f>();
        for (var z = 0f; z < Straight; z += CentreLine.Spacing)
            points.Add(new Vec3f(0f, 0f, z));
        HalfCircle(points, new Vec3f(radius, 0f, Straight), radius, MathF.PI);
        for (var z = Straight; z > 0f; z -= CentreLine.Spacing)
            points.Add(new Vec3f(2f * radius, 0f, z));
        HalfCircle(points, new Vec3f(radius, 0f, 0f), radius, 0f);
        var line = new SceneObject(CentreLine.ObjectName).AddComponent<CentreLine>();
        line.SetPoints(points, points.Select(_ => Width).ToList());
        return line;
    }

    // Points about 4 m apart on a half circle round `centre`, clockwise seen from above, from the angle `from` (0 along +x).
    private static void HalfCircle(List<Vec3f> points, Vec3f centre, float radius, float from)
    {
        var steps = (int)MathF.Ceiling(MathF.PI * radius / CentreLine.Spacing);
        for (var i = 0; i < steps; i++)
        {
            var angle = from - MathF.PI * i / steps;
            points.Add(centre + new Vec3f(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius);
        }
    }

    private static Vec3f Facing(float degreesRight) => MathHelper.Rotate(MathHelper.AngleAxis(degreesRight, Vec3f.UnitY), Vec3f.UnitZ);

    [Fact]
    public void A_car_right_of_the_line_pointing_and_moving_right_reads_so()
    {
        var line = Stadium(30f);
        var segment = -1;
        Assert.True(RoadAhead.Read(line, new Vec3f(3f, 0.5f, 50f), Facing(10f), new Vec3f(5f, 0f, 20f), 20f, ref segment, out var at));
        Assert.Equal(3f, at.Offset, 3);
        Assert.Equal(10f, at.Heading, 1);
        Assert.Equal(5f, at.Sideways, 3);
        Assert.Equal(Width * 0.5f - RoadAhead.CarHalfWidth, at.HalfWidth, 3);

        Assert.True(RoadAhead.Read(line, new Vec3f(-4f, 0.5f, 120f), Facing(-30f), new Vec3f(-2f, 0f, 20f), 20f, ref segment, out at));
        Assert.Equal(-4f, at.Offset, 3);
        Assert.Equal(-30f, at.Heading, 1);
        Assert.Equal(-2f, at.Sideways, 3);
    }

    [Fact]
    public void On_the_way_back_down_left_and_right_are_the_drivers()
    {
        var line = Stadium(30f);
        var segment = -1;
        // Driving down −z at x = 60: a car at x = 57 is on the driver's right.
        Assert.True(RoadAhead.Read(line, new Vec3f(57f, 0.5f, 100f), -Vec3f.UnitZ, new Vec3f(0f, 0f, -20f), 20f, ref segment, out var at));
        Assert.Equal(3f, at.Offset, 3);
        Assert.Equal(0f, at.Heading, 1);
    }

    [Fact]
    public void A_car_far_off_the_line_has_no_reading()
    {
        var segment = -1;
        Assert.False(RoadAhead.Read(Stadium(30f), new Vec3f(-40f, 0f, 100f), Vec3f.UnitZ, Vec3f.Zero, 0f, ref segment, out _));
    }

    // metres before a hairpin of 10 m radius, speed -> cap
    [Theory]
    [InlineData(150f, 25f, 1f)]  // beyond the stopping distance: not yet
    [InlineData(40f, 25f, 0f)]   // coasting from here gets the car slow enough: lift
    [InlineData(8f, 25f, -1f)]   // only braking does
    [InlineData(8f, 12f, 1f)]    // slow enough for the hairpin
    public void Before_a_hairpin_the_brake_assist_lifts_then_brakes(float before, float speed, float expected)
    {
        var line = Stadium(10f);
        var segment = -1;
        Assert.True(RoadAhead.Read(line, new Vec3f(0f, 0.5f, Straight - before), Vec3f.UnitZ, Vec3f.UnitZ * speed, speed, ref segment, out var at));
        Assert.Equal(expected, RoadAhead.BrakeCap(line, at, speed, TurnSpeed, Grip, Braking, Coasting));
    }

    [Fact]
    public void A_wide_bend_taken_at_that_speed_asks_for_nothing()
    {
        var line = Stadium(60f);
        var segment = -1;
        Assert.True(RoadAhead.Read(line, new Vec3f(0f, 0.5f, Straight - 8f), Vec3f.UnitZ, Vec3f.UnitZ * 25f, 25f, ref segment, out var at));
        Assert.Equal(AssistRules.NoCap, RoadAhead.BrakeCap(line, at, 25f, TurnSpeed, Grip, Braking, Coasting));
    }
}
