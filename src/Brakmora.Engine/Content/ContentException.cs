namespace Brakmora.Engine;

/// <summary>A shipped resource is missing or damaged: the installation itself is broken.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
