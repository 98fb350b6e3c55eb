/*
 * Drives the static AdNetwork through the life of rewarded videos: loading, showing, countdown,
 * reward, closing, reloading and refusal. The usual path is Init through the fixture, Run for the
 * load time, ShowRewardedVideo, then steps and key presses that carry the ad to its end. The
 * fixture records each event in Heard and its time at the same index in HeardAt, so the tests
 * compare whole event lists and exact moments. Time passes only as the tests step the host, which
 * lets them check the state one Frame before a limit and again on it.
 */
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Platform.Ads;
using static Brakmora.Platform.Tests.Ads.AdNetworkFixture;

namespace Brakmora.Platform.Tests.Ads;

public sealed class AdNetworkRewardedTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each gets a fixture of its own. AdNetwork
    /// itself is static, and the test of requests before Init relies on finding it uninitialised
    /// again.
    /// </summary>
    private readonly AdNetworkFixture m_Ads = new();

    public void Dispose() => m_Ads.Dispose();

    [Fact]
    public void VideosLoadAfterTheirPlacementsDelayAndEachLoadIsAnnounced()
    {
        var config = new AdConfig();
        config.rewarded.placements["slow"] = new AdPlacementSettings { loadSeconds = 3f };
        m_Ads.Init(config);

        // Stops one frame short of the 1.5 s load, so the single frame run below lands exactly on
        // it.
        m_Ads.Run(1.5 - Frame);

        Assert.False(AdNetwork.IsRewardedVideoAvailable());
        // "Capped" covers more than a used-up cap: a placement whose video is still loading
        // answers true as well.
        Assert.True(AdNetwork.IsRewardedPlacementCapped("anything"));
        Assert.Empty(m_Ads.Heard);

        m_Ads.Run(Frame);

        // A placement without an entry of its own has the default's 1.5 s; "slow" is still loading.
        Assert.Equal(["availability(True)"], m_Ads.Heard);
        Assert.Equal(1.5, m_Ads.HeardAt[0]);
        Assert.True(AdNetwork.IsRewardedVideoAvailable());
        Assert.False(AdNetwork.IsRewardedPlacementCapped("anything"));
        Assert.True(AdNetwork.IsRewardedPlacementCapped("slow"));

        // 1.5 s more brings the clock to 3.0 s, the load time given to "slow".
        m_Ads.Run(1.5);

        // Announced again although a video was available already: "slow" has one now.
        Assert.Equal(["availability(True)", "availability(True)"], m_Ads.Heard);
        Assert.Equal(3.0, m_Ads.HeardAt[1]);
        Assert.False(AdNetwork.IsRewardedPlacementCapped("slow"));
    }

    [Fact]
    public void AVideoWatchedToTheEndRewardsOnceThenClosesAndReloads()
    {
        m_Ads.Init();
        m_Ads.Run(1.5);
        // Drops the announcement of the load, so that the lists below begin with the show.
        m_Ads.Heard.Clear();

        AdNetwork.ShowRewardedVideo("today_gold");

        // The call itself sets Showing and puts up the overlay; the events follow only with the
        // next step, which is why Heard is still empty here.
        Assert.Equal((AdKind.Rewarded, "today_gold"), AdNetwork.Showing);
        Assert.Equal("Reward in 5", TextOf("countdown"));
        Assert.Empty(m_Ads.Heard);

        m_Ads.Host.Step();

        Assert.Equal(["opened", "started", "availability(False)"], m_Ads.Heard);

        // The step above already used one frame of the video, so this run ends at 1.0 s watched
        // and 4 s are left. The next one ends at 5.0 s less a frame, where the text still reads 1:
        // the countdown rounds up and never shows 0 in between.
        m_Ads.Run(1.0 - Frame);
        Assert.Equal("Reward in 4", TextOf("countdown"));
        m_Ads.Run(4.0 - Frame);
        Assert.Equal("Reward in 1", TextOf("countdown"));
        Assert.Equal(3, m_Ads.Heard.Count);

        m_Ads.Run(Frame);

        Assert.Equal(["opened", "started", "availability(False)", "ended", "rewarded(today_gold)"], m_Ads.Heard);
        // Loaded at 1.5 s and shown at once, so 5 s of video end at 6.5 s.
        Assert.Equal(6.5, m_Ads.HeardAt[^1]);
        Assert.Equal("Reward earned", TextOf("countdown"));
        // It stays until the viewer closes it, and pays nothing more meanwhile.
        m_Ads.Run(3);
        Assert.NotNull(AdNetwork.Showing);

        m_Ads.Press(Key.Enter);

        Assert.Null(AdNetwork.Showing);
        Assert.Null(Overlay());
        Assert.Equal("closed", m_Ads.Heard[^1]);
        var closedAt = m_Ads.HeardAt[^1];

        m_Ads.Run(2);

        Assert.Equal(["opened", "started", "availability(False)", "ended", "rewarded(today_gold)", "closed", "availability(True)"], m_Ads.Heard);
        // The next load starts from the close and not from the reward, so the 3 s the finished ad
        // stood open do not count towards its 1.5 s.
        Assert.Equal(closedAt + 1.5, m_Ads.HeardAt[^1]);
        Assert.Empty(m_Ads.Log.Warnings);
    }

    /// <summary>
    /// Each way of closing early must give "closed" without "ended" or "rewarded". The video is
    /// used up all the same: availability goes to False at the start and returns only after a
    /// reload.
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("gamepad B")]
    [InlineData("close button")]
    public void ClosingBeforeTheEndPaysNothing(string how)
    {
        m_Ads.Init();
        m_Ads.Run(1.5);
        AdNetwork.ShowRewardedVideo("today_gold");
        m_Ads.Run(1);

        // Enter and A close only a finished ad.
        m_Ads.Press(Key.Enter);
        m_Ads.Press(GamepadButton.A);
        Assert.NotNull(AdNetwork.Showing);

        switch (how)
        {
            case "Escape":
                m_Ads.Press(Key.Escape);
                break;
            case "gamepad B":
                m_Ads.Press(GamepadButton.B);
                break;
            default:
                m_Ads.Click("close");
                break;
        }

        Assert.Null(AdNetwork.Showing);
        // Ten seconds outlast both the 4 s left of the video and the 1.5 s reload, so a reward
        // paid late would show up in the list.
        m_Ads.Run(10);
        Assert.Equal(["availability(True)", "opened", "started", "availability(False)", "closed", "availability(True)"], m_Ads.Heard);
    }

    [Fact]
    public void TheCountdownRunsInRealTimeAndStandsStillWhileTheApplicationIsPaused()
    {
        // A scale of 0 stops scaled time, so loading and countdown can only advance here if they
        // follow the unscaled clock.
        Time.TimeScale = 0f;
        m_Ads.Init();
        m_Ads.Run(1.5);
        AdNetwork.ShowRewardedVideo("today_gold");

        AdNetwork.OnApplicationPause(true);
        m_Ads.Run(2);

        Assert.True(AdNetwork.IsPaused);
        Assert.Equal("Reward in 5", TextOf("countdown"));

        AdNetwork.OnApplicationPause(false);
        m_Ads.Run(5);

        Assert.Equal("rewarded(today_gold)", m_Ads.Heard[^1]);
        // 1.5 s of loading, 2 s paused and 5 s watched make 8.5 s: the pause moves the reward back
        // by its full length.
        Assert.Equal(1.5 + 2 + 5, m_Ads.HeardAt[^1]);
        Assert.Equal(0.0, Time.SinceStart);
    }

    /// <summary>
    /// Each situation puts one obstacle in the way, and the code reported must be the one for that
    /// obstacle. Single() on the errors also requires that a refusal is reported once.
    /// </summary>
    [Theory]
    [InlineData("switched off", AdError.NoFill)]
    [InlineData("still loading", AdError.NotLoaded)]
    [InlineData("cap per run reached", AdError.Capped)]
    [InlineData("another ad on screen", AdError.AlreadyShowing)]
    [InlineData("unit not initialised", AdError.UnitNotInitialised)]
    public void AShowThatCannotHappenFailsWithTheReason(string situation, int code)
    {
        var config = new AdConfig();
        config.rewarded.@default = new AdPlacementSettings { loadSeconds = 0f, viewSeconds = 0f };
        config.rewarded.placements["off"] = new AdPlacementSettings { available = false };
        config.rewarded.placements["slow"] = new AdPlacementSettings { loadSeconds = 10f };
        config.rewarded.placements["once"] = new AdPlacementSettings { capPerRun = 1 };
        // Only the case of the missing unit passes a list, and that list holds the interstitial
        // unit alone, so rewarded requests have no unit to go to.
        m_Ads.Init(config, situation == "unit not initialised" ? [AdNetwork.InterstitialUnit] : null);
        m_Ads.Host.Step();
        var placement = situation switch
        {
            "switched off" => "off",
            "still loading" => "slow",
            _ => "once",
        };
        // Uses up the one show "once" allows. The step lets the video finish, as Enter closes only
        // a finished ad; were it still open, the second request would fail with AlreadyShowing
        // instead of Capped.
        if (situation == "cap per run reached")
        {
            AdNetwork.ShowRewardedVideo(placement);
            m_Ads.Host.Step();
            m_Ads.Press(Key.Enter);
        }
        // "other" has no entry and so takes the default of zero load and view time. Even a video
        // of zero length stays on screen until it is closed.
        if (situation == "another ad on screen")
            AdNetwork.ShowRewardedVideo("other");
        // Taken before the request that must fail and compared after it: a refusal neither opens
        // an ad nor disturbs the one on screen.
        var showing = AdNetwork.Showing;
        // An ad on screen does not make another placement capped; switched off, loading, used up
        // and without a unit all do.
        Assert.Equal(situation != "another ad on screen", AdNetwork.IsRewardedPlacementCapped(placement));

        AdNetwork.ShowRewardedVideo(placement);
        m_Ads.Host.Step();

        Assert.Contains($"show failed({code})", m_Ads.Heard);
        Assert.Equal(code, m_Ads.Errors.Single().Code);
        Assert.Equal(showing, AdNetwork.Showing);
    }

    [Fact]
    public void AnHourlyCapLiftsAnHourAfterTheShowThatReachedIt()
    {
        var config = new AdConfig();
        config.rewarded.placements["hourly"] = new AdPlacementSettings { loadSeconds = 0f, viewSeconds = 0f, capPerHour = 1 };
        m_Ads.Init(config);
        m_Ads.Host.Step();
        // Read just before the show, as the hour is counted from the show and not from the close.
        var shownAt = Time.UnscaledSinceStart;
        AdNetwork.ShowRewardedVideo("hourly");
        m_Ads.Host.Step();
        m_Ads.Press(Key.Enter);
        Assert.Contains("rewarded(hourly)", m_Ads.Heard);

        // Runs to an absolute time because the step and the key press since the show have already
        // used some of the hour. It ends at 3600 s less a frame, still capped; the single step
        // after it reaches 3600 s and lifts the cap.
        m_Ads.RunUntil(shownAt + 3600 - Frame);

        Assert.True(AdNetwork.IsRewardedPlacementCapped("hourly"));

        m_Ads.Host.Step();

        Assert.False(AdNetwork.IsRewardedPlacementCapped("hourly"));
    }

    [Fact]
    public void BeforeInitRequestsAreRefusedInTheLogAndASecondInitIsIgnored()
    {
        // Each of the three requests must leave one warning and nothing else. The 3 s run
        // afterwards shows that none was put off and carried out later.
        AdNetwork.ShowRewardedVideo("today_gold");
        AdNetwork.LoadInterstitial();
        AdNetwork.ShowInterstitial("begin_game_insert");
        m_Ads.Run(3);

        Assert.Equal(3, m_Ads.Log.Warnings.Count(w => w.Contains("not initialised")));
        Assert.Empty(m_Ads.Heard);
        Assert.False(AdNetwork.IsInitialised);
        Assert.False(AdNetwork.IsRewardedVideoAvailable());
        Assert.True(AdNetwork.IsRewardedPlacementCapped("today_gold"));
        Assert.False(AdNetwork.IsInterstitialReady());

        m_Ads.Init();
        // The second Init differs in its key, so the key read back tells which of the two calls
        // took effect.
        AdNetwork.Init("ffffffff", BothUnits, new AdConfig());

        Assert.Equal("0a1b2c3d", AdNetwork.AppKey);
        Assert.Contains(m_Ads.Log.Warnings, w => w.Contains("already initialised"));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillHearTheEvent()
    {
        var later = new List<bool>();
        void Throwing(bool available) => throw new InvalidOperationException("panel gone");
        void Later(bool available) => later.Add(available);
        // Throwing is added before Later. A plain multicast call stops at the first exception, so
        // Later hears the event only if the network calls each handler apart and catches what it
        // throws.
        AdNetwork.RewardedVideoAvailabilityChanged += Throwing;
        AdNetwork.RewardedVideoAvailabilityChanged += Later;
        try
        {
            m_Ads.Init();
            m_Ads.Run(2);
        }
        finally
        {
            // The event is static and outlives this test, so the handlers must come off even when
            // an assertion or a step throws.
            AdNetwork.RewardedVideoAvailabilityChanged -= Throwing;
            AdNetwork.RewardedVideoAvailabilityChanged -= Later;
        }

        Assert.Equal([true], later);
        Assert.Equal(["availability(True)"], m_Ads.Heard);
        var error = Assert.Single(m_Ads.Log.Errors);
        // The log entry has to name both the event and the exception's message, enough to find the
        // handler at fault.
        Assert.Contains("RewardedVideoAvailabilityChanged", error);
        Assert.Contains("panel gone", error);
    }
}
