namespace Brakmora.Platform.Analytics;

/// <summary>Outcome of the analytics dependency check; only <see cref="Available"/> (0) means ready.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
