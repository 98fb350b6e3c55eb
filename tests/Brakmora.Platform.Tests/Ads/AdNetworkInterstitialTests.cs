/*
 * Drives the interstitial side of AdNetwork through load, show and close on the fixture's stepped
 * clock, where a frame is 1/32 s and whole seconds add up exactly. Calls go to the static
 * AdNetwork, and results are read from its state, the overlay's text and the events the fixture
 * writes down. Init must come first, and the frames run afterwards are what let loads finish and
 * overlays appear.
 */
using Brakmora.Engine.Input;
using Brakmora.Platform.Ads;
using static Brakmora.Platform.Tests.Ads.AdNetworkFixture;

namespace Brakmora.Platform.Tests.Ads;

public sealed class AdNetworkInterstitialTests : IDisposable
{
    private readonly AdNetworkFixture m_Ads = new();

    public void Dispose() => m_Ads.Dispose();

    [Fact]
    public void AnInterstitialLoadsWhenAskedShowsOnceAndMustBeLoadedAgain()
    {
        m_Ads.Init();
        AdNetwork.LoadInterstitial();
        // One load at a time: asking again while loading changes nothing.
        AdNetwork.LoadInterstitial();
        // Stops one frame short of the 2 s load, after 63 of 64 frames, so the next single frame
        // pins the moment the ad becomes ready.
        m_Ads.Run(2 - Frame);

        Assert.False(AdNetwork.IsInterstitialReady());
        Assert.DoesNotContain("interstitial ready", m_Ads.Heard);

        m_Ads.Run(Frame);

        Assert.True(AdNetwork.IsInterstitialReady());
        Assert.False(AdNetwork.IsInterstitialPlacementCapped("begin_game_insert"));
        // Drops the load events so that the list compared below holds just those of the show.
        m_Ads.Heard.Clear();

        AdNetwork.ShowInterstitial("begin_game_insert");
        m_Ads.Host.Step();

        Assert.Equal((AdKind.Interstitial, "begin_game_insert"), AdNetwork.Showing);
        Assert.Equal(["interstitial opened", "interstitial show succeeded"], m_Ads.Heard);
        // Showing uses up the loaded ad at once, not when it closes.
        Assert.False(AdNetwork.IsInterstitialReady());
        Assert.Equal("Ad ends in 3", TextOf("countdown"));

        // A click on the card is reported but leaves the ad open. The click takes three frames, so
        // the 3 s run after it safely outlasts the countdown.
        m_Ads.Click("card");
        m_Ads.Run(3);

        Assert.Equal("Ad over", TextOf("countdown"));

        m_Ads.Press(Key.Enter);

        Assert.Null(AdNetwork.Showing);
        Assert.Equal(["interstitial opened", "interstitial show succeeded", "interstitial clicked", "interstitial closed"], m_Ads.Heard);

        // Five seconds is more than a load takes, which shows that closing does not start a new
        // one.
        m_Ads.Run(5);
        Assert.False(AdNetwork.IsInterstitialReady());
        AdNetwork.LoadInterstitial();
        m_Ads.Run(2);
        Assert.True(AdNetwork.IsInterstitialReady());
        Assert.Equal("interstitial ready", m_Ads.Heard[^1]);
    }

    [Fact]
    public void APlacementIsPacedByItsLoadTimeAfterTheStartAndAfterEachClose()
    {
        var config = new AdConfig();
        // The ad itself loads on the unit's default time; this placement's 10 s hold back the
        // showing. With 0 s of viewing, Escape can close the ad right away.
        config.interstitial.placements["paced"] = new AdPlacementSettings { loadSeconds = 10f, viewSeconds = 0f };
        m_Ads.Init(config);
        AdNetwork.LoadInterstitial();
        m_Ads.Run(10 - Frame);

        Assert.True(AdNetwork.IsInterstitialReady());
        Assert.True(AdNetwork.IsInterstitialPlacementCapped("paced"));
        Assert.False(AdNetwork.IsInterstitialPlacementCapped("any other"));

        m_Ads.Run(Frame);
        AdNetwork.ShowInterstitial("paced");
        m_Ads.Host.Step();
        m_Ads.Press(Key.Escape);
        AdNetwork.LoadInterstitial();
        // About nine seconds after the close the new ad is ready but the placement still waits;
        // the further second below takes it past ten.
        m_Ads.Run(9);

        Assert.True(AdNetwork.IsInterstitialReady());
        Assert.True(AdNetwork.IsInterstitialPlacementCapped("paced"));

        m_Ads.Run(1);

        Assert.False(AdNetwork.IsInterstitialPlacementCapped("paced"));
    }

    /// <summary>
    /// The situation text selects the branches below, so a reworded row without a matching
    /// condition would quietly run a different case.
    /// </summary>
    [Theory]
    [InlineData("nothing loaded", "interstitial show failed", AdError.NotLoaded)]
    [InlineData("no placement has ads", "interstitial load failed", AdError.NoFill)]
    [InlineData("unit not initialised", "interstitial load failed", AdError.UnitNotInitialised)]
    public void AnInterstitialThatCannotBeLoadedOrShownFailsWithTheReason(string situation, string failure, int code)
    {
        var config = new AdConfig();
        if (situation == "no placement has ads")
            config.interstitial.@default = new AdPlacementSettings { available = false };
        m_Ads.Init(config, situation == "unit not initialised" ? [AdNetwork.RewardedVideoUnit] : null);
        if (situation == "nothing loaded")
            AdNetwork.ShowInterstitial("begin_game_insert");
        else
            AdNetwork.LoadInterstitial();

        // Longer than the 2 s load, so a load that wrongly went ahead would have been heard as
        // ready by now.
        m_Ads.Run(3);

        Assert.Contains($"{failure}({code})", m_Ads.Heard);
        Assert.DoesNotContain("interstitial ready", m_Ads.Heard);
        Assert.Null(AdNetwork.Showing);
        Assert.True(AdNetwork.IsInterstitialPlacementCapped("begin_game_insert") || !AdNetwork.IsInterstitialReady());
    }
}
