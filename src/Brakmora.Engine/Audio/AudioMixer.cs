namespace Brakmora.Engine.Audio;

/// <summary>
/// The one mixer of the process: mixes every playing <see cref="AudioSource"/> into 44,100 Hz
/// interleaved stereo float. It needs no device: the audio output pulls from it on the audio
/// thread, and headless tests pull from it directly. Sources mix in blocks of
/// <see cref="BlockFrames"/> frames, so filters always see the same buffer size whatever size the
/// puller asks for. One puller at a time.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int ChannelCount = 2;

    /// <summary>Frames per mixing block: about 11.6 ms, the delay a change on the main thread may take to be heard.</summary>
    public const int BlockFrames = 512;

    // Guards the source list and every voice's requested state. Held only to copy state, never
    // while mixing or calling raylib, so the main thread waits at most a few microseconds.
    private readonly Lock m_Gate = new();
    private readonly List<AudioVoice> m_Voices = new(32);
    private readonly float[] m_Block = new float[BlockFrames * ChannelCount];
    private AudioVoice?[] m_Snapshot = new AudioVoice?[32];
    private volatile int m_Generation;
    // Written by the main thread, read once per block by the audio thread: a lone float needs no lock.
    private volatile float m_MasterVolume = 1f;

    // Audio thread only.
    private int m_BlockRead = BlockFrames * ChannelCount;
    private int m_BlockGeneration;

    private AudioMixer()
    {
    }

    public static AudioMixer Current { get; } = new();

    internal Lock Gate => m_Gate;

    /// <summary>
    /// Loudness of the whole mix, 0 (silent) to 1 (as mixed), applied before the mix is clipped.
    /// Any thread; heard from the next mixing block. Values outside 0 to 1 are clamped.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a number.</exception>
    public float MasterVolume
    {
        get => m_MasterVolume;
        set => m_MasterVolume = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), "a volume must be a number")
            : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next interleaved stereo samples, in [-1, 1]. Audio
    /// thread (or the test thread when there is no device); allocates nothing.
    /// </summary>
    public void Pull(float[] output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Pull(output.AsSpan());
    }

    /// <inheritdoc cref="Pull(float[])"/>
    public void Pull(Span<float> output)
    {
        if (output.Length % ChannelCount != 0)
            throw new ArgumentException($"a stereo buffer holds whole frames; {output.Length} samples do not", nameof(output));
        var generation = m_Generation;
        if (generation != m_BlockGeneration)
        {
            m_BlockGeneration = generation;
            m_BlockRead = m_Block.Length;
        }
        while (!output.IsEmpty)
        {
            if (m_BlockRead == m_Block.Length)
            {
                MixBlock();
                m_BlockRead = 0;
            }
            var count = Math.Min(output.Length, m_Block.Length - m_BlockRead);
            m_Block.AsSpan(m_BlockRead, count).CopyTo(output);
            m_BlockRead += count;
            output = output[count..];
        }
    }

    /// <summary>Main thread: the source of <paramref name="voice"/> became enabled.</summary>
    internal void Add(AudioVoice voice)
    {
        lock (m_Gate)
        {
            // Objects a host reset forgot never disabled their sources; they go here.
            m_Voices.RemoveAll(v => v.Owner.IsDestroyed);
            // A first source after silence starts at the next pull, not after samples mixed earlier.
            if (m_Voices.Count == 0)
                m_Generation++;
            m_Voices.Add(voice);
            // PERF: the main thread grows the audio thread's snapshot, so mixing never allocates.
            if (m_Snapshot.Length < m_Voices.Count)
                m_Snapshot = new AudioVoice?[m_Voices.Capacity];
        }
    }

    /// <summary>Main thread: the source of <paramref name="voice"/> stopped being enabled.</summary>
    internal void Remove(AudioVoice voice)
    {
        lock (m_Gate)
            m_Voices.Remove(voice);
    }

    private void MixBlock()
    {
        AudioVoice?[] voices;
        var count = 0;
        lock (m_Gate)
        {
            voices = m_Snapshot;
            for (var i = 0; i < m_Voices.Count; i++)
            {
                var voice = m_Voices[i];
                if (voice.Owner.IsDestroyed)
                    continue;
                voice.Sync();
                voices[count++] = voice;
            }
        }
        var block = m_Block;
        Array.Clear(block);
        for (var i = 0; i < count; i++)
        {
            voices[i]!.Render(block);
            voices[i] = null;
        }
        var gain = m_MasterVolume;
        for (var i = 0; i < block.Length; i++)
            block[i] = Math.Clamp(block[i] * gain, -1f, 1f);
    }
}
