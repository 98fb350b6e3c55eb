/*
 * Follows a rewarded video from the button in the garage or the level select to the gold paid out.
 * Each test opens its own menu world through Open, waits until the button is usable, clicks it and
 * lets frames run while the ad plays. Escape then closes the ad, and the gold is compared with the
 * 100 a new player has. Time passes only through host steps, so every wait is a number of frames.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Platform.Ads;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Menus;

/// <summary>Free gold through the ad stand-in, from the garage's button to the gold in the file.</summary>
public sealed class FreeGoldTests : IDisposable
{
    /// <summary>
    /// Host steps taken as one second, so 5 * Second allows up to 300 steps.
    /// </summary>
    private const int Second = 60;

    private MenuWorld? m_World;

    public void Dispose() => m_World?.Dispose();

    /// <summary>
    /// Writes the override from the callback given to the world's constructor; with null no file is
    /// written and the default ads apply.
    /// </summary>
    private MenuWorld Open(string? adsOverride = null)
    {
        m_World = new MenuWorld(data =>
        {
            if (adsOverride != null)
                data.Write("/ads.json", adsOverride);
        });
        return m_World;
    }

    private static int Gold => MenuWorld.Game._PlayInfo._Gold;

    [Fact]
    public void A_video_watched_to_the_end_pays_1000_once_and_the_button_comes_back()
    {
        var world = Open();
        var button = world.Garage._BtnFreeCash!;
        var image = world.Garage._BtnFreeCashImage!;
        Assert.False(button.Interactable);
        Assert.Same(Resources.Load<Engine.UI.Sprite>(MenuSprites.FreeCashDisabledPath), image.Sprite);
        Assert.True(world.Host.StepUntil(() => button.Interactable, 5 * Second), "the button never became usable");
        Assert.Same(Resources.Load<Engine.UI.Sprite>(MenuSprites.FreeCashPath), image.Sprite);

        world.Click(button);
        Assert.NotNull(AdNetwork.Showing);
        // Long enough for the video to earn its reward before Escape closes it.
        world.Host.Step(8 * Second);
        world.Tap(Key.Escape);
        world.Host.Step(2 * Second);

        Assert.Null(AdNetwork.Showing);
        // 100 at the start plus 1000 for the video; a second payment would give 2100.
        Assert.Equal(1100, Gold);
        Assert.Contains("\"_Gold\":1100", world.Data.Read("/playInfo.json"));
        Assert.True(button.Interactable);
        // The garage still has the focus it had: the closing key did not reach it.
        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Closing_the_video_early_pays_nothing()
    {
        var world = Open();
        var button = world.Garage._BtnFreeCash!;
        Assert.True(world.Host.StepUntil(() => button.Interactable, 5 * Second));
        world.Click(button);
        world.Host.Step(2 * Second);
        world.Tap(Key.Escape);
        // Waits past the time a full video takes, so that a late payment would show up too.
        world.Host.Step(8 * Second);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100, Gold);
    }

    [Fact]
    public void With_no_video_ready_the_buttons_stay_unusable_and_pay_nothing()
    {
        var world = Open("{\"rewarded\":{\"placements\":{\"today_gold\":{\"available\":false}}}}");
        var button = world.Garage._BtnFreeCash!;
        // Longer than the 5 seconds the other tests allow for a video to become ready.
        world.Host.Step(6 * Second);
        Assert.False(button.Interactable);
        world.Click(button);
        world.Host.Step(2 * Second);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(100, Gold);

        world.Click("PanelMain", "BtnStart");
        world.Host.Step(2 * Second);
        Assert.False(world.Map._BtnFreeCash!.Interactable);
    }

    [Fact]
    public void The_level_selects_button_has_its_own_callback()
    {
        var world = Open();
        world.Click("PanelMain", "BtnStart");
        var garageButton = world.Garage._BtnFreeCash!;
        var mapButton = world.Map._BtnFreeCash!;
        // Waits for both buttons, since the garage's button staying usable below means something
        // only if it was usable before the click.
        Assert.True(world.Host.StepUntil(() => mapButton.Interactable && garageButton.Interactable, 5 * Second));

        world.Click(mapButton);
        Assert.False(mapButton.Interactable);
        Assert.True(garageButton.Interactable);
        world.Host.Step(8 * Second);
        world.Tap(Key.Escape);
        world.Host.Step(Second);
        Assert.Equal(1100, Gold);
    }
}
