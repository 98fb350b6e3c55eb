/*
 * Checks lap records by saving them to real files and loading them back, along with the file
 * names, the bytes on disk and the warnings logged. Most tests build a record with the Record
 * helper, pass it to TrackRecord.Save and compare what TrackRecord.Load returns; some write the
 * bytes themselves to set up states a plain save does not leave. The track name and lap count
 * together choose the file, so a load must use the same pair as the save.
 */
using Brakmora.Game.Tests.TestSupport;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class TrackRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty data directory
    /// and its own list of warnings.
    /// </summary>
    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// Spells the file name out instead of asking TrackRecord.FilePath, so a change to the naming
    /// scheme fails here. It only joins the path and creates no folder.
    /// </summary>
    private string RecordFile(string fileName) =>
        Path.Combine(m_Data.Root, TrackRecord.k_FolderName, fileName);

    /// <summary>
    /// Track and racer may be null, since a record without names must also survive a save. The name
    /// reaches the record through the racer's GetName.
    /// </summary>
    private static TrackRecord Record(string? track, int laps, float time, string? racer)
    {
        var record = TrackRecord.CreateDefault();
        record.SetRecord(track!, laps, new NamedRacer(racer!), time);
        return record;
    }

    [Fact]
    public void LoadingATrackNeverSavedWritesNothingAndGivesNoTime()
    {
        var record = TrackRecord.Load("Canyon", 1);

        // Infinity means no time set, so any finite lap is faster. The members below stay at their
        // defaults: the requested track and lap count are not filled in.
        Assert.Equal(float.PositiveInfinity, record.time);
        Assert.Null(record.trackName);
        Assert.Equal(0, record.laps);
        Assert.Null(record.name);
        Assert.False(File.Exists(RecordFile("Canyon1.dat")));
        Assert.Empty(m_Data.Warnings);
    }

    [Fact]
    public void ALapOfCanyonIn61Point25SecondsComesBackAsSaved()
    {
        TrackRecord.Save(Record("Canyon", 1, 61.25f, "Player"));

        var loaded = TrackRecord.Load("Canyon", 1);

        Assert.Equal(61.25f, loaded.time);
        Assert.Equal(1, loaded.laps);
        Assert.Equal("Canyon", loaded.trackName);
        Assert.Equal("Player", loaded.name);
        Assert.True(File.Exists(RecordFile("Canyon1.dat")));
        Assert.Empty(m_Data.Warnings);
    }

    /// <summary>
    /// Covers the edges of what is accepted: missing names, a time of zero, no time at all, text
    /// outside ASCII and a racer name of exactly the greatest length. Zero loads here because no
    /// shortest lap time is passed to Load.
    /// </summary>
    public static TheoryData<string?, int, float, string?> RoundTrips => new()
    {
        { "Level1", 3, 183.5f, "Alexandrina" },
        { null, 1, 12.75f, "Player" },
        { "Canyon", 2, 0f, null },
        { "Zoë's Track", 1, 45.125f, "Ærø 赛车手 🏁" },
        { "Canyon", 5, float.PositiveInfinity, "Player" },
        { new string('x', 200), 1, 1f, new string('y', TrackRecordFile.k_MaxNameLength) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void EveryRecordAFileMayHoldLoadsBackMemberForMember(string? track, int laps, float time, string? racer)
    {
        TrackRecord.Save(Record(track, laps, time, racer));

        var loaded = TrackRecord.Load(track, laps);

        Assert.Equal(track, loaded.trackName);
        Assert.Equal(laps, loaded.laps);
        Assert.Equal(time, loaded.time);
        Assert.Equal(racer, loaded.name);
        Assert.Empty(m_Data.Warnings);
    }

    [Fact]
    public void AShorterNameOverALongerOneLoadsAndLeavesNoOldTail()
    {
        TrackRecord.Save(Record("Canyon", 3, 190f, "Alexandrina the Swift"));
        var longer = new FileInfo(RecordFile("Canyon3.dat")).Length;

        var shorter = Record("Canyon", 3, 180.5f, "Al");
        TrackRecord.Save(shorter);

        var loaded = TrackRecord.Load("Canyon", 3);
        Assert.Equal("Al", loaded.name);
        Assert.Equal(180.5f, loaded.time);
        var bytes = File.ReadAllBytes(RecordFile("Canyon3.dat"));
        // The file must equal a fresh write of the shorter record byte for byte, which an
        // overwrite in place would fail by leaving the end of the longer one.
        Assert.Equal(TrackRecordFile.Write(shorter), bytes);
        Assert.True(bytes.Length < longer);
    }

    [Fact]
    public void ADefaultRecordIsSavedAs0Dat()
    {
        TrackRecord.Save(TrackRecord.CreateDefault());

        // A default record has no track name and 0 laps, so only the lap count is left to name the
        // file.
        Assert.Equal(["0.dat"], Directory.GetFiles(Path.Combine(m_Data.Root, TrackRecord.k_FolderName)).Select(Path.GetFileName));
        var loaded = TrackRecord.Load(null, 0);
        Assert.Equal(float.PositiveInfinity, loaded.time);
        Assert.Empty(m_Data.Warnings);
    }

    /// <summary>
    /// Both are Canyon over 1 lap and so map to Canyon1.dat, where the second save replaces the
    /// first.
    /// </summary>
    [Fact]
    public void ALapRecordAndTheRaceRecordOfAOneLapRaceShareOneFile()
    {
        TrackRecord.Save(Record("Canyon", 1, 62f, "Lap"));
        TrackRecord.Save(Record("Canyon", 1, 61f, "Race"));

        Assert.Equal("Race", TrackRecord.Load("Canyon", 1).name);
        Assert.Single(Directory.GetFiles(Path.Combine(m_Data.Root, TrackRecord.k_FolderName)));
    }

    [Fact]
    public void ATailAfterTheEndRecordIsIgnored()
    {
        // As an in-place write over a longer record leaves it.
        var older = TrackRecordFile.Write(Record("Canyon", 2, 100f, "A much longer racer name"));
        var newer = TrackRecordFile.Write(Record("Canyon", 2, 90f, "Bo"));
        var file = (byte[])older.Clone();
        // CopyTo needs the older record to be at least as long as the newer one, hence the long
        // name. What remains past the newer bytes is the tail the reader has to ignore.
        newer.CopyTo(file, 0);
        File.WriteAllBytes(TrackRecord.FilePath("Canyon", 2), file);

        var loaded = TrackRecord.Load("Canyon", 2);

        Assert.Equal("Bo", loaded.name);
        Assert.Equal(90f, loaded.time);
        Assert.Empty(m_Data.Warnings);
    }

    [Fact]
    public void SavingGoesThroughATemporaryFileThatIsGoneAfterwards()
    {
        var path = RecordFile("Canyon1.dat");
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(path + ".tmp", new byte[5000]); // left by a crash mid-write, removed at a later start

        TrackRecord.Save(Record("Canyon", 1, 30f, "Player"));

        // Only the stale file may remain. A save that used this same temporary name and then
        // renamed it would leave none, and one that forgot its own would leave two.
        Assert.Equal(new[] { path + ".tmp" }, Directory.GetFiles(folder, "*.tmp"));
        Assert.Equal(30f, TrackRecord.Load("Canyon", 1).time);
    }

    /// <summary>
    /// Each row breaks one rule: negative laps, a time that is NaN or below zero, a name one
    /// character over the limit, or a track name that would lead out of the records folder.
    /// </summary>
    public static TheoryData<string, int, float, string> Unsaveable => new()
    {
        { "Canyon", -1, 10f, "Player" },
        { "Canyon", 1, float.NaN, "Player" },
        { "Canyon", 1, -2f, "Player" },
        { "Canyon", 1, float.NegativeInfinity, "Player" },
        { "Canyon", 1, 10f, new string('n', TrackRecordFile.k_MaxNameLength + 1) },
        { new string('t', TrackRecordFile.k_MaxNameLength + 1), 1, 10f, "Player" },
        { "../Canyon", 1, 10f, "Player" },
    };

    [Theory]
    [MemberData(nameof(Unsaveable))]
    public void ARecordThatCouldNotLoadBackIsNotSaved(string track, int laps, float time, string racer)
    {
        // Assert.Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => TrackRecord.Save(Record(track, laps, time, racer)));

        // GetFiles throws on a missing folder, so this also relies on the folder existing after a
        // refused save.
        Assert.Empty(Directory.GetFiles(Path.Combine(m_Data.Root, TrackRecord.k_FolderName)));
    }

    /// <summary>
    /// Supplies just a name, which may be null. Lap count and time go to SetRecord as arguments, so
    /// the timer and control members can do nothing.
    /// </summary>
    private sealed class NamedRacer(string name) : IRacer
    {
        public string GetName() => name;

        public void PauseTimer() { }

        public void UnpauseTimer() { }

        public void HitStartFinishLine() { }

        public int GetCurrentLap() => 0;

        public List<float> GetLapTimes() => [];

        public float GetLapTime() => 0f;

        public float GetRaceTime() => 0f;

        public void EnableControl() { }

        public void DisableControl() { }

        public bool IsControlled() => true;
    }
}
