using System.Globalization;
using System.Text.RegularExpressions;
using Brakmora.Engine;
using KartGame.Track;

namespace Brakmora.EndToEnd.Tests;

public sealed class HeadlessTimeTrialTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// At 60 frames a second, 15000 frames give the trial 250 s to finish.
    /// </summary>
    private static readonly string[] Arguments = ["--headless", "--scene", "Level1", "--time-trial", "--autodrive", "--seed", "1", "--frames", "15000"];
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-trial-").FullName;

    public HeadlessTimeTrialTests() => Application.SetDataDirectory(m_Data);

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    private (int Laps, float Race, float BestLap) Drive()
    {
        var run = GameProcess.Run(Timeout, [.. Arguments, "--data-dir", m_Data]);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var finished = Regex.Match(run.Stdout, @"time trial finished: track=Level1 laps=(\d+) race=(\d+\.\d+) best_lap=(\d+\.\d+)\n");
        Assert.True(finished.Success, "no time trial finished line:\n" + run.Stdout);
        // Alone against the clock: no computer drivers and nothing settled.
        Assert.DoesNotContain("computer drivers race on", run.Stdout);
        Assert.DoesNotContain("race finished:", run.Stdout);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        // The log writes a point as the decimal separator, so parsing must not follow the
        // machine's culture.
        return (int.Parse(finished.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(finished.Groups[2].Value, CultureInfo.InvariantCulture),
            float.Parse(finished.Groups[3].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheComputerDrivesATimeTrialWhoseRecordsAreSavedAndAFasterRecordIsKept()
    {
        // The lap count is read from the log, so the file names below follow whatever the trial
        // ran.
        var (laps, race, bestLap) = Drive();
        Assert.True(laps >= 1);
        Assert.InRange(bestLap, 1f, race);
        var folder = Path.Combine(m_Data, TrackRecord.k_FolderName);
        Assert.True(File.Exists(Path.Combine(folder, "Level11.dat")));
        // The lap count follows the track name directly: one lap gives Level11.dat, three would
        // give Level13.dat.
        Assert.True(File.Exists(Path.Combine(folder, $"Level1{laps}.dat")));
        // The expected time went through decimal text in the log, hence the 2 ms tolerance.
        Assert.Equal(bestLap, TrackRecord.Load("Level1", 1).time, 0.002f);
        Assert.Equal(race, TrackRecord.Load("Level1", laps).time, 0.002f);
        // The trial became the level's ghost; the next trial races it.
        var ghost = Path.Combine(folder, $"Level1{laps}.ghost");
        Assert.True(File.Exists(ghost));
        Assert.Equal(race, GhostFile.Load("Level1", laps)!.RaceTime, 0.002f);

        // Records faster than the computer's line: the second run must leave them alone.
        TrackRecord.Save(Record(laps: 1, bestLap - 5f));
        TrackRecord.Save(Record(laps, race - 10f));
        var (_, again, _) = Drive();
        Assert.Equal(bestLap - 5f, TrackRecord.Load("Level1", 1).time);
        Assert.Equal(race - 10f, TrackRecord.Load("Level1", laps).time);
        // The name shows that the saved record itself survived, not merely an equal time.
        Assert.Equal("ace", TrackRecord.Load("Level1", laps).name);
        // The ghost is the faster of the two trials.
        Assert.Equal(Math.Min(race, again), GhostFile.Load("Level1", laps)!.RaceTime, 0.002f);
    }

    // Level6 with seed 5 leaves the road at a bend: once with the continue offer the trial waited on
    // a player for ever; the car is put back at its checkpoint and the trial goes on to its end.
    [Fact]
    public void ATrialWhoseCarLeavesTheRoadEndsWithItsRecordsSaved()
    {
        var run = GameProcess.Run(Timeout, ["--headless", "--scene", "Level6", "--time-trial", "--autodrive", "--seed", "5", "--data-dir", m_Data]);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("the car fell off the track: put back at its last checkpoint", run.Stdout);
        Assert.DoesNotContain("offering to continue", run.Stdout);
        var finished = Regex.Match(run.Stdout, @"time trial finished: track=Level6 laps=\d+ race=\d+\.\d+ best_lap=(\d+\.\d+)\n");
        Assert.True(finished.Success, "no time trial finished line:\n" + run.Stdout);
        Assert.Equal(float.Parse(finished.Groups[1].Value, CultureInfo.InvariantCulture), TrackRecord.Load("Level6", 1).time, 0.002f);
    }

    // A FIFO blocks a plain reader for ever: the guarded one refuses it, and the trial's own ghost takes its place.
    [Fact]
    public void AFifoInTheGhostsPlaceIsMovedAsideAndTheTrialsGhostSaved()
    {
        var ghost = Path.Combine(m_Data, TrackRecord.k_FolderName, "Level12.ghost");
        Directory.CreateDirectory(Path.GetDirectoryName(ghost)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [ghost]))
            mkfifo.WaitForExit();

        var run = GameProcess.Run(Timeout, [.. Arguments, "--data-dir", m_Data]);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("time trial finished: track=Level1 laps=2 ", run.Stdout);
        Assert.Matches(@"WARN +ghost .*Level12\.ghost cannot be read \(.*FIFO", run.Stderr);
        Assert.True(RegularFile.EntryExists(ghost + ".bad"));
        Assert.NotNull(GhostFile.Load("Level1", 2));
    }

    private static TrackRecord Record(int laps, float time)
    {
        var record = TrackRecord.CreateDefault();
        record.trackName = "Level1";
        record.laps = laps;
        record.time = time;
        record.name = "ace";
        return record;
    }
}
