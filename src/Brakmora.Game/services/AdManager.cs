using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Platform.Ads;

namespace Brakmora.Services;

/// <summary>
/// The game's one entry to the ad network. Callers register placements under keys of their own
/// with a load callback, ask for a rewarded video with a reward and a no-video action, or for an
/// interstitial with a close action; the manager runs those a short delay of game time after the
/// network's events, or in their place when no ad can be shown. A callback that throws (say, of a
/// panel whose scene is gone) is logged and nothing else happens. The registry lives as long as
/// the manager, which is kept across scene loads for the whole run.
/// </summary>
public class AdManager : SceneSingleton<AdManager>
{
    /// <summary>Rewarded placement of the free gold, behind the keys "today_gold1" (garage) and "today_gold2" (level select).</summary>
    public const string today_gold = "today_gold";

    /// <summary>Rewarded placement registered at start.</summary>
    public const string begin_game = "begin_game";

    /// <summary>Interstitial placement key.</summary>
    public const string begin_game_insert = "begin_game_insert";

    /// <summary>Rewarded placement of the result screen's double-gold offer.</summary>
    public const string end_game_gold_double = "end_game_gold_double";

    /// <summary>The application key given to the ad network, unless the ad configuration's "appKey" names another.</summary>
    public const string AD_APP_KEY = "b7a3e91c";

    private static readonly string[] StartPlacements = { today_gold, begin_game, end_game_gold_double };
    private static readonly string[] AdUnits = { AdNetwork.RewardedVideoUnit, AdNetwork.InterstitialUnit, "banner" };

    /// <summary>Rewarded placements by registry key.</summary>
    public readonly Dictionary<string, RAD> rads = new(StringComparer.Ordinal);

    /// <summary>Interstitial placements by registry key.</summary>
    public readonly Dictionary<string, IAD> iads = new(StringComparer.Ordinal);

    /// <summary>Registry key of the interstitial being shown.</summary>
    public string isShowIADKey = string.Empty;

    /// <summary>Registry key of the rewarded video being shown.</summary>
    public string isShowRADKey = string.Empty;

    /// <summary>Registers a rewarded placement, or replaces the load callback of one registered under <paramref name="key"/>.</summary>
    public void AddRAD(string key, string ADID, Action? actionLoad)
    {
        if (rads.TryGetValue(key, out var rad))
        {
            rad.SetAdLoaded(actionLoad);
            return;
        }
        rad = new RAD { actionLoad = actionLoad, ADID = ADID, key = ADID };
        rad.ADLoaded();
        rads.Add(key, rad);
    }

    public void AddRAD(string ADID, Action? actionLoad) => AddRAD(ADID, ADID, actionLoad);

    /// <summary>
    /// Shows a rewarded video: <paramref name="action"/> is the reward, <paramref name="actionE"/>
    /// runs when no video can be shown, <paramref name="actionLoad"/> becomes the load callback.
    /// An unregistered key is only registered: nothing is shown and neither action runs.
    /// </summary>
    public void ShowRAD(string key, string ADID, Action? action, Action? actionE, Action? actionLoad)
    {
        if (!rads.TryGetValue(key, out var rad))
        {
            AddRAD(key, ADID, actionLoad);
            return;
        }
        isShowRADKey = key;
        rad.SetAdLoaded(actionLoad);
        rad.showRAD(action, actionE);
    }

    public void ShowRAD(string ADID, Action? action, Action? actionE, Action? actionLoad) => ShowRAD(ADID, ADID, action, actionE, actionLoad);

    public void RomoveRad(string key) => rads.Remove(key);

    /// <summary>
    /// Shows an interstitial; <paramref name="action"/> runs when it closes, or when none can be
    /// shown. The first request of a key shows nothing and runs the action at once, inside this call.
    /// </summary>
    public void ShowIAD(string key, string ADID, Action? action)
    {
        if (iads.TryGetValue(key, out var iad))
        {
            isShowIADKey = key;
            iad.showAD(action);
            return;
        }
        action?.Invoke();
        iads.Add(key, new IAD { ADID = ADID, key = ADID });
    }

    public void ShowIAD(string ADID, Action? action) => ShowIAD(ADID, ADID, action);

    public void RemoveIAD(string key) => iads.Remove(key);

