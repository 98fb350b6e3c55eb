/*
 * Checks how AudioClip decodes WAV files, converts sample rates and refuses bad input. Most tests
 * write bytes built by WavFile under a temporary content root and load them through Resources; the
 * others call AudioClip directly with samples. Resources.ContentRoot is static, so the constructor
 * points it at the temporary folder and Dispose puts the earlier root back.
 */
using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-audio-").FullName;
    /// <summary>
    /// Read by an initializer, hence before the constructor body replaces the root.
    /// </summary>
    private readonly string m_PreviousRoot = Resources.ContentRoot;

    public AudioClipTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "Audios"));
        Resources.ContentRoot = m_Root;
    }

    public void Dispose()
    {
        // Restored before the folder is deleted, so the static root does not name a folder that is
        // gone.
        Resources.ContentRoot = m_PreviousRoot;
        Directory.Delete(m_Root, recursive: true);
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128: 0 gives (0 - 128) / 128 = -1 and 255 gives
    /// 127/128. Sixteen-bit ones are divided by 32768, so 16384 gives 0.5. In the first extensible
    /// case the little-endian bytes 00 40 are 16384 and 00 C0 are -16384, hence 0.5 and -0.5; its
    /// LIST chunk also has an odd length, where RIFF aligns the next chunk with a pad byte.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Formats => new()
    {
        { "8-bit mono", WavFile.Riff(WavFile.Format(1, 1, 44100, 8), WavFile.Chunk("data", [0, 128, 255])), 1, [-1f, 0f, 127f / 128f] },
        { "16-bit stereo", WavFile.Pcm16([-32768, 0, 16384, 32767], channels: 2), 2, [-1f, 0f, 0.5f, 32767f / 32768f] },
        { "32-bit float mono", WavFile.Float32([-0.75f, 0.25f, 1f]), 1, [-0.75f, 0.25f, 1f] },
        {
            "extensible 16-bit mono, after a chunk of its own",
            WavFile.Riff(WavFile.Chunk("LIST", [1, 2, 3]), WavFile.ExtensibleFormat(1, 1, 44100, 16), WavFile.Chunk("data", [0x00, 0x40, 0x00, 0xC0])),
            1, [0.5f, -0.5f]
        },
        { "extensible 32-bit float stereo", WavFile.Riff(WavFile.ExtensibleFormat(3, 2, 44100, 32), WavFile.Chunk("data", FloatBytes(0.125f, -0.125f))), 2, [0.125f, -0.125f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WavFilesOfEachSupportedFormatLoadAsFloatSamples(string format, byte[] file, int channels, float[] samples)
    {
        File.WriteAllBytes(Path.Combine(m_Root, "Audios", "Sound.wav"), file);
        var clip = Resources.Load<AudioClip>("Audios/Sound");
        Assert.NotNull(clip);
        Assert.Equal("Audios/Sound", clip.Name);
        Assert.Equal(channels, clip.Channels);
        // Frames count one sample per channel: four stereo samples are two frames.
        Assert.Equal(samples.Length / channels, clip.Frames);
        // Compared without tolerance, since the expected values are exact in float.
        Assert.True(samples.AsSpan().SequenceEqual(clip.Data), format);
        // A second load gives the same instance, so callers share one clip and its samples.
        Assert.Same(clip, Resources.Load<AudioClip>("Audios/Sound"));
    }

    [Fact]
    public void ClipsAtOtherRatesAreConvertedToTheMixerRate()
    {
        // 22,050 Hz doubles: every other sample is the midpoint, and the last frame holds.
        var half = AudioClip.LoadWav("half", WavFile.Float32([0f, 0.2f, 0.4f, 0.6f], rate: 22050));
        Assert.Equal(44100, half.SampleRate);
        float[] expected = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.6f];
        Assert.Equal(expected.Length, half.Frames);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], half.Data[i], 6);
        // Length is in seconds and survives conversion: 4 / 22050 equals 8 / 44100.
        Assert.Equal(4f / 22050f, half.Length, 6);

        // 48,000 Hz stereo: a tenth of a second stays a tenth of a second, each channel on its own.
        var frames = new float[4800 * 2];
        for (var i = 0; i < 4800; i++)
        {
            // The left channel is constant and the right a ramp, so any leak between channels
            // would move the left away from 0.5.
            frames[2 * i] = 0.5f;
            frames[2 * i + 1] = i / 4800f;
        }
        var stereo = AudioClip.Create("stereo", frames, 2, 48000);
        // 4800 × 44100 / 48000 = 4410 frames.
        Assert.Equal(4410, stereo.Frames);
        Assert.All(Enumerable.Range(0, 4410), f => Assert.Equal(0.5f, stereo.Data[2 * f]));
        // Output frame 2205 lies on input frame 2400 of the ramp.
        Assert.Equal(0.5f, stereo.Data[2 * 2205 + 1], 5);
    }

    /// <summary>
    /// Pairs each broken file with a piece of the message it must cause. "data cut short" declares
    /// 4000 bytes but holds 4; "wrong block align" declares 2 where two 16-bit channels need 4;
    /// "half a frame" has 6 bytes where a frame takes 4. The first string just labels the case when
    /// an assertion fails.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty", [], "no RIFF/WAVE header" },
        { "another RIFF type", [.. "RIFF\u0004\0\0\0AVI "u8], "no RIFF/WAVE header" },
        { "no fmt", WavFile.Riff(WavFile.Chunk("data", [0, 0])), "no \"fmt \" chunk" },
        { "no data", WavFile.Riff(WavFile.Format(1, 1, 44100, 16)), "no \"data\" chunk" },
        { "data cut short", WavFile.Riff(WavFile.Format(1, 1, 44100, 16), WavFile.Chunk("data", [0, 0, 0, 0], declaredSize: 4000)), "cut short" },
        { "fmt too small", WavFile.Riff(WavFile.Chunk("fmt ", [1, 0, 1, 0]), WavFile.Chunk("data", [0, 0])), "at least 16" },
        { "24-bit PCM", WavFile.Riff(WavFile.Format(1, 1, 44100, 24), WavFile.Chunk("data", [0, 0, 0])), "unsupported WAV encoding" },
        { "ADPCM", WavFile.Riff(WavFile.Format(2, 1, 44100, 4, blockAlign: 1), WavFile.Chunk("data", [0])), "unsupported WAV encoding" },
        { "three channels", WavFile.Riff(WavFile.Format(1, 3, 44100, 16), WavFile.Chunk("data", new byte[6])), "channel count 3" },
        { "rate zero", WavFile.Riff(WavFile.Format(1, 1, 0, 16), WavFile.Chunk("data", [0, 0])), "sample rate 0" },
        { "wrong block align", WavFile.Riff(WavFile.Format(1, 2, 44100, 16, blockAlign: 2), WavFile.Chunk("data", [0, 0, 0, 0])), "block align" },
        { "half a frame", WavFile.Riff(WavFile.Format(1, 2, 44100, 16), WavFile.Chunk("data", [0, 0, 0, 0, 0, 0])), "inside a sample frame" },
        { "not a number", WavFile.Float32([0f, float.NaN]), "not a number" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedWavFilesAreContentErrorsThatSayWhatIsWrong(string damage, byte[] file, string reason)
    {
        File.WriteAllBytes(Path.Combine(m_Root, "Audios", "Broken.wav"), file);
        var error = Assert.Throws<ContentException>(() => Resources.Load<AudioClip>("Audios/Broken"));
        // The message must name the resource as well as the reason, so a content author can find
        // the file.
        Assert.Contains("Audios/Broken", error.Message);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{damage}: {error.Message}");
    }

    [Fact]
    public void ClipsMadeInCodeResolveByPathBeforeFiles()
    {
        // The file holds 0.9 and the registered clip 0.1 and 0.2, so the samples tell which of the
        // two answered.
        File.WriteAllBytes(Path.Combine(m_Root, "Audios", "Tone.wav"), WavFile.Float32([0.9f]));
        Resources.Register("Audios/Tone", () => AudioClip.Create("Audios/Tone", [0.1f, 0.2f], 1, 44100));
        Assert.Equal([0.1f, 0.2f], Resources.Load<AudioClip>("Audios/Tone")!.Data.ToArray());
        // A path with neither clip nor file gives null, whereas a damaged file throws.
        Assert.Null(Resources.Load<AudioClip>("Audios/Missing"));
    }

    [Fact]
    public void GetDataCopiesInterleavedSamplesFromAFrame()
    {
        var clip = AudioClip.Create("c", [1f, 2f, 3f, 4f, 5f, 6f], 2, 44100);
        var destination = new float[] { 9f, 9f, 9f, 9f, 9f };
        // The start counts frames but the result counts samples: from frame 1 of 3, two stereo
        // frames give 4. The fifth slot keeps its 9.
        Assert.Equal(4, clip.GetData(destination, 1));
        Assert.Equal([3f, 4f, 5f, 6f, 9f], destination);
        // Frame 4 lies beyond the clip's 3 frames.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.GetData(destination, 4));
    }

    /// <summary>
    /// In turn: an unsupported channel count, three samples that leave half a stereo frame, and a
    /// rate of 500 Hz that is refused though the samples fit. ThrowsAny also accepts types derived
    /// from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 6)]
    [InlineData(2, 44100, 3)]
    [InlineData(1, 500, 2)]
    public void CreateRefusesSamplesThatMakeNoClip(int channels, int rate, int length)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[length], channels, rate));
    }

    /// <summary>
    /// GetBytes uses the machine's byte order, which matches WAV data on little-endian machines.
    /// </summary>
    private static byte[] FloatBytes(params float[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();
}
