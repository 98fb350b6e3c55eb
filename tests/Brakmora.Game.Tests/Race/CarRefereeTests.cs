/*
 * Runs a player's car in a simulated race and checks when the clock counts, what stops it and how
 * a race is settled. Tests add the player, call BeginRace to end the countdown and then step time
 * by Drive or by whole frames. The outcome is read from the shared game object (time, success,
 * whether cars may run) and from the info log, which gets one line per settled race. Both ways of
 * failing, time limit and fall, must settle the race once, however long the world runs on.
 */
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>The player's race clock, time limit, pause and fall check.</summary>
public sealed class CarRefereeTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static bool Ended => !RaceWorld.Game._CarCanRun;

    /// <summary>
    /// Counts the log lines that mark a settled race, so a second settlement shows even when it
    /// leaves the same state behind.
    /// </summary>
    private int Results()
    {
        var n = 0;
        foreach (var line in m_World.Info)
        {
            if (line.StartsWith("race finished:", StringComparison.Ordinal))
                n++;
        }
        return n;
    }

    [Fact]
    public void TheClockStaysAtZeroUntilTheCountdownEndsThenCountsWallClockMilliseconds()
    {
        m_World.AddPlayer(Vec3f.Zero);
        // Three seconds pass before the race begins, and none of them may reach the clock.
        m_World.Drive(3f);
        Assert.Equal(0, RaceWorld.Game._Time);

        m_World.BeginRace();
        m_World.Drive(2f);
        Assert.InRange(RaceWorld.Game._Time, 1980, 2020);
    }

    [Fact]
    public void ReachingTheTimeLimitEndsTheRaceFailedAtExactlyTheLimit()
    {
        var (kart, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        // Frames of a quarter second make four steps a second: 4 * 179 steps stop one second short
        // of the 180000 ms limit.
        m_World.Clock.FrameSeconds = 0.25;
        m_World.Host.Step(4 * 179);
        Assert.False(Ended);
        Assert.True(RaceWorld.Game._Time < 180000);

        // Two more seconds run past the limit, yet the clock must read exactly 180000 and not the
        // time of the frame that crossed it.
        m_World.Host.Step(8);
        Assert.True(Ended);
        Assert.Equal(180000, RaceWorld.Game._Time);
        Assert.False(RaceWorld.Game._Success);
        Assert.False(car.Enabled);
        Assert.False(kart.IsControlled());
        Assert.True(m_World.Result.ActiveSelf);

        m_World.Host.Step(8);
        Assert.Equal(180000, RaceWorld.Game._Time);
        Assert.Equal(1, Results());
        Assert.Contains("race finished: success=False time=180000 ranking=0 gold=0", m_World.Info);
    }

    [Fact]
    public void APauseOfTwentySecondsAddsNothingToTheRaceTime()
    {
        var (_, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Drive(5f);
        car.SetPause(true);
        // Read after pausing, so it is the value that has to stand still for the twenty seconds
        // that follow.
        var atPause = RaceWorld.Game._Time;
        m_World.Drive(20f);
        Assert.Equal(atPause, RaceWorld.Game._Time);
        car.SetPause(false);
        m_World.Drive(5f);

        // Five seconds before and five after the pause make about 10000 ms.
        Assert.InRange(RaceWorld.Game._Time, 9980, 10020);
    }

    [Fact]
    public void MoreThanFiveSecondsInTheAirEndsTheRaceOnceAsFailed()
    {
        var (kart, car) = m_World.AddPlayer(new Vec3f(200f, 600f, 0f));
        m_World.BeginRace();

        // 4.9 seconds stay under the five second limit, and the next 0.2 cross it.
        m_World.Drive(4.9f);
        Assert.False(Ended);
        Assert.InRange(car.AirTime, 4.8f, 4.95f);
        m_World.Drive(0.2f);
        Assert.True(Ended);
        Assert.False(RaceWorld.Game._Success);
        Assert.False(kart.IsControlled());
        Assert.True(m_World.Result.ActiveSelf);
        // Unlike the time limit, a fall leaves the car's component enabled, so it keeps running
        // and could settle again; the lines below rule that out.
        Assert.True(car.Enabled);

        // The clock stopped at the fall, and the race is not settled again.
        var time = RaceWorld.Game._Time;
        m_World.Drive(3f);
        Assert.Equal(time, RaceWorld.Game._Time);
        Assert.Equal(1, Results());
    }

    [Fact]
    public void BoostingInTheAirNeverCountsAsAirTime()
    {
        var (_, car) = m_World.AddPlayer(new Vec3f(200f, 900f, 0f));
        m_World.BeginRace();
        var pad = new MultiplicativeKartModifier();
        car.SetShowNitrogenBoostStatus(true, pad);
        // Six seconds would be enough to end the race if boosted flight counted as a fall.
        m_World.Drive(6f);
        Assert.Equal(0f, car.AirTime);
        Assert.False(Ended);

        car.SetShowNitrogenBoostStatus(false, pad);
        m_World.Drive(1f);
        // Air time starts from zero when the boost ends; the six boosted seconds are not added
        // afterwards.
        Assert.InRange(car.AirTime, 0.9f, 1.1f);
    }

    [Fact]
    public void SetReLiveRestartsTheClockAndPutsTheCarAboveTheRoadMarkerBehindIt()
    {
        var road = new Brakmora.Engine.SceneObject("road").AddComponent<Brakmora.AI.Road>();
        var markers = new Brakmora.Engine.Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var marker = new Brakmora.Engine.SceneObject("p" + i);
            // The markers stand at z = 0, 20 and 40. The car starts at 30, so the one behind it is
            // at 20.
            marker.Transform.Position = new Vec3f(0f, 0f, i * 20f);
            markers[i] = marker.Transform;
        }
        road.points = markers;
        var (kart, car) = m_World.AddPlayer(new Vec3f(0f, 0f, 30f));
        m_World.BeginRace();
        m_World.Drive(1f);
        car.SetPause(true);
        m_World.Drive(1f);

        car.SetReLive();
        m_World.Drive(1f);
        // One second before the pause and one after the restart give about 2000 ms; the paused
        // second is left out.
        Assert.InRange(RaceWorld.Game._Time, 1960, 2040);
        Assert.InRange(kart.Position.Z, 19f, 21f);
    }
}
