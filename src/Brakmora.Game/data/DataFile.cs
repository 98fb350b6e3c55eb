using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// The player's data files in the persistent data directory, and the one rule for reading them:
/// a file that exists but is damaged is logged, moved aside as "&lt;file&gt;.bad" (so the
/// player's data survives for inspection) and then treated exactly like a missing file.
/// </summary>
internal static class DataFile
{
    public const string Cars = "/cars.json";
    public const string Maps = "/maps.json";
    public const string PlayInfo = "/playInfo.json";
    public const string PlaySet = "/playSet.json";
    public const string Version = "/version.json";

    private const string BadSuffix = ".bad";

    // Invalid UTF-8 is damage too; a lenient decoder would quietly turn it into other text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Full path of a data file; <paramref name="file"/> is one of the literals above.</summary>
    public static string PathOf(string file) => Application.PersistentDataPath + file;

    /// <summary>
    /// Reads and parses the file at <paramref name="path"/>. Returns false when the file is
    /// missing, and when it is damaged (undecodable UTF-8, or <paramref name="parse"/> throws
    /// <see cref="JsonException"/>): then a warning names the file and it has been moved aside,
    /// so the caller's fallback for a missing file applies unchanged.
    /// </summary>
    /// <remarks>Other I/O failures pass on: a file that cannot be read is not known to be damaged.</remarks>
    public static bool TryRead<T>(string path, Func<string, T> parse, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        if (!File.Exists(path))
            return false;
        try
        {
            value = parse(File.ReadAllText(path, StrictUtf8));
            return true;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            Log.Warning($"data file {path} is damaged ({e.Message}); moved aside to {path}{BadSuffix}, using the fallback");
            DurableFile.MoveAside(path, BadSuffix);
            value = default;
            return false;
        }
    }
}
