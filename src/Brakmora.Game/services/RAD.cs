using Brakmora.Platform.Ads;

namespace Brakmora.Services;

/// <summary>
/// One rewarded placement of <see cref="AdManager"/>: the callbacks registered under a key and
/// the network placement (<see cref="ADID"/>) behind it. Its callbacks run 0.3 s of game time
/// after what called for them, on the manager's object.
/// </summary>
public class RAD
{
    private const float Delay = 0.3f;

    /// <summary>Runs when a video of this placement is found ready.</summary>
    public Action? actionLoad;

    /// <summary>Runs when the network reports the reward of the current show.</summary>
    public Action? actionReward;

    /// <summary>The network's placement name.</summary>
    public string ADID = string.Empty;

    /// <summary>The record's own name; the manager sets it to <see cref="ADID"/>.</summary>
    public string key = string.Empty;

    /// <summary>A video can be shown now: the network has one and the placement is not capped.</summary>
    public bool isAdLoad() => AdNetwork.IsRewardedVideoAvailable() && !AdNetwork.IsRewardedPlacementCapped(ADID);

    public void ADLoaded()
    {
        if (isAdLoad())
            ActionDo(actionLoad);
    }

    /// <summary>Shows a video with this reward action, or runs <paramref name="actionNoAD"/> when none can be shown.</summary>
    public void showRAD(Action? actionReward, Action? actionNoAD)
    {
        this.actionReward = actionReward;
        if (isAdLoad())
            AdNetwork.ShowRewardedVideo(ADID);
        else
            ActionDo(actionNoAD);
    }

    public void ADReward() => ActionDo(actionReward);

    public void SetAdLoaded(Action? adload)
    {
        actionLoad = adload;
        ADLoaded();
    }

    public void ActionDo(Action? action) => AdManager.Instance.StartRoutine(AdManager.ActionAfter(Delay, action, key));
}
