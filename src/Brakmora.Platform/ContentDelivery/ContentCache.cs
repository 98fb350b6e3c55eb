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

    /// <summary>Whether the cache holds <paramref name="file"/> as the catalogue gives it, size and hash.</summary>
    public bool Holds(ContentFile file)
    {
        var path = PathOf(file);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != file.Size || info.Attributes.HasFlag(FileAttributes.ReparsePoint))
                return false;
            using var stream = RegularFile.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(stream)) == file.Sha256;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
