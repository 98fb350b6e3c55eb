namespace Brakmora.Platform.Ads;

/// <summary>The settings of one kind of ad: a default entry and entries for named placements.</summary>
public sealed class AdSection
{
    /// <summary>What every placement has unless its own entry says otherwise; also the entry of unnamed placements.</summary>
    public AdPlacementSettings @default = new();

    /// <summary>Entries by placement name (exact, case-sensitive).</summary>
    public Dictionary<string, AdPlacementSettings> placements = new(StringComparer.Ordinal);

    /// <summary>The rule of a named placement: its entry over the default entry over <paramref name="builtIn"/>.</summary>
    public AdPlacementRule Resolve(string placement, AdPlacementRule builtIn)
    {
        var fallback = Fill(@default, builtIn);
        return placements.TryGetValue(placement, out var own) ? Fill(own, fallback) : fallback;
    }

    /// <summary>The rule of the default entry over <paramref name="builtIn"/>.</summary>
    public AdPlacementRule ResolveDefault(AdPlacementRule builtIn) => Fill(@default, builtIn);

    private static AdPlacementRule Fill(AdPlacementSettings settings, AdPlacementRule under) => new(
        settings.available ?? under.Available,
        settings.loadSeconds ?? under.LoadSeconds,
        settings.capPerRun ?? under.CapPerRun,
        settings.capPerHour ?? under.CapPerHour,
        settings.viewSeconds ?? under.ViewSeconds);
}
