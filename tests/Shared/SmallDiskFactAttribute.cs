namespace Brakmora.Tests.Shared;

/// <summary>A test on a <see cref="SmallDisk"/>: skipped, saying why, where none can be mounted.</summary>
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why)
            Skip = why;
    }
}
