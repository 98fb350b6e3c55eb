using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Tests.Shared;
using Brakmora.Track;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A trial whose records or ghost cannot be written when it ends (a full disk, a read-only disk)
/// still ends: the failure is logged, the player is told with the game's save-failure notice, the
/// summary shows the result, and what was saved before stays whole.
/// </summary>
public sealed class TrialSaveFailureTests : IDisposable
{
    private const string Level = "Level1";

    private readonly SmallDisk? m_Disk;
    private readonly TempDataDir m_Data;

    public TrialSaveFailureTests()
    {
        if (SmallDisk.Unavailable == null)
            m_Disk = new SmallDisk(kilobytes: 1024);
        m_Data = new TempDataDir(m_Disk == null ? null : Path.Combine(m_Disk.Root, "data"));
    }

    public void Dispose()
    {
        m_Disk?.SetReadOnly(false);
        m_Data.Dispose();
        m_Disk?.Dispose();
    }

    private static string Folder => Path.Combine(Application.PersistentDataPath, TrackRecord.k_FolderName);

    [SmallDiskFact]
    public void ADiskThatFillsUpDuringTheTrialEndsItWithTheNotice() =>
        EndsWithTheNotice(() => m_Disk!.Fill());

    [SmallDiskFact]
    public void ADiskThatTurnsReadOnlyDuringTheTrialEndsItWithTheNotice() =>
        EndsWithTheNotice(() => m_Disk!.SetReadOnly(true));

    // Moved aside when the ghost is saved, so the trial's ghost takes its place.
    [Fact]
    public void ADirectoryInTheGhostsPlaceIsMovedAsideForTheTrialsGhost()
    {
        using var trial = new AutodrivenTrial(Level);
        trial.RunUntilRacing();
        var laps = AutodrivenTrial.Trial!.laps;
        var ghost = GhostFile.FilePath(Level, laps);
        Directory.CreateDirectory(ghost);

        trial.RunToTheEnd();

        Assert.Empty(trial.Errors);
        Assert.Contains(trial.Warnings, w => w.Contains(ghost, StringComparison.Ordinal));
        Assert.True(Directory.Exists(ghost + ".bad"));
        Assert.NotNull(GhostFile.Load(Level, laps));
    }

    // A slow record saved before, then the trial with the failure brought about once it runs.
    private static void EndsWithTheNotice(Action fail)
    {
        TrackRecord.Save(new TrackRecord { trackName = Level, laps = 1, time = 1000f, name = "before" });
        var before = File.ReadAllBytes(TrackRecord.FilePath(Level, 1));
        using var trial = new AutodrivenTrial(Level);
        trial.RunUntilRacing();
        fail();

        trial.RunToTheEnd();
        trial.Host.Step(2);

        Assert.Contains(trial.Errors, e => e.StartsWith("track record of Level1 over 1 laps could not be saved", StringComparison.Ordinal));
        Assert.Contains(trial.Errors, e => e.StartsWith("ghost of Level1 over ", StringComparison.Ordinal) && e.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(GameHelpCtr.SaveFailedNotice, AutodrivenTrial.Notice);
        var summary = SceneObject.Find(TimeTrialSummary.ObjectName);
        Assert.NotNull(summary);
        Assert.Contains("Race: ", summary!.Transform.Find("text")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(Folder, Level + "1.dat")));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }
}
