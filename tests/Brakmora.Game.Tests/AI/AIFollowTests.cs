/*
 * Runs AI drivers in a simulated kart world and checks how they load, follow and finish recorded
 * waypoint lines. A test first ships its lines with m_World.ShipPaths, then adds drivers that load
 * one of them, and then advances the simulation through m_World.Karts. Oval and Square build
 * closed laps, and DistanceToLine measures how far a kart strays from them. A driver's nextStep is
 * the index of its current waypoint, and it moves on once the car is level with that waypoint.
 */
using Brakmora.AI;
using AIDriver = Brakmora.AI.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.AI;

public sealed class AIFollowTests : IDisposable
{
    private readonly AIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>A closed line around an oval of two straights and two half circles, a waypoint every ~8 m, starting at the origin heading +z.</summary>
    private static Vec3f[] Oval()
    {
        var points = new List<Vec3f>();
        const float straight = 60f, radius = 25f;
        // Each stretch leaves out its end point because the next one begins there; a repeated
        // point would make a segment of zero length. On the curves 18 degrees at a radius of 25 is
        // an arc of about 7.85 m, close to the 8 m of the straights.
        for (var z = 0f; z < straight; z += 8f)
            points.Add(new Vec3f(0f, 0f, z));
        for (var a = 0f; a < 180f; a += 18f)
            points.Add(new Vec3f(radius - radius * MathF.Cos(a * MathHelper.Deg2Rad), 0f, straight + radius * MathF.Sin(a * MathHelper.Deg2Rad)));
        for (var z = straight; z > 0f; z -= 8f)
            points.Add(new Vec3f(2f * radius, 0f, z));
        for (var a = 0f; a <= 180f; a += 18f)
            points.Add(new Vec3f(radius + radius * MathF.Cos(a * MathHelper.Deg2Rad), 0f, -radius * MathF.Sin(a * MathHelper.Deg2Rad)));
        // One waypoint past the start. Drawing level is judged along the direction to the next
        // waypoint, so the lap needs this point to be closed at the origin.
        points.Add(new Vec3f(0f, 0f, 8f));
        return points.ToArray();
    }

