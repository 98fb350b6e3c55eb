using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brakmora.Engine;

/// <summary>
/// The engine's log: information, warning and error lines to the console and, once
/// <see cref="AttachFile"/> ran, to a file. Safe to call from any thread, and it never throws:
/// a line the file cannot take (a full disk, a read-only folder) is dropped from the file, the
/// console is told once, and the game goes on.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static char[] s_Line = new char[256];
    private static byte[] s_Bytes = new byte[1024];
    private static SafeFileHandle? s_File;
    private static long s_FileLength;
    private static bool s_FileFailed;
    private static bool s_Console = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines also go to standard output and standard error.</summary>
    public static bool WriteToConsole
    {
        get => s_Console;
        set => s_Console = value;
    }

    /// <summary>The file lines are appended to, if any.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            var line = Format(level, message);
            if (s_Console)
                WriteConsole(level == LogLevel.Info ? Console.Out : Console.Error, line);
            if (s_File != null)
                WriteFile(line);
        }
        try
        {
            MessageLogged?.Invoke(level, message);
        }
        catch (Exception e)
        {
            // A listener's failure must not turn logging into a throw (the caller may be a handler of one).
            lock (Gate)
                WriteConsole(Console.Error, "log listener failed: " + e.Message);
        }
    }

    /// <summary>
    /// Starts a new log file in <paramref name="directory"/> named after the current time and the
    /// process, and keeps only the newest <paramref name="keep"/> files there so the folder does
    /// not grow without end. When no file can be made there, the console says so and lines go
    /// to the console only.
    /// </summary>
    /// <returns>Whether a file was opened.</returns>
    public static bool AttachFile(string directory, int keep = 10)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, $"brakmora-{stamp}-{Environment.ProcessId}.log");
        try
        {
            Directory.CreateDirectory(directory);
            var file = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            lock (Gate)
            {
                s_File?.Dispose();
                s_File = file;
                s_FileLength = RandomAccess.GetLength(file);
                s_FileFailed = false;
                FilePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            lock (Gate)
                WriteConsole(Console.Error, $"no log file in {directory} ({e.Message}); logging to the console only");
            return false;
        }
        PruneOldFiles(directory, keep);
        return true;
    }

    /// <summary>Closes the log file; later lines go to the console only.</summary>
    public static void DetachFile()
    {
        lock (Gate)
        {
            s_File?.Dispose();
            s_File = null;
            FilePath = null;
        }
    }

    private static void WriteConsole(TextWriter console, ReadOnlySpan<char> line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The console is gone (a closed pipe); there is nowhere left to tell.
        }
    }

    // One write of the whole line, under the gate; a write that fails part way is cut back off,
    // so the file never holds half a line. No allocation: lines logged in a race stay free.
    private static void WriteFile(ReadOnlySpan<char> line)
    {
        var needed = Utf8NoBom.GetMaxByteCount(line.Length + 1);
        if (s_Bytes.Length < needed)
            s_Bytes = new byte[Math.Max(needed, s_Bytes.Length * 2)];
        var length = Utf8NoBom.GetBytes(line, s_Bytes);
        s_Bytes[length++] = (byte)'\n';
        try
        {
            RandomAccess.Write(s_File!, s_Bytes.AsSpan(0, length), s_FileLength);
            s_FileLength += length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                RandomAccess.SetLength(s_File!, s_FileLength);
            }
            catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // Shrinking failed too; the next line writes over what is there.
            }
            if (s_FileFailed)
                return;
            s_FileFailed = true;
            WriteConsole(Console.Error, $"log file {FilePath} cannot be written ({e.Message}); lines it cannot take are dropped from it");
        }
    }

    // Into one reused buffer (under the gate): lines logged during a race allocate nothing.
    private static ReadOnlySpan<char> Format(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        const int StampLength = 23;
        var length = StampLength + 1 + tag.Length + 1 + message.Length;
        if (s_Line.Length < length)
            s_Line = new char[Math.Max(length, s_Line.Length * 2)];
        var line = s_Line.AsSpan(0, length);
        DateTime.Now.TryFormat(line, out var written, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        line[written] = ' ';
        tag.CopyTo(line[(written + 1)..]);
        line[written + 1 + tag.Length] = ' ';
        message.CopyTo(line[(written + 2 + tag.Length)..]);
        return line[..(written + 2 + tag.Length + message.Length)];
    }

    private static void PruneOldFiles(string directory, int keep)
    {
        try
        {
            var files = Directory.GetFiles(directory, "brakmora-*.log");
            Array.Sort(files, StringComparer.Ordinal);
            for (var i = 0; i < files.Length - keep; i++)
                File.Delete(files[i]);
        }
        catch (IOException e)
        {
            Warning("could not prune old log files: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Warning("could not prune old log files: " + e.Message);
        }
    }
}
