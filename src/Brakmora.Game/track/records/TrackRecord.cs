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
    /// over the length limit), so that whatever is saved loads back, and when it cannot be written.
    /// </summary>
    /// <exception cref="ArgumentException">The record may not be saved, or its track name cannot name a file.</exception>
    /// <exception cref="IOException">The file cannot be written (a full disk, a read-only folder).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Save(TrackRecord record) =>
        DurableFile.WriteAllBytes(FilePath(record.trackName, record.laps), TrackRecordFile.Write(record));

    /// <summary>
    /// The saved record of a track and lap count, or a default one when there is none. Never throws
    /// and never writes a file. A file that cannot be trusted (not a plain file, unreadable, too
    /// large, malformed, of another track or lap count, or faster than <paramref name="shortestTime"/>,
    /// which no car can drive) is logged, moved aside as <c>.bad</c> and read as no record.
    /// </summary>
    /// <param name="shortestTime">Seconds below which a time is not a real one; 0 believes any duration.</param>
    public static TrackRecord Load(string? track, int lapCount, float shortestTime = 0f)
    {
        string path;
        try
        {
            path = FilePath(track, lapCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("track record of " + track + " over " + lapCount + " laps cannot be read (" + e.Message + "); using the default record");
            return CreateDefault();
        }
        if (!RegularFile.EntryExists(path))
            return CreateDefault();
        string problem;
        try
        {
            var content = RegularFile.ReadAllBytes(path, TrackRecordFile.k_MaxReadBytes);
            if (!TrackRecordFile.TryRead(content, out var record, out problem))
                problem = content.Length == 0 ? "it is empty" : problem;
            else if (Mismatch(record, track, lapCount, shortestTime) is { } mismatch)
                problem = mismatch;
            else
                return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        // Kept for inspection, as every damaged save is; the next record replaces the file.
        Log.Warning("track record " + path + " cannot be read (" + problem + "); moved aside as .bad, using the default record");
        MoveAside(path);
        return CreateDefault();
    }

    // What makes a well-formed record not the one of this file, or null when it is.
    private static string? Mismatch(TrackRecord record, string? track, int lapCount, float shortestTime)
    {
        if (record.trackName != track)
            return "it is the record of track \"" + record.trackName + "\"";
        if (record.laps != lapCount)
            return "it is a record over " + record.laps + " laps";
        // +infinity is "no time yet"; a shorter time than the track can be driven in is made up.
        if (record.time < shortestTime)
            return string.Create(CultureInfo.InvariantCulture, $"a time of {record.time:R} s is shorter than the {shortestTime:0.###} s the track takes at the least");
        return null;
    }

    private static void MoveAside(string path)
    {
        if (DurableFile.TryMoveAside(path) is { } failure)
            Log.Warning("track record " + path + " could not be moved aside: " + failure);
    }

    /// <summary>
    /// The record file of a track and lap count: the track name, the laps in decimal digits and the
    /// extension, joined as they are. Creates the folder if it is missing; whatever else stands in
    /// its place is moved aside as <c>.bad</c> first.
    /// </summary>
    /// <exception cref="ArgumentException">The track name cannot be part of a file name.</exception>
    /// <exception cref="IOException">The folder cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be made.</exception>
    public static string FilePath(string? track, int lapCount)
    {
        var folder = Folder();
        var fileName = track + lapCount.ToString(CultureInfo.InvariantCulture) + k_FileExtension;
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("track name " + track + " cannot be part of a file name", nameof(track));
        return Path.Combine(folder, fileName);
    }

    private static string Folder()
    {
        var folder = Path.Combine(Application.PersistentDataPath, k_FolderName);
        if (!Directory.Exists(folder) && RegularFile.EntryExists(folder))
        {
            Log.Warning("the track records folder " + folder + " is not a folder; moved aside as .bad");
            DurableFile.MoveAside(folder);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
