namespace Brakmora.Platform.Ads;

/// <summary>
/// How the ad network stand-in behaves: per placement, whether it has ads, how long an ad takes to
/// load, how often it may show and how long it runs. Shipped as "Ads/ads" (content/Ads/ads.json);
/// an ads.json in the data directory overrides it field by field, so a player or a tester writes
/// only what differs. Configuration is read at initialisation and does not change while it runs.
/// </summary>
public sealed class AdConfig
{
    /// <summary>The shipped configuration, as a resource path.</summary>
    public const string ShippedResource = "Ads/ads";

    /// <summary>The override, as a file of the data directory.</summary>
    public const string OverrideFile = "/ads.json";

    /// <summary>The largest override read; a real one is a kilobyte or two.</summary>
    public const int MaxBytes = 1 << 18;

    /// <summary>Longest an ad may take to load: past ten minutes a placement as good as has none.</summary>
    public const float MaxLoadSeconds = 600f;

    /// <summary>Longest an ad may run: real rewarded videos end within a minute or two.</summary>
    public const float MaxViewSeconds = 120f;

    /// <summary>Highest cap; more ads than this in a run or an hour is no cap at all.</summary>
    public const int MaxCap = 10_000;

    /// <summary>What a rewarded placement has when neither its entry nor the default entry says: ready 1.5 s after the start, no cap, a 5 s video.</summary>
    public static readonly AdPlacementRule BuiltInRewarded = new(true, 1.5f, 0, 0, 5f);

    /// <summary>What an interstitial placement has when neither its entry nor the default entry says: ready 2 s after loading, no cap, 3 s on screen.</summary>
    public static readonly AdPlacementRule BuiltInInterstitial = new(true, 2f, 0, 0, 3f);

    /// <summary>The application key the game hands the network, if the configuration names one.</summary>
    public string? appKey;

    public AdSection rewarded = new();

    public AdSection interstitial = new();

    /// <summary>The rule of a rewarded placement.</summary>
    public AdPlacementRule Rewarded(string placement) => rewarded.Resolve(placement, BuiltInRewarded);

    /// <summary>The rule of an interstitial placement.</summary>
    public AdPlacementRule Interstitial(string placement) => interstitial.Resolve(placement, BuiltInInterstitial);

    /// <summary>
    /// The shipped configuration under the data directory's override. A damaged shipped file gives
    /// a warning and the built-in values; a damaged override gives a warning, is moved aside as
    /// "ads.json.bad" and is left out.
    /// </summary>
    public static AdConfig Load() => AdConfigReader.Read();

    /// <summary>
    /// Reads a built-in configuration text, touching no file, so that the reading code is set up
    /// before the first <see cref="Load"/>: for a background thread at start-up.
    /// </summary>
    public static void WarmUp() => AdConfigReader.WarmUp();
}
