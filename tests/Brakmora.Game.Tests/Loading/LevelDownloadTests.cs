/*
 * Follows a level start while its files are still being downloaded, from the click or command-line
 * load to the race or the notice. Each test starts a ServedGame, opens the main scene, slows or
 * stops the server, and then steps frames until the cover, scene, cache or redirect shows the
 * expected state. The faults must be set before the level is started, since they decide what the
 * download meets. LevelFiles, Crawl and OpenLevelSelect are the shared setup.
 */
using System.Diagnostics;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Loading;

/// <summary>A level started from the level select whose content is still on the server.</summary>
public sealed class LevelDownloadTests : IDisposable
{
    /// <summary>
    /// Tests create it themselves because their arguments differ. It is assigned at once, so
    /// Dispose tears it down even when a later assertion fails.
    /// </summary>
    private ServedGame? m_Game;

    public void Dispose() => m_Game?.Dispose();

    [Fact]
    public void ALevelStartedBeforeItsContentHasArrivedShowsTheDownloadBarWithTheSizeLeftThenLoads()
    {
        var game = m_Game = new ServedGame();
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        var map = OpenLevelSelect(game);
        var level = new FileInfo(Path.Combine(game.Content.Folder, "levels/Level1.json")).Length;
        // A second's delay keeps the level file outstanding long enough for the cover to be seen.
        game.Server.SetFault("levels/Level1.json", ContentFault.Slow(TimeSpan.FromSeconds(1)));

        game.Click("PanelMap", "BtnStart");

        var progress = map._PanelLoading!.GetComponent<LoadingProgress>()!;
        // The path file comes at once; the level file is what is left.
        var expected = $"Downloading the level: {(level + 1023) / 1024} KB left";
        Assert.True(game.Host.StepUntil(() => progress._TxLeft!.Value == expected, 120), $"the cover said \"{progress._TxLeft!.Value}\"");
        Assert.True(map._PanelLoading.ActiveInHierarchy);
        Assert.True(progress._Bar!.ActiveInHierarchy);
        Assert.Equal(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);

        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene.Name == "Level1", 300), "the level never loaded");
        // One request shows that the load used the download already under way.
        Assert.Equal(1, game.Gets("levels/Level1.json"));
        Assert.Null(ServedGame.Delivery.SceneDownload);
        Assert.Empty(game.Errors);
        game.AssertCacheValid();
    }

    [Fact]
    public void AShippedLevelWhoseServerCrawlsIsRacedFromTheShippedCopyWithinSecondsAfterTheCoverShowedItsDownloadAndTheDownloadGoesOnIntoTheCache()
    {
        var game = m_Game = new ServedGame();
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        var map = OpenLevelSelect(game);
        foreach (var name in LevelFiles)
            game.Server.SetFault(name, Crawl);
        var needed = LevelFiles.Sum(name => new FileInfo(Path.Combine(game.Content.Folder, name)).Length);

        var clock = Stopwatch.StartNew();
        game.Click("PanelMap", "BtnStart");

        // The cover shows the download coming in: the bar's fill grows and the text counts down.
        var progress = map._PanelLoading!.GetComponent<LoadingProgress>()!;
        // The server trickles in real time while frames can run much faster, so each check sleeps
        // 5 ms. The scene test ends the wait early if the level loads before the bar moves, and
        // the next assertion then reports it.
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(5); return progress._Fill!.SizeDelta.X > 0f || SceneManager.ActiveScene.Name != LoadUtilsCtr.MainScene; }, 600));
        Assert.Equal(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);
        Assert.True(progress._Bar!.ActiveInHierarchy);
        // Some of the fill must show, but at this speed the download must still be well short of
        // half.
        Assert.InRange(progress._Fill!.SizeDelta.X, 0.1f, progress._BarWidth / 2f);
        Assert.Matches(@"^Downloading the level: \d+ KB left$", progress._TxLeft!.Value);
        // Split at spaces, "Downloading the level: 12 KB left" has the number at index 3. The
        // upper bound is the size of both files, rounded up.
        Assert.InRange(int.Parse(progress._TxLeft.Value.Split(' ')[3]), 1, (needed + 1023) / 1024);

        // 3000 checks of 5 ms allow at least 15 seconds, so the limit of 8 on the next line is
        // what judges a slow start.
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(5); return SceneManager.ActiveScene.Name == "Level1"; }, 3000), "the level never loaded");
        Assert.InRange(clock.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(8));
        Assert.Null(ServedGame.Delivery.SceneDownload);
        Assert.Contains(game.Warnings, w => w.Contains("\"Level1\"") && w.Contains("still arriving") && w.Contains("stands in"));
        Assert.Empty(game.Errors);
        // Neither file is in the cache yet, so the level now running came from the shipped copy.
        Assert.All(LevelFiles, name => Assert.False(File.Exists(Path.Combine(game.Cache, name))));

        // The download was not dropped: sped up, it lands in the cache for the next race.
        game.Server.Hurry();
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(5); return LevelFiles.All(name => File.Exists(Path.Combine(game.Cache, name))); }, 3000), "the download never reached the cache");
        // Still one request per file: the slow download was continued, not started again.
        Assert.All(LevelFiles, name => Assert.Equal(1, game.Gets(name)));
        Assert.All(LevelFiles, name => Assert.Equal(File.ReadAllBytes(Path.Combine(game.Content.Folder, name)), File.ReadAllBytes(Path.Combine(game.Cache, name))));
        game.AssertCacheValid();
    }

    [Fact]
    public void AShippedLevelRacedWhileItsLevelFileCrawlsReadsItsShippedPathFileTooUntilTheNextLoad()
    {
        var game = m_Game = new ServedGame();
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        // The path file is left at full speed, so the two files of the level arrive far apart.
        game.Server.SetFault("levels/Level1.json", Crawl);
        const string pathFile = "Assets/Txt/points/PointLevel1.txt";

        // As the command line does.
        RaceSelection.SelectForScene("Level1");
        LoadSceneRunner.Load("Level1");
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(5); return SceneManager.ActiveScene.Name == "Level1"; }, 3000), "the level never loaded");

        // The path file came at once, but one release's level and path file go together.
        Assert.True(File.Exists(Path.Combine(game.Cache, "points/PointLevel1.txt")));
        // A null redirect means the shipped file is read, although a newer path file is already
        // cached.
        Assert.Null(Resources.FileRedirect!(pathFile));

        game.Server.Hurry();
        Assert.True(game.Host.StepUntil(() => { Thread.Sleep(5); return File.Exists(Path.Combine(game.Cache, "levels/Level1.json")); }, 3000), "the download never reached the cache");
        // The arrival of the level file changes nothing for the race in progress; the next load
        // makes the switch.
        Assert.Null(Resources.FileRedirect!(pathFile));
        RaceSelection.SelectForScene("Level1");
        LoadSceneRunner.Load("Level1");
        // Checked without stepping a frame, so Load itself must have set both redirects.
        Assert.Equal(Path.Combine(game.Cache, "points/PointLevel1.txt"), Resources.FileRedirect!(pathFile));
        Assert.Equal(Path.Combine(game.Cache, "levels/Level1.json"), Resources.FileRedirect!("levels/Level1.json"));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void ALevelOpenedFromTheCommandLineShowsTheMenusCoverWithItsDownloadWhileItWaits()
    {
        var game = m_Game = new ServedGame();
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        var cover = SceneObject.Find("UI")!.Transform.Find("PanelLoading")!.SceneObject;
        // Hidden at first, so its later appearance is due to the load.
        Assert.False(cover.ActiveSelf);
        game.Server.SetFault("levels/Level1.json", ContentFault.Slow(TimeSpan.FromSeconds(1)));

        // As the command line does.
        RaceSelection.SelectForScene("Level1");
        LoadSceneRunner.Load("Level1");

        var progress = cover.GetComponent<LoadingProgress>()!;
        Assert.True(game.Host.StepUntil(() => progress._Bar!.ActiveInHierarchy, 120), "the cover's download bar never showed");
        Assert.True(cover.ActiveInHierarchy);
        Assert.StartsWith("Downloading the level: ", progress._TxLeft!.Value);
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene.Name == "Level1", 600), "the level never loaded");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ALevelThatCannotBeFetchedAndIsNotShippedLeavesThePlayerInTheLevelSelectWithTheCoverHiddenAndANotice()
    {
        var game = m_Game = new ServedGame(withServerLevel: true);
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        var levels = GameHelpCtr.GetInstance().GetMaps();
        Assert.Equal(PublishedContent.ServerLevel, levels[6]._SceneName);
        // Unlocked by hand so that the level can be selected and started.
        levels[6]._IsLock = false;
        var map = OpenLevelSelect(game);
        map.SetMap(6);
        Assert.Same(levels[6], map.SelectedMap);
        // Stopped after the level select is open: the list already names the level, and it is the
        // fetch that fails.
        game.Server.Dispose();

        game.Click("PanelMap", "BtnStart");
        var notice = game.Host.StepUntil(() => SceneObject.Find("Notice") != null, 300);

        Assert.True(notice, "no notice was shown");
        Assert.Equal($"Could not download {PublishedContent.ServerLevel}. Try again later.",
            SceneObject.Find("Notice")!.Transform.Find("panel/text")!.SceneObject.GetComponent<Text>()!.Value);
        // A scene change takes effect at the end of a frame, so one more frame would expose a load
        // that was still pending.
        game.Host.Step();
        Assert.Equal(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);
        Assert.False(map._PanelLoading!.ActiveSelf);
        Assert.True(map.SceneObject.ActiveInHierarchy);
        // Single also demands that the failure is logged once and nothing else with it.
        Assert.Contains($"\"{PublishedContent.ServerLevel}\"", Assert.Single(game.Errors));
        Assert.False(File.Exists(Path.Combine(game.Cache, $"levels/{PublishedContent.ServerLevel}.json")));
        game.AssertCacheValid();

        // Still in the menus and working: a shipped level starts from the same list.
        map.SetMap(0);
        game.Click("PanelMap", "BtnStart");
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene.Name == levels[0]._SceneName, 300));
    }

    /// <summary>
    /// The names serve as server paths and as paths below the content folder and the cache.
    /// </summary>
    private static readonly string[] LevelFiles = ["levels/Level1.json", "points/PointLevel1.txt"];

    // 128 bytes a second: Level1 and its path file would take two minutes.
    private static readonly ContentFault Crawl = ContentFault.Trickle(TimeSpan.FromSeconds(1.0 / 128));

    /// <summary>
    /// Opens the panel through the main menu's own button, and steps a frame before looking at it.
    /// </summary>
    private static PanelMapCtr OpenLevelSelect(ServedGame game)
    {
        game.Click("PanelMain", "BtnStart");
        game.Host.Step();
        var map = SceneObject.Find("PanelMap")!.GetComponent<PanelMapCtr>()!;
        Assert.True(map.SceneObject.ActiveInHierarchy);
        return map;
    }
}