    /// <summary>A 50 m square with sharp corners, a waypoint every 10 m, starting at the origin heading +z, turning right.</summary>
    private static Vec3f[] Square()
    {
        var corners = new[] { Vec3f.Zero, new Vec3f(0f, 0f, 50f), new Vec3f(50f, 0f, 50f), new Vec3f(50f, 0f, 0f), Vec3f.Zero };
        var points = new List<Vec3f>();
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i < 5; i++)
                points.Add(Vec3f.Lerp(corners[c], corners[c + 1], i / 5f));
        }
        points.Add(Vec3f.Zero);
        points.Add(new Vec3f(0f, 0f, 10f));
        return points.ToArray();
    }

    /// <summary>
    /// Shortest distance from a point to the polyline, taken over its segments. The projection is
    /// clamped to the segment: for (0, 0, 0) to (0, 0, 10) and the point (3, 0, 14), t is 1.4,
    /// clamped to 1, and the distance is 5. Neighbouring points must differ, or the division gives
    /// NaN; fewer than two points return float.MaxValue.
    /// </summary>
    private static float DistanceToLine(Vec3f point, Vec3f[] line)
    {
        var best = float.MaxValue;
        for (var i = 0; i < line.Length - 1; i++)
        {
            var ab = line[i + 1] - line[i];
            var t = Math.Clamp(Vec3f.Dot(point - line[i], ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vec3f.Distance(point, line[i] + ab * t));
        }
        return best;
    }

    /// <summary>
    /// The square gets the wider tolerance, as a car cannot follow a right angle exactly.
    /// </summary>
    public static TheoryData<string, float> Lines => new() { { "oval", 2f }, { "square", 5f } };

    [Theory]
    [MemberData(nameof(Lines))]
    public void DrivesARecordedLapWithoutLeavingTheLine(string shape, float tolerance)
    {
        var line = shape == "oval" ? Oval() : Square();
        m_World.ShipPaths(line);
        var (driver, kart) = m_World.AddDriver(new Vec3f(0f, 0f, -1f));
        var worst = 0f;
        var slowest = float.MaxValue;
        var lapped = m_World.Karts.DriveUntil(() =>
        {
            // The line lies at height 0 while the kart's position is above the ground, so height
            // is left out of the distance.
            var flat = kart.Transform.Position with { Y = 0f };
            worst = MathF.Max(worst, DistanceToLine(flat, line));
            // Skips the start from standstill, which would otherwise count as the slowest moment.
            if (driver.nextStep > 2)
                slowest = MathF.Min(slowest, kart.LocalSpeed);
            // Reaching the last index means the car has drawn level with the waypoint before it,
            // which is the start point again.
            return driver.nextStep == line.Length - 1;
        }, 60f);

        Assert.Empty(m_World.Errors.Lines);
        Assert.True(lapped, $"{shape}: stopped at waypoint {driver.nextStep} of {line.Length}");
        Assert.True(worst < tolerance, $"{shape}: left the line by {worst:F2} m");
        // Only the sharp corners must force a lift, so the oval is not held to this.
        if (shape == "square")
            Assert.True(slowest < 0.8f * kart.defaultStats.topSpeed, $"never lifted for a corner: slowest {slowest:F1} m/s");
    }

    [Fact]
    public void ACarPutOnTheGridStandsWhereTheLevelPlacedTheDriverAndDrivesOff()
    {
        m_World.ShipPaths(new[] { new Vec3f(10f, 0f, 5f), new Vec3f(10f, 0f, 60f), new Vec3f(10f, 0f, 120f) });
        var (kart, _) = m_World.Karts.AddKart(Vec3f.Zero, name: "ai_car");
        // SetCar finds the follow camera under the car by this name and switches it off.
        var camera = new SceneObject(AIDriver.FollowCameraName);
        camera.Transform.SetParent(kart.Transform);
        var slot = new SceneObject("AI");
        slot.Transform.Position = new Vec3f(10f, 0f, 5f);
        var driver = slot.AddComponent<AIDriver>();

        driver.SetCar(kart.SceneObject);

        Assert.Same(slot.Transform, kart.Transform.Parent);
        // The car takes over the slot's position, raised by KartRig.Radius.
        Assert.Equal(new Vec3f(10f, KartRig.Radius, 5f), kart.Transform.Position);
        Assert.False(camera.ActiveSelf);
        Assert.True(kart.isAI);
        Assert.Same(kart.GetComponent<AIInput>(), driver._AI_I);
        Assert.Contains(driver.DrawCarName(), driver._AI_Cars);

        m_World.Karts.Drive(3f);
        Assert.True(kart.Transform.Position.Z > 30f, $"at {kart.Transform.Position}");
        Assert.Equal(10f, kart.Transform.Position.X, 0);
    }

    [Fact]
    public void DrawsEachRecordedLineForSomeDriver()
    {
        var lines = new[]
        {
            new[] { new Vec3f(-5f, 0f, 0f), new Vec3f(-5f, 0f, 10f) },
            new[] { new Vec3f(0f, 0f, 0f), new Vec3f(0f, 0f, 10f) },
            new[] { new Vec3f(5f, 0f, 0f), new Vec3f(5f, 0f, 10f) },
        };
        m_World.ShipPaths(lines);
        var drawn = new HashSet<float>();
        // Fixed seeds make the draws repeatable, and forty of them are enough for all three lines
        // to turn up.
        for (var seed = 0; seed < 40; seed++)
        {
            var driver = new SceneObject("AI").AddComponent<AIDriver>();
            driver.random = new Random(seed);
            driver.LoadPath(AIWorld.Address);
            drawn.Add(driver.road_datas![0].X);
            // The first x identifies the line: -5, 0 and 5 map to indices 0, 1 and 2.
            Assert.Equal(lines[(int)(driver.road_datas[0].X / 5f) + 1], driver.road_datas);
        }
        Assert.Equal(new HashSet<float> { -5f, 0f, 5f }, drawn);
    }

    [Fact]
    public void StopsSteeringOnceTheLineIsUsedUp()
    {
        // One waypoint: nothing to steer by. The car keeps the throttle on and drives straight.
        m_World.ShipPaths(new[] { new Vec3f(30f, 0f, 30f) });
        var (single, singleKart) = m_World.AddDriver(new Vec3f(-20f, 0f, 0f));
        // Two waypoints off to the right: once abreast of the first, the last turn wish stays.
        m_World.Karts.Drive(1f);
        var (pair, pairKart) = m_World.AddDriver(new Vec3f(20f, 0f, 0f));
        m_World.Karts.Drive(KartScenario.Step);
        // The shipped path has a single waypoint, so this driver is handed its two directly, after
        // it has run a step.
        pair.road_datas = new[] { new Vec3f(25f, 0f, 1f), new Vec3f(40f, 0f, 1f) };

        m_World.Karts.Drive(4f);

        Assert.Equal((0f, true), (single._AI_I!._TurnRound, single._AI_I._IsUP));
        // The waypoint lies far to the right, so an unchanged x shows that the car did not steer
        // for it.
        Assert.Equal(-20f, singleKart.Transform.Position.X, 1);
        Assert.True(singleKart.Transform.Position.Z > 40f);
        Assert.Equal(1, pair.nextStep);
        Assert.Equal((-1f, true), (pair._AI_I!._TurnRound, pair._AI_I._IsUP));
        var heading = pairKart.Transform.Forward;
        m_World.Karts.Drive(0.5f);
        // For a right turn the cross product of the old and new headings points up. The threshold
        // of 0.1 is the sine of about 6 degrees.
        Assert.True(Vec3f.Dot(Vec3f.Cross(heading, pairKart.Transform.Forward), Vec3f.UnitY) > 0.1f, "no longer turning right");
    }
}