    /// <summary>The delayed run of an ad callback: waits <paramref name="seconds"/> of game time, then runs it, logging what it throws.</summary>
    internal static IEnumerator ActionAfter(float seconds, Action? action, string placement)
    {
        yield return new WaitForSeconds(seconds);
        if (action == null)
            yield break;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"an ad callback of placement \"{placement}\" failed");
        }
    }

    protected override void Start()
    {
        foreach (var name in StartPlacements)
        {
            if (rads.ContainsKey(name))
                continue;
            var rad = new RAD { actionLoad = static () => { }, ADID = name, key = name };
            rad.ADLoaded();
            rads.Add(name, rad);
        }
        AdNetwork.HouseAds = HouseAdSource.Load();
        var config = AdConfig.Load();
        AdNetwork.Init(AppKey(config), AdUnits, config);
        AdNetwork.RewardedVideoOpened += OnVideoOpened;
        AdNetwork.RewardedVideoClosed += OnVideoClosed;
        AdNetwork.RewardedVideoAvailabilityChanged += OnVideoAvailabilityChanged;
        AdNetwork.RewardedVideoStarted += OnVideoStarted;
        AdNetwork.RewardedVideoEnded += OnVideoEnded;
        AdNetwork.RewardedVideoRewarded += OnVideoRewarded;
        AdNetwork.RewardedVideoShowFailed += OnVideoShowFailed;
        AdNetwork.ShouldTrackNetworkState(true);
        AdNetwork.InterstitialReady += OnInterstitialReady;
        AdNetwork.InterstitialLoadFailed += OnInterstitialLoadFailed;
        AdNetwork.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        AdNetwork.InterstitialShowFailed += OnInterstitialShowFailed;
        AdNetwork.InterstitialClicked += OnInterstitialClicked;
        AdNetwork.InterstitialOpened += OnInterstitialOpened;
        AdNetwork.InterstitialClosed += OnInterstitialClosed;
        AdNetwork.LoadInterstitial();
    }

    protected override void OnApplicationPause(bool paused) => AdNetwork.OnApplicationPause(paused);

    protected override void OnDestroy()
    {
        AdNetwork.RewardedVideoOpened -= OnVideoOpened;
        AdNetwork.RewardedVideoClosed -= OnVideoClosed;
        AdNetwork.RewardedVideoAvailabilityChanged -= OnVideoAvailabilityChanged;
        AdNetwork.RewardedVideoStarted -= OnVideoStarted;
        AdNetwork.RewardedVideoEnded -= OnVideoEnded;
        AdNetwork.RewardedVideoRewarded -= OnVideoRewarded;
        AdNetwork.RewardedVideoShowFailed -= OnVideoShowFailed;
        AdNetwork.InterstitialReady -= OnInterstitialReady;
        AdNetwork.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        AdNetwork.InterstitialShowSucceeded -= OnInterstitialShowSucceeded;
        AdNetwork.InterstitialShowFailed -= OnInterstitialShowFailed;
        AdNetwork.InterstitialClicked -= OnInterstitialClicked;
        AdNetwork.InterstitialOpened -= OnInterstitialOpened;
        AdNetwork.InterstitialClosed -= OnInterstitialClosed;
    }

    /// <summary>The configured application key when it is one (8 lower-case hexadecimal digits), else <see cref="AD_APP_KEY"/>.</summary>
    private static string AppKey(AdConfig config)
    {
        var key = config.appKey;
        if (key == null)
            return AD_APP_KEY;
        if (key.Length == 8 && key.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            return key;
        Log.Warning($"ad configuration: appKey \"{key}\" is not 8 lower-case hexadecimal digits; using {AD_APP_KEY}");
        return AD_APP_KEY;
    }

    private void RunLoadCallbacks()
    {
        foreach (var rad in rads.Values)
            rad.ADLoaded();
    }

    private void OnVideoAvailabilityChanged(bool available) => RunLoadCallbacks();

    private void OnVideoEnded() => RunLoadCallbacks();

    // Matched by the key of the last show, not by the placement the network names.
    private void OnVideoRewarded(string placement)
    {
        if (rads.TryGetValue(isShowRADKey, out var rad))
            rad.ADReward();
        isShowRADKey = string.Empty;
    }

    private void OnInterstitialClosed()
    {
        AdNetwork.LoadInterstitial();
        if (iads.TryGetValue(isShowIADKey, out var iad))
        {
            iad.ADClose();
            isShowIADKey = string.Empty;
        }
    }

    // A failed show pays nothing and runs no action; the log says why.
    private void OnVideoShowFailed(AdError error) => Log.Warning($"rewarded video \"{isShowRADKey}\" could not be shown: {error}");

    private void OnInterstitialShowFailed(AdError error) => Log.Warning($"interstitial \"{isShowIADKey}\" could not be shown: {error}");

    private void OnInterstitialLoadFailed(AdError error) => Log.Warning($"interstitial could not be loaded: {error}");

    private void OnVideoOpened() => Log.Info($"rewarded video \"{isShowRADKey}\" opened");

    private void OnVideoStarted() => Log.Info($"rewarded video \"{isShowRADKey}\" started");

    private void OnVideoClosed() => Log.Info("rewarded video closed");

    private void OnInterstitialReady() => Log.Info("interstitial ready");

    private void OnInterstitialShowSucceeded() => Log.Info($"interstitial \"{isShowIADKey}\" shown");

    private void OnInterstitialClicked() => Log.Info($"interstitial \"{isShowIADKey}\" clicked");

    private void OnInterstitialOpened() => Log.Info($"interstitial \"{isShowIADKey}\" opened");
}
