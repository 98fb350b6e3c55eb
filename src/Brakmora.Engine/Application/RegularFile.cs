using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brakmora.Engine;

/// <summary>
/// Reads a file only when it is a plain file of bounded size. A save replaced by a FIFO would
/// block the reader forever, and a link to a device would be read without end; both must fail
/// at once like any other unreadable file.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// Whether anything at all is at <paramref name="path"/>: a file, a directory, a special file
    /// or a link, even one that leads nowhere or in a circle.
    /// </summary>
    public static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>Reads the whole file at <paramref name="path"/>, which must be a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there, or a link leads nowhere.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    /// <exception cref="IOException">It is not a regular file (a directory, a FIFO, a device, a socket), it is larger than the limit, links loop, or reading failed.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var handle = Open(path);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
            throw TooLarge(path, maxBytes);
        // One byte more than announced, so a file that grew since is still seen to its end.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
                break;
            total += read;
            if (total > maxBytes)
                throw TooLarge(path, maxBytes);
            if (total == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    private static IOException TooLarge(string path, int maxBytes) =>
        new($"{path} is larger than {maxBytes} bytes");

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the runtime's checks must do: it refuses directories, not special files.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Non-blocking, so opening a FIFO with no writer returns at once; the type check then refuses it.
        var fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC);
        if (fd < 0)
            throw ErrorOf(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var type = TypeOf(fd, path);
            if (type != Native.S_IFREG)
                throw new IOException($"{path} is not a regular file but {Describe(type)}");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // statx lays its record out the same on every Linux architecture, unlike fstat.
    private static unsafe int TypeOf(int fd, string path)
    {
        var record = stackalloc byte[Native.StatxSize];
        if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, record) != 0)
            throw ErrorOf(Marshal.GetLastPInvokeError(), path);
        return *(ushort*)(record + Native.StatxModeOffset) & Native.S_IFMT;
    }

    private static string Describe(int type) => type switch
    {
        Native.S_IFDIR => "a directory",
        Native.S_IFIFO => "a FIFO",
        Native.S_IFCHR => "a character device",
        Native.S_IFBLK => "a block device",
        Native.S_IFSOCK => "a socket",
        _ => "a special file",
    };

    private static Exception ErrorOf(int errno, string path)
    {
        var message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            Native.ENOENT => new FileNotFoundException(message, path),
            Native.EACCES or Native.EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }

    private static partial class Native
    {
        // Linux values, the same on x86-64 and arm64.
        internal const int O_RDONLY = 0;
        internal const int O_NOCTTY = 0x100;
        internal const int O_NONBLOCK = 0x800;
        internal const int O_CLOEXEC = 0x80000;
        internal const int AT_EMPTY_PATH = 0x1000;
        internal const uint STATX_TYPE = 0x1;
        internal const int StatxSize = 256;
        internal const int StatxModeOffset = 28;
        internal const int S_IFMT = 0xF000;
        internal const int S_IFSOCK = 0xC000;
        internal const int S_IFREG = 0x8000;
        internal const int S_IFBLK = 0x6000;
        internal const int S_IFDIR = 0x4000;
        internal const int S_IFCHR = 0x2000;
        internal const int S_IFIFO = 0x1000;
        internal const int EPERM = 1;
        internal const int ENOENT = 2;
        internal const int EACCES = 13;

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* record);
    }
}
