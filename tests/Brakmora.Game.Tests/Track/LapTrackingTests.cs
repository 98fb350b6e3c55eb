/*
 * Drives karts through a small headless world and checks how checkpoint hits become laps, lap
 * times, the end of the race and saved best times. The tests follow one order: place checkpoints
 * and karts, create the manager, step one frame so the components start, then call StartRace. Hits
 * are made by placing a kart, two frames of 0.02 s per checkpoint, so lap times follow from the
 * steps taken and can be bounded tightly. Each test builds its own LapWorld and disposes it, which
 * keeps log messages and record files apart.
 */
using Brakmora.Engine;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public class LapTrackingTests
{
    [Fact]
    public void Two_laps_over_three_checkpoints_time_both_laps_and_stop_the_racer()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var (a, b, c) = (cps[0], cps[1], cps[2]);
        var (kart, racer) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        world.Host.Step();
        Assert.False(kart.IsControlled());

        manager.StartRace();
        Assert.True(kart.IsControlled());
        world.Hit(kart, a);
        Assert.Equal(1, racer.GetCurrentLap());
        world.Hit(kart, b, c);
        world.Drive(1f);
        world.Hit(kart, a, b, c);
        world.Drive(0.5f);
        Assert.True(manager.IsRaceRunning);
        world.Hit(kart, a);

        var laps = racer.GetLapTimes();
        Assert.Equal(2, laps.Count);
        // From one crossing of the line to the next, lap one is b and c (4 frames, 0.08 s), 1 s of
        // driving and a (2 frames, 0.04 s), about 1.12 s. Lap two swaps in 0.5 s, about 0.62 s.
        // Changing the frames a hit takes moves both ranges.
        Assert.InRange(laps[0], 1.1f, 1.3f);
        Assert.InRange(laps[1], 0.6f, 0.8f);
        Assert.Equal(laps[0] + laps[1], racer.GetRaceTime(), 5);
        // The lap number counts crossings of the line, so the third crossing, which finishes a
        // two-lap race, leaves it at 3.
        Assert.Equal(3, racer.GetCurrentLap());
        Assert.False(racer.IsControlled());
        Assert.False(manager.IsRaceRunning);
        Assert.Equal(laps[1], manager.SessionBestLap);
        Assert.Equal(racer.GetRaceTime(), manager.SessionBestRace);

        // The timer stopped with the race.
        world.Drive(1f);
        Assert.Equal(laps[0] + laps[1], racer.GetRaceTime(), 5);
        // The number in the record key is the lap count: 1 holds the best single lap, 2 the best
        // whole race of two laps.
        Assert.Equal(laps[1], world.Records.Saved("Canyon", 1).time);
        Assert.Equal(racer.GetRaceTime(), world.Records.Saved("Canyon", 2).time);
        Assert.Equal("player", world.Records.Saved("Canyon", 2).name);
    }

    [Fact]
    public void Checkpoints_out_of_order_are_ignored()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var (kart, racer) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 3);
        world.Host.Step();
        manager.StartRace();

        // A, C, B, C, A: the first C is too early and the second A would be too.
        world.Hit(kart, cps[0], cps[2], cps[0]);
        // After A only B is accepted, so C and the second A change nothing. The hits B, C, A below
        // then complete exactly one lap, without the kart having to start over.
        Assert.Equal(1, racer.GetCurrentLap());
        world.Hit(kart, cps[1], cps[2], cps[0]);
        Assert.Equal(2, racer.GetCurrentLap());
        Assert.Single(racer.GetLapTimes());
    }

    [Fact]
    public void A_hit_before_the_start_counts_once_the_race_runs()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var (kart, racer) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 2);
        world.Host.Step();

        world.Hit(kart, cps[0]);
        // The kart leaves the box before the start, so the lap counted later can only come from
        // the remembered hit and not from a new trigger entry.
        world.Place(kart, LapWorld.ClearZ);
        world.Drive(0.5f);
        Assert.Equal(0, racer.GetCurrentLap());

        manager.StartRace();
        world.Host.Step();
        Assert.Equal(1, racer.GetCurrentLap());
        Assert.Equal(cps[1], NextAfterReset(world, manager, kart));
    }

    [Fact]
    public void With_two_racers_the_leaders_finish_stops_a_racer_on_its_last_lap()
    {
        using var world = new LapWorld();
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        // The karts share each z they are placed at, so they are kept 10 apart in x; the
        // checkpoint boxes are 40 wide and catch both.
        var (leader, leaderRacer) = world.Kart("leader", x: -5f);
        var (other, otherRacer) = world.Kart("other", x: 5f);
        var manager = LapWorld.Manager(cps, raceLapTotal: 3);
        world.Host.Step();
        manager.StartRace();

        world.Hit(leader, cps[0]);
        // Seven hits are three crossings of the line: two timed laps and the start of the third.
        // The kart then stays parked inside the first box, which adds no further hit.
        world.Hit(other, cps[0], cps[1], cps[2], cps[0], cps[1], cps[2], cps[0]);
        Assert.Equal(3, otherRacer.GetCurrentLap());
        for (var lap = 0; lap < 2; lap++)
            world.Hit(leader, cps[1], cps[2], cps[0]);
        // One checkpoint short of the leader's third lap the race must still run, which pins its
        // end to the crossing below.
        world.Hit(leader, cps[1], cps[2]);
        Assert.True(manager.IsRaceRunning);

        // The other racer has begun its last lap, so the leader's finish ends the race for both.
        world.Hit(leader, cps[0]);
        Assert.False(manager.IsRaceRunning);
        Assert.False(leaderRacer.IsControlled());
        Assert.False(otherRacer.IsControlled());
        Assert.Equal(3, leaderRacer.GetLapTimes().Count);
        Assert.Equal(2, otherRacer.GetLapTimes().Count);
        Assert.Equal(leaderRacer.GetRaceTime(), manager.SessionBestRace);
    }

    /// <summary>
    /// Infinity stands for no stored record, which the manager reports as -1. The lap driven takes
    /// about 2.12 s (2 s plus six frames), so it beats 1000 but not 1.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(1000f, true)]
    [InlineData(1f, false)]
    public void A_first_lap_sets_the_session_best_and_beats_a_slower_stored_best(float stored, bool beaten)
    {
        using var world = new LapWorld();
        if (!float.IsPositiveInfinity(stored))
            world.Records.Put("Canyon", 1, stored, "someone");
        var cps = LapWorld.Checkpoints(0f, 30f, 60f);
        var (kart, racer) = world.Kart("player");
        var manager = LapWorld.Manager(cps, raceLapTotal: 3);
        world.Host.Step();
        Assert.Equal(-1f, manager.SessionBestLap);
        Assert.Equal(float.IsPositiveInfinity(stored) ? -1f : stored, manager.HistoricalBestLap);
        manager.StartRace();

        world.Hit(kart, cps[0]);
        world.Drive(2f);
        world.Hit(kart, cps[1], cps[2], cps[0]);

        var lap = racer.GetLapTimes()[0];
        Assert.Equal(lap, manager.SessionBestLap);
        Assert.Equal(beaten ? lap : stored, manager.HistoricalBestLap);
        // One lap of three is done, so there is a best lap but no race time yet.
        Assert.Equal(-1f, manager.SessionBestRace);

        manager.StopRace();
        var saved = world.Records.Saved("Canyon", 1);
        // The name shows whose record is on file: a lap slower than the stored one must leave the
        // earlier holder in place.
        Assert.Equal((1, beaten ? "player" : "someone"), (saved.laps, saved.name));
    }

    [Fact]
    public void Fewer_than_three_checkpoints_warn_and_none_leaves_the_karts_alone()
    {
        using var world = new LapWorld();
        var (kart, _) = world.Kart("player");
        var manager = LapWorld.Manager(new List<Checkpoint>(), raceLapTotal: 1);
        world.Host.Step();
        manager.StartRace();

        // The whole text is compared, including its double space, so rewording the warning breaks
        // this test.
        Assert.Contains((LogLevel.Warning, "There are currently 0 checkpoints set on the Track Manager.  A minimum of 3 is recommended but kart control will not be enabled with 0."), world.Messages);
        Assert.True(kart.IsControlled());
    }

    [Fact]
    public void A_checkpoint_over_no_ground_reports_it_has_no_reset_pose()
    {
        using var world = new LapWorld();
        // The road is centred on x = 0, so x = 500 lies far beyond its edge. No manager is needed,
        // as the checkpoint reports this by itself.
        LapWorld.Checkpoint("void", new Vec3f(500f, 1f, 0f));
        world.Host.Step();

        Assert.Contains(world.Messages, m => m.Level == LogLevel.Error && m.Message.Contains("This checkpoint is not above ground and has no set reset position."));
    }

    // The checkpoint a reset would put the kart at is the one before its next; this recovers the next one.
    private static Checkpoint NextAfterReset(LapWorld world, TrackManager manager, KartGame.KartSystems.KartMovement kart)
    {
        manager.ReplaceMovable(kart);
        world.Host.Step();
        world.Host.Step();
        var z = kart.Position.Z;
        // Matching by z needs checkpoints with distinct z. A kart back at the first checkpoint
        // gives index 0 and so the second one; no match gives -1, which wraps to the first
        // checkpoint and fails the caller's assertion.
        var index = manager.checkpoints.FindIndex(c => MathF.Abs(c.ResetPosition.Z - z) < 0.01f);
        return manager.checkpoints[(index + 1) % manager.checkpoints.Count];
    }
}
