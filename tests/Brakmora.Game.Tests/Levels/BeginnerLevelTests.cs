/*
 * Checks two levels in two ways, once by their data and once by driving them. The corner check
 * only reads the level and walks along its centre line. The driving check registers the content,
 * selects and loads the race, steps the headless host until the countdown ends, then holds Up and
 * examines the car after each frame. The clock moves a sixtieth of a second per step, so frame
 * counts stand for seconds of game time, whatever the speed of the machine.
 */
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Levels;

/// <summary>The first two levels as a new player meets them: walled corners, and no way to fall off by holding Up.</summary>
public sealed class BeginnerLevelTests : IDisposable
{
    private const float SecondsOfPlay = 20f;

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));

    public void Dispose()
    {
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    public void EveryCornerHasAWallOnItsOutside(string scene)
    {
        var level = LevelReader.Load(scene);
        var line = LevelGeometry.CentreLine(level);
        var corners = 0;
        // The spline parameter runs from 0 to the number of control points, the same scale as the
        // walls' From and To, so one pass covers the road once.
        for (var t = 0f; t < level.Points.Count; t += 0.05f)
        {
            // The heading's change over the next few metres: right turns are positive.
            var before = Flat(line.Tangent(t));
            var after = Flat(line.Tangent(LevelGeometry.Ahead(line, t, 5f)));
            var turn = MathHelper.SignedAngle(before, after, Vec3f.UnitY);
            if (MathF.Abs(turn) < 2f)
                continue;
            // This counts samples, not bends: one long bend adds several, as t moves by only 0.05.
            corners++;
            // A car leaves a right-hand bend on its left, so the wall has to stand there.
            var outside = turn > 0f ? "left" : "right";
            Assert.True(level.Walls.Any(w => t >= w.From && t <= w.To && (w.Side == outside || w.Side == "both")),
                $"{scene}: the corner at t = {t:0.00} has no wall on its {outside}");
        }
        Assert.True(corners > 10, $"{scene}: hardly any corner found");
    }

    public static TheoryData<string, int> Drivers() => new()
    {
        // Seed 0 holds the wheel straight; the others steer at random.
        { "Level1", 0 }, { "Level1", 1 }, { "Level1", 2 }, { "Level1", 3 },
        { "Level2", 0 }, { "Level2", 1 }, { "Level2", 2 }, { "Level2", 3 },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void HoldingUpWithTheWheelStraightOrAnyhowNeverFallsOffTheRoad(string scene, int seed)
    {
        GameContent.Register();
        Assert.True(RaceSelection.SelectForScene(scene));
        LoadSceneRunner.Load(scene);
        var game = GameHelpCtr.GetInstance();
        // At most 600 steps, ten seconds of game time, so a countdown that never ends fails the
        // test instead of hanging it.
        for (var i = 0; i < 600 && !game._CarCanRun; i++)
            m_Host.Step();
        Assert.True(game._CarCanRun, "the countdown never ended");
        var car = SceneObject.Find("start/car")!;
        var kart = car.GetComponent<KartMovement>()!;
        var referee = car.GetComponent<CarUI>()!;
        // The lowest control point sets the limit for a fall, so driving downhill does not count
        // as one.
        var road = LevelReader.Load(scene).Points.Min(p => p.Y);
        var steering = seed == 0 ? null : new Random(seed);
        var longestFlight = 0f;
        var travelled = 0f;
        var last = kart.Transform.Position;

        m_Host.Devices.Press(Key.UpArrow);
        for (var frame = 0; frame < SecondsOfPlay * 60; frame++)
        {
            // A new choice every 20 frames is one each third of a second, 60 over the 1200 frames.
            if (steering != null && frame % 20 == 0)
                Steer(steering.Next(3));
            m_Host.Step();
            longestFlight = MathF.Max(longestFlight, referee.AirTime);
            // The path is summed frame by frame, so a car that merely stands still cannot pass.
            travelled += Vec3f.Distance(last, kart.Transform.Position);
            last = kart.Transform.Position;
            Assert.True(kart.Transform.Position.Y > road - 1f, $"{scene}: the car fell off at {last} after {frame / 60f:0.0} s");
        }
        Assert.True(game._CarCanRun, $"{scene}: the race ended after {SecondsOfPlay} s of play");
        Assert.True(longestFlight < 2f, $"{scene}: the car was {longestFlight:0.0} s in the air");
        Assert.True(travelled > 20f, $"{scene}: the car drove only {travelled:0} m");
    }

    // 0: straight, 1: left, 2: right.
    private void Steer(int way)
    {
        // Both keys go up first, so left and right are never held together and 0 leaves the wheel
        // straight.
        m_Host.Devices.Release(Key.LeftArrow);
        m_Host.Devices.Release(Key.RightArrow);
        if (way == 1)
            m_Host.Devices.Press(Key.LeftArrow);
        else if (way == 2)
            m_Host.Devices.Press(Key.RightArrow);
    }

    /// <summary>
    /// Dropping the height keeps a climb or a dip from counting as a turn.
    /// </summary>
    private static Vec3f Flat(Vec3f v) => MathHelper.NormalizeSafe(new Vec3f(v.X, 0f, v.Z));
}
