namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The lookup behind <see cref="ContentServer.ServeFolder"/>: regular files under one folder,
/// reached without passing through any link, so nothing outside the folder can be served even
/// when a link in it points elsewhere.
/// </summary>
internal sealed class ContentServerFolder
{
    private readonly string m_Root;

    public ContentServerFolder(string folder)
    {
        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(m_Root))
            throw new DirectoryNotFoundException("no content folder at " + m_Root);
    }

    /// <summary>The file for <paramref name="name"/> ("levels/Level1.json"), or null when there is none to serve.</summary>
    public string? Find(string name)
    {
        // The server refuses climbing and rooted names before asking; this holds even if it did not.
        var path = Path.GetFullPath(Path.Combine(m_Root, name));
        if (!path.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;

        var parts = path[(m_Root.Length + 1)..].Split(Path.DirectorySeparatorChar);
        var step = m_Root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            step = Path.Combine(step, parts[i]);
            var folder = new DirectoryInfo(step);
            if (!folder.Exists || folder.LinkTarget != null)
                return null;
        }
        var file = new FileInfo(path);
        return file.Exists && file.LinkTarget == null ? path : null;
    }
}
