/*
 * Checks the time trial: where checkpoints are put on the shipped levels, what the loaded scene
 * holds, and the reset button. The first test works on level data alone. The other two use Load,
 * which switches the time trial on, loads the scene and hands back the car and its TimeTrialCtr,
 * and then run the host at 60 frames a second.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Game.Tests.Levels;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Levels;
using Brakmora.Loading;
using Brakmora.Templates;
using Brakmora.Track;
using KartGame.KartSystems;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class TimeTrialTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new(new VirtualClock(1.0 / 60.0));

    public void Dispose()
    {
        // The flag is static, so left on it would turn later scene loads into time trials.
        TimeTrial.Active = false;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.ShippedLevels), MemberType = typeof(ShippedLevelTests))]
    public void EveryShippedLevelGetsCheckpointsRoundItsRoadInDrivingOrderFromTheFinishLine(string scene)
    {
        var level = LevelReader.Load(scene);
        var positions = TrialCheckpoints.Positions(level, LevelBuilder.FinishAt);

        Assert.InRange(positions.Count, 8, TrialCheckpoints.Count);
        Assert.Equal(LevelBuilder.FinishAt, positions[0]);
        var loop = level.Points.Count;
        // Positions count along a closed loop, so each is measured from the finish line and
        // wrapped. With a loop of 100 and the finish at 10, position 5 becomes 95 and comes last,
        // as it is driven.
        var along = positions.Select(t => (t - LevelBuilder.FinishAt + loop) % loop).ToList();
        Assert.Equal(along.Order(), along);
        // Sorted and without repeats together mean that each checkpoint lies strictly after the
        // one before.
        Assert.Equal(along.Count, along.Distinct().Count());
        // Both ends of a gap count as part of it, so no checkpoint may stand on its edge either.
        Assert.All(positions, t => Assert.DoesNotContain(level.Gaps, g => t >= g.From && t <= g.To));
    }

    [Fact]
    public void ATimeTrialHasThePlayersCarAloneWithOneRacerAndStartsAfterTheCountdown()
    {
        var (car, trial) = Load("Level1");
        Assert.Empty(Find<Brakmora.AI.AI>());
        Assert.Null(SceneObject.Find("GameFinish"));
        var racers = Find<Racer>();
        Assert.Single(racers);
        Assert.Same(car, racers[0].SceneObject);
        var manager = trial.Manager!;
        Assert.Equal("Level1", manager.trackName);
        Assert.Equal(LevelReader.Load("Level1").Laps, manager.raceLapTotal);
        Assert.True(manager.checkpoints[0].isStartFinishLine);
        Assert.False(manager.IsRaceRunning);

        // 300 frames are 5 s, enough for the countdown to run out.
        m_Host.Step(300);
        Assert.True(manager.IsRaceRunning);
        Assert.True(car.GetComponent<KartMovement>()!.IsControlled());
    }

    [Fact]
    public void TheResetButtonPutsTheKartBackAtTheLastCheckpointItPassed()
    {
        var (car, trial) = Load("Level1");
        new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>();
        var racer = trial.Racer!;
        // The autopilot gets at most 20 s to reach the line. The loop stops on the frame that
        // opens lap 1, so the kart has only just crossed.
        for (var i = 0; i < 1200 && racer.GetCurrentLap() == 0; i++)
            m_Host.Step();
        Assert.Equal(1, racer.GetCurrentLap());
        // Past the start/finish line, well before the next checkpoint.
        m_Host.Step(90);
        var line = trial.checkpoints[0];
        // Makes sure the kart is well away from the line first. Otherwise the distance check after
        // the reset could pass without a reset.
        Assert.True(Vec3f.Distance(car.Transform.Position, line.ResetPosition) > 3f);

        Assert.NotNull(car.GetComponent<KartMovement>()!.GetRacer());
        Assert.NotNull(car.GetComponent<KartRepositionTrigger>());
        m_Host.Devices.Press(Key.R);
        m_Host.Step(2);
        m_Host.Devices.Release(Key.R);

        Assert.True(Vec3f.Distance(car.Transform.Position, line.ResetPosition) < 1f, $"the kart is at {car.Transform.Position}, not at {line.ResetPosition}");
        // Being put back on the finish line must not count as another crossing.
        Assert.Equal(1, racer.GetCurrentLap());
    }

    private (SceneObject Car, TimeTrialCtr Trial) Load(string scene)
    {
        GameContent.Register();
        // The flag and the selection have to be set before the scene loads, and the steps after it
        // let the scene build itself before the car is looked up.
        TimeTrial.Active = true;
        RaceSelection.SelectForScene(scene);
        LoadSceneRunner.Load(scene);
        m_Host.Step(5);
        var car = SceneObject.Find("start/car");
        Assert.NotNull(car);
        return (car!, SceneObject.Find("start")!.GetComponent<TimeTrialCtr>()!);
    }

    private static List<T> Find<T>()
        where T : class
    {
        var found = new List<T>();
        SceneObject.FindObjectsByType(found);
        return found;
    }
}
