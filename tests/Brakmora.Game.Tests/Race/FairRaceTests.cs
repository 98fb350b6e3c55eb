using Brakmora.AI;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Game.Tests.Kart;
using Brakmora.Game.Tests.Levels;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;
using KartGame.KartSystems;
using Driver = Brakmora.AI.AI;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// The computer drivers race fair, on the shipped levels: nobody touches the player's car on the
/// grid, a car that has finished gets out of the way, and a contact between two cars trades a
/// little speed instead of throwing one of them aside.
/// </summary>
public sealed class FairRaceTests : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    private readonly TempDataDir m_Data = new();
    private HeadlessHost? m_Host;

    public void Dispose()
    {
        AIPace.RunDifficulty = null;
        m_Host?.Dispose();
        m_Data.Dispose();
    }

    public static TheoryData<string, string> LevelsAndDifficulties()
    {
        var data = new TheoryData<string, string>();
        foreach (var level in ShippedLevelTests.ShippedLevels())
        {
            foreach (var difficulty in new[] { "easy", "normal", "hard" })
                data.Add(level, difficulty);
        }
        return data;
    }

    // The computer cars start behind the player's car, some in line with it where the road bends
    // behind the grid; they all drive past it within these seconds.
    [Theory]
    [MemberData(nameof(LevelsAndDifficulties))]
    public void NoComputerCarTouchesThePlayersStandingCarAtTheStart(string scene, string difficulty)
    {
        AIPace.RunDifficulty = difficulty;
        var player = StartRace(scene);
        var drivers = Drivers();
        var standing = player.Transform.Position;
        var fastest = 0f;
        var nearest = float.MaxValue;
        var passed = 0;
        for (var frame = 0; frame < 3 * 60; frame++)
        {
            m_Host!.Step();
            fastest = MathF.Max(fastest, player.Velocity.Length());
            Assert.True(Vec3f.Distance(standing, player.Transform.Position) < 0.03f,
                $"{scene} ({difficulty}): the player's car was moved to {player.Transform.Position} from {standing} after {frame / 60f:0.00} s");
            foreach (var driver in drivers)
                nearest = MathF.Min(nearest, Vec3f.Distance(driver.car!.Transform.Position, player.Transform.Position));
        }
        foreach (var driver in drivers)
        {
            if (Vec3f.Dot(driver.car!.Transform.Position - standing, player.Transform.Forward) > 0f)
                passed++;
        }
        Assert.True(fastest < 0.1f, $"{scene} ({difficulty}): the player's car reached {fastest:0.00} m/s");
        // Two capsules side by side touch at 0.9 m, a kart's sweep reaches another at 1.2 m.
        Assert.True(nearest > 1.5f, $"{scene} ({difficulty}): a computer car came within {nearest:0.00} m of the player's car");
        Assert.True(passed >= 3, $"{scene} ({difficulty}): only {passed} computer cars drove past the player's car");
    }

    // The player's car is driven at the easy pace while the computer cars race on hard, so they
    // finish well before it; each is watched from 5 s after its finish for 5 s more, or to the race's end.
    [Theory]
    [MemberData(nameof(ShippedLevelTests.ShippedLevels), MemberType = typeof(ShippedLevelTests))]
    public void AFinishedComputerCarDrivesOnOffTheRacingLineAndStaysOnTheRoad(string scene)
    {
        const float settle = 5f;
        const float watch = 5f;
        AIPace.RunDifficulty = "hard";
        StartRace(scene, playerPace: AIPace.Easy);
        var road = SceneObject.FindFirstObjectByType<CentreLine>()!;
        var lowest = LevelReader.Load(scene).Points.Min(p => p.Y) - 1f;
        var referees = RaceScene.Computers();
        var finishedAt = new float?[referees.Count];
        var watched = new bool[referees.Count];
        var game = GameHelpCtr.GetInstance();
        for (var frame = 0; game._CarCanRun && !watched.All(w => w); frame++)
        {
            Assert.True(frame < 175 * 60, $"{scene}: the computer cars did not all finish within the race");
            m_Host!.Step();
            var now = frame * FrameSeconds;
            for (var i = 0; i < referees.Count; i++)
            {
                var car = referees[i];
                if (!car.HasFinished)
                    continue;
                var since = now - (finishedAt[i] ??= now);
                var position = car.Transform.Position;
                Assert.True(position.Y > lowest, $"{scene}: computer car {i} fell off at {position}, {since:0.0} s after it finished");
                if (since < settle)
                    continue;
                // At its side of the road by then; a bend or a bank may swing it in a little
                // later, never near a car on the centre line (kart and sweep reach 1.2 m).
                var offLine = LevelDistance(road, position);
                var least = since < settle + FrameSeconds ? 3f : 2f;
                Assert.True(offLine > least, $"{scene}: {since:0.0} s after it finished, computer car {i} is {offLine:0.00} m from the centre line at {position}");
                Assert.True(car.GetComponent<KartMovement>()!.LocalSpeed > 5f, $"{scene}: computer car {i} stopped {since:0.0} s after its finish");
                watched[i] |= since >= settle + watch;
            }
        }
        Assert.True(watched.Count(w => w) >= 3, $"{scene}: only {watched.Count(w => w)} computer cars were watched after their finish");
    }

    // Two karts at 15 m/s, each heading 3 degrees towards the other, 3 m apart: they meet side by side.
    [Fact]
    public void CarsThatMeetAtAShallowAngleTradeALittleSpeedAndStayOnTheirWay()
    {
        using var world = new KartScenario();
        TrackPieces.Flat("ground", Vec3f.Zero, 400f, 400f, 8, 8);
        var (left, leftInput) = world.AddKart(new Vec3f(-1.5f, 0f, 0f), yawDegrees: 3f, name: "left");
        var (right, rightInput) = world.AddKart(new Vec3f(1.5f, 0f, 0f), yawDegrees: -3f, name: "right");
        world.Drive(0.1f);
        foreach (var (kart, input) in new[] { (left, leftInput), (right, rightInput) })
        {
            KartScenario.SetVelocity(kart, MathHelper.Rotate(kart.Transform.Rotation, new Vec3f(0f, 0f, 15f)));
            // About the throttle that holds 15 m/s against the drag.
            input.acceleration = 0.75f;
        }
        var kick = 0f;
        var widest = 0f;
        var slowest = float.MaxValue;
        var touched = false;
        var last = (Left: left.Velocity.X, Right: right.Velocity.X);
        for (var step = 0; step < 100; step++)
        {
            world.Drive(KartScenario.Step);
            touched |= Vec3f.Distance(left.Position, right.Position) < 1.3f;
            kick = MathF.Max(kick, MathF.Max(MathF.Abs(left.Velocity.X - last.Left), MathF.Abs(right.Velocity.X - last.Right)));
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(left.Velocity.X), MathF.Abs(right.Velocity.X)));
            slowest = MathF.Min(slowest, MathF.Min(left.Velocity.Z, right.Velocity.Z));
            last = (left.Velocity.X, right.Velocity.X);
        }
        Assert.True(touched, "the karts never met");
        // Meeting at 1.6 m/s across, each changes its sideways speed by a little over half of that.
        Assert.True(kick < 2f, $"a sideways kick of {kick:0.00} m/s in one step");
        Assert.True(widest < 2.5f, $"thrown aside at {widest:0.00} m/s");
        Assert.True(slowest > 12f, $"slowed to {slowest:0.00} m/s");
        Assert.True(MathF.Abs(left.Position.X - right.Position.X) < 4f, $"thrown apart: {left.Position} and {right.Position}");
    }

    // The level loaded as the game loads it, run to the end of the countdown; with a pace, the
    // computer drives the player's car at it.
    private KartMovement StartRace(string scene, AIPace? playerPace = null)
    {
        m_Host = new HeadlessHost(new VirtualClock(FrameSeconds));
        GameContent.Register();
        Assert.True(RaceSelection.SelectForScene(scene));
        LoadSceneRunner.Load(scene);
        Assert.True(m_Host.StepUntil(() => SceneObject.Find("start/car") != null, 120), $"{scene} did not load");
        var player = SceneObject.Find("start/car")!.GetComponent<KartMovement>()!;
        if (playerPace is { } pace)
        {
            var driver = new SceneObject("autodrive").AddComponent<Driver>();
            driver.random = new Random(1);
            driver.pace = pace;
            driver.DriveCar(player);
        }
        Assert.True(m_Host.StepUntil(() => GameHelpCtr.GetInstance()._CarCanRun, 600), $"{scene}: the countdown never ended");
        return player;
    }

    // Seen from above: the centre line lies on the road, the car's centre above it.
    private static float LevelDistance(CentreLine road, Vec3f position)
    {
        var points = road.Points;
        var nearest = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i] with { Y = 0f };
            var ab = points[(i + 1) % points.Length] with { Y = 0f } - a;
            var p = position with { Y = 0f };
            var t = Math.Clamp(Vec3f.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vec3f.Distance(p, a + ab * t));
        }
        return nearest;
    }

    private static List<Driver> Drivers()
    {
        var drivers = new List<Driver>();
        SceneObject.FindObjectsByType(drivers);
        drivers.RemoveAll(d => d.SceneObject.Name != "AI");
        Assert.Equal(5, drivers.Count);
        return drivers;
    }
}
