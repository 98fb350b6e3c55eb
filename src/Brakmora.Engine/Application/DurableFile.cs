using System.Runtime.InteropServices;
using System.Text;

namespace Brakmora.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written target: the content goes to a temporary
/// file in the same folder, is flushed to disk, then renamed over the target. A crash at any
/// point leaves either the old file or the new one, whole.
/// </summary>
/// <remarks>
/// Each write has a temporary file of its own (<c>&lt;path&gt;.&lt;process id&gt;-&lt;random&gt;.tmp</c>),
/// so two games on one data directory never write into each other's: the last rename wins and
/// the target is always one of them, whole.
/// </remarks>
public static partial class DurableFile
{
    /// <summary>How every temporary file of these writes ends.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <exception cref="IOException">The write failed (a full disk, a read-only folder, a directory in the target's place); the old file is left whole and no temporary file stays behind.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <inheritdoc cref="WriteAllText"/>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temporary = TemporaryPathFor(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncDirectory(directory);
    }

    /// <summary>A fresh temporary name beside <paramref name="full"/>, unique to this process and this write.</summary>
    internal static string TemporaryPathFor(string full) =>
        $"{full}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TemporarySuffix}";

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a directory, a special file, a link)
    /// aside as <c>&lt;path&gt;&lt;suffix&gt;</c>, replacing an older one, so that a damaged file is
    /// kept for inspection before a fallback replaces it.
    /// </summary>
    /// <exception cref="IOException">It cannot be moved (a read-only folder, an older one in the way that cannot go).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void MoveAside(string path, string suffix = ".bad")
    {
        var target = path + suffix;
        if (OperatingSystem.IsWindows())
        {
            File.Move(path, target, overwrite: true);
            return;
        }
        if (Native.rename(path, target) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // An older one of another kind (a directory for a file, or the reverse) is in the way.
            if (errno is not (Native.EEXIST or Native.ENOTDIR or Native.EISDIR or Native.ENOTEMPTY)
                || !RemoveOlder(target) || Native.rename(path, target) != 0)
                throw new IOException($"{path} cannot be moved to {target}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null)
            SyncDirectory(directory);
    }

    /// <summary>
    /// As <see cref="MoveAside"/>, for a reader that goes on with its fallback either way: null
    /// when the entry was moved, else why it could not be.
    /// </summary>
    public static string? TryMoveAside(string path, string suffix = ".bad")
    {
        try
        {
            MoveAside(path, suffix);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Deletes the temporary files of writes that never finished (a crash, a kill, power lost)
    /// in <paramref name="directory"/> and its folders one level down, when older than
    /// <paramref name="age"/>: a younger one may belong to a write another game is making.
    /// Links are not followed. Never throws; what cannot be removed is logged.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveStaleTemporaryFiles(string directory, TimeSpan age)
    {
        var before = DateTime.UtcNow - age;
        var removed = 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 1,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*" + TemporarySuffix, options))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(file) >= before)
                        continue;
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"stale temporary file {file} could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"stale temporary files in {directory} could not be looked for: {e.Message}");
        }
        if (removed > 0)
            Log.Info($"removed {removed} stale temporary file{(removed == 1 ? "" : "s")} from {directory}");
        return removed;
    }

    private static bool RemoveOlder(string target)
    {
        try
        {
            if (Directory.Exists(target) && new FileInfo(target).LinkTarget == null)
                Directory.Delete(target);
            else
                File.Delete(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"temporary file {path} could not be removed: {e.Message}");
        }
    }

    // The rename itself is only durable once the directory entry reaches the disk.
    private static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            return;
        var fd = Native.open(directory, 0 /* O_RDONLY */);
        if (fd < 0)
            return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static partial class Native
    {
        internal const int EEXIST = 17;
        internal const int ENOTDIR = 20;
        internal const int EISDIR = 21;
        internal const int ENOTEMPTY = 39;

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int rename(string from, string to);
    }
}
