using System.Runtime.InteropServices;

namespace Brakmora.Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots over it, into the <see cref="AudioMixer"/>. The
/// <see cref="IAudioFilter"/> components on the same object that are enabled process its signal
/// on the audio thread; played without a clip, the source feeds them silence, which is how
/// synthesised sounds play. Only an enabled source on an active object sounds. Properties and
/// methods are for the main thread; changes are heard from the next mixing block.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly AudioVoice m_Voice;
    private readonly List<IAudioFilter> m_FoundFilters = new(2);
    private IAudioFilter[] m_Filters = [];
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private bool m_Loop;

    public AudioSource()
    {
        m_Voice = new AudioVoice(AudioMixer.Current, this);
    }

    /// <summary>The clip <see cref="Play"/> plays; setting another one stops the clip playing (not the one-shots).</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value;
            m_Voice.SetClip(value);
        }
    }

    /// <summary>Gain of everything the source plays, after its filters: 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushParameters();
        }
    }

    /// <summary>Playback rate of the clip and the one-shots: 1 as recorded, 2 an octave up and twice as fast; more than 0.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "pitch is a positive playback rate");
            m_Pitch = value;
            PushParameters();
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            PushParameters();
        }
    }

    /// <summary>Whether <see cref="Play"/> runs each time the source becomes enabled on an active object.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>
    /// Whether the clip started by <see cref="Play"/> is still playing (one-shots do not count). A
    /// clip that ends is seen as stopped up to one mixing block later. Without a clip, true from
    /// <see cref="Play"/> until <see cref="Stop"/>.
    /// </summary>
    public bool IsPlaying => IsActiveAndEnabled && m_Voice.IsPlaying;

    /// <summary>Starts the clip from its beginning (or restarts it); without a clip, feeds silence to the filters until stopped.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play a disabled audio source");
            return;
        }
        RefreshFilters();
        m_Voice.Play();
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop() => m_Voice.Stop();

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> times the source's
    /// volume, over whatever the source plays. At most 16 play at once per source; more are dropped.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this}: cannot play a one-shot on a disabled audio source");
            return;
        }
        RefreshFilters();
        m_Voice.PlayOneShot(clip, volumeScale);
    }

    protected override void OnEnable()
    {
        RefreshFilters();
        AudioMixer.Current.Add(m_Voice);
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable()
    {
        m_Voice.Stop();
        AudioMixer.Current.Remove(m_Voice);
    }

    protected override void Update() => RefreshFilters();

    private void PushParameters() => m_Voice.SetParameters(m_Volume, m_Pitch, m_Loop);

    /// <summary>Hands the mixer the enabled filters of this object when they changed.</summary>
    private void RefreshFilters()
    {
        // PERF: runs every frame; it scans into a kept list and allocates only when the set changes.
        m_FoundFilters.Clear();
        SceneObject.GetComponents(m_FoundFilters);
        m_FoundFilters.RemoveAll(filter => filter is Behaviour { IsActiveAndEnabled: false });
        if (CollectionsMarshal.AsSpan(m_FoundFilters).SequenceEqual(m_Filters))
            return;
        m_Filters = m_FoundFilters.ToArray();
        m_Voice.SetFilters(m_Filters);
    }
}
