/*
 * Starts levels from the level select while their content is not yet in the cache. One test slows
 * the level file so the cover and its size text can be read before the level opens. The other
 * shuts the server down after the catalogue has been fetched, so the level is known but cannot
 * arrive, and the player has to stay in a working menu. Both go through real clicks, from the main
 * panel to the level select and its start button.
 */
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
    /// Each test builds its own game, since only one needs the extra server level. It is kept here
    /// so Dispose also runs after a failed check.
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
        // The size is read from the published file, not written into the test. The expected text
        // rounds up to whole kilobytes: 2049 bytes give (2049 + 1023) / 1024 = 3.
        var level = new FileInfo(Path.Combine(game.Content.Folder, "levels/Level1.json")).Length;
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
        // One request in all: opening the scene uses what the cover downloaded and does not fetch
        // it again.
        Assert.Equal(1, game.Gets("levels/Level1.json"));
        Assert.Null(ServedGame.Delivery.SceneDownload);
        Assert.Empty(game.Errors);
        game.AssertCacheValid();
    }

    [Fact]
    public void ALevelThatCannotBeFetchedAndIsNotShippedLeavesThePlayerInTheLevelSelectWithTheCoverHiddenAndANotice()
    {
        var game = m_Game = new ServedGame(withServerLevel: true);
        Assert.Equal(ContentDeliveryStatus.Ready, game.Initialize());
        game.OpenMainScene();
        var levels = GameHelpCtr.GetInstance().GetMaps();
        Assert.Equal(PublishedContent.ServerLevel, levels[6]._SceneName);
        // Unlocked by hand so that it can be started without playing the levels before it.
        levels[6]._IsLock = false;
        var map = OpenLevelSelect(game);
        map.SetMap(6);
        Assert.Same(levels[6], map.SelectedMap);
        // This has to come after Initialize, which needs the server to report Ready.
        game.Server.Dispose();

        game.Click("PanelMap", "BtnStart");
        var notice = game.Host.StepUntil(() => SceneObject.Find("Notice") != null, 300);

        Assert.True(notice, "no notice was shown");
        Assert.Equal($"Could not download {PublishedContent.ServerLevel}. Try again later.",
            SceneObject.Find("Notice")!.Transform.Find("panel/text")!.SceneObject.GetComponent<Text>()!.Value);
        // One more frame after the notice appears, so the panel has settled before the cover is
        // checked.
        game.Host.Step();
        Assert.Equal(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);
        Assert.False(map._PanelLoading!.ActiveSelf);
        Assert.True(map.SceneObject.ActiveInHierarchy);
        // Exactly one error, and it names the level.
        Assert.Contains($"\"{PublishedContent.ServerLevel}\"", Assert.Single(game.Errors));
        Assert.False(File.Exists(Path.Combine(game.Cache, $"levels/{PublishedContent.ServerLevel}.json")));
        game.AssertCacheValid();

        // Still in the menus and working: a shipped level starts from the same list.
        map.SetMap(0);
        game.Click("PanelMap", "BtnStart");
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveScene.Name == levels[0]._SceneName, 300));
    }

    /// <summary>
    /// Must be called with the main scene open. The frame after the click lets the panel become
    /// active before it is looked up.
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
