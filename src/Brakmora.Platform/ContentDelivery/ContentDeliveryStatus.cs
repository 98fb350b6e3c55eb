namespace Brakmora.Platform.ContentDelivery;

/// <summary>Outcome of initialising the content delivery.</summary>
public enum ContentDeliveryStatus
{
    /// <summary>The catalogue of the content base was read; every address it lists can be loaded.</summary>
    Ready = 0,

    /// <summary>
    /// The remote content base could not be reached or served a catalogue that cannot be used;
    /// the catalogue kept from an earlier run (or else the shipped content) is used instead.
    /// </summary>
    Offline = 1,
}
