/*
 * Checks the path from a click on the free-gold button to the gold in the save file. The nested
 * button registers a load callback with the ad manager in its Start; its click handler disables it
 * and asks for a video, handing over the reward and the same enabling callback. The tests drive it
 * with simulated mouse and key input and let game time pass through the fixture. A video has to
 * load before a click can show one, so timing decides what each assertion sees.
 */
using System.Numerics;
using System.Text.Json;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Platform.Ads;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Services;

/// <summary>The menus' free gold on the ad network stand-in, through a button wired as the garage wires it.</summary>
public sealed class AdManagerFreeGoldTests : IDisposable
{
    /// <summary>
    /// Used both to place the button and to aim the mouse, so a click hits only while the two share
    /// this value.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(200f, 600f);

    private readonly AdManagerFixture m_Ads = new();

    public void Dispose() => m_Ads.Dispose();

    [Fact]
    public void A_full_view_pays_exactly_1000_once()
    {
        m_Ads.Start();
        var button = FreeGoldButton.Create("today_gold1");
        var gold = Gold();
        // A video loads 1.5 s after the start and the load callback follows 0.3 s later, so 2 s is
        // enough for the button to be enabled.
        m_Ads.Run(2);
        Assert.True(button.Usable);

        Click();

        // Click takes two frames, which is less than the 0.3 s after which the load callback given
        // to ShowRAD may enable the button again; a later check would prove nothing.
        Assert.False(button.Usable);
        Assert.NotNull(AdNetwork.Showing);
        m_Ads.Run(4);
        Assert.Equal(gold, Gold());

        // Together with the 4 s before, this covers the rest of the view, the network's reward and
        // the manager's 0.3 s delay before the action pays.
        m_Ads.Run(1.5);

        Assert.Equal(gold + 1000, Gold());
        Assert.Equal(gold + 1000, SavedGold());

        m_Ads.Press(Key.Enter);
        m_Ads.Run(10);

        Assert.Equal(gold + 1000, Gold());
        Assert.Single(m_Ads.When("network: rewarded(today_gold)"));
        Assert.True(button.Usable);
    }

    [Fact]
    public void Closing_early_pays_nothing_and_the_button_comes_back_with_the_next_video()
    {
        m_Ads.Start();
        var button = FreeGoldButton.Create("today_gold1");
        var gold = Gold();
        m_Ads.Run(2);
        Click();
        // Long enough to be well into the video, yet short of the reward.
        m_Ads.Run(4.5);

        m_Ads.Press(Key.Escape);
        var closedAt = Time.SinceStart;
        m_Ads.Run(10);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(gold, Gold());
        Assert.Equal(gold, SavedGold());
        Assert.Empty(m_Ads.When("network: rewarded(today_gold)"));
        // Compares the last announcement with the close, so the one from the first load cannot
        // satisfy the check.
        Assert.True(m_Ads.When("network: availability(True)")[^1] > closedAt);
        Assert.True(button.Usable);
    }

    [Fact]
    public void No_video_ready_leaves_the_button_unusable()
    {
        m_Ads.Start("""{ "rewarded": { "placements": { "today_gold": { "available": false } } } }""");
        var button = FreeGoldButton.Create("today_gold1");
        var gold = Gold();
        m_Ads.Run(5);

        Assert.False(button.Usable);
        Click();
        Assert.Null(AdNetwork.Showing);

        // A tap that got through anyway pays nothing and leaves it unusable.
        button.OnClickTodayGetGold();
        // The handler disables the button first and its no-video action is empty, so only a load
        // callback could enable it again, and none runs for a placement that is switched off.
        m_Ads.Run(5);

        Assert.Null(AdNetwork.Showing);
        Assert.False(button.Usable);
        Assert.Equal(gold, Gold());
    }

