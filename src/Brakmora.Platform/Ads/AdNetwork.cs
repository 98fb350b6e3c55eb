using Brakmora.Engine;

namespace Brakmora.Platform.Ads;

/// <summary>
/// The desktop's stand-in for a rewarded-video and interstitial ad network. It serves house ads
/// (the game's own cars and levels, from <see cref="HouseAds"/>) in a full-screen overlay with a
/// countdown and a close button; a rewarded video pays only when watched to the end. Whether a
/// placement has ads, how long they take to load, how often they may show and how long they run
/// come from an <see cref="AdConfig"/>. All timing is in real (unscaled) seconds, so ads work
/// while the game's time stands still.
/// </summary>
/// <remarks>
/// Events are raised on the main thread from the network's own object, which is kept across
/// scene loads: never inside the call that caused them, at the latest on the next frame. A
/// handler that throws is logged and the other handlers still hear the event. Main thread only.
/// </remarks>
public static partial class AdNetwork
{
    /// <summary>The ad unit names that switch the two kinds on at <see cref="Init"/>.</summary>
    public const string RewardedVideoUnit = "rewardedvideo";
    public const string InterstitialUnit = "interstitial";

    private static readonly Queue<Action> s_Pending = new();
    private static AdNetworkRunner? s_Runner;
    private static AdOverlay? s_Overlay;
    private static AdPlacement? s_ShowingPlacement;
    private static int s_NextHouseAd;

    /// <summary>
    /// The ads the overlay shows, taken in turn (the first show takes the first). With none, a
    /// plain card says "Advertisement". The game sets it; it may change at any time.
    /// </summary>
    public static IReadOnlyList<HouseAd> HouseAds { get; set; } = Array.Empty<HouseAd>();

    /// <summary>Whether <see cref="Init"/> ran and the network's object is still alive.</summary>
    public static bool IsInitialised => s_Runner is { IsDestroyed: false } runner && !runner.SceneObject.IsDestroyed;

    /// <summary>The application key given to <see cref="Init"/>, while initialised.</summary>
    public static string? AppKey { get; private set; }

    /// <summary>Whether the network was asked to follow the network state; house ads need no network, so nothing else changes.</summary>
    public static bool IsTrackingNetworkState { get; private set; }

    /// <summary>Whether the application is paused (told through <see cref="OnApplicationPause"/>); an ad's countdown stands still meanwhile.</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>The kind and placement of the ad on screen, or null when none is.</summary>
    public static (AdKind Kind, string Placement)? Showing => s_Overlay is { } overlay ? (overlay.Kind, overlay.Placement) : null;

    private static double Now => Time.UnscaledSinceStart;

