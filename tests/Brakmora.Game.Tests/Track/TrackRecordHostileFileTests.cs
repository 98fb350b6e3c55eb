/*
 * Puts damaged, foreign or out-of-range files at the path of a one-lap Canyon record and checks
 * what TrackRecord.Load makes of them. Stream builds a binary record by hand with one detail
 * wrong, while Valid supplies real bytes to cut, splice or alter. Both feed AssertLoadsAsDefault,
 * which expects default values, one new warning and the refused bytes kept under a .bad name. The
 * single-byte test does its own check, because an altered file may still be a legal record.
 */
using Brakmora.Game.Tests.TestSupport;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>Record files that must not be believed: each loads as no record, with a warning, and never throws.</summary>
public sealed class TrackRecordHostileFileTests : IDisposable
{
    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// Same order as the values Stream writes after the class record; moving an entry alone would
    /// pair a member with another member's bytes.
    /// </summary>
    private static readonly NrbfWriter.Member[] s_TrackRecordMembers =
    [
        new("trackName", NrbfWriter.BinaryType.String),
        new("laps", NrbfWriter.BinaryType.Primitive, NrbfWriter.PrimitiveType.Int32),
        new("time", NrbfWriter.BinaryType.Primitive, NrbfWriter.PrimitiveType.Single),
        new("name", NrbfWriter.BinaryType.String),
    ];

    /// <summary>
    /// The values go out as string, int, float, string even when members describes something else,
    /// so a case can lie about a type or name while the bytes stay the same. Ids 1 to 4 belong to
    /// the root, the library and the two strings and must not repeat.
    /// </summary>
    private static byte[] Stream(string className, string? track, int laps, float time, string? racer,
        NrbfWriter.Member[]? members = null)
    {
        using var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            writer.WriteHeader(1);
            writer.WriteLibrary(2, "Somebody.Else, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
            writer.WriteClassWithMembersAndTypes(1, className, members ?? s_TrackRecordMembers, 2);
            writer.WriteString(3, track);
            writer.WriteInt32(laps);
            writer.WriteSingle(time);
            writer.WriteString(4, racer);
            writer.WriteMessageEnd();
        }
        return stream.ToArray();
    }

    private static byte[] Valid => TrackRecordFile.Write(
        new TrackRecord { trackName = "Canyon", laps = 1, time = 61.25f, name = "Player" });

    private void AssertLoadsAsDefault(byte[] content)
    {
        var path = TrackRecord.FilePath("Canyon", 1);
        File.WriteAllBytes(path, content);
        // The loop tests call this many times in one data directory, so the check is for one
        // warning more than before, not one in all.
        var before = m_Data.Warnings.Count;

        var loaded = TrackRecord.Load("Canyon", 1);

        Assert.Equal(float.PositiveInfinity, loaded.time);
        Assert.Null(loaded.trackName);
        Assert.Equal(0, loaded.laps);
        Assert.Null(loaded.name);
        Assert.Equal(before + 1, m_Data.Warnings.Count);
        Assert.Contains(path, m_Data.Warnings[^1]);
        // An empty file still earns its warning but is not expected to move. For the rest, the
        // .bad file must hold this very content, so a later refusal has to replace the .bad file
        // of an earlier one.
        if (content.Length > 0)
        {
            Assert.False(File.Exists(path));
            Assert.Equal(content, File.ReadAllBytes(path + ".bad"));
        }
    }

    /// <summary>
    /// The row with laps as a float still carries a four-byte integer, so later values keep their
    /// offsets and just the declared type is wrong. The missing-member row still has four members,
    /// the last one renamed.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "empty", [] },
        { "another class", Stream("KartGame.Track.Checkpoint", "Canyon", 1, 61.25f, "Player") },
        { "a system class", Stream("System.Version", "Canyon", 1, 61.25f, "Player") },
        { "negative laps", Stream(TrackRecordFile.k_ClassName, "Canyon", -1, 61.25f, "Player") },
        { "NaN time", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, float.NaN, "Player") },
        { "minus infinity", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, float.NegativeInfinity, "Player") },
        { "negative time", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, -3f, "Player") },
        { "laps as a float", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, 61.25f, "Player",
            [s_TrackRecordMembers[0], new("laps", NrbfWriter.BinaryType.Primitive, NrbfWriter.PrimitiveType.Single),
             s_TrackRecordMembers[2], s_TrackRecordMembers[3]]) },
        { "a member missing", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, 61.25f, "Player",
            [s_TrackRecordMembers[0], s_TrackRecordMembers[1], s_TrackRecordMembers[2], new("driver", NrbfWriter.BinaryType.String)]) },
        { "an overlong name", Stream(TrackRecordFile.k_ClassName, "Canyon", 1, 61.25f, new string('n', 2000)) },
        { "an overlong track name", Stream(TrackRecordFile.k_ClassName, new string('t', TrackRecordFile.k_MaxNameLength + 1), 1, 61.25f, "P") },
        { "a text file", "{\"trackName\":\"Canyon\",\"laps\":1}"u8.ToArray() },
        { "a header then junk", [.. Valid[..17], .. new byte[40]] },
        { "no end record", Valid[..^1] },
        { "a root that is a string", [.. Valid[..17], 0x06, 1, 0, 0, 0, 3, 0x41, 0x42, 0x43, 0x0B] },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AFileThatCannotBeTrustedLoadsAsNoRecord(string what, byte[] content)
    {
        _ = what; // names the case in the test list
        AssertLoadsAsDefault(content);
    }

    [Fact]
    public void ATenMegabyteNameIsRefusedWithoutReadingItAll()
    {
        AssertLoadsAsDefault(Stream(TrackRecordFile.k_ClassName, "Canyon", 1, 61.25f, new string('n', 10_000_000)));
    }

    [Fact]
    public void AFileCutShortAtAnyByteLoadsAsNoRecord()
    {
        var valid = Valid;
        // Length 0 is left to the "empty" case and the full length is the valid record; the
        // longest cut lacks just the final byte.
        for (var length = 1; length < valid.Length; length++)
            AssertLoadsAsDefault(valid[..length]);
    }

    [Fact]
    public void RandomBytesLoadAsNoRecord()
    {
        // The fixed seed repeats the same contents on a rerun. Next excludes its upper bound, so
        // lengths run from 1 to 299.
        var random = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            var content = new byte[random.Next(1, 300)];
            random.NextBytes(content);
            AssertLoadsAsDefault(content);
        }
    }

    [Fact]
    public void AValidFileWithOneByteFlippedNeverThrows()
    {
        var valid = Valid;
        for (var i = 0; i < valid.Length; i++)
        {
            var content = (byte[])valid.Clone();
            // XOR with a nonzero value changes the byte whatever it was: 0x00 becomes 0xA5, 0xA5
            // becomes 0x00.
            content[i] ^= 0xA5;
            File.WriteAllBytes(TrackRecord.FilePath("Canyon", 1), content);

            var loaded = TrackRecord.Load("Canyon", 1);

            // A changed letter in a name can still give a legal record, so just the ranges are
            // checked. NaN would fail here, since comparing it with >= gives false.
            Assert.True(loaded.time >= 0f && loaded.laps >= 0);
        }
    }
}
