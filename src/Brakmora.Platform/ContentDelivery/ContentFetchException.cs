namespace Brakmora.Platform.ContentDelivery;

/// <summary>A file could not be fetched from the content base; <see cref="Transient"/> when trying again may help.</summary>
public sealed class ContentFetchException : Exception
{
    public ContentFetchException(string message, bool transient, Exception? inner = null)
        : base(message, inner)
    {
        Transient = transient;
    }

    public bool Transient { get; }
}