    /// <summary>
    /// Starts the network with the application's key and ad units (<see cref="RewardedVideoUnit"/>,
    /// <see cref="InterstitialUnit"/>; others are accepted and serve nothing). Placements start
    /// loading now. A second call while initialised is ignored with a warning.
    /// </summary>
    public static void Init(string appKey, IReadOnlyList<string> adUnits, AdConfig config)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        ArgumentNullException.ThrowIfNull(adUnits);
        ArgumentNullException.ThrowIfNull(config);
        if (IsInitialised)
        {
            Log.Warning("the ad network is already initialised; Init ignored");
            return;
        }
        Forget();
        AppKey = appKey;
        var now = Now;
        if (adUnits.Contains(RewardedVideoUnit))
            StartRewarded(config, now);
        if (adUnits.Contains(InterstitialUnit))
            StartInterstitials(config, now);
        var holder = new SceneObject("AdNetwork");
        holder.KeepAcrossSceneLoads();
        s_Runner = holder.AddComponent<AdNetworkRunner>();
        Log.Info($"ad network initialised with app key {appKey} and units {string.Join(", ", adUnits)}");
    }

    /// <summary>Switches tracking of the network state on or off.</summary>
    public static void ShouldTrackNetworkState(bool track) => IsTrackingNetworkState = track;

    /// <summary>Tells the network that the application was paused (true) or resumed.</summary>
    public static void OnApplicationPause(bool paused) => IsPaused = paused;

    /// <summary>One frame of the network, from its runner's Update: loads that finished, the overlay, then the events.</summary>
    internal static void Tick()
    {
        var now = Now;
        CheckRewardedLoads(now);
        CheckInterstitialLoad(now);
        s_Overlay?.Tick(IsPaused ? 0f : Time.UnscaledDeltaTime);
        // Handlers may cause new events (a closed interstitial asks for the next): those wait for the next frame.
        for (var count = s_Pending.Count; count > 0 && s_Pending.Count > 0; count--)
            s_Pending.Dequeue()();
    }

    /// <summary>The runner's object went (the application ends, or a test's host): the network is no longer initialised.</summary>
    internal static void Stop(AdNetworkRunner runner)
    {
        if (s_Runner == runner)
            Forget();
    }

    internal static void OnOverlayCompleted(AdOverlay overlay)
    {
        if (overlay != s_Overlay || overlay.Kind != AdKind.Rewarded)
            return;
        var placement = overlay.Placement;
        Queue(() => Raise(RewardedVideoEnded, nameof(RewardedVideoEnded)));
        Queue(() => Raise(RewardedVideoRewarded, placement, nameof(RewardedVideoRewarded)));
    }

    internal static void OnOverlayClosed(AdOverlay overlay)
    {
        if (overlay != s_Overlay)
            return;
        s_Overlay = null;
        overlay.Close();
        s_ShowingPlacement?.Closed(Now);
        s_ShowingPlacement = null;
        if (overlay.Kind == AdKind.Rewarded)
            Queue(() => Raise(RewardedVideoClosed, nameof(RewardedVideoClosed)));
        else
            Queue(() => Raise(InterstitialClosed, nameof(InterstitialClosed)));
    }

    internal static void OnOverlayClicked(AdOverlay overlay)
    {
        if (overlay == s_Overlay && overlay.Kind == AdKind.Interstitial)
            Queue(() => Raise(InterstitialClicked, nameof(InterstitialClicked)));
    }

    private static void Forget()
    {
        s_Pending.Clear();
        s_Runner = null;
        s_Overlay = null;
        s_ShowingPlacement = null;
        AppKey = null;
        IsTrackingNetworkState = false;
        IsPaused = false;
        s_NextHouseAd = 0;
        ForgetRewarded();
        ForgetInterstitials();
    }

    /// <summary>Why a request of a kind of ad fails before its placement is looked at, or null.</summary>
    private static AdError? Refusal(bool unitStarted, string unit)
    {
        if (!unitStarted)
            return new AdError(AdError.UnitNotInitialised, $"the \"{unit}\" unit was not initialised");
        return s_Overlay != null ? new AdError(AdError.AlreadyShowing, "another ad is on screen") : null;
    }

    /// <summary>Whether the network is initialised; says in the log that the request is dropped when it is not.</summary>
    private static bool Initialised(string request)
    {
        if (IsInitialised)
            return true;
        Log.Warning($"the ad network is not initialised: cannot {request}");
        return false;
    }

    private static void Open(AdKind kind, string placement, AdPlacement state, AdPlacementRule rule)
    {
        state.Shown(Now);
        s_ShowingPlacement = state;
        var ads = HouseAds;
        var ad = ads.Count > 0 ? ads[s_NextHouseAd % ads.Count] : AdOverlay.PlainAd;
        s_Overlay = AdOverlay.Open(s_Runner!.Transform, kind, placement, rule.ViewSeconds, ad, s_NextHouseAd);
        s_NextHouseAd++;
    }

    private static void Queue(Action raise) => s_Pending.Enqueue(raise);

    private static void Raise(Action? handlers, string eventName)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a handler of the ad network's {eventName} event");
            }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T argument, string eventName)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a handler of the ad network's {eventName} event");
            }
        }
    }
}
