using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.Engine.Tests.Audio;

/// <summary>A filter that keeps what it was handed, adds <see cref="Offset"/> to every sample, and can be told to throw.</summary>
public sealed class RecordingFilter : Behaviour, IAudioFilter
{
    private int m_Calls;

    public float Offset;

    public bool Throw;

    public int Calls => Volatile.Read(ref m_Calls);

    public int Channels { get; private set; }

    /// <summary>The samples of the first buffer handed over, before this filter changed them.</summary>
    public float[]? FirstInput { get; private set; }

    public void OnAudioFilterRead(float[] data, int channels)
    {
        Interlocked.Increment(ref m_Calls);
        Channels = channels;
        FirstInput ??= (float[])data.Clone();
        if (Throw)
            throw new InvalidOperationException("filter failure for the test");
        for (var i = 0; i < data.Length; i++)
            data[i] += Offset;
    }
}
