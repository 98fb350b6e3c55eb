using System.Text;
using System.Text.Json;
using Brakmora.Engine;
using Microsoft.Win32.SafeHandles;

namespace Brakmora.Platform.Analytics;

/// <summary>
/// The desktop's analytics: events are appended as JSON lines to analytics/events.jsonl in the
/// data directory, where a player or a developer can read them. Nothing leaves the machine.
/// </summary>
/// <remarks>
/// Each line is written whole or not at all, by one write under an exclusive lock (two games may
/// share the data directory). A line cut short by an earlier crash is ended before the next one,
/// and the file is rotated at <see cref="MaxFileBytes"/>, keeping one older file.
/// </remarks>
public static class AnalyticsService
{
    /// <summary>The events file, relative to the data directory.</summary>
    public const string EventsFile = "analytics/events.jsonl";

    /// <summary>The file the events go to once the current one is full; the one before it is dropped.</summary>
    public const string OlderEventsFile = EventsFile + ".1";

    /// <summary>Size at which the events file is set aside and a new one begun.</summary>
    public const long MaxFileBytes = 1 << 20;

    // Another game holding the lock is done within a few milliseconds.
    private const int LockTries = 20;
    // What the runtime reports for a file locked by another: EWOULDBLOCK on Unix, a sharing violation on Windows.
    private const int LockedUnix = 11;
    private const int LockedWindows = unchecked((int)0x80070020);

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Checks that events can be recorded; completes on a worker thread, like a real service's check.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus.Available);

    /// <summary>Records a named event without parameters; a failure to write is logged, never thrown.</summary>
    public static void LogEvent(string name)
    {
        string path;
        try
        {
            path = Path.Combine(Application.PersistentDataPath, EventsFile);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"analytics event \"{name}\" dropped: {e.Message}");
            return;
        }
        var line = Utf8NoBom.GetBytes(Line(name, Time.Now));
        try
        {
            lock (Gate)
                Append(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"analytics event \"{name}\" could not be written to {path}: {e.Message}");
        }
    }

    // Anything but a plain file that can be read (a FIFO, a directory, a link to nowhere or to a
    // device, no permission) would fail every event or hang one: it is moved aside for a new file.
    private static void SetAsideIfOdd(string path)
    {
        if (!RegularFile.EntryExists(path))
            return;
        try
        {
            RegularFile.OpenRead(path).Dispose();
            return;
        }
        catch (FileNotFoundException)
        {
            if (new FileInfo(path).LinkTarget == null)
                return;
            MoveAside(path, $"{path} is a link to nowhere");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
        }
    }

    private static void MoveAside(string path, string problem)
    {
        DurableFile.MoveAside(path);
        Log.Warning($"analytics file {path} cannot be used ({problem}); moved aside to {path}.bad, a new one begun");
    }

    private static void Append(string path, byte[] line)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        SetAsideIfOdd(path);
        var file = OpenLocked(path);
        try
        {
            var length = RandomAccess.GetLength(file);
            if (length > 0 && length + line.Length + 1 > MaxFileBytes)
            {
                file.Dispose();
                File.Move(path, Path.Combine(folder, Path.GetFileName(OlderEventsFile)), overwrite: true);
                file = OpenLocked(path);
                length = RandomAccess.GetLength(file);
            }
            var bytes = EndsLine(file, length) ? line : [(byte)'\n', .. line];
            try
            {
                RandomAccess.Write(file, bytes, length);
            }
            catch
            {
                // A full disk may have taken part of it: cut it back off, so no half line stays.
                RandomAccess.SetLength(file, length);
                throw;
            }
        }
        finally
        {
            file.Dispose();
        }
    }

    private static SafeFileHandle OpenLocked(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e.HResult is LockedUnix or LockedWindows && attempt < LockTries)
            {
                Thread.Sleep(1);
            }
        }
    }

    // Whether the file is empty or its last byte ends a line.
    private static bool EndsLine(SafeFileHandle file, long length)
    {
        if (length == 0)
            return true;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(file, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    private static string Line(string name, DateTime at)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            writer.WriteString("time", new DateTimeOffset(at));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
