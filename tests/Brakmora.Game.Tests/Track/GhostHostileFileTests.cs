/*
 * Feeds damaged ghost files to GhostFile.Load and checks that each is refused, reported once and
 * moved aside. Valid builds the bytes of a good file, With applies one change to a new copy, and
 * Damaged names the cases for the theory. A second test cuts the good file at each length short of
 * the whole. Both end in AssertIgnored, which writes the bytes, loads them twice and compares the
 * warnings and the files left behind.
 */
using System.Buffers.Binary;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>Ghost files that must not be believed: each loads as no ghost with one warning naming the file, and never throws.</summary>
public sealed class GhostHostileFileTests : IDisposable
{
    private readonly GhostWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Four samples 0.02 s apart span 0.06 s, which matches the race time, so a refusal comes from
    /// the damage alone.
    /// </summary>
    private static byte[] Valid() => GhostFile.Write(new GhostFile(0.02f, 0.06f,
        [new(1f, 2f, 3f), new(1f, 2f, 4f), new(1f, 2f, 5f), new(1f, 2f, 6f)],
        [Quatf.Identity, Quatf.Identity, Quatf.Identity, Quatf.Identity]));

    /// <summary>
    /// Builds new bytes on each call, so damage from one case can't reach another.
    /// </summary>
    private static byte[] With(Action<byte[]> damage)
    {
        var bytes = Valid();
        damage(bytes);
        return bytes;
    }

    private static void Float(byte[] bytes, int at, float value) => BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), value);

    private static void Int(byte[] bytes, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);

    /// <summary>
    /// The offsets follow the file layout: magic at 0, version at 4, step length at 8, sample count
    /// at 12, race time at 16, then the samples. Within a sample, 4 and 8 fall in the position and
    /// 24 in the rotation. A change to the layout in GhostFile.Write must be carried over here, or
    /// a case may damage a different field than its name says.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "wrong magic", With(b => b[0] = (byte)'X') },
        { "a later version", With(b => Int(b, 4, 2)) },
        { "no step length", With(b => Float(b, 8, 0f)) },
        { "a step length that is not a number", With(b => Float(b, 8, float.NaN)) },
        { "a huge sample count", With(b => Int(b, 12, int.MaxValue)) },
        { "a negative sample count", With(b => Int(b, 12, -4)) },
        { "one sample", With(b => Int(b, 12, 1)) },
        { "a race time that is not a number", With(b => Float(b, 16, float.NaN)) },
        { "an endless race time", With(b => Float(b, 16, float.PositiveInfinity)) },
        { "a position that is not a number", With(b => Float(b, GhostFile.k_HeaderBytes + GhostFile.k_SampleBytes + 4, float.NaN)) },
        { "an endless position", With(b => Float(b, GhostFile.k_HeaderBytes + 8, float.NegativeInfinity)) },
        { "a rotation that is not a number", With(b => Float(b, GhostFile.k_HeaderBytes + 3 * GhostFile.k_SampleBytes + 24, float.NaN)) },
        { "a rotation that is not of unit length", With(b => Float(b, GhostFile.k_HeaderBytes + 2 * GhostFile.k_SampleBytes + 24, 0.5f)) },
        { "a trailing byte", [.. Valid(), 0] },
        { "more than a ghost can hold", new byte[GhostFile.k_MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedGhostIsIgnoredWithOneWarning(string damage, byte[] content)
    {
        AssertIgnored(content, damage);
    }

    [Fact]
    public void AGhostCutShortAtAnyByteIsIgnoredWithOneWarning()
    {
        var valid = Valid();
        // Stops one byte short of the full length, since the whole file is valid. Each round
        // reuses the same path, and the .bad copy must then hold the newest content.
        for (var length = 0; length < valid.Length; length++)
            AssertIgnored(valid[..length], "cut at byte " + length);
    }

    private void AssertIgnored(byte[] content, string damage)
    {
        var path = GhostFile.FilePath("Canyon", 1);
        File.WriteAllBytes(path, content);
        // Warnings add up over the rounds of the cutting test, so the count is compared with the
        // one before this load.
        var before = m_World.Data.Warnings.Count;

        var ghost = GhostFile.Load("Canyon", 1);

        Assert.True(ghost == null, damage + " was believed");
        Assert.Equal(before + 1, m_World.Data.Warnings.Count);
        Assert.Contains(path, m_World.Data.Warnings[^1]);
        // Kept aside, so the next trial races without a ghost and without a warning.
        Assert.False(File.Exists(path), damage + " was left in place");
        Assert.Equal(content, File.ReadAllBytes(path + ".bad"));
        // With the file moved away, this load finds no ghost and must add no warning.
        Assert.Null(GhostFile.Load("Canyon", 1));
        Assert.Equal(before + 1, m_World.Data.Warnings.Count);
    }
}
