using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brakmora.Engine;

/// <summary>
/// One process per data directory: an operating-system lock on an open file in it, held for as
/// long as the process keeps it, with the holder's process id written inside for whoever is
/// refused. The lock is the system's, not the file's being there: it goes with its process,
/// however that ends, and the next process takes it over at once. On Linux it is flock on a
/// descriptor of our own, so that .NET's own share emulation (flock too) never meets it; on
/// Windows an open that shares reading only; elsewhere .NET's exclusive share.
/// </summary>
public sealed partial class DataDirectoryLock : IDisposable
{
    /// <summary>Name of the lock file in the data directory.</summary>
    public const string FileName = "running.lock";

    // Linux's values on x86-64 and arm64 (asm-generic).
    private const int OpenReadOnly = 0;
    private const int OpenReadWrite = 2;
    private const int OpenCreate = 0x40;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int ReadWriteForOwner = 0x1A4; // 0644
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int PermissionDenied = 13;
    private const int ReadOnlyFileSystem = 30;

    // Windows' sharing violation, as an HRESULT.
    private const int SharingViolation = unchecked((int)0x80070020);

    // A holder writes its id right after taking the lock: a process refused in between waits this long for it.
    private const int IdAttempts = 10;
    private const int IdRetryMilliseconds = 20;
    private const int IdMaxBytes = 32;

    private readonly SafeFileHandle m_File;

    private DataDirectoryLock(SafeFileHandle file) => m_File = file;

    /// <summary>
    /// Takes the lock on <paramref name="directory"/> (which must exist), or finds it held by
    /// another process: then null, with <paramref name="holder"/> that process's id (0 when it
    /// cannot be read).
    /// </summary>
    /// <exception cref="IOException">No lock can be had here: the lock file cannot be opened or written, or the file system has no locks.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be opened.</exception>
    public static DataDirectoryLock? TryTake(string directory, out int holder)
    {
        var path = Path.Combine(directory, FileName);
        holder = 0;
        if (new FileInfo(path).LinkTarget != null || Directory.Exists(path))
            throw new IOException($"{path} is not a plain file");
        var writable = true;
        var file = OperatingSystem.IsLinux() ? OpenLinux(path, out var held, out writable) : OpenShared(path, out held);
        if (held)
        {
            using (file)
                holder = ReadHolder(file);
            return null;
        }
        try
        {
            if (writable)
                WriteId(file!);
            return new DataDirectoryLock(file!);
        }
        catch (NotSupportedException)
        {
            // Not seekable: a FIFO or a socket in the lock file's place.
            file!.Dispose();
            throw new IOException($"{path} is not a plain file");
        }
        catch
        {
            file!.Dispose();
            throw;
        }
    }

    /// <summary>Lets the lock go; the file stays, for the next holder to write its id into.</summary>
    public void Dispose() => m_File.Dispose();

    // On Linux: the descriptor, locked unless another holds it (then held, the descriptor open for
    // reading its id). A read-only data directory still has its lock when a game made the file
    // before; there is no id to write then, and nothing else can be saved there either.
    private static SafeFileHandle OpenLinux(string path, out bool held, out bool writable)
    {
        // Non-blocking, so that a FIFO in the lock's place cannot hold the start.
        const int Flags = OpenNonBlocking | OpenCloseOnExec;
        writable = true;
        var fd = Native.open(path, OpenReadWrite | OpenCreate | Flags, ReadWriteForOwner);
        if (fd < 0 && Marshal.GetLastPInvokeError() is PermissionDenied or ReadOnlyFileSystem)
        {
            writable = false;
            fd = Native.open(path, OpenReadOnly | Flags, 0);
        }
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = $"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}";
            throw error == PermissionDenied ? new UnauthorizedAccessException(message) : new IOException(message);
        }
        var file = new SafeFileHandle(fd, ownsHandle: true);
        held = false;
        if (Native.flock(fd, LockExclusive | LockNonBlocking) == 0)
            return file;
        var errno = Marshal.GetLastPInvokeError();
        if (errno == WouldBlock)
        {
            held = true;
            return file;
        }
        file.Dispose();
        throw new IOException($"{path} cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    // Elsewhere: .NET's share, an exclusive open on Windows (reading shared, for the id) and flock on other systems.
    private static SafeFileHandle? OpenShared(string path, out bool held)
    {
        held = false;
        try
        {
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None);
        }
        catch (IOException e) when (File.Exists(path) && (!OperatingSystem.IsWindows() || e.HResult == SharingViolation))
        {
            held = true;
            try
            {
                return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            catch (IOException)
            {
                // Where the holder's share keeps readers out too, its id stays unknown.
                return null;
            }
        }
    }

    // Written over the old id, then cut after it, never emptied first: a reader finds a whole
    // line at any moment (the last holder's, in the instant before this write).
    private static void WriteId(SafeFileHandle file)
    {
        var id = Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        RandomAccess.Write(file, id, 0);
        RandomAccess.SetLength(file, id.Length);
    }

    private static int ReadHolder(SafeFileHandle? file)
    {
        if (file == null)
            return 0;
        var buffer = new byte[IdMaxBytes];
        for (var attempt = 1; ; attempt++)
        {
            int read;
            try
            {
                read = RandomAccess.Read(file, buffer, 0);
            }
            catch (Exception e) when (e is IOException or NotSupportedException)
            {
                return 0;
            }
            var text = Encoding.ASCII.GetString(buffer, 0, read);
            var line = text.IndexOf('\n');
            if (line > 0 && int.TryParse(text.AsSpan(0, line), out var id) && id > 0)
                return id;
            if (attempt == IdAttempts)
                return 0;
            Thread.Sleep(IdRetryMilliseconds);
        }
    }

    private static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        internal static partial int flock(int fd, int operation);
    }
}
