using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Brakmora.Engine;

namespace Brakmora.Data;

/// <summary>
/// The player's data files in the persistent data directory, and the one rule for reading them:
/// a file that is there but cannot be read as a whole regular file of the expected form is
/// damaged. Damage is logged, the file is moved aside as "&lt;file&gt;.bad" (so the player's data
/// survives for inspection) where that can be done, and it is then treated exactly like a missing
/// file.
/// </summary>
internal static class DataFile
{
    public const string Cars = "/cars.json";
    public const string Maps = "/maps.json";
    public const string PlayInfo = "/playInfo.json";
    public const string PlaySet = "/playSet.json";
    public const string Version = "/version.json";

    /// <summary>The largest data file read; the real ones are a few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    private const string BadSuffix = ".bad";

    /// <summary>Full path of a data file; <paramref name="file"/> is one of the literals above.</summary>
    public static string PathOf(string file) => Application.PersistentDataPath + file;

    /// <summary>
    /// Reads and parses the file at <paramref name="path"/>: <see cref="DataFileState.Missing"/>
    /// when nothing is there; <see cref="DataFileState.Damaged"/> when something is there that
    /// cannot be read (a directory, a special file, a link to nowhere or in a circle, no
    /// permission, over <see cref="MaxBytes"/>, invalid UTF-8, or <paramref name="parse"/> throws
    /// <see cref="JsonException"/>): then a warning names the file and it has been moved aside if
    /// it could be. Never throws for what is on the disk.
    /// </summary>
    public static DataFileState Read<T>(string path, Func<string, T> parse, out T? value)
        where T : class
    {
        value = default;
        if (!RegularFile.EntryExists(path))
            return DataFileState.Missing;
        try
        {
            value = parse(RegularFile.ReadAllText(path, MaxBytes));
            return DataFileState.Read;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            value = default;
            MoveAside(path, e.Message);
            return DataFileState.Damaged;
        }
    }

    /// <summary>As <see cref="Read{T}"/>, true only when the file was read.</summary>
    public static bool TryRead<T>(string path, Func<string, T> parse, [NotNullWhen(true)] out T? value)
        where T : class =>
        Read(path, parse, out value) == DataFileState.Read;

    private static void MoveAside(string path, string reason)
    {
        if (DurableFile.TryMoveAside(path, BadSuffix) is { } failure)
            Log.Warning($"data file {path} is damaged ({reason}) and could not be moved aside ({failure}); using the fallback");
        else
            Log.Warning($"data file {path} is damaged ({reason}); moved aside to {path}{BadSuffix}, using the fallback");
    }
}
