/*
 * Drives the result screen after a staged win, through clicks, key taps and direct calls, and
 * compares what it shows with what the data files hold. Win builds the world, stages the race and
 * opens the panel, which settles the gold before a test goes on. From there the tests follow the
 * double-gold video, the ways to the next scene, and saves blocked on disk. The saved gold starts
 * at 100, so a plain win leaves 809 and a doubled one 1518.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Loading;
using Brakmora.Platform.Ads;
using Brakmora.Race;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Race;

/// <summary>The result screen's ways on, its double-gold offer through the ad stand-in, and saves that fail.</summary>
public sealed class ResultScreenTests : IDisposable
{
    // A win on Level1 with 60 s on the clock used and 9 gold picked up: 200 + 500 + 9.
    private const int Total = 709;

    /// <summary>
    /// Created by Win rather than up front, because a test may have to prepare the data directory
    /// first; it stays null until then, hence the null-conditional Dispose.
    /// </summary>
    private ResultWorld? m_World;

    public void Dispose() => m_World?.Dispose();

    /// <summary>
    /// The prepare action runs after the lists are seeded and before the panel exists, so changes
    /// to the files are in place when the race is settled. The 60 s used leave 120 s, which at 5
    /// gold a second would be 600; the expected total relies on the bonus stopping at 500.
    /// </summary>
    private ResultWorld Win(int level = 1, Action<TestSupport.TempDataDir>? prepare = null)
    {
        m_World = new ResultWorld(prepare);
        m_World.Race(level, success: true, time: 60000, gold: 9);
        m_World.Show();
        return m_World;
    }

    private static Sprite? Picture(string path) => Resources.Load<Sprite>(path);

    [Fact]
    public void AFullyWatchedVideoPaysTheRaceGoldOnceMoreAndNeverAgain()
    {
        var world = Win();
        var panel = world.Panel;
        var button = panel._BtnDoubleGold!;
        Assert.False(button.Interactable);
        Assert.Same(Picture(PanelResult.SpriteDisabledPath), panel._BtnDoubleGoldImage!.Sprite);
        // The button starts disabled and becomes usable some frames later, so the test polls for
        // up to 300 frames, which is 5 s.
        Assert.True(world.Host.StepUntil(() => button.Interactable, 5 * 60), "the double-gold button never became usable");
        Assert.Same(Picture(PanelResult.SpritePath), panel._BtnDoubleGoldImage.Sprite);

        world.Click(button);
        Assert.NotNull(AdNetwork.Showing);
        // Six seconds are enough for the video to count as watched; the same Escape after 2 s pays
        // nothing in the next test.
        world.Run(6f);
        world.Tap(Key.Escape);
        world.Run(1f);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100 + 2 * Total, world.SavedGold);
        Assert.Equal((2 * Total).ToString(), world.TextAt("card/TxTotal").Value);
        Assert.False(button.Interactable);
        Assert.Same(Picture(PanelResult.SpriteDisabledPath), panel._BtnDoubleGoldImage.Sprite);
        // The placement's entry must be gone after the payout, so no second video stands ready for
        // the same race.
        Assert.False(AdManager.Instance.rads.ContainsKey(AdManager.end_game_gold_double));
        // The closing key went to the video, not to the panel's Back.
        Assert.NotEqual(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);

        // Asked again (the button is off), nothing is shown and nothing paid.
        panel.OnClickAd();
        // Longer than the 6 s that earned the first reward, so a second payout would have had time
        // to arrive.
        world.Run(8f);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100 + 2 * Total, world.SavedGold);
    }

    [Fact]
    public void AVideoClosedBeforeItsEndPaysNothing()
    {
        var world = Win();
        var button = world.Panel._BtnDoubleGold!;
        Assert.True(world.Host.StepUntil(() => button.Interactable, 5 * 60));

        world.Click(button);
        world.Run(2f);
        world.Tap(Key.Escape);
        // Time for a late reward to show up before the gold is compared.
        world.Run(8f);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100 + Total, world.SavedGold);
        Assert.Equal(Total.ToString(), world.TextAt("card/TxTotal").Value);
    }

    [Fact]
    public void WithNoVideoToShowTheButtonStaysUnusableAndAPressPaysNothing()
    {
        var world = Win(prepare: data => data.Write("/ads.json", "{\"rewarded\":{\"placements\":{\"end_game_gold_double\":{\"available\":false}}}}"));
        world.Run(5f);
        Assert.False(world.Panel._BtnDoubleGold!.Interactable);

        // Calls the handler directly, since a mouse click on a disabled button might not reach it;
        // the handler itself has to refuse.
        world.Panel.OnClickAd();
        world.Run(2f);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100 + Total, world.SavedGold);
    }

    /// <summary>
    /// Enter presses the default button: Next after level 1, but Replay after level 6, the last
    /// one, so the same level opens again. Escape leaves for the main scene and keeps level 1
    /// selected.
    /// </summary>
    [Theory]
    [InlineData(1, Key.Enter, "Level2", 2)]
    [InlineData(6, Key.Enter, "Level6", 6)]
    [InlineData(1, Key.Escape, LoadUtilsCtr.MainScene, 1)]
    public void KeysTakeTheWayOnNextOrReplayByDefaultAndBackOnEscape(int level, Key key, string scene, int selected)
    {
        var world = Win(level);
        world.Tap(key);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 30), $"{scene} did not open");
        Assert.Equal(selected, ResultWorld.Game._SelectMap!._Leve);
    }

    [Fact]
    public void TheMouseTakesTheWayOnToo()
    {
        var world = Win();
        world.Click(world.Panel._BtnBack!);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
    }

    [Fact]
    public void ANextLevelThatCannotBeLoadedLeavesTheResultsOnScreenAndUsable()
    {
        var world = Win();
        // Changed in memory after the win was settled, so just the scene load fails and not the
        // settlement.
        Array.Find(ResultWorld.Game.GetMaps(), m => m._Leve == 2)!._SceneName = "NoSuchLevel";
        world.Click(world.Panel._BtnNext!);
        world.Run(0.2f);

        Assert.True(world.PanelObject.ActiveInHierarchy);
        Assert.False(world.Loading.ActiveSelf);
        Assert.Contains(world.Errors, e => e.Contains("NoSuchLevel", StringComparison.Ordinal));
        // Leaving by Escape shows that the failed load did not leave the panel deaf to input.
        world.Tap(Key.Escape);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
    }

    /// <summary>
    /// With the level list alone blocked, the player's file must still receive its gold; with both
    /// blocked, neither can be written.
    /// </summary>
    public static TheoryData<string[]> Blocked => new()
    {
        new[] { DataFile.Maps },
        new[] { DataFile.Maps, DataFile.PlayInfo },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void ASaveThatFailsIsLoggedAndNoticedAndLeavesTheResultAndTheFilesAsTheyWere(string[] files)
    {
        // Filled inside the prepare action, which runs during Win, so the contents are known by
        // the time the assertions read them.
        var before = new Dictionary<string, string>();
        // A directory holding the file in its place: it cannot be replaced by a rename, even by root.
        var world = Win(prepare: data =>
        {
            foreach (var file in files)
            {
                before[file] = data.Read(file);
                File.Delete(data.PathOf(file));
                Directory.CreateDirectory(data.PathOf(file));
                File.WriteAllText(data.PathOf(file) + "/kept", before[file]);
            }
        });

        foreach (var file in files)
            Assert.Equal(before[file], File.ReadAllText(world.Data.PathOf(file) + "/kept"));
        // A failed save must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(world.Data.Root, "*.tmp"));
        Assert.Contains(world.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal));
        Assert.True(world.Shown("card/TxNotice"));
        Assert.Equal("Progress could not be saved", world.TextAt("card/TxNotice").Value);
        Assert.True(world.PanelObject.ActiveInHierarchy);
        Assert.Equal(Total.ToString(), world.TextAt("card/TxTotal").Value);
        // The gold in memory is credited even when it could not be written.
        Assert.Equal(100 + Total, ResultWorld.Game._PlayInfo._Gold);
        // When the player's file is blocked its path is a directory, so the saved gold cannot be
        // read there.
        if (!files.Contains(DataFile.PlayInfo))
            Assert.Equal(100 + Total, world.SavedGold);
    }
}
