namespace Brakmora.Engine;

/// <summary>A text resource, read whole as UTF-8.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    /// <summary>The resource path it was loaded by, for messages.</summary>
    public string Path { get; }

    public string Text { get; }
}
