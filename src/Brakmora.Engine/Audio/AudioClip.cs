namespace Brakmora.Engine.Audio;

/// <summary>
/// A sound held in memory as float samples at the mixer's rate (<see cref="AudioMixer.SampleRate"/>
/// Hz), mono or stereo, interleaved. Immutable once made, so the audio thread reads it freely.
/// Shipped clips load from "Audios/..." paths (WAV files under the content folder); clips made in
/// code register under the same kind of path with <c>Resources.Register&lt;AudioClip&gt;</c>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] m_Data;

    private AudioClip(string name, float[] data, int channels)
    {
        Name = name;
        m_Data = data;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per channel.</summary>
    public int Frames => m_Data.Length / Channels;

    /// <summary>Samples per second of every clip: the mixer's rate.</summary>
    public int SampleRate => AudioMixer.SampleRate;

    /// <summary>Duration in seconds.</summary>
    public float Length => Frames / (float)AudioMixer.SampleRate;

    /// <summary>All samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Data => m_Data;

    internal float[] Samples => m_Data;

    /// <summary>
    /// A clip from interleaved <paramref name="samples"/> recorded at <paramref name="sampleRate"/>
    /// Hz, converted to the mixer's rate when it differs. The samples are copied.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        if (sampleRate is < SampleRateConverter.MinimumRate or > SampleRateConverter.MaximumRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sample rates are {SampleRateConverter.MinimumRate} to {SampleRateConverter.MaximumRate} Hz");
        return new AudioClip(name, SampleRateConverter.ToMixerRate(samples, channels, sampleRate), channels);
    }

    /// <summary>A clip from the bytes of a WAV file: 8- or 16-bit PCM or 32-bit float, mono or stereo, any common rate.</summary>
    /// <exception cref="InvalidDataException">The bytes are not such a WAV file, or it is damaged.</exception>
    public static AudioClip LoadWav(string name, ReadOnlySpan<byte> file)
    {
        ArgumentNullException.ThrowIfNull(name);
        var samples = WavDecoder.Decode(file, out var channels, out var sampleRate);
        return new AudioClip(name, SampleRateConverter.ToMixerRate(samples, channels, sampleRate), channels);
    }

    /// <summary>
    /// Copies interleaved samples into <paramref name="destination"/>, starting at frame
    /// <paramref name="offsetFrames"/>, as many as fit or as the clip holds; the rest is left as it was.
    /// </summary>
    /// <returns>The number of samples copied.</returns>
    public int GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > Frames)
            throw new ArgumentOutOfRangeException(nameof(offsetFrames), offsetFrames, $"the clip has {Frames} frames");
        var available = m_Data.AsSpan(offsetFrames * Channels);
        var count = Math.Min(available.Length, destination.Length);
        available[..count].CopyTo(destination);
        return count;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Length:0.###} s)";
}
