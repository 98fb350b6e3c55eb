/*
 * Checks how the ad manager turns requests and network events into callbacks for rewarded videos
 * and interstitials. Callers register a load callback under a key of their own for a network
 * placement, then ask for a show; the manager tracks the key being shown and runs the matching
 * action a fixed game-time delay after the event. Tests note these actions and the network's
 * announcements in one journal and compare their times. Some call the network directly, to produce
 * a view the manager did not ask for.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.Loading;
using Brakmora.Platform.Ads;
using Brakmora.Services;
using static Brakmora.Game.Tests.Services.AdManagerFixture;

namespace Brakmora.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own host, data folder and
    /// journal. Disposing it also detaches the journal from the network's static events, which
    /// would otherwise carry over into the next test.
    /// </summary>
    private readonly AdManagerFixture m_Ads = new();

    public void Dispose() => m_Ads.Dispose();

    [Fact]
    public void Start_adds_the_three_placements_it_lacks_and_starts_the_network_with_the_shipped_configuration()
    {
        // Registering before the first frame makes begin_game exist when the manager starts. Start
        // must then add just the other two placements and keep this callback, which the Same check
        // below proves.
        var early = m_Ads.Note("registered before start");
        AdManager.Instance.AddRAD(AdManager.begin_game, early);

        var ads = m_Ads.Start();

        Assert.Equal(["begin_game", "today_gold", "end_game_gold_double"], ads.rads.Keys);
        Assert.Same(early, ads.rads[AdManager.begin_game].actionLoad);
        // Without a separate placement name, a record's ADID and key both equal the key it is
        // stored under.
        Assert.All(ads.rads, pair => Assert.Equal((pair.Key, pair.Key), (pair.Value.ADID, pair.Value.key)));
        Assert.True(AdNetwork.IsInitialised);
        Assert.Equal(AdManager.AD_APP_KEY, AdNetwork.AppKey);
        Assert.True(AdNetwork.IsTrackingNetworkState);
        // House ads: the cars and the levels of the shipped lists, in turn.
        Assert.Equal(13, AdNetwork.HouseAds.Count);
        Assert.Equal(("Dust Hopper", "Level 1", "Tin Comet"), (AdNetwork.HouseAds[0].Title, AdNetwork.HouseAds[1].Title, AdNetwork.HouseAds[2].Title));

        // The interstitial asked for at start loads 2 s later; the videos 1.5 s later.
        m_Ads.Run(2.1);

        Assert.True(AdNetwork.IsInterstitialReady());
        Assert.True(ads.rads[AdManager.today_gold].isAdLoad());
        Assert.Single(m_Ads.When("registered before start"));
        Assert.Empty(m_Ads.Errors.Lines);
    }

    [Fact]
    public void A_house_ad_shows_the_picture_of_its_car_when_the_game_has_one()
    {
        using var content = new ShippedContent();
        // A 4x2 orange picture under the first car's picture name.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP438DwHxkzoAsAAFUhE/EgQkhoAAAAAElFTkSuQmCC");
        // Picture and configuration are written before Start, because the network receives its
        // configuration and house ads then. A load time of 0 makes a video available without
        // waiting, and the first house ad is the first car's.
        Directory.CreateDirectory(Path.Combine(content.Root, "Sprites"));
        File.WriteAllBytes(Path.Combine(content.Root, "Sprites", "car_dusthopper.png"), png);
        Directory.CreateDirectory(Path.Combine(content.Root, "Ads"));
        File.WriteAllText(Path.Combine(content.Root, "Ads", "ads.json"), """{ "rewarded": { "default": { "loadSeconds": 0 } } }""");
        m_Ads.Start();
        m_Ads.Host.Step();

        AdNetwork.ShowRewardedVideo(AdManager.today_gold);

        var picture = SceneObject.Find("AdNetwork/AdOverlay/card/picture/image")?.GetComponent<Image>()?.Sprite;
        Assert.NotNull(picture);
        // The size identifies the sprite as the picture written above.
        Assert.Equal((4, 2), (picture.Texture.Width, picture.Texture.Height));
        Assert.Equal("Dust Hopper", SceneObject.Find("AdNetwork/AdOverlay/card/title")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A key that is present but malformed falls back to the built-in one with a warning; a missing
    /// key falls back silently. The rejected cases differ in one respect each: upper case, nine
    /// digits instead of eight, and eight characters that are not all hex digits.
    /// </summary>
    [Theory]
    [InlineData("{ \"appKey\": \"0badf00d\" }", "0badf00d", false)]
    [InlineData("{ \"appKey\": \"0BADF00D\" }", AdManager.AD_APP_KEY, true)]
    [InlineData("{ \"appKey\": \"0badf00d1\" }", AdManager.AD_APP_KEY, true)]
    [InlineData("{ \"appKey\": \"bad key!\" }", AdManager.AD_APP_KEY, true)]
    [InlineData("{ }", AdManager.AD_APP_KEY, false)]
    public void The_app_key_is_the_configured_one_when_it_is_eight_lower_case_hex_digits(string adsOverride, string expected, bool warned)
    {
        m_Ads.Start(adsOverride);

        Assert.Equal(expected, AdNetwork.AppKey);
        Assert.Equal(warned, m_Ads.Data.Warnings.Any(w => w.Contains("appKey")));
    }

    [Fact]
    public void A_second_registration_keeps_one_record_and_its_callback_replaces_the_first()
    {
        var ads = m_Ads.Start();
        ads.AddRAD("today_gold1", AdManager.today_gold, m_Ads.Note("first"));
        var loadedAt = m_Ads.RunUntilNoted("network: availability(True)");
        m_Ads.Run(0.5);

        // The upper bound allows one frame, since an action can only run on a frame: 0.3 s is 9.6
        // frames of 1/32 s, so it runs on the tenth, at 0.3125 s.
        Assert.InRange(m_Ads.When("first").Single() - loadedAt, 0.3, 0.3 + Frame);

        var askedAt = Time.SinceStart;
        // A video is ready by now, so registering schedules the callback by itself, with no new
        // announcement from the network.
        ads.AddRAD("today_gold1", AdManager.today_gold, m_Ads.Note("second"));
        m_Ads.Run(0.5);

        Assert.Single(ads.rads, pair => pair.Key == "today_gold1");
        Assert.InRange(m_Ads.When("second").Single() - askedAt, 0.3, 0.3 + Frame);

        // The next announcement runs only the callback that replaced the first.
        AdNetwork.ShowRewardedVideo(AdManager.begin_game);
        m_Ads.Run(0.5);
        m_Ads.Press(Key.Escape);
        m_Ads.Run(2);

        Assert.Single(m_Ads.When("first"));
        Assert.Equal(2, m_Ads.When("second").Length);
    }

    [Fact]
    public void ShowRAD_on_an_unregistered_key_registers_it_and_neither_shows_nor_runs_an_action()
    {
        var ads = m_Ads.Start();
        m_Ads.RunUntilNoted("network: availability(True)");

        ads.ShowRAD("today_gold2", AdManager.today_gold, m_Ads.Note("reward"), m_Ads.Note("no video"), m_Ads.Note("load"));
        // Longer than a full view and its reward, so a show started by mistake would leave traces
        // in the journal.
        m_Ads.Run(7);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(string.Empty, ads.isShowRADKey);
        // The record is stored under the caller's key, but its ADID and key both hold the
        // placement, which lets several buttons share one placement.
        Assert.Equal((AdManager.today_gold, AdManager.today_gold), (ads.rads["today_gold2"].ADID, ads.rads["today_gold2"].key));
        // Registered as AddRAD registers: with a video ready its load callback runs, nothing else.
        Assert.Equal(["network: availability(True)", "load"], m_Ads.Noted());
    }

    [Fact]
    public void With_a_video_ready_the_load_callback_runs_0_3_s_after_ShowRAD_and_the_reward_0_3_s_after_the_networks()
    {
        var ads = m_Ads.Start();
        ads.AddRAD("today_gold1", AdManager.today_gold, null);
        m_Ads.RunUntilNoted("network: availability(True)");
        m_Ads.Run(1);
        var askedAt = Time.SinceStart;

        ads.ShowRAD("today_gold1", AdManager.today_gold, m_Ads.Note("reward"), m_Ads.Note("no video"), m_Ads.Note("load"));

        // The tracked key is the caller's, while the network only knows the placement; the reward
        // finds its way back to the caller through this key.
        Assert.Equal("today_gold1", ads.isShowRADKey);
        Assert.Equal((AdKind.Rewarded, AdManager.today_gold), AdNetwork.Showing);

        var rewardedAt = m_Ads.RunUntilNoted("network: rewarded(today_gold)");
        Assert.Empty(m_Ads.When("reward"));
        // The key is cleared as soon as the network rewards, although the action is still 0.3 s
        // away, so the pending action cannot depend on it.
        Assert.Equal(string.Empty, ads.isShowRADKey);
        m_Ads.Run(0.5);

        Assert.InRange(m_Ads.When("load").Single() - askedAt, 0.3, 0.3 + Frame);
        Assert.InRange(m_Ads.When("reward").Single() - rewardedAt, 0.3, 0.3 + Frame);
        Assert.Empty(m_Ads.When("no video"));
    }

    [Fact]
    public void The_reward_goes_to_the_key_of_the_last_show_and_a_reward_with_no_show_tracked_pays_no_one()
    {
        var ads = m_Ads.Start();
        // Two keys on one placement: the network's reward names just today_gold, so the tracked
        // key alone decides who is paid.
        ads.AddRAD("today_gold1", AdManager.today_gold, null);
        ads.AddRAD("today_gold2", AdManager.today_gold, null);
        m_Ads.RunUntilNoted("network: availability(True)");

        ads.ShowRAD("today_gold1", AdManager.today_gold, m_Ads.Note("garage paid"), null, null);
        // A later show replaces the tracked key; it finds the video on screen and shows nothing.
        ads.ShowRAD("today_gold2", AdManager.today_gold, m_Ads.Note("level select paid"), null, null);
        m_Ads.RunUntilNoted("network: rewarded(today_gold)");
        m_Ads.Run(0.5);
        m_Ads.Press(Key.Enter);

        Assert.Equal(["level select paid"], m_Ads.Noted().Where(n => n.EndsWith("paid")));

        // Gives the next video time to load after the close. The show that follows bypasses the
        // manager, so no key is tracked when its reward arrives.
        m_Ads.Run(2);
        AdNetwork.ShowRewardedVideo(AdManager.today_gold);
        m_Ads.Run(6);

        Assert.Equal(2, m_Ads.When("network: rewarded(today_gold)").Length);
        Assert.Equal(["level select paid"], m_Ads.Noted().Where(n => n.EndsWith("paid")));
    }

    [Fact]
    public void Availability_and_the_end_of_a_video_run_the_load_callback_of_every_placement_ready_then()
    {
        // The placement that is switched off is the control: its callback is registered like the
        // others but must not run at either event.
        var ads = m_Ads.Start("""{ "rewarded": { "placements": { "nowhere": { "available": false } } } }""");
        ads.AddRAD(AdManager.begin_game, m_Ads.Note("begin_game"));
        ads.AddRAD("today_gold1", AdManager.today_gold, m_Ads.Note("today_gold1"));
        ads.AddRAD("today_gold2", AdManager.today_gold, m_Ads.Note("today_gold2"));
        ads.AddRAD("nowhere", m_Ads.Note("nowhere"));

        var loadedAt = m_Ads.RunUntilNoted("network: availability(True)");
        m_Ads.Run(0.5);

        foreach (var key in new[] { "begin_game", "today_gold1", "today_gold2" })
            Assert.InRange(m_Ads.When(key).Single() - loadedAt, 0.3, 0.3 + Frame);
        Assert.Empty(m_Ads.When("nowhere"));

        // During a video of "today_gold" only the other placements are ready.
        AdNetwork.ShowRewardedVideo(AdManager.today_gold);
        var endedAt = m_Ads.RunUntilNoted("network: ended");
        // Stays below the 1.5 s a new video needs, so today_gold cannot be ready again yet and a
        // second run of its callback would be an error.
        m_Ads.Run(0.5);

        Assert.InRange(m_Ads.When("begin_game")[^1] - endedAt, 0.3, 0.3 + Frame);
        Assert.Single(m_Ads.When("today_gold1"));
        Assert.Empty(m_Ads.When("nowhere"));
    }

    /// <summary>
    /// Three ways to have no video. Asked right after the start, the 1 s run below ends before the
    /// 1.5 s load does; switched off, the placement stays unavailable even after 2 s; capped, a
    /// single view uses up the allowance.
    /// </summary>
    [Theory]
    [InlineData("not loaded yet", null)]
    [InlineData("switched off", """{ "rewarded": { "placements": { "today_gold": { "available": false } } } }""")]
    [InlineData("capped", """{ "rewarded": { "placements": { "today_gold": { "capPerRun": 1, "viewSeconds": 0 } } } }""")]
    public void With_no_video_the_no_video_action_runs_0_3_s_after_the_request_and_nothing_is_shown(string situation, string? adsOverride)
    {
        var ads = m_Ads.Start(adsOverride);
        ads.AddRAD("today_gold1", AdManager.today_gold, null);
        if (situation != "not loaded yet")
            m_Ads.Run(2);
        if (situation == "capped")
        {
            // Uses up the cap of one view directly at the network. The 2 s wait after closing is
            // enough for another load, so the cap, not loading, is what leaves no video.
            AdNetwork.ShowRewardedVideo(AdManager.today_gold);
            m_Ads.Run(0.5);
            m_Ads.Press(Key.Enter);
            m_Ads.Run(2);
        }
        var askedAt = Time.SinceStart;

        ads.ShowRAD("today_gold1", AdManager.today_gold, m_Ads.Note("reward"), m_Ads.Note("no video"), null);
        m_Ads.Run(1);

        Assert.Null(AdNetwork.Showing);
        Assert.InRange(m_Ads.When("no video").Single() - askedAt, 0.3, 0.3 + Frame);
        Assert.Empty(m_Ads.When("reward"));
    }

    /// <summary>
    /// The first call for a key only registers it and runs the action at once, even with an
    /// interstitial ready. Because the action runs inside the call, its exception goes to the
    /// caller, unlike those of delayed actions, which are caught and logged.
    /// </summary>
    [Fact]
    public void The_first_ShowIAD_of_a_key_runs_its_action_inside_the_call_and_its_errors_reach_the_caller()
    {
        var ads = m_Ads.Start();
        m_Ads.Run(3);
        var ran = false;

        ads.ShowIAD(AdManager.begin_game_insert, () => ran = true);

        Assert.True(ran);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal((AdManager.begin_game_insert, AdManager.begin_game_insert), (ads.iads[AdManager.begin_game_insert].ADID, ads.iads[AdManager.begin_game_insert].key));
        Assert.Equal(string.Empty, ads.isShowIADKey);

        // Needs a key not used before, as a second call for a known key takes the delayed path.
        Assert.Throws<InvalidOperationException>(() => ads.ShowIAD("other", () => throw new InvalidOperationException("caller's fault")));
    }

    [Fact]
    public void The_second_ShowIAD_shows_the_loaded_interstitial_and_runs_the_close_action_0_4_s_after_it_closed()
    {
        var ads = m_Ads.Start();
        // Uses up the registering first call, so that the next one can show.
        ads.ShowIAD(AdManager.begin_game_insert, null);
        m_Ads.Run(3);
        Assert.True(AdNetwork.IsInterstitialReady());

        ads.ShowIAD(AdManager.begin_game_insert, m_Ads.Note("closed"));

        Assert.Equal((AdKind.Interstitial, AdManager.begin_game_insert), AdNetwork.Showing);
        Assert.Equal(AdManager.begin_game_insert, ads.isShowIADKey);
        m_Ads.Run(1);
        m_Ads.Press(Key.Escape);
        var closedAt = m_Ads.RunUntilNoted("network: interstitial closed");
        m_Ads.Run(0.5);

        // 0.4 s is 12.8 frames, so the action runs on the thirteenth, 0.40625 s after the close.
        Assert.InRange(m_Ads.When("closed").Single() - closedAt, 0.4, 0.4 + Frame);
        Assert.Equal(string.Empty, ads.isShowIADKey);
        // The manager asked for the next one when this one closed.
        m_Ads.Run(2);
        Assert.True(AdNetwork.IsInterstitialReady());
    }

    [Fact]
    public void With_no_interstitial_ready_the_close_action_runs_0_4_s_after_the_request()
    {
        var ads = m_Ads.Start();
        ads.ShowIAD(AdManager.begin_game_insert, null);
        var askedAt = Time.SinceStart;

        ads.ShowIAD(AdManager.begin_game_insert, m_Ads.Note("closed"));
        // An interstitial takes 2 s to load, so none becomes ready within this second. The close
        // action must run all the same, or a caller waiting for it would be stuck.
        m_Ads.Run(1);

        Assert.False(AdNetwork.IsInterstitialReady());
        Assert.Null(AdNetwork.Showing);
        Assert.InRange(m_Ads.When("closed").Single() - askedAt, 0.4, 0.4 + Frame);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_next_still_runs()
    {
        var ads = m_Ads.Start();
        ads.AddRAD("today_gold1", AdManager.today_gold, null);

        ads.ShowRAD("today_gold1", AdManager.today_gold, null, () => throw new InvalidOperationException("panel is gone"), null);
        // Asks again for the same key in the same frame. Both actions come due, so the second
        // request must not replace the first one's pending action, and the first one's exception
        // must not stop the second.
        ads.ShowRAD("today_gold1", AdManager.today_gold, null, m_Ads.Note("next"), null);
        m_Ads.Run(0.5);

        var error = Assert.Single(m_Ads.Errors.Lines);
        Assert.Contains("today_gold", error);
        Assert.Contains("panel is gone", error);
        Assert.Single(m_Ads.When("next"));
    }

    [Fact]
    public void The_delays_are_game_time_and_wait_while_it_stands_still()
    {
        var ads = m_Ads.Start();
        ads.AddRAD("today_gold1", AdManager.today_gold, null);
        Time.TimeScale = 0f;

        ads.ShowRAD("today_gold1", AdManager.today_gold, null, m_Ads.Note("no video"), null);
        // Frames still run here, 64 of them, but game time does not move, so a delay counted in
        // frames or real time would fail the check below.
        m_Ads.Run(2);

        Assert.Empty(m_Ads.When("no video"));

        Time.TimeScale = 1f;
        // Rounds to 11 frames, one more than the ten that the 0.3 s delay needs.
        m_Ads.Run(0.3 + Frame);

        Assert.Single(m_Ads.When("no video"));
    }
}
