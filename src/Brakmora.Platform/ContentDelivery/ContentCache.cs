using System.Security.Cryptography;
using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The folder where fetched content lives, file for file under its catalogue name. A file is
/// only ever moved into place whole and checked; one that no longer matches its catalogue entry
/// (damaged on disk, or from another release) counts as missing. Thread-safe.
/// </summary>
public sealed class ContentCache
{
    private static readonly TimeSpan StaleDownloadAge = TimeSpan.FromHours(1);

    public ContentCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Where <paramref name="file"/> lives in the cache (its name was checked by the catalogue).</summary>
    public string PathOf(ContentFile file) => Path.Combine(Folder, file.Name);

    /// <summary>
    /// Whether the cache holds <paramref name="file"/> as the catalogue gives it, size and hash.
    /// Anything but a plain file in its place (a link, a directory, a special file) is named in a
    /// warning; an older version of the file is not.
    /// </summary>
    public bool Holds(ContentFile file)
    {
        var path = PathOf(file);
        try
        {
            if (!RegularFile.EntryExists(path))
                return false;
            if (new FileInfo(path).LinkTarget != null)
                throw new IOException($"{path} is a link, not a file");
            using var stream = RegularFile.OpenRead(path);
            return stream.Length == file.Size && Convert.ToHexStringLower(SHA256.HashData(stream)) == file.Sha256;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache: {e.Message}; fetched again");
            return false;
        }
    }

    /// <summary>A fresh temporary file beside where <paramref name="file"/> goes; the folder is made if needed.</summary>
    public string NewDownloadPath(ContentFile file)
    {
        var target = PathOf(file);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        return $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}{ContentAddress.DownloadSuffix}";
    }

    /// <summary>Removes downloads left by a run that was killed; recent ones may belong to another running game.</summary>
    public void RemoveStaleDownloads()
    {
        if (!Directory.Exists(Folder))
            return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + ContentAddress.DownloadSuffix, SearchOption.AllDirectories))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(path) > StaleDownloadAge)
                    File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache {Folder}: old downloads could not be removed: {e.Message}");
        }
    }
}
