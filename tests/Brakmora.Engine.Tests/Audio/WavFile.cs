/*
 * Lays out RIFF files in memory, little-endian throughout. Pcm16 and Float32 turn samples into a
 * complete file by joining a format chunk and a data chunk through Riff. Format, ExtensibleFormat
 * and Chunk can also be called on their own, with fields that contradict each other, and Riff
 * joins whatever chunks it gets in the order given, checking nothing.
 */
using System.Buffers.Binary;

namespace Brakmora.Engine.Tests.Audio;

/// <summary>Builds WAV file bytes chunk by chunk, so tests can make valid and damaged files alike.</summary>
internal static class WavFile
{
    public static byte[] Pcm16(short[] samples, int channels = 1, int rate = 44100)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        return Riff(Format(1, channels, rate, 16), Chunk("data", data));
    }

    public static byte[] Float32(float[] samples, int channels = 1, int rate = 44100)
    {
        var data = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), samples[i]);
        return Riff(Format(3, channels, rate, 32), Chunk("data", data));
    }

    /// <summary>A "fmt " chunk; <paramref name="blockAlign"/> defaults to what the other fields need.</summary>
    public static byte[] Format(int tag, int channels, int rate, int bits, int? blockAlign = null)
    {
        var body = new byte[16];
        // Bytes per frame over all channels: 2 channels of 16 bits give 2 * 16 / 8 = 4, and at
        // 44100 frames a second the byte rate below becomes 176400.
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt16LittleEndian(body, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", body);
    }

    /// <summary>The extensible "fmt " chunk, whose sub-format GUID starts with the real format tag.</summary>
    public static byte[] ExtensibleFormat(int subFormat, int channels, int rate, int bits)
    {
        // Reuses the plain layout for the first 16 bytes, with 0xFFFE as the tag that says the
        // real format stands further on.
        var plain = Format(0xFFFE, channels, rate, bits);
        var body = new byte[40];
        // Skips the 8 bytes of id and size that Format has already put in front of its body.
        plain.AsSpan(8, 16).CopyTo(body);
        // Counts the bytes after this field: it ends at offset 18, and 40 - 18 = 22.
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(18), (ushort)bits);
        // Only the first two bytes of the GUID are filled in; the rest of it, and the channel mask
        // at offset 20, stay zero.
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), (ushort)subFormat);
        return Chunk("fmt ", body);
    }

    /// <summary>
    /// The size field holds the unpadded length unless declaredSize overrides it, which lets a test
    /// declare more or less than the body has.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        // RIFF chunks start on even offsets, so an odd body gets one zero byte: 3 bytes make a
        // chunk of 12 that still declares 3.
        var padded = body.Length + (body.Length & 1);
        var chunk = new byte[8 + padded];
        System.Text.Encoding.ASCII.GetBytes(id, chunk);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), declaredSize ?? (uint)body.Length);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var length = 12 + chunks.Sum(c => c.Length);
        var file = new byte[length];
        "RIFF"u8.CopyTo(file);
        // The RIFF size leaves out the id and the size field itself, hence 8 less than the file.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(length - 8));
        "WAVE"u8.CopyTo(file.AsSpan(8));
        var offset = 12;
        foreach (var chunk in chunks)
        {
            chunk.CopyTo(file, offset);
            offset += chunk.Length;
        }
        return file;
    }
}
