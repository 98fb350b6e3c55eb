/*
 * Runs a Level1 time trial twice in a child process and checks the record and ghost files that it
 * leaves. Both runs and the test's own loads and saves share one temporary folder: the constructor
 * sets it as this process's data directory, and Drive passes the same path as --data-dir. The
 * order matters: the first run creates the files, the test then overwrites the records with faster
 * times, and the second run must leave those in place.
 */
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
