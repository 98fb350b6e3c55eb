using System.Runtime.InteropServices;
using System.Text;

namespace Brakmora.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written target: the content goes to
/// <c>&lt;path&gt;.tmp</c> in the same folder, is flushed to disk, then renamed over the target.
/// A crash at any point leaves either the old file or the new one, whole.
/// </summary>
public static partial class DurableFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, full, overwrite: true);
        SyncDirectory(directory);
    }

    /// <summary>
    /// Moves a file aside as <c>&lt;path&gt;&lt;suffix&gt;</c>, replacing an older one, so that a
    /// damaged file is kept for inspection before a fallback replaces it.
    /// </summary>
    public static void MoveAside(string path, string suffix = ".bad")
    {
        File.Move(path, path + suffix, overwrite: true);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null)
            SyncDirectory(directory);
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
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
