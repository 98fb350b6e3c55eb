using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;

namespace KartGame.Track;

/// <summary>
/// The content of a record file: one <see cref="TrackRecord"/> as an MS-NRBF object graph, as the
/// runtime's binary serializer writes it, so that files move between that serializer and this game.
/// </summary>
internal static class TrackRecordFile
{
    public const string k_ClassName = "KartGame.Track.TrackRecord";

    /// <summary>Longest track or racer name a file may carry; anything longer is not a name of ours.</summary>
    public const int k_MaxNameLength = 256;

    /// <summary>
    /// Bytes of a file that are looked at. A record with two names of the longest kind fits well
    /// inside; a file that needs more is refused as truncated without reading it all.
    /// </summary>
    public const int k_MaxReadBytes = 16 * 1024;

    private const int k_RootId = 1;
    private const int k_LibraryId = 2;

    private static readonly NrbfWriter.Member[] s_Members =
    [
        new("trackName", NrbfWriter.BinaryType.String),
        new("laps", NrbfWriter.BinaryType.Primitive, NrbfWriter.PrimitiveType.Int32),
        new("time", NrbfWriter.BinaryType.Primitive, NrbfWriter.PrimitiveType.Single),
        new("name", NrbfWriter.BinaryType.String),
    ];

    /// <summary>The module named in the library record, as the serializer names an assembly.</summary>
    public static string LibraryName => typeof(TrackRecord).Assembly.FullName!;

    public static byte[] Write(TrackRecord record)
    {
        if (Problem(record.trackName, record.laps, record.time, record.name) is { } problem)
            throw new ArgumentException("track record cannot be saved: " + problem, nameof(record));
        using var stream = new MemoryStream(256);
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(k_RootId);
            writer.WriteLibrary(k_LibraryId, LibraryName);
            writer.WriteClassWithMembersAndTypes(k_RootId, k_ClassName, s_Members, k_LibraryId);
            // Object ids continue after the library's, one per string actually written.
            var nextId = k_LibraryId + 1;
            writer.WriteString(nextId, record.trackName);
            if (record.trackName != null)
                nextId++;
            writer.WriteInt32(record.laps);
            writer.WriteSingle(record.time);
            writer.WriteString(nextId, record.name);
            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Reads the record at the start of <paramref name="content"/>; what follows its end record is
    /// ignored. Only the four members are taken from the file, and only when they make sense.
    /// </summary>
    public static bool TryRead(byte[] content, [NotNullWhen(true)] out TrackRecord? record, out string problem)
    {
        record = null;
        string? trackName, name;
        int laps;
        float time;
        try
        {
            using var stream = new MemoryStream(content, writable: false);
            if (NrbfDecoder.Decode(stream) is not ClassRecord root)
            {
                problem = "the root object is not a class";
                return false;
            }
            if (root.TypeName.FullName != k_ClassName)
            {
                problem = "it holds a " + root.TypeName.FullName;
                return false;
            }
            trackName = root.GetString("trackName");
            laps = root.GetInt32("laps");
            time = root.GetSingle("time");
            name = root.GetString("name");
        }
        // The decoder reports malformed input through several exception types; none of them
        // leaves anything worth keeping.
        catch (Exception exception)
        {
            problem = exception.GetType().Name + ": " + exception.Message;
            return false;
        }
        if (Problem(trackName, laps, time, name) is { } absurd)
        {
            problem = absurd;
            return false;
        }
        record = new TrackRecord { trackName = trackName, laps = laps, time = time, name = name };
        problem = "";
        return true;
    }

    // +infinity is the record's own "no time yet"; any other value must be a real duration.
    private static string? Problem(string? trackName, int laps, float time, string? name)
    {
        if (laps < 0)
            return "negative lap count " + laps;
        if (!(time >= 0f))
            return "time " + time + " is not a duration";
        if (trackName?.Length > k_MaxNameLength)
            return "track name of " + trackName.Length + " characters";
        if (name?.Length > k_MaxNameLength)
            return "racer name of " + name.Length + " characters";
        return null;
    }
}
