namespace Brakmora.Engine.Audio;

/// <summary>
/// A component that processes the signal of the <see cref="AudioSource"/> on its own object. Runs
/// on the audio thread, once per mixing block, after the source's own samples are in the buffer
/// (zeros when it plays no clip), and before the buffer is scaled by the source's volume and
/// mixed. It must not allocate, block, or touch the scene; values it shares with the main thread
/// are single fields written there and read here.
/// </summary>
public interface IAudioFilter
{
    /// <summary>
    /// Processes <paramref name="data"/> in place: interleaved samples, <paramref name="channels"/>
    /// per frame, at <see cref="AudioMixer.SampleRate"/> Hz. Audio thread.
    /// </summary>
    void OnAudioFilterRead(float[] data, int channels);
}
