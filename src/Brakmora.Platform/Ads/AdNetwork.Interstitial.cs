namespace Brakmora.Platform.Ads;

public static partial class AdNetwork
{
    private static readonly Dictionary<string, AdPlacement> s_Interstitials = new(StringComparer.Ordinal);
    // Every placement without an entry of its own shares this one; its load time is also the network's.
    private static AdPlacement? s_InterstitialDefault;
    private static double s_InterstitialLoadsAt = double.PositiveInfinity;
    private static bool s_InterstitialLoaded;

    /// <summary>An interstitial finished loading: <see cref="IsInterstitialReady"/> is true until one is shown.</summary>
    public static event Action? InterstitialReady;

    /// <summary>An interstitial could not be loaded.</summary>
    public static event Action<AdError>? InterstitialLoadFailed;

    /// <summary>An interstitial went on screen.</summary>
    public static event Action? InterstitialShowSucceeded;

    /// <summary>An interstitial could not be shown.</summary>
    public static event Action<AdError>? InterstitialShowFailed;

    /// <summary>The viewer clicked the interstitial on screen.</summary>
    public static event Action? InterstitialClicked;

    /// <summary>An interstitial opened (comes with <see cref="InterstitialShowSucceeded"/>).</summary>
    public static event Action? InterstitialOpened;

    /// <summary>The interstitial on screen was closed; the next one must be loaded again.</summary>
    public static event Action? InterstitialClosed;

    /// <summary>
    /// Starts loading an interstitial; <see cref="InterstitialReady"/> follows after the load time
    /// of the interstitial default entry. Nothing happens while one is loaded or loading.
    /// </summary>
    public static void LoadInterstitial()
    {
        if (!Initialised("load an interstitial"))
            return;
        var refusal = s_InterstitialDefault == null
            ? new AdError(AdError.UnitNotInitialised, $"the \"{InterstitialUnit}\" unit was not initialised")
            : HasInterstitialFill() ? null : new AdError(AdError.NoFill, "no interstitial placement has ads");
        if (refusal != null)
        {
            Queue(() => Raise(InterstitialLoadFailed, refusal, nameof(InterstitialLoadFailed)));
            return;
        }
        if (s_InterstitialLoaded || !double.IsPositiveInfinity(s_InterstitialLoadsAt))
            return;
        s_InterstitialLoadsAt = Now + s_InterstitialDefault!.Rule.LoadSeconds;
    }

    /// <summary>Whether an interstitial is loaded.</summary>
    public static bool IsInterstitialReady() => IsInitialised && s_InterstitialLoaded;

    /// <summary>Whether the placement cannot show an interstitial now: it has no ads, reached a cap, or is paced after its last ad.</summary>
    public static bool IsInterstitialPlacementCapped(string placement) =>
        !IsInitialised || s_InterstitialDefault == null || InterstitialPlacement(placement).Refusal(placement, Now) != null;

    /// <summary>Shows the loaded interstitial for the placement: opened and show succeeded follow, closed when the viewer closes it; show failed when it cannot be shown.</summary>
    public static void ShowInterstitial(string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (!Initialised($"show interstitial \"{placement}\""))
            return;
        var refusal = Refusal(s_InterstitialDefault != null, InterstitialUnit)
            ?? (s_InterstitialLoaded ? null : new AdError(AdError.NotLoaded, "no interstitial is loaded"))
            ?? InterstitialPlacement(placement).Refusal(placement, Now);
        if (refusal != null)
        {
            Queue(() => Raise(InterstitialShowFailed, refusal, nameof(InterstitialShowFailed)));
            return;
        }
        s_InterstitialLoaded = false;
        var state = InterstitialPlacement(placement);
        Open(AdKind.Interstitial, placement, state, state.Rule);
        Queue(() => Raise(InterstitialOpened, nameof(InterstitialOpened)));
        Queue(() => Raise(InterstitialShowSucceeded, nameof(InterstitialShowSucceeded)));
    }

    private static AdPlacement InterstitialPlacement(string placement) =>
        s_Interstitials.TryGetValue(placement, out var state) ? state : s_InterstitialDefault!;

    private static bool HasInterstitialFill()
    {
        if (s_InterstitialDefault!.Rule.Available)
            return true;
        foreach (var placement in s_Interstitials.Values)
        {
            if (placement.Rule.Available)
                return true;
        }
        return false;
    }

    private static void StartInterstitials(AdConfig config, double now)
    {
        s_InterstitialDefault = new AdPlacement(config.interstitial.ResolveDefault(AdConfig.BuiltInInterstitial), now);
        foreach (var name in config.interstitial.placements.Keys)
            s_Interstitials[name] = new AdPlacement(config.Interstitial(name), now);
    }

    private static void CheckInterstitialLoad(double now)
    {
        if (now < s_InterstitialLoadsAt)
            return;
        s_InterstitialLoadsAt = double.PositiveInfinity;
        s_InterstitialLoaded = true;
        Queue(() => Raise(InterstitialReady, nameof(InterstitialReady)));
    }

    private static void ForgetInterstitials()
    {
        s_Interstitials.Clear();
        s_InterstitialDefault = null;
        s_InterstitialLoadsAt = double.PositiveInfinity;
        s_InterstitialLoaded = false;
    }
}
