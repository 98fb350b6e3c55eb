using Brakmora.Engine.Audio;

namespace KartGame.KartSystems;

/// <summary>
/// One stroke sound of <see cref="EngineAudio"/>: its samples, a gain and a play position. Played
/// once after each rewind, then silent. Used on the audio thread after <see cref="Init"/>.
/// </summary>
public record struct Stroke
{
    /// <summary>Samples at the mixer's rate, taken from the clip, or from the built-in tone without one.</summary>
    public AudioClip? clip;

    public float gain;

    public float[] buffer;

    /// <summary>The next sample to play.</summary>
    public int position;

    public Stroke(AudioClip? clip, float gain)
    {
        this.clip = clip;
        this.gain = gain;
        buffer = [];
        position = 0;
    }

    public Stroke()
        : this(null, 1f)
    {
    }

    /// <summary>
    /// Fills <see cref="buffer"/>: with the clip's first samples (as many as it has frames), or
    /// without a clip with 4096 samples of a low tone (about 70 Hz: 440 radians per second) with a
    /// little noise. Main thread.
    /// </summary>
    public void Init()
    {
        if (clip != null)
        {
            buffer = new float[clip.Frames];
            clip.GetData(buffer, 0);
            return;
        }
        buffer = new float[4096];
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Sin(i * 2.2675737e-05f * 440f) + Random.Shared.Next(-1, 1) * 0.05f;
    }

    /// <summary>Rewinds to the first sample. Audio thread.</summary>
    public void Reset() => position = 0;

    /// <summary>The next sample times <see cref="gain"/>, or 0 once the buffer is used up. Audio thread.</summary>
    public float Sample() => position < buffer.Length ? buffer[position++] * gain : 0f;
}
