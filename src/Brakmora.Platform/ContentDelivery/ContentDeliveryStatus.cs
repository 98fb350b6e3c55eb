namespace Brakmora.Platform.ContentDelivery;

/// <summary>Outcome of initialising the content delivery.</summary>
public enum ContentDeliveryStatus
{
    /// <summary>Every registered scene has its content files.</summary>
    Ready = 0,

    /// <summary>Some registered scenes lack content files (each was named in a warning); loading them fails.</summary>
    ContentMissing = 1,
}
