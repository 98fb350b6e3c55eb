using Brakmora.Engine;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>An empty content folder for one test; the previous one is served again on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly string m_Previous = Resources.ContentRoot;

    public ContentFolder()
    {
        Root = Directory.CreateTempSubdirectory("brakmora-content-").FullName;
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    /// <summary>Writes a file given relative to the folder ("levels/Track.json").</summary>
    public void Write(string file, string text)
    {
        var path = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Resources.ContentRoot = m_Previous;
        Directory.Delete(Root, recursive: true);
    }
}
