/*
 * Turns a WAV file held in memory into interleaved float samples in two passes. Decode walks the
 * chunk list and keeps slices of the format and data chunks, copying nothing; DecodeSamples then
 * validates the format fields and converts the data into a new array. Parsing the format waits
 * until the walk is over, so the two chunks may come in either order. No state is kept between
 * calls, and the sample rate is only reported, not converted.
 */
using System.Buffers.Binary;

namespace Brakmora.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files: 8-bit (unsigned) or 16-bit PCM, or 32-bit IEEE float, mono or stereo,
/// plain or in the extensible format. Anything else, and any damage, is an
/// <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The samples as floats in [-1, 1], interleaved, at the file's own rate.</summary>
    public static float[] Decode(ReadOnlySpan<byte> file, out int channels, out int sampleRate)
    {
        // The length test comes first so that the slices stay in range. The RIFF size in bytes 4
        // to 7 is not checked; the walk below relies on the real file length.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file: no RIFF/WAVE header");

        ReadOnlySpan<byte> format = default;
        ReadOnlySpan<byte> data = default;
        // Flags rather than empty-span tests, because a data chunk of zero bytes is valid and
        // decodes to an empty array.
        var foundFormat = false;
        var foundData = false;
        var offset = 12;
        // Fewer than 8 bytes cannot hold a chunk header, so a short tail is ignored. Padding after
        // the last chunk may push the offset one past the end; the difference is then -1 and the
        // loop ends.
        while (file.Length - offset >= 8)
        {
            var id = file.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(offset + 4, 4));
            var body = offset + 8;
            // Compared unsigned, before any cast: a size that passes fits in an int, so the slices
            // and casts below cannot go negative.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"the \"{System.Text.Encoding.ASCII.GetString(id)}\" chunk says {size} bytes but the file ends after {file.Length - body}: the file is cut short");
            // The first chunk of each kind wins; later duplicates and unknown chunks are skipped.
            if (id.SequenceEqual("fmt "u8) && !foundFormat)
            {
                format = file.Slice(body, (int)size);
                foundFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && !foundData)
            {
                data = file.Slice(body, (int)size);
                foundData = true;
            }
            // Chunks are padded to an even length.
            offset = body + (int)size + (int)(size & 1);
        }
        if (!foundFormat)
            throw new InvalidDataException("the WAV file has no \"fmt \" chunk");
        if (!foundData)
            throw new InvalidDataException("the WAV file has no \"data\" chunk");
        return DecodeSamples(format, data, out channels, out sampleRate);
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> format, ReadOnlySpan<byte> data, out int channels, out int sampleRate)
    {
        if (format.Length < 16)
            throw new InvalidDataException($"the \"fmt \" chunk is {format.Length} bytes; it needs at least 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(format);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
        // The extensible format names the real encoding in the first two bytes of its sub-format GUID.
        if (tag == FormatExtensible && format.Length >= 26)
            tag = BinaryPrimitives.ReadUInt16LittleEndian(format[24..]);

        if (!(tag == FormatPcm && bits is 8 or 16) && !(tag == FormatFloat && bits == 32))
            throw new InvalidDataException($"unsupported WAV encoding (format {tag}, {bits} bits); supported: 8- and 16-bit PCM, 32-bit float");
        if (channels is not (1 or 2))
            throw new InvalidDataException($"unsupported WAV channel count {channels}; supported: mono and stereo");
        // Checked while still unsigned, so the cast to int below keeps the value.
        if (rate is < SampleRateConverter.MinimumRate or > SampleRateConverter.MaximumRate)
            throw new InvalidDataException($"unsupported WAV sample rate {rate} Hz; supported: {SampleRateConverter.MinimumRate} to {SampleRateConverter.MaximumRate} Hz");
        sampleRate = (int)rate;
        var bytesPerSample = bits / 8;
        // Also guarantees a non-zero divisor for the remainder below. 16-bit stereo, for example,
        // needs 2 * 2 = 4.
        if (blockAlign != channels * bytesPerSample)
            throw new InvalidDataException($"the WAV block align is {blockAlign}; {channels} channels of {bits} bits need {channels * bytesPerSample}");
        if (data.Length % blockAlign != 0)
            throw new InvalidDataException($"the WAV data ({data.Length} bytes) ends inside a sample frame: the file is damaged");

        var samples = new float[data.Length / bytesPerSample];
        for (var i = 0; i < samples.Length; i++)
        {
            // 8-bit samples are centred on 128: 0 gives -1, 128 gives 0 and 255 gives 127/128.
            // 16-bit ones are signed: -32768 gives -1.
            samples[i] = bits switch
            {
                8 => (data[i] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f,
                _ => BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]),
            };
            // Only float input can fail here; integer samples always convert to finite values.
            if (!float.IsFinite(samples[i]))
                throw new InvalidDataException($"the WAV data holds a sample that is not a number (sample {i}): the file is damaged");
        }
        return samples;
    }
}
