using System.Text;
using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Platform.Analytics;

/// <summary>
/// The desktop's analytics: events are appended as JSON lines to analytics/events.jsonl in the
/// data directory, where a player or a developer can read them. Nothing leaves the machine.
/// </summary>
public static class AnalyticsService
{
    /// <summary>The events file, relative to the data directory.</summary>
    public const string EventsFile = "analytics/events.jsonl";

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
        var line = Line(name, Time.Now);
        try
        {
            lock (Gate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                var bytes = Utf8NoBom.GetBytes(line);
                stream.Write(bytes, 0, bytes.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics event \"{name}\" could not be written to {path}: {e.Message}");
        }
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
