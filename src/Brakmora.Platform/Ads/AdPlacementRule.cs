namespace Brakmora.Platform.Ads;

/// <summary>A placement's settings with every gap filled in; seconds are real time. See <see cref="AdPlacementSettings"/>.</summary>
public readonly record struct AdPlacementRule(bool Available, float LoadSeconds, int CapPerRun, int CapPerHour, float ViewSeconds);
