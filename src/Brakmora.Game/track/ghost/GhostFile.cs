using System.Buffers.Binary;
using Brakmora.Engine;

namespace KartGame.Track;

/// <summary>
/// One recorded race: the kart's position and rotation at every physics step from the start on,
/// and the race time. Kept per track and lap count in a small binary file next to the track records.
/// </summary>
/// <remarks>
/// Little-endian: the magic "BKGH", the version, the step length, the sample count and the race
/// time, then per sample the position (three floats) and the rotation (x, y, z, w).
/// </remarks>
public sealed class GhostFile
{
    public const string k_FileExtension = ".ghost";
    public const int k_Version = 1;

    /// <summary>Ten minutes at 50 steps a second: longer races keep their first ten minutes.</summary>
    public const int k_MaxSamples = 50 * 60 * 10;

    public const int k_HeaderBytes = 20;
    public const int k_SampleBytes = 28;
    public const int k_MaxFileBytes = k_HeaderBytes + k_MaxSamples * k_SampleBytes;

    private const uint k_Magic = 'B' | 'K' << 8 | 'G' << 16 | (uint)'H' << 24;

    // Farther than any level reaches: a larger coordinate is damage.
    private const float k_MaxCoordinate = 1e5f;
    private const float k_UnitTolerance = 1e-3f;

    private readonly Vec3f[] m_Positions;
    private readonly Quatf[] m_Rotations;

    /// <summary>A race of at least two samples, the arrays kept as given.</summary>
    public GhostFile(float stepSeconds, float raceTime, Vec3f[] positions, Quatf[] rotations)
    {
        if (positions.Length != rotations.Length || positions.Length < 2 || positions.Length > k_MaxSamples)
            throw new ArgumentException("a ghost needs 2 to " + k_MaxSamples + " samples of position and rotation");
        StepSeconds = stepSeconds;
        RaceTime = raceTime;
        m_Positions = positions;
        m_Rotations = rotations;
    }

    /// <summary>Seconds between two samples.</summary>
    public float StepSeconds { get; }

    /// <summary>Seconds the race took; the faster ghost of a track is kept.</summary>
    public float RaceTime { get; }

    public int SampleCount => m_Positions.Length;

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => (SampleCount - 1) * StepSeconds;

    public ReadOnlySpan<Vec3f> Positions => m_Positions;

    public ReadOnlySpan<Quatf> Rotations => m_Rotations;

    /// <summary>
    /// The pose <paramref name="seconds"/> after the first sample, between the two samples around
    /// it; false once the recording has ended (the pose is then the last one).
    /// </summary>
    public bool TrySample(float seconds, out Vec3f position, out Quatf rotation)
    {
        var last = SampleCount - 1;
        var at = Math.Max(seconds, 0f) / StepSeconds;
        if (at >= last)
        {
            position = m_Positions[last];
            rotation = m_Rotations[last];
            return at <= last;
        }
        var index = (int)at;
        var t = at - index;
        position = Vec3f.Lerp(m_Positions[index], m_Positions[index + 1], t);
        rotation = Quatf.Slerp(m_Rotations[index], m_Rotations[index + 1], t);
        return true;
    }

    /// <summary>The ghost file of a track and lap count, next to its record files.</summary>
    public static string FilePath(string? track, int lapCount) =>
        Path.ChangeExtension(TrackRecord.FilePath(track, lapCount), k_FileExtension);

