using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The folder where fetched content lives, file for file under its catalogue name. A file is
/// only ever moved into place whole and checked; one that no longer matches its catalogue entry
/// (damaged on disk, or from another release) counts as missing. Thread-safe.
/// </summary>
public sealed partial class ContentCache
{
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromHours(1);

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

    /// <summary>
    /// Puts <paramref name="download"/>, whole and checked, in <paramref name="file"/>'s place. A
    /// FIFO, device or link there is replaced itself, never written through; a directory in the
    /// way is moved aside first, with a warning, so that it cannot stop every later download.
    /// </summary>
    /// <exception cref="IOException">The file could not be put in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The cache may not be written.</exception>
    public void Place(string download, ContentFile file)
    {
        var target = PathOf(file);
        if (Directory.Exists(target) && new FileInfo(target).LinkTarget == null)
        {
            DurableFile.MoveAside(target);
            Log.Warning($"content cache: {target} was a directory; moved aside to {target}.bad for the fetched file");
        }
        File.Move(download, target, overwrite: true);
    }

    /// <summary>
    /// Removes the downloads and temporary files (<c>&lt;file&gt;.&lt;process id&gt;-&lt;tag&gt;.download</c>
    /// or <c>.tmp</c>) that runs which were killed left anywhere below the folder: those whose
    /// process is gone, and any older than an hour (its process id may be another's by now). Those
    /// of a game still running are left to it. Links are not followed. Never throws.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public int RemoveLeftovers()
    {
        if (!Directory.Exists(Folder))
            return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*", options))
            {
                if (LeftoverOwner(path) is not { } owner)
                    continue;
                try
                {
                    if (IsRunning(owner) && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < LeftoverAge)
                        continue;
                    File.Delete(path);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"content cache {Folder}: {path}, left by an earlier run, could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"content cache {Folder}: what earlier runs left could not be looked for: {e.Message}");
        }
        if (removed > 0)
            Log.Info($"content cache {Folder}: removed {removed} file{(removed == 1 ? "" : "s")} that earlier runs left unfinished");
        return removed;
    }

    // The process id in a download's or a temporary file's name; null for any other file.
    private static int? LeftoverOwner(string path)
    {
        var match = LeftoverName().Match(Path.GetFileName(path));
        return match.Success && int.TryParse(match.Groups[1].ValueSpan, out var owner) ? owner : null;
    }

    private static bool IsRunning(int process)
    {
        if (process == Environment.ProcessId)
            return true;
        try
        {
            using var running = Process.GetProcessById(process);
            return !running.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"\.([0-9]{1,10})-[0-9a-f]+\.(?:download|tmp)$")]
    private static partial Regex LeftoverName();
}
