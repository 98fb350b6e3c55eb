namespace Brakmora.Platform.Ads;

/// <summary>The two kinds of full-screen ad the network shows.</summary>
public enum AdKind
{
    /// <summary>A video that pays its viewer once watched to the end.</summary>
    Rewarded,

    /// <summary>An ad between screens, with nothing to earn.</summary>
    Interstitial,
}
