using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>A published content folder on this machine; its files are copied into the cache like downloads.</summary>
internal sealed class FolderContentSource : ContentSource
{
    private readonly string m_Folder;

    public FolderContentSource(string folder)
    {
        m_Folder = Path.GetFullPath(folder);
    }

    public override string Address => m_Folder;

    public override Task<(Stream Body, long? Length)> OpenAsync(string name, CancellationToken cancel)
    {
        var path = Path.Combine(m_Folder, name);
        try
        {
            // Only plain files: a link could lead anywhere, a pipe would never end.
            if (new FileInfo(path).LinkTarget != null)
                throw new ContentFetchException($"{path} is a link, not a file", transient: false);
            if (!Path.Exists(path))
                throw new ContentFetchException($"{path} is not a file", transient: false);
            Stream body = RegularFile.OpenRead(path);
            return Task.FromResult((body, (long?)body.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFetchException($"{path} cannot be read: {e.Message}", transient: false, e);
        }
    }
}
