using System.Globalization;
using Brakmora.Engine;

namespace KartGame.Track;

/// <summary>
/// One best time of a track over a number of laps and the racer who set it, kept in a file of its
/// own per track name and lap count under "BinaryTrackRecordData" in the data directory.
/// </summary>
public sealed class TrackRecord
{
    public const float k_DefaultTime = float.PositiveInfinity;
    public const string k_FolderName = "BinaryTrackRecordData";
    public const string k_FileExtension = ".dat";

    public string? trackName;

    /// <summary>Laps the time covers: 1 for a lap record, the race's lap total for a race record.</summary>
    public int laps;

    /// <summary>Seconds; <see cref="k_DefaultTime"/> while no time has been set.</summary>
    public float time = k_DefaultTime;

    public string? name;

    public void SetRecord(string? track, int lapCount, IRacer racer, float newTime)
    {
        trackName = track;
        laps = lapCount;
        name = racer.GetName();
        time = newTime;
    }

    public static TrackRecord CreateDefault() => new();

    /// <summary>
    /// Writes the record to the file of its own track name and lap count, whole or not at all.
    /// Throws for values a file may not hold (negative laps, a time that is not a duration, a name
    /// over the length limit), so that whatever is saved loads back.
    /// </summary>
    public static void Save(TrackRecord record) =>
        DurableFile.WriteAllBytes(FilePath(record.trackName, record.laps), TrackRecordFile.Write(record));

    /// <summary>
    /// The saved record of a track and lap count, or a default one when there is none. A missing file
    /// is left behind empty; a file that cannot be trusted is logged, moved aside as <c>.bad</c>
    /// and read as no record.
    /// </summary>
    public static TrackRecord Load(string? track, int lapCount)
    {
        var path = FilePath(track, lapCount);
        var existed = File.Exists(path);
        string problem;
        using (var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
        {
            if (stream.Length == 0)
            {
                if (existed)
                    Log.Warning("track record " + path + " is empty; using the default record");
                return CreateDefault();
            }
            var content = new byte[Math.Min(stream.Length, TrackRecordFile.k_MaxReadBytes)];
            stream.ReadExactly(content);
            if (TrackRecordFile.TryRead(content, out var record, out problem))
                return record;
        }
        // Kept for inspection, as every damaged save is; the next record replaces the file.
        Log.Warning("track record " + path + " cannot be read (" + problem + "); moved aside as .bad, using the default record");
        DurableFile.MoveAside(path);
        return CreateDefault();
    }

    /// <summary>
    /// The record file of a track and lap count: the track name, the laps in decimal digits and the
    /// extension, joined as they are. Creates the folder if it is missing.
    /// </summary>
    public static string FilePath(string? track, int lapCount)
    {
        var folder = Path.Combine(Application.PersistentDataPath, k_FolderName);
        Directory.CreateDirectory(folder);
        var fileName = track + lapCount.ToString(CultureInfo.InvariantCulture) + k_FileExtension;
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("track name " + track + " cannot be part of a file name", nameof(track));
        return Path.Combine(folder, fileName);
    }
}