    [Fact]
    public void Callbacks_of_a_panel_whose_scene_is_gone_are_caught_and_logged_until_a_new_panel_registers()
    {
        SceneManager.RegisterBuiltIn("FreeGoldMenu", _ => FreeGoldButton.Create("today_gold1"));
        SceneManager.RegisterBuiltIn("FreeGoldRace", _ => new SceneObject("race"));
        m_Ads.Start();
        SceneManager.LoadSceneAsync("FreeGoldMenu");
        // One frame lets the panel register its callback before the race scene replaces it, so the
        // callback is still pending when the video loads.
        m_Ads.Host.Step();
        SceneManager.LoadSceneAsync("FreeGoldRace");
        m_Ads.Run(2);

        // The load callback found the garage's button gone.
        var error = Assert.Single(m_Ads.Errors.Lines);
        Assert.Contains("today_gold", error);
        Assert.True(AdNetwork.IsInitialised);

        SceneManager.LoadSceneAsync("FreeGoldMenu");
        m_Ads.Host.Step();
        // The new panel registers under the same key and thereby replaces the stale callback; with
        // a video already loaded, its own runs 0.3 s later.
        m_Ads.Run(1);
        var button = SceneObject.FindFirstObjectByType<FreeGoldButton>()!;
        Click();
        m_Ads.Run(6);

        Assert.Single(m_Ads.Errors.Lines);
        Assert.Single(m_Ads.When("network: rewarded(today_gold)"));
        Assert.True(button.Usable);
    }

    private static int Gold() => GameHelpCtr.GetInstance()._PlayInfo._Gold;

    /// <summary>
    /// Reads the file instead of the object in memory, which shows that the reward was also saved.
    /// </summary>
    private int SavedGold()
    {
        using var json = JsonDocument.Parse(m_Ads.Data.Read("/playInfo.json"));
        return json.RootElement.GetProperty("_Gold").GetInt32();
    }

    /// <summary>
    /// Press and release each get a frame of their own so that the engine sees both; a click
    /// therefore costs 1/16 s of game time.
    /// </summary>
    private void Click()
    {
        m_Ads.Host.Devices.MoveMouse(ButtonCentre);
        m_Ads.Host.Devices.Press(MouseButton.Left);
        m_Ads.Host.Step();
        m_Ads.Host.Devices.Release(MouseButton.Left);
        m_Ads.Host.Step();
    }

    /// <summary>The free-gold button as a menu panel has it: unusable until the ad manager finds a video ready.</summary>
    private sealed class FreeGoldButton : Behaviour
    {
        private string m_Key = string.Empty;

        public bool Usable => GetComponent<Button>()!.Enabled;

        public static FreeGoldButton Create(string key)
        {
            var canvas = new SceneObject("Menu");
            canvas.AddComponent<Canvas>();
            var rect = RectTransform.Create("BtnFreeCash", canvas.Transform);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = ButtonCentre;
            rect.SizeDelta = new Vector2(200f, 80f);
            rect.SceneObject.AddComponent<Image>();
            var free = rect.SceneObject.AddComponent<FreeGoldButton>();
            // Start registers under this key and reaches for the Button, so both must be in place
            // before the component's first frame.
            free.m_Key = key;
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(free.OnClickTodayGetGold);
            return free;
        }

        public void OnClickTodayGetGold()
        {
            FreeBtnCanClick(false);
            AdManager.Instance.ShowRAD(m_Key, AdManager.today_gold, () =>
            {
                var game = GameHelpCtr.GetInstance();
                game._PlayInfo._Gold += 1000;
                game.SavePlayInfo();
            }, () => { }, () => FreeBtnCanClick(true));
        }

        protected override void Start()
        {
            FreeBtnCanClick(false);
            AdManager.Instance.AddRAD(m_Key, AdManager.today_gold, () => FreeBtnCanClick(true));
        }

        // Fails once the panel's scene is gone: its button went with it.
        private void FreeBtnCanClick(bool click) => GetComponent<Button>()!.Enabled = click;
    }
}
