using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brakmora.Engine;

/// <summary>
/// Opens and reads files that must be plain files: content, which anyone can replace. A FIFO in
/// a file's place would block its reader for ever, a link to /dev/zero would never end and a
/// directory cannot be read, so anything but a regular file (links followed) is refused. On Linux
/// the file is opened without blocking and its type checked on the open descriptor, so nothing
/// can be swapped in between the check and the read.
/// </summary>
public static partial class RegularFile
{
    private const int BufferSize = 1 << 16;

    // Invalid UTF-8 is damage; a lenient decoder would quietly turn it into other text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Linux's values on x86-64 and arm64 (asm-generic).
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int NoSuchFile = 2;
    private const int NoDevice = 6;
    private const int PermissionDenied = 13;
    private const int EmptyPath = 0x1000;
    private const uint StatxType = 1;

    // struct statx is the same on every architecture: 256 bytes, the mode a u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeSocket = 0xC000;

    /// <summary>
    /// Whether anything at all is at <paramref name="path"/>: a file, a directory, a special file
    /// or a link, even one that leads nowhere or in a circle.
    /// </summary>
    public static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Opens <paramref name="path"/> for reading.</summary>
    /// <exception cref="IOException">It is missing, unreadable or not a regular file; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static FileStream OpenRead(string path)
    {
        if (OperatingSystem.IsLinux())
            return OpenLinux(path);
        if (Directory.Exists(path))
            throw new IOException($"{path} is not a regular file but a directory");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, FileOptions.SequentialScan);
    }

    /// <summary>
    /// The whole of <paramref name="path"/>, refused unread when it says it is larger than
    /// <paramref name="maxBytes"/>, and after at most one byte more when it does not say (files
    /// of /proc report no length).
    /// </summary>
    /// <exception cref="IOException">As <see cref="OpenRead"/>, or the file is larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var stream = OpenRead(path);
        var told = stream.Length;
        if (told > maxBytes)
            throw new IOException($"{path} is {told} bytes, more than the {maxBytes} allowed");
        var buffer = new byte[told > 0 ? told : Math.Min(maxBytes, 4096)];
        var total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full, but a file may hold more than it told.
                if (stream.Read(probe) == 0)
                    break;
                if (total >= maxBytes)
                    throw new IOException($"{path} holds more than the {maxBytes} bytes allowed");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(buffer.Length * 2L, 4096)));
                buffer[total++] = probe[0];
                continue;
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total != buffer.Length)
            Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>As <see cref="ReadAllBytes"/>, read as text by <see cref="DecodeText"/>.</summary>
    /// <exception cref="IOException">As <see cref="ReadAllBytes"/>.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    /// <exception cref="DecoderFallbackException">It is not UTF-8.</exception>
    public static string ReadAllText(string path, int maxBytes) => DecodeText(ReadAllBytes(path, maxBytes));

    /// <summary>UTF-8 text, strictly: invalid bytes throw; a leading byte-order mark (editors add one) is dropped.</summary>
    /// <exception cref="DecoderFallbackException">The bytes are not UTF-8.</exception>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        return StrictUtf8.GetString(bytes);
    }

    private static FileStream OpenLinux(string path)
    {
        // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer.
        var fd = Native.open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                NoSuchFile => new FileNotFoundException($"{path} is missing", path),
                NoDevice => new IOException($"{path} is not a regular file but a socket or an absent device"),
                PermissionDenied => new UnauthorizedAccessException($"{path} may not be read"),
                _ => new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = KindOf(handle, path);
            if (kind != null)
                throw new IOException($"{path} is not a regular file but {kind}");
            return new FileStream(handle, FileAccess.Read, BufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // What the open file is when not a regular one, else null.
    private static unsafe string? KindOf(SafeFileHandle handle, string path)
    {
        var status = stackalloc byte[StatxSize];
        if (Native.statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType, status) != 0)
            throw new IOException($"{path} cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        var mode = *(ushort*)(status + StatxModeOffset) & TypeMask;
        return mode switch
        {
            TypeRegular => null,
            TypeDirectory => "a directory",
            TypeFifo => "a FIFO (named pipe)",
            TypeCharDevice => "a character device",
            TypeBlockDevice => "a block device",
            TypeSocket => "a socket",
            _ => "of an unknown kind",
        };
    }

    private static unsafe partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* status);
    }
}
