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
            var info = new FileInfo(path);
            // Only plain files: a link could lead anywhere, a pipe would never end.
            if (!info.Exists || info.Attributes.HasFlag(FileAttributes.ReparsePoint) || (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
                throw new ContentFetchException($"{path} is not a file", transient: false);
            Stream body = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.Asynchronous | FileOptions.SequentialScan);
            return Task.FromResult((body, (long?)info.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFetchException($"{path} cannot be read: {e.Message}", transient: false, e);
        }
    }
}
