namespace Brakmora.Platform.Ads;

/// <summary>
/// One placement's entry in the ad configuration, as written in ads.json. Every field is optional:
/// a missing one takes the value of the section's "default" entry, then the built-in value.
/// </summary>
public sealed class AdPlacementSettings
{
    /// <summary>Whether the network has ads for the placement at all.</summary>
    public bool? available;

    /// <summary>Seconds (real time) after the start, and after each of its ads closes, before the placement has an ad again.</summary>
    public float? loadSeconds;

    /// <summary>Most ads the placement shows in one run of the game; 0 means no cap.</summary>
    public int? capPerRun;

    /// <summary>Most ads the placement shows within any hour; 0 means no cap.</summary>
    public int? capPerHour;

    /// <summary>Seconds (real time) an ad runs before it counts as fully viewed.</summary>
    public float? viewSeconds;
}
