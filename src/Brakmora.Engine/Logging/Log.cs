using System.Globalization;
using System.Text;

namespace Brakmora.Engine;

/// <summary>
/// The engine's log: information, warning and error lines to the console and, once
/// <see cref="AttachFile"/> ran, to a file. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static char[] s_Line = new char[256];
    private static StreamWriter? s_File;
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
            {
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                console.WriteLine(line);
            }
            s_File?.WriteLine(line);
        }
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>
    /// Starts a new log file in <paramref name="directory"/> named after the current time, and keeps
    /// only the newest <paramref name="keep"/> files there so the folder does not grow without end.
    /// </summary>
    public static void AttachFile(string directory, int keep = 10)
    {
        Directory.CreateDirectory(directory);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, "brakmora-" + stamp + ".log");
        lock (Gate)
        {
            s_File?.Dispose();
            s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read),
                new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
        PruneOldFiles(directory, keep);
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
