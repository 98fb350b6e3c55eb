namespace Brakmora.Engine.Audio;

/// <summary>
/// The mixer's side of one <see cref="AudioSource"/>. The main thread changes the requested state
/// under the mixer's gate; once per block the audio thread takes it over (<see cref="Sync"/>, under
/// the gate), then renders from its own copy with the gate released (<see cref="Render"/>).
/// </summary>
internal sealed class AudioVoice
{
    /// <summary>One-shots a source plays at once; more are dropped.</summary>
    public const int MaxOneShots = 16;

    private readonly AudioMixer m_Mixer;

    // Requested state: main thread writes, audio thread reads, both under the mixer's gate.
    private readonly OneShot[] m_PendingOneShots = new OneShot[MaxOneShots];
    private int m_PendingCount;
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private bool m_Loop;
    private IAudioFilter[] m_Filters = [];
    private bool m_PlayRequested;
    private bool m_StopClipRequested;
    private bool m_StopOneShotsRequested;
    private bool m_Playing;

    // Audio thread only.
    private readonly OneShot[] m_OneShots = new OneShot[MaxOneShots];
    private readonly float[] m_Buffer = new float[AudioMixer.BlockFrames * AudioMixer.ChannelCount];
    private int m_OneShotCount;
    private AudioClip? m_MixClip;
    private double m_Position;
    private bool m_MixPlaying;
    private float m_MixVolume;
    private float m_MixPitch;
    private bool m_MixLoop;
    private IAudioFilter[] m_MixFilters = [];
    private List<IAudioFilter>? m_FaultedFilters;

    public AudioVoice(AudioMixer mixer, Component owner)
    {
        m_Mixer = mixer;
        Owner = owner;
    }

    public Component Owner { get; }

    /// <summary>Main thread: whether the clip started by <see cref="Play"/> still plays (generators play until stopped).</summary>
    public bool IsPlaying
    {
        get
        {
            lock (m_Mixer.Gate)
                return m_Playing;
        }
    }

    /// <summary>Main thread. A different clip stops the one playing; its one-shots go on.</summary>
    public void SetClip(AudioClip? clip)
    {
        lock (m_Mixer.Gate)
        {
            if (ReferenceEquals(clip, m_Clip))
                return;
            m_Clip = clip;
            m_PlayRequested = false;
            m_StopClipRequested = true;
            m_Playing = false;
        }
    }

    /// <summary>Main thread.</summary>
    public void SetParameters(float volume, float pitch, bool loop)
    {
        lock (m_Mixer.Gate)
        {
            m_Volume = volume;
            m_Pitch = pitch;
            m_Loop = loop;
        }
    }

    /// <summary>Main thread; the array is not changed afterwards.</summary>
    public void SetFilters(IAudioFilter[] filters)
    {
        lock (m_Mixer.Gate)
            m_Filters = filters;
    }

    /// <summary>Main thread: (re)starts the clip from its beginning, or silence for the filters when there is none.</summary>
    public void Play()
    {
        lock (m_Mixer.Gate)
        {
            m_PlayRequested = true;
            m_StopClipRequested = false;
            m_Playing = true;
        }
    }

    /// <summary>Main thread: stops the clip and every one-shot.</summary>
    public void Stop()
    {
        lock (m_Mixer.Gate)
        {
            m_PlayRequested = false;
            m_StopClipRequested = true;
            m_StopOneShotsRequested = true;
            m_PendingCount = 0;
            m_Playing = false;
        }
    }

    /// <summary>Main thread.</summary>
    public void PlayOneShot(AudioClip clip, float scale)
    {
        lock (m_Mixer.Gate)
        {
            if (m_PendingCount == MaxOneShots)
                return;
            m_PendingOneShots[m_PendingCount++] = new OneShot { Clip = clip, Scale = scale };
        }
    }

    /// <summary>Audio thread, under the mixer's gate: publishes the last block's outcome and takes the requests over.</summary>
    public void Sync()
    {
        if (!m_PlayRequested && !m_StopClipRequested)
            m_Playing = m_MixPlaying;
        if (m_StopClipRequested)
            m_MixPlaying = false;
        if (m_StopOneShotsRequested)
            m_OneShotCount = 0;
        if (m_PlayRequested)
        {
            m_MixPlaying = true;
            m_Position = 0;
        }
        m_PlayRequested = m_StopClipRequested = m_StopOneShotsRequested = false;

        m_MixClip = m_Clip;
        m_MixVolume = m_Volume;
        m_MixPitch = m_Pitch;
        m_MixLoop = m_Loop;
        m_MixFilters = m_Filters;
        for (var i = 0; i < m_PendingCount && m_OneShotCount < MaxOneShots; i++)
            m_OneShots[m_OneShotCount++] = m_PendingOneShots[i];
        Array.Clear(m_PendingOneShots, 0, m_PendingCount);
        m_PendingCount = 0;
    }

    /// <summary>Audio thread, gate released: renders one block of this source and adds it to <paramref name="mix"/>.</summary>
    public void Render(float[] mix)
    {
        if (!m_MixPlaying && m_OneShotCount == 0)
            return;
        var buffer = m_Buffer;
        Array.Clear(buffer);
        if (m_MixPlaying && m_MixClip != null)
            m_MixPlaying = ClipReader.Add(buffer, m_MixClip, ref m_Position, m_MixPitch, m_MixLoop, 1f);
        for (var i = m_OneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref m_OneShots[i];
            if (ClipReader.Add(buffer, shot.Clip, ref shot.Position, m_MixPitch, loop: false, shot.Scale))
                continue;
            // Order among one-shots does not matter: the last takes the finished one's slot.
            shot = m_OneShots[--m_OneShotCount];
            m_OneShots[m_OneShotCount] = default;
        }
        RunFilters(buffer);
        var volume = m_MixVolume;
        for (var i = 0; i < mix.Length; i++)
            mix[i] += buffer[i] * volume;
    }

    private void RunFilters(float[] buffer)
    {
        var filters = m_MixFilters;
        for (var f = 0; f < filters.Length; f++)
        {
            var filter = filters[f];
            if (m_FaultedFilters != null && m_FaultedFilters.Contains(filter))
                continue;
            try
            {
                filter.OnAudioFilterRead(buffer, AudioMixer.ChannelCount);
            }
            catch (Exception e)
            {
                // A broken filter must not take the audio thread down; it is left out from now on.
                (m_FaultedFilters ??= new List<IAudioFilter>()).Add(filter);
                Log.Exception(e, $"audio filter {filter} failed on the audio thread and is skipped from now on");
            }
        }
    }
}
