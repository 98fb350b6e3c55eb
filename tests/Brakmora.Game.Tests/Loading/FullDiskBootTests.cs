/*
 * Boots and saves on a disk that a test can fill, free or turn read-only. BootToTheGarage accepts
 * missing files but no damaged or temporary ones, so it suits every state of the disk; tests that
 * have made room again also demand the full set. Resetting the game instance between boots stands
 * for a restart, which leaves only what reached the disk.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>
/// The data directory on a small disk of its own that fills up or turns read-only: the game boots
/// and plays on, the data files stay whole, and no temporary file stays behind.
/// </summary>
public sealed class FullDiskBootTests : IDisposable
{
    /// <summary>
    /// Both stay null where no small disk can be had. Disk and Data assert them non-null, so only
    /// tests marked SmallDiskFact may use those.
    /// </summary>
    private readonly SmallDisk? m_Disk;
    private readonly TempDataDir? m_Data;
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors = new();

    public FullDiskBootTests()
    {
        GameContent.Register();
        Application.NetworkReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        if (SmallDisk.Unavailable != null)
            return;
        m_Disk = new SmallDisk();
        m_Data = new TempDataDir(Path.Combine(m_Disk.Root, "data"));
    }

    public void Dispose()
    {
        Application.NetworkReachabilityOverride = null;
        m_Errors.Dispose();
        m_Host.Dispose();
        // Write access comes back first, because the data directory cannot be deleted from a
        // read-only disk. The disk itself goes last, as it holds that directory.
        m_Disk?.SetReadOnly(false);
        m_Data?.Dispose();
        m_Disk?.Dispose();
    }

    private SmallDisk Disk => m_Disk!;

    private TempDataDir Data => m_Data!;

    private static GameHelpCtr Game => GameHelpCtr.GetInstance();

    /// <summary>
    /// A missing file has no entry, so comparing two snapshots also shows a file that appeared or
    /// vanished.
    /// </summary>
    private Dictionary<string, string> Files() => FiveDataFiles.Names.Where(Data.Exists).ToDictionary(f => f, Data.Read);

    [SmallDiskFact]
    public void A_boot_onto_a_full_disk_reaches_the_garage_and_leaves_nothing_half_written()
    {
        Disk.Fill();

        BootToTheGarage();

        Assert.Equal(100, Game._PlayInfo._Gold);
        Assert.Contains(m_Errors.Lines, e => e.Contains("could not be saved"));
    }

    [SmallDiskFact]
    public void With_a_few_kilobytes_free_the_boot_leaves_no_temporary_file_and_the_next_boot_goes_on()
    {
        Disk.Fill(leave: 4096);
        BootToTheGarage();

        GameHelpCtr.ResetInstance();
        BootToTheGarage();

        // Only with room again can the third boot be asked for all five files.
        Disk.Free();
        GameHelpCtr.ResetInstance();
        BootToTheGarage();
        FiveDataFiles.AssertWhole(Data);
    }

    [SmallDiskFact]
    public void Saves_on_a_full_disk_leave_the_files_whole_and_go_through_once_there_is_room_again()
    {
        BootToTheGarage();
        var before = Files();
        Disk.Fill();

        // A race settled as the result screen settles it.
        var level1 = Game.GetMaps()[0];
        Game.UpDateMap(new MapModel { _Leve = 2, _IsLock = false });
        Game.AddGold(709);
        level1._StarNum = 3;
        // The single & runs both saves even when the first fails; && would never try the second.
        Assert.False(Game.SaveMaps() & Game.SavePlayInfo());

        Assert.Equal(before, Files());
        Assert.Empty(Directory.GetFiles(Data.Root, "*.tmp"));
        Disk.Free();
        // Only the play settings are saved by name, yet the checks below find the gold and the
        // stars on disk too: a save that goes through also writes what failed earlier. The gold is
        // the starting 100 plus 709, so 809.
        Assert.True(Game.SavePlaySet());
        FiveDataFiles.AssertWhole(Data);
        var saved = JsonHelper.getJson<PlayInfo>(Data.Read(DataFile.PlayInfo));
        Assert.Equal((2, 809), (saved._Level, saved._Gold));
        Assert.Equal(3, JsonHelper.getJsonArray<MapModel>(Data.Read(DataFile.Maps))[0]._StarNum);
    }

    [SmallDiskFact]
    public void A_read_only_data_directory_boots_with_the_files_as_they_were()
    {
        BootToTheGarage();
        var before = Files();
        Disk.SetReadOnly(true);

        GameHelpCtr.ResetInstance();
        BootToTheGarage();
        Game.AddGold(50);
        // The gold changed in memory, so this save has something to write and must report that it
        // could not.
        Assert.False(Game.SavePlayInfo());

        Assert.Equal(before, Files());
    }

    private void BootToTheGarage()
    {
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 60), "the main scene never loaded");
        m_Host.Step(5);
        Assert.Empty(Directory.GetFiles(Data.Root, "*.tmp"));
        // Whatever is there is whole: a full disk may keep a file from being written, never half.
        FiveDataFiles.AssertWhole(Data, mayBeMissing: true);
    }
}
