using Brakmora.Game.Tests.TestSupport;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A lap record no car can have set (faster than the level's lap can be driven, or of another track
/// or lap count than its file) is damage: it is kept aside with a warning, the trial races with no
/// record, and its first real lap is written. A record a car could have set is believed and kept.
/// </summary>
public sealed class RecordPlausibilityTests : IDisposable
{
    private const string Level = "Level1";

    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    public static TheoryData<string, string, int, float> Nonsense => new()
    {
        { "a thousandth of a second", Level, 1, 0.001f },
        { "no time at all", Level, 1, 0f },
        { "minus zero", Level, 1, -0f },
        { "the smallest float", Level, 1, float.Epsilon },
        { "another level's track", "Level2", 1, 30f },
        { "no track name", "", 1, 30f },
        { "no laps", Level, 0, 30f },
        { "999 laps", Level, 999, 30f },
        { "the most laps an int holds", Level, int.MaxValue, 30f },
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void ARecordNoCarCanHaveSetIsKeptAsideAndTheNextRealLapIsWritten(string what, string track, int laps, float time)
    {
        _ = what; // names the case in the test list
        var path = TrackRecord.FilePath(Level, 1);
        var content = TrackRecordFile.Write(new TrackRecord { trackName = track, laps = laps, time = time, name = "cheat" });
        File.WriteAllBytes(path, content);

        using var trial = new AutodrivenTrial(Level);
        var manager = AutodrivenTrial.Trial!.Manager!;
        Assert.Equal(-1f, manager.HistoricalBestLap);
        var warning = Assert.Single(trial.Warnings, w => w.Contains(path, StringComparison.Ordinal));
        Assert.Contains(".bad", warning);
        Assert.Equal(content, File.ReadAllBytes(path + ".bad"));

        trial.RunToTheEnd();

        var written = TrackRecord.Load(Level, 1, manager.ShortestLapTime());
        Assert.Equal((Level, 1, manager.SessionBestLap), (written.trackName, written.laps, written.time));
        Assert.NotEqual("cheat", written.name);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(1000f, true)]
    public void ARecordACarCouldHaveSetStandsUntilALapBeatsIt(float stored, bool beaten)
    {
        TrackRecord.Save(new TrackRecord { trackName = Level, laps = 1, time = stored, name = "ace" });

        using var trial = new AutodrivenTrial(Level);
        Assert.Equal(stored, AutodrivenTrial.Trial!.Manager!.HistoricalBestLap);
        trial.RunToTheEnd();

        Assert.Empty(trial.Warnings);
        var kept = TrackRecord.Load(Level, 1);
        Assert.Equal(beaten ? AutodrivenTrial.Trial!.Manager!.SessionBestLap : stored, kept.time);
        Assert.Equal(beaten, kept.name != "ace");
    }
}
