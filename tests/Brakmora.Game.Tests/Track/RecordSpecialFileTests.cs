using Brakmora.Engine;
using Brakmora.Tests.Shared;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// Whatever a hostile user or a broken disk leaves where a lap record or a ghost should be: it is
/// read through the guarded reader without a hang or a raw exception, with one warning naming it,
/// moved aside as .bad, and read as no record or no ghost; the next save then writes the file.
/// </summary>
public sealed class RecordSpecialFileTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly GhostWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    public enum Saved
    {
        Record,
        Ghost,
    }

    public static TheoryData<Saved, OddEntry> Cases()
    {
        var data = new TheoryData<Saved, OddEntry>();
        foreach (var saved in Enum.GetValues<Saved>())
        {
            foreach (var entry in Enum.GetValues<OddEntry>())
                data.Add(saved, entry);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnOddEntryIsMovedAsideWithAWarningAndReadsAsNothing(Saved saved, OddEntry entry)
    {
        var path = saved == Saved.Record ? TrackRecord.FilePath("Canyon", 1) : GhostFile.FilePath("Canyon", 1);
        OddEntries.Make(entry, path, saved == Saved.Record ? TrackRecordFile.k_MaxReadBytes : GhostFile.k_MaxFileBytes);

        // Off the test's thread, so that a read that blocks fails the test instead of hanging it.
        object? loaded = null;
        Exception? thrown = null;
        var load = new Thread(() => thrown = Record.Exception(() =>
            loaded = saved == Saved.Record ? TrackRecord.Load("Canyon", 1, 5f) : GhostFile.Load("Canyon", 1))) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(Patience), $"reading {entry} as the {saved} does not return");

        Assert.Null(thrown);
        if (saved == Saved.Record)
            Assert.Equal(float.PositiveInfinity, Assert.IsType<TrackRecord>(loaded).time);
        else
            Assert.Null(loaded);
        var warning = Assert.Single(m_World.Data.Warnings);
        Assert.Contains(path, warning);
        Assert.False(RegularFile.EntryExists(path), $"{entry} was left in place");
        Assert.True(RegularFile.EntryExists(path + ".bad"), $"{entry} was not kept aside");

        if (saved == Saved.Record)
        {
            TrackRecord.Save(new TrackRecord { trackName = "Canyon", laps = 1, time = 61.25f, name = "Player" });
            Assert.Equal(61.25f, TrackRecord.Load("Canyon", 1, 5f).time);
        }
        else
        {
            Assert.True(GhostFile.SaveIfBetter("Canyon", 1, m_World.Record(10, 0.2f)));
            Assert.Equal(0.2f, GhostFile.Load("Canyon", 1)!.RaceTime);
        }
        Assert.Single(m_World.Data.Warnings);
    }

    [Fact]
    public void AFileWhereTheRecordsFolderShouldBeIsMovedAsideAndTheRecordsGoOn()
    {
        var folder = Path.Combine(m_World.Data.Root, TrackRecord.k_FolderName);
        File.WriteAllText(folder, "not a folder");

        Assert.Null(GhostFile.Load("Canyon", 1));
        Assert.Equal(float.PositiveInfinity, TrackRecord.Load("Canyon", 1).time);

        Assert.Contains(m_World.Data.Warnings, w => w.Contains(folder, StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(folder + ".bad"));
        TrackRecord.Save(new TrackRecord { trackName = "Canyon", laps = 1, time = 61.25f, name = "Player" });
        Assert.Equal(61.25f, TrackRecord.Load("Canyon", 1).time);
    }
}