    /// <summary>
    /// The saved ghost of a track and lap count; null when there is none or it cannot be read. Never
    /// throws: a ghost that cannot be trusted (not a plain file, unreadable, too large, malformed) is
    /// logged and moved aside as <c>.bad</c>.
    /// </summary>
    public static GhostFile? Load(string? track, int lapCount)
    {
        string path;
        try
        {
            path = FilePath(track, lapCount);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("ghost of " + track + " over " + lapCount + " laps cannot be read (" + e.Message + "); racing without a ghost");
            return null;
        }
        if (!RegularFile.EntryExists(path))
            return null;
        string problem;
        try
        {
            if (TryRead(RegularFile.ReadAllBytes(path, k_MaxFileBytes), out var ghost, out problem))
                return ghost;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        Log.Warning("ghost " + path + " cannot be read (" + problem + "); racing without a ghost");
        // Like any damaged save, kept aside for a look rather than warned about at every trial.
        MoveAside(path);
        return null;
    }

    private static void MoveAside(string path)
    {
        if (DurableFile.TryMoveAside(path) is { } failure)
            Log.Warning("ghost " + path + " could not be moved aside: " + failure);
    }

    /// <summary>
    /// Saves the race the recorder has ended if it is faster than the saved ghost of the track and lap
    /// count, or if there is none; true when it was saved.
    /// </summary>
    /// <exception cref="IOException">The ghost cannot be written (a full disk, a read-only folder, a directory in its place).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    /// <exception cref="ArgumentException">The track name cannot name a file.</exception>
    public static bool SaveIfBetter(string? track, int lapCount, GhostRecorder recorder)
    {
        var race = recorder.Recording;
        if (race == null)
            return false;
        var saved = Load(track, lapCount);
        if (saved != null && saved.RaceTime <= race.RaceTime)
            return false;
        DurableFile.WriteAllBytes(FilePath(track, lapCount), Write(race));
        return true;
    }

    public static byte[] Write(GhostFile ghost)
    {
        var bytes = new byte[k_HeaderBytes + ghost.SampleCount * k_SampleBytes];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, k_Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], k_Version);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], ghost.StepSeconds);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], ghost.SampleCount);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], ghost.RaceTime);
        var at = k_HeaderBytes;
        for (var i = 0; i < ghost.SampleCount; i++)
        {
            var p = ghost.m_Positions[i];
            var q = ghost.m_Rotations[i];
            WriteFloats(span[at..], p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W);
            at += k_SampleBytes;
        }
        return bytes;
    }

    /// <summary>Reads a whole ghost file, believing nothing that does not check out.</summary>
    public static bool TryRead(ReadOnlySpan<byte> content, out GhostFile? ghost, out string problem)
    {
        ghost = null;
        if (content.Length < k_HeaderBytes)
            return Fail("it is " + content.Length + " bytes, shorter than the header", out problem);
        if (BinaryPrimitives.ReadUInt32LittleEndian(content) != k_Magic)
            return Fail("it is not a ghost file", out problem);
        var version = BinaryPrimitives.ReadInt32LittleEndian(content[4..]);
        if (version != k_Version)
            return Fail("version " + version + " is not " + k_Version, out problem);
        var step = BinaryPrimitives.ReadSingleLittleEndian(content[8..]);
        if (!(step > 0f && step <= 1f))
            return Fail("step length " + step + " s is not between 0 and 1 s", out problem);
        var count = BinaryPrimitives.ReadInt32LittleEndian(content[12..]);
        if (count < 2 || count > k_MaxSamples)
            return Fail("sample count " + count + " is not between 2 and " + k_MaxSamples, out problem);
        var raceTime = BinaryPrimitives.ReadSingleLittleEndian(content[16..]);
        if (!(raceTime > 0f && raceTime <= k_MaxSamples))
            return Fail("race time " + raceTime + " s is not a race's length", out problem);
        var expected = k_HeaderBytes + (long)count * k_SampleBytes;
        if (content.Length != expected)
            return Fail("it is " + content.Length + " bytes where " + count + " samples take " + expected, out problem);

        var positions = new Vec3f[count];
        var rotations = new Quatf[count];
        var at = k_HeaderBytes;
        for (var i = 0; i < count; i++, at += k_SampleBytes)
        {
            var p = new Vec3f(ReadFloat(content, at), ReadFloat(content, at + 4), ReadFloat(content, at + 8));
            var q = new Quatf(ReadFloat(content, at + 12), ReadFloat(content, at + 16), ReadFloat(content, at + 20), ReadFloat(content, at + 24));
            if (!(MathF.Abs(p.X) <= k_MaxCoordinate && MathF.Abs(p.Y) <= k_MaxCoordinate && MathF.Abs(p.Z) <= k_MaxCoordinate))
                return Fail("sample " + i + " has position " + p, out problem);
            if (!(MathF.Abs(q.Length() - 1f) <= k_UnitTolerance))
                return Fail("sample " + i + " has rotation " + q + ", not of unit length", out problem);
            positions[i] = p;
            rotations[i] = q;
        }
        ghost = new GhostFile(step, raceTime, positions, rotations);
        problem = "";
        return true;
    }

    private static float ReadFloat(ReadOnlySpan<byte> content, int at) => BinaryPrimitives.ReadSingleLittleEndian(content[at..]);

    private static void WriteFloats(Span<byte> span, float a, float b, float c, float d, float e, float f, float g)
    {
        BinaryPrimitives.WriteSingleLittleEndian(span, a);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], b);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], c);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], d);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], e);
        BinaryPrimitives.WriteSingleLittleEndian(span[20..], f);
        BinaryPrimitives.WriteSingleLittleEndian(span[24..], g);
    }

    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }
}
