/*
 * Damages one or more of the five data files, or the names around them, then boots and checks the
 * outcome. The constructor writes a whole set of files and drops the game instance, so each test
 * starts from a finished first start and changes the directory before booting. BootToTheGarage
 * runs the boot and holds the checks shared by the tests: main scene reached, five files whole, no
 * error logged, no stray temporary file. Each test then adds its own check, mostly on the warnings
 * the data directory collected.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>
/// Booting, headless, over a data directory where one data file is something that cannot be read
/// as one: the boot treats it as damage and goes on to the main scene, and the five files are
/// whole afterwards.
/// </summary>
public sealed class BootDataFileDamageTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors;

    public BootDataFileDamageTests()
    {
        GameContent.Register();
        m_Errors = new LoggedErrors();
        Application.NetworkReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        // The five files as a first start leaves them.
        var game = GameHelpCtr.GetInstance();
        // These calls are made for the files they write, so their results are dropped. The reset
        // afterwards makes the boot build its own game instance from the directory as the test
        // leaves it.
        game.SaveCars();
        game.SaveMaps();
        game.GetVersion();
        GameHelpCtr.ResetInstance();
    }

    public void Dispose()
    {
        Application.NetworkReachabilityOverride = null;
        m_Errors.Dispose();
        // The host goes before the data directory, so the directory is removed only once nothing
        // runs on it.
        m_Host.Dispose();
        m_Data.Dispose();
    }

    public static TheoryData<string, OddEntry> EveryFileEvenForRoot
    {
        get
        {
            var cases = new TheoryData<string, OddEntry>();
            foreach (var file in FiveDataFiles.Names)
            {
                foreach (var kind in OddEntries.EvenForRoot)
                    cases.Add(file, kind);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(EveryFileEvenForRoot))]
    public void A_data_file_that_is_not_a_readable_file_is_damage_and_the_boot_goes_on(string file, OddEntry kind)
    {
        OddEntries.Make(kind, m_Data.PathOf(file), tooLarge: DataFile.MaxBytes);

        BootToTheGarage();

        Assert.Contains(m_Data.Warnings, w => w.Contains(m_Data.PathOf(file)) && w.Contains("moved aside to"));
        Assert.True(RegularFile.EntryExists(m_Data.PathOf(file) + ".bad"));
    }

    /// <summary>
    /// Root may read a file whatever its permission bits say, so this case means something only for
    /// another user. It asks for a warning that names the file, not for a move aside.
    /// </summary>
    [NotRootTheory]
    [MemberData(nameof(FiveDataFiles.Each), MemberType = typeof(FiveDataFiles))]
    public void A_data_file_that_may_not_be_read_is_damage_and_the_boot_goes_on(string file)
    {
        OddEntries.Make(OddEntry.Unreadable, m_Data.PathOf(file), tooLarge: 0);

        BootToTheGarage();

        Assert.Contains(m_Data.Warnings, w => w.Contains(m_Data.PathOf(file)));
    }

    [Theory]
    [MemberData(nameof(FiveDataFiles.Each), MemberType = typeof(FiveDataFiles))]
    public void A_damaged_file_that_cannot_be_moved_aside_is_replaced_and_the_boot_goes_on(string file)
    {
        // The text breaks off inside a key, so it cannot be parsed. The directory below has a
        // child, so the .bad name is taken by something a file cannot be renamed over.
        m_Data.Write(file, "{\"_");
        Directory.CreateDirectory(m_Data.PathOf(file) + ".bad/older");

        BootToTheGarage();

        Assert.Contains(m_Data.Warnings, w => w.Contains(m_Data.PathOf(file)) && w.Contains("could not be moved aside"));
    }

    [Fact]
    public void Temporary_names_taken_by_directories_stand_in_the_way_of_no_save()
    {
        foreach (var file in FiveDataFiles.Names)
        {
            // The plain .tmp name is blocked for each file, while the lone bracket forces a
            // rewrite of all five. Directory.GetFiles lists no directories, so these do not trip
            // the leftover check in BootToTheGarage.
            Directory.CreateDirectory(m_Data.PathOf(file) + ".tmp");
            m_Data.Write(file, "[");
        }

        BootToTheGarage();

        Assert.Equal(5, m_Data.Warnings.Count(w => w.Contains("is damaged")));
    }

    [Fact]
    public void The_boot_removes_temporary_files_left_long_ago_and_keeps_those_of_a_write_going_on()
    {
        var stale = m_Data.PathOf(DataFile.PlayInfo) + ".4242-0badf00d.tmp";
        var young = m_Data.PathOf(DataFile.Maps) + ".4343-00c0ffee.tmp";
        File.WriteAllText(stale, "{\"_Gold\":");
        File.WriteAllText(young, "[");
        // One minute past the age limit makes this one stale. The other was written a moment ago,
        // so its age is close to zero and it must stay.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - GameHelpCtr.StaleTemporaryAge - TimeSpan.FromMinutes(1));

        BootToTheGarage();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young));
    }

    private void BootToTheGarage()
    {
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 60), "the main scene never loaded");
        // The garage reads the car list on its first frames.
        m_Host.Step(5);
        FiveDataFiles.AssertWhole(m_Data);
        Assert.Empty(m_Errors.Lines);
        // No save leaves a temporary file behind (one test puts a young one of another game there).
        Assert.DoesNotContain(Directory.GetFiles(m_Data.Root, "*.tmp"), f => !f.Contains("00c0ffee"));
    }
}
