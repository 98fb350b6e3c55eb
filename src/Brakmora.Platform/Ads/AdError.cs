namespace Brakmora.Platform.Ads;

/// <summary>Why the ad network could not load or show an ad: a code for programs and a description for the log.</summary>
public sealed record AdError(int Code, string Description)
{
    /// <summary>Another ad is on screen.</summary>
    public const int AlreadyShowing = 1;

    /// <summary>The placement has no ad loaded yet (it is still loading, or its last ad was just shown).</summary>
    public const int NotLoaded = 2;

    /// <summary>The placement reached its cap for this run or this hour.</summary>
    public const int Capped = 3;

    /// <summary>The configuration switches the placement, or every placement of the kind, off.</summary>
    public const int NoFill = 4;

    /// <summary>The ad unit of this kind was not named at initialisation.</summary>
    public const int UnitNotInitialised = 5;

    public override string ToString() => $"{Description} (code {Code})";
}
