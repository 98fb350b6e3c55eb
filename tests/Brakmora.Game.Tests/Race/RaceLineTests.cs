/*
 * Drives karts over middle and finish lines on a test track and checks when a lap, a finish and a
 * ranking are counted. A test usually adds the lines and cars, calls BeginRace, sets an
 * acceleration and drives until a position or state is reached. Place puts a kart at another z,
 * which stands in for driving round a circuit. Results are read from the car's own lap state, from
 * the shared RaceWorld.Game and from the captured log lines.
 */
using Brakmora.Race;

namespace Brakmora.Game.Tests.Race;

public sealed class RaceLineTests : IDisposable
{
    private readonly RaceWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The flag is also false before the start, so this means "ended" only once BeginRace has run.
    /// </summary>
    private static bool Ended => !RaceWorld.Game._CarCanRun;

    [Fact]
    public void CrossingTheFinishInTheTrackDirectionAfterTheMiddleLineWinsTheRace()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 20f);
        m_World.AddLine<GameFinishCtr>("finish", 50f);
        var (kart, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => Ended, 8f));
        Assert.Equal(1, car.lapsDone);
        // Counting the lap uses up the middle-line pass, so the next lap needs a new one.
        Assert.False(car.getPassbyMiddle());
        Assert.True(RaceWorld.Game._Success);
        Assert.Equal(1, RaceWorld.Game.GetRanking());
        Assert.False(car.Enabled);
        Assert.False(kart.IsControlled());
        Assert.True(m_World.Result.ActiveSelf);
        Assert.InRange(kart.Position.Z, 48f, 51f);

        m_World.Drive(0.1f);
        // The logged time must equal the value read here, after a further 0.1 s of driving, so the
        // clock has to stand still once the race is over.
        var time = RaceWorld.Game._Time;
        Assert.True(time > 0);
        Assert.Contains($"race finished: success=True time={time} ranking=1 gold=0", m_World.Info);
    }

    /// <summary>
    /// In the first case the kart starts at z = 100 facing −z and meets the middle at 80, then the
    /// finish at 40. In the second it starts at 0 and meets the finish at 20 before the middle at
    /// 60.
    /// </summary>
    [Theory]
    [InlineData("backwards after the middle line", 100f, 180f, 80f, 40f)]
    [InlineData("forwards before the middle line", 0f, 0f, 60f, 20f)]
    public void AnInvalidCrossingCountsNothing(string why, float startZ, float yaw, float middleZ, float finishZ)
    {
        m_World.AddLine<GameMiddleCtr>("middle", middleZ);
        m_World.AddLine<GameFinishCtr>("finish", finishZ);
        var (kart, car) = m_World.AddPlayer(new Vec3f(0f, 0f, startZ), yaw);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        // Through both lines and beyond.
        Assert.True(m_World.DriveUntil(() => MathF.Abs(kart.Position.Z - startZ) > 90f, 10f), why);
        // True in both cases: the middle line registers a pass in either direction, so the finish
        // has to reject the wrong direction itself.
        Assert.True(car.getPassbyMiddle(), why);
        Assert.False(Ended, why);
        Assert.False(RaceWorld.Game._Success, why);
        Assert.Equal(0, RaceWorld.Game.GetRanking());
        Assert.True(car.Enabled, why);
        Assert.False(m_World.Result.ActiveSelf, why);
    }

    [Fact]
    public void WithCountTwoEachLapPassesTheMiddleLineAndTheSecondLapFinishes()
    {
        // The middle line lies beyond the finish, so each run back from the start misses it.
        m_World.AddLine<GameMiddleCtr>("middle", 50f);
        var finish = m_World.AddLine<GameFinishCtr>("finish", 20f);
        finish.count = 2;
        var (kart, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 55f, 6f));
        Assert.True(car.getPassbyMiddle());
        // The finish at 20 was crossed on the way here, but before the middle line at 50, so it
        // gave no lap.
        Assert.Equal(0, car.lapsDone);
        m_World.Place(kart, 0f);
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 25f, 6f));
        Assert.Equal(1, car.lapsDone);
        Assert.False(Ended);

        // Backed over the line and in again without the middle line: no lap.
        m_World.Place(kart, 0f);
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 25f, 6f));
        Assert.Equal(1, car.lapsDone);
        Assert.False(Ended);

        // Driving on from 25 past 50 renews the middle-line pass, and the next run from 0 over the
        // finish at 20 is then the second lap.
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 55f, 6f));
        m_World.Place(kart, 0f);
        Assert.True(m_World.DriveUntil(() => Ended, 6f));
        Assert.Equal(2, car.lapsDone);
        Assert.True(RaceWorld.Game._Success);
        Assert.InRange(kart.Position.Z, 18f, 21f);
    }

    /// <summary>
    /// BeginRace is left out on purpose: the kart stands inside the finish volume from the start,
    /// and that contact alone must begin the race.
    /// </summary>
    [Fact]
    public void TouchingTheFinishBeforeTheCountdownEndsBeginsTheRaceAndStartsTheClock()
    {
        m_World.AddLine<GameFinishCtr>("finish", 4f, depth: 2f);
        m_World.AddPlayer(new Vec3f(0f, 0f, 4f));

        m_World.Drive(1f);
        Assert.True(RaceWorld.Game.GameBegin());
        Assert.False(RaceWorld.Game._CarCanRun);
        // One second of driving reads as 900 to 1000, so the clock counts milliseconds and started
        // within the first tenth of a second.
        Assert.InRange(RaceWorld.Game._Time, 900, 1000);
    }

    [Fact]
    public void AComputerCarIsCountedOnlyAtItsSecondEntryAndThenOutOfTheRace()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 10f);
        m_World.AddLine<GameFinishCtr>("finish", 30f);
        var (kart, ai, input) = m_World.AddComputer(Vec3f.Zero);
        m_World.BeginRace();
        input.acceleration = 1f;

        // First entry, after the middle line but unregistered: only registers the car.
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 35f, 6f));
        Assert.True(ai.getPassbyMiddle());
        Assert.Equal(0, RaceWorld.Game.GetRanking());
        Assert.True(ai.Enabled);
        Assert.True(kart.IsControlled());

        // z = 20 lies between the middle line at 10 and the finish at 30. The pass from the first
        // run still holds, so this second entry can count without meeting the middle line again.
        m_World.Place(kart, 20f);
        Assert.True(m_World.DriveUntil(() => ai.HasFinished, 4f));
        Assert.Equal(1, RaceWorld.Game.GetRanking());
        Assert.Equal(1, ai.lapsDone);
        Assert.False(ai.Enabled);
        // It keeps its control, for its driver to take it out of the way.
        Assert.True(kart.IsControlled());
        // A computer car's finish takes a place in the ranking but leaves the race running for the
        // player.
        Assert.False(Ended);
        // Logged when the race is over.
        var time = RaceWorld.Game._Time;
        Assert.DoesNotContain(m_World.Info, line => line.StartsWith("car finished:", StringComparison.Ordinal));
        // Clearing the flag by hand plays the end of the race, and one step lets the held-back
        // line be logged. The flag is set again below so that the race counts as running for the
        // last check.
        RaceWorld.Game._CarCanRun = false;
        m_World.Host.Step();
        Assert.Contains($"car finished: ai_car place=1 time={time} laps=1", m_World.Info);
        RaceWorld.Game._CarCanRun = true;

        // A finished car that drives over the line once more is not counted again.
        m_World.Place(kart, 20f);
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 35f, 6f));
        Assert.Equal(1, RaceWorld.Game.GetRanking());
    }

    [Fact]
    public void ComputerCarsThatFinishFirstPutThePlayerBehindThem()
    {
        // The grid stands in the finish volume, so every car is registered at the start.
        m_World.AddLine<GameFinishCtr>("finish", 4f, depth: 2f);
        m_World.AddLine<GameMiddleCtr>("middle", 40f);
        var (kart, _) = m_World.AddPlayer(new Vec3f(0f, 0f, 4f));
        // The cars start at x = −8, 0 and 8, which gives each its own lane.
        var first = m_World.AddComputer(new Vec3f(-8f, 0f, 4f));
        var second = m_World.AddComputer(new Vec3f(8f, 0f, 4f));
        m_World.BeginRace();

        // The computer cars run one after the other: past the middle line at 40, back to −10, then
        // into the finish at 4. Their order of finishing is therefore fixed.
        foreach (var ai in new[] { first, second })
        {
            ai.Input.acceleration = 1f;
            Assert.True(m_World.DriveUntil(() => ai.Kart.Position.Z > 45f, 6f));
            m_World.Place(ai.Kart, -10f);
            Assert.True(m_World.DriveUntil(() => ai.Ui.HasFinished, 4f));
        }
        Assert.Equal(2, RaceWorld.Game.GetRanking());
        Assert.False(Ended);

        m_World.Input.acceleration = 1f;
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 45f, 6f));
        m_World.Place(kart, -10f);
        Assert.True(m_World.DriveUntil(() => Ended, 4f));
        Assert.True(RaceWorld.Game._Success);
        // Two computer cars finished before, so the player takes place 3, and the ranking suffix
        // is "rd".
        Assert.Equal(3, RaceWorld.Game.GetRanking());
        Assert.Equal("rd", RaceWorld.Game.GetRankingSt());
    }

    [Fact]
    public void AComputerCarFinishesOnlyAfterTheLevelsLapsSoThePlayerWhoCompletesThemFirstIsFirst()
    {
        // The count belongs to the finish line and applies to computer cars as well as to the
        // player.
        m_World.AddLine<GameFinishCtr>("finish", 4f, depth: 2f).count = 2;
        m_World.AddLine<GameMiddleCtr>("middle", 40f);
        var (kart, car) = m_World.AddPlayer(new Vec3f(0f, 0f, 4f));
        var ai = m_World.AddComputer(new Vec3f(-8f, 0f, 4f));
        m_World.BeginRace();

        // The computer car drives one lap first: counted as a lap, not as a finish.
        ai.Input.acceleration = 1f;
        Assert.True(m_World.DriveUntil(() => ai.Kart.Position.Z > 45f, 6f));
        m_World.Place(ai.Kart, -10f);
        Assert.True(m_World.DriveUntil(() => ai.Ui.lapsDone == 1, 4f));
        // Without throttle the computer car stays at one lap while the player drives two.
        ai.Input.acceleration = 0f;
        m_World.Drive(1f);
        Assert.True(ai.Kart.IsControlled());
        Assert.True(ai.Ui.Enabled);
        Assert.Equal(0, RaceWorld.Game.GetRanking());

        m_World.Input.acceleration = 1f;
        // Each turn passes the middle line at 40, jumps back to −10 and enters the finish at 4.
        // The second turn simply drives on from the finish.
        for (var lap = 1; lap <= 2; lap++)
        {
            Assert.True(m_World.DriveUntil(() => kart.Position.Z > 45f, 6f));
            m_World.Place(kart, -10f);
            Assert.True(m_World.DriveUntil(() => car.lapsDone == lap, 4f));
        }
        Assert.True(Ended);
        Assert.True(RaceWorld.Game._Success);
        Assert.Equal(1, RaceWorld.Game.GetRanking());
        Assert.Equal(1, ai.Ui.lapsDone);
        // The time in the middle of the line is left open; only the name, the place and the laps
        // are compared.
        Assert.Contains(m_World.Info, line => line.StartsWith("car finished: car place=1 time=", StringComparison.Ordinal) && line.EndsWith(" laps=2", StringComparison.Ordinal));
        Assert.DoesNotContain(m_World.Info, line => line.StartsWith("car finished: ai_car", StringComparison.Ordinal));
    }

    [Fact]
    public void AComputerCarCarriedOverTheLineAfterTheRaceEndedIsNotCounted()
    {
        m_World.AddLine<GameFinishCtr>("finish", 4f, depth: 2f);
        m_World.AddLine<GameMiddleCtr>("middle", 40f);
        // The player waits at z = −30 without throttle, well short of the finish, and is needed
        // only to end the race.
        var (_, car) = m_World.AddPlayer(new Vec3f(8f, 0f, -30f));
        var ai = m_World.AddComputer(new Vec3f(-8f, 0f, 4f));
        m_World.BeginRace();
        ai.Input.acceleration = 1f;
        Assert.True(m_World.DriveUntil(() => ai.Kart.Position.Z > 45f, 6f));
        m_World.Place(ai.Kart, -10f);

        // The race ends (as by the time limit) while the computer car coasts towards the line.
        car.ShowFinish(false);
        // The car is put straight into the finish volume with its middle line already passed, so
        // the ended race is what must keep the lap from counting.
        m_World.Place(ai.Kart, 4f);
        m_World.Drive(1f);

        Assert.Equal(0, RaceWorld.Game.GetRanking());
        Assert.Equal(0, ai.Ui.lapsDone);
        Assert.True(ai.Ui.Enabled);
    }

    [Fact]
    public void ACrossingAfterTheRaceEndedDoesNotTurnItIntoAWin()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 20f);
        m_World.AddLine<GameFinishCtr>("finish", 50f);
        var (kart, car) = m_World.AddPlayer(Vec3f.Zero);
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;
        // Past z = 30 the middle line at 20 is behind the kart, so entering the finish would win a
        // race still running.
        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 30f, 4f));

        // The race ends as failed (as by the time limit); then the car is carried into the finish.
        car.ShowFinish(false);
        m_World.Place(kart, 50f);
        m_World.Drive(0.1f);

        Assert.False(RaceWorld.Game._Success);
        Assert.Equal(0, RaceWorld.Game.GetRanking());
    }

    [Fact]
    public void CollidersWithOtherTagsAreIgnoredByTheLines()
    {
        m_World.AddLine<GameMiddleCtr>("middle", 10f);
        m_World.AddLine<GameFinishCtr>("finish", 30f);
        var (kart, car) = m_World.AddPlayer(Vec3f.Zero);
        // The lines recognise a car by its tag. The order driven, middle at 10 and then finish at
        // 30, would otherwise win, so the missing pass and the running race both come from the
        // changed tag.
        kart.SceneObject.Tag = "Untagged";
        m_World.BeginRace();
        m_World.Input.acceleration = 1f;

        Assert.True(m_World.DriveUntil(() => kart.Position.Z > 35f, 6f));
        Assert.False(car.getPassbyMiddle());
        Assert.False(Ended);
    }
}
