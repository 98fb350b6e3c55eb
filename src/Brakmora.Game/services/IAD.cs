using Brakmora.Platform.Ads;

namespace Brakmora.Services;

/// <summary>
/// One interstitial placement of <see cref="AdManager"/>: the close action of a key and the
/// network placement (<see cref="ADID"/>) behind it. The action runs 0.4 s of game time after
/// the interstitial closed, or after the request when none could be shown.
/// </summary>
public class IAD
{
    private const float Delay = 0.4f;

    /// <summary>Runs when the shown interstitial is closed, or when none could be shown.</summary>
    public Action? actionClose;

    /// <summary>The network's placement name.</summary>
    public string ADID = string.Empty;

    /// <summary>The record's own name; the manager sets it to <see cref="ADID"/>.</summary>
    public string key = string.Empty;

    /// <summary>An interstitial can be shown now: the network has one loaded and the placement is not capped.</summary>
    public bool isAdLoad() => AdNetwork.IsInterstitialReady() && !AdNetwork.IsInterstitialPlacementCapped(ADID);

    public void showAD(Action? action)
    {
        actionClose = action;
        if (isAdLoad())
            AdNetwork.ShowInterstitial(ADID);
        else
            ActionDo(actionClose);
    }

    public void ADClose() => ActionDo(actionClose);

    public void ActionDo(Action? action) => AdManager.Instance.StartRoutine(AdManager.ActionAfter(Delay, action, key));
}
