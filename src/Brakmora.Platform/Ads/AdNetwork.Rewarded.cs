namespace Brakmora.Platform.Ads;

public static partial class AdNetwork
{
    private static readonly Dictionary<string, AdPlacement> s_Rewarded = new(StringComparer.Ordinal);
    // Every placement without an entry of its own shares this one.
    private static AdPlacement? s_RewardedDefault;
    private static bool s_RewardedAvailable;

    /// <summary>A rewarded video went on screen.</summary>
    public static event Action? RewardedVideoOpened;

    /// <summary>The rewarded video on screen was closed, watched to the end or not.</summary>
    public static event Action? RewardedVideoClosed;

    /// <summary>
    /// Whether any rewarded video is available now: raised each time a placement's video finishes
    /// loading (true, also when another was available already) and when the last available one
    /// goes on screen (false).
    /// </summary>
    public static event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>The rewarded video on screen started playing.</summary>
    public static event Action? RewardedVideoStarted;

    /// <summary>The rewarded video on screen played to its end.</summary>
    public static event Action? RewardedVideoEnded;

    /// <summary>The viewer earned the reward of the placement named: its video was watched to the end.</summary>
    public static event Action<string>? RewardedVideoRewarded;

    /// <summary>A rewarded video could not be shown.</summary>
    public static event Action<AdError>? RewardedVideoShowFailed;

    /// <summary>Whether some placement has a rewarded video loaded (capping aside).</summary>
    public static bool IsRewardedVideoAvailable()
    {
        if (!IsInitialised || s_RewardedDefault == null)
            return false;
        var now = Now;
        if (s_RewardedDefault.IsLoaded(now))
            return true;
        foreach (var placement in s_Rewarded.Values)
        {
            if (placement.IsLoaded(now))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the placement cannot show a video now: it has no ads, reached a cap, or its video is
    /// still loading (the network paces it). False means <see cref="ShowRewardedVideo"/> will show one.
    /// </summary>
    public static bool IsRewardedPlacementCapped(string placement) =>
        !IsInitialised || s_RewardedDefault == null || RewardedPlacement(placement).Refusal(placement, Now) != null;

    /// <summary>
    /// Shows a rewarded video of the placement: opened and started follow; watched to the end,
    /// ended and rewarded; closed when the viewer closes it. When it cannot be shown, show failed.
    /// </summary>
    public static void ShowRewardedVideo(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!Initialised($"show rewarded video \"{placement}\""))
            return;
        var refusal = Refusal(s_RewardedDefault != null, RewardedVideoUnit) ?? RewardedPlacement(placement).Refusal(placement, Now);
        if (refusal != null)
        {
            Queue(() => Raise(RewardedVideoShowFailed, refusal, nameof(RewardedVideoShowFailed)));
            return;
        }
        var state = RewardedPlacement(placement);
        Open(AdKind.Rewarded, placement, state, state.Rule);
        Queue(() => Raise(RewardedVideoOpened, nameof(RewardedVideoOpened)));
        Queue(() => Raise(RewardedVideoStarted, nameof(RewardedVideoStarted)));
    }

    private static AdPlacement RewardedPlacement(string placement) =>
        s_Rewarded.TryGetValue(placement, out var state) ? state : s_RewardedDefault!;

    private static void StartRewarded(AdConfig config, double now)
    {
        s_RewardedDefault = new AdPlacement(config.rewarded.ResolveDefault(AdConfig.BuiltInRewarded), now);
        foreach (var name in config.rewarded.placements.Keys)
            s_Rewarded[name] = new AdPlacement(config.Rewarded(name), now);
    }

    private static void CheckRewardedLoads(double now)
    {
        if (s_RewardedDefault == null)
            return;
        var any = false;
        var loaded = Look(s_RewardedDefault, now, ref any);
        foreach (var placement in s_Rewarded.Values)
            loaded |= Look(placement, now, ref any);
        if (loaded || (s_RewardedAvailable && !any))
        {
            var available = any;
            Queue(() => Raise(RewardedVideoAvailabilityChanged, available, nameof(RewardedVideoAvailabilityChanged)));
        }
        s_RewardedAvailable = any;
    }

    /// <summary>Whether the placement's video finished loading since the last look; <paramref name="any"/> gathers whether one is loaded.</summary>
    private static bool Look(AdPlacement placement, double now, ref bool any)
    {
        var loaded = placement.IsLoaded(now);
        var finished = loaded && !placement.WasLoaded;
        placement.WasLoaded = loaded;
        any |= loaded;
        return finished;
    }

    private static void ForgetRewarded()
    {
        s_Rewarded.Clear();
        s_RewardedDefault = null;
        s_RewardedAvailable = false;
    }
}
