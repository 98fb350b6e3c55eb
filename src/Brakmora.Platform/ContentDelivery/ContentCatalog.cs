namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The addresses a content base serves, with their files. Built by the publisher, read from the
/// base's catalog.json, or made in memory for the shipped content folder. Immutable.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>The catalogue's file name at a content base.</summary>
    public const string FileName = "catalog.json";

    private readonly Dictionary<string, ContentEntry> m_Entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentFile> m_FilesByPath = new(StringComparer.Ordinal);

    /// <param name="entries">Checked by the caller: names unique, one file per name.</param>
    public ContentCatalog(int version, IEnumerable<ContentEntry> entries)
    {
        Version = version;
        foreach (var entry in entries)
        {
            m_Entries[entry.Address] = entry;
            foreach (var file in entry.Files)
                m_FilesByPath[file.Path] = file;
        }
    }

    /// <summary>The content release this catalogue describes; higher is newer.</summary>
    public int Version { get; }

    public IReadOnlyCollection<ContentEntry> Entries => m_Entries.Values;

    public int Count => m_Entries.Count;

    public bool TryGet(string address, out ContentEntry entry) => m_Entries.TryGetValue(address, out entry!);

    /// <summary>The catalogue file that stands for the content file <paramref name="path"/>.</summary>
    public bool TryGetFileByPath(string path, out ContentFile file) => m_FilesByPath.TryGetValue(path, out file!);

    /// <summary>
    /// Every file the address needs: its own and those of the addresses it depends on (and
    /// theirs), each once, in order. Dependencies the catalogue lacks are named in
    /// <paramref name="missing"/>.
    /// </summary>
    public List<ContentFile> FilesOf(ContentEntry entry, List<string>? missing = null)
    {
        var files = new List<ContentFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        Collect(entry);
        return files;

        void Collect(ContentEntry at)
        {
            if (!seen.Add(at.Address))
                return;
            foreach (var file in at.Files)
            {
                if (names.Add(file.Name))
                    files.Add(file);
            }
            foreach (var dependency in at.Dependencies)
            {
                if (m_Entries.TryGetValue(dependency, out var next))
                    Collect(next);
                else
                    missing?.Add(dependency);
            }
        }
    }
}
