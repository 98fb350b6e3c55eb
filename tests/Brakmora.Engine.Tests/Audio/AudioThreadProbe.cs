using Brakmora.Engine;
using Brakmora.Engine.Audio;

namespace Brakmora.Engine.Tests.Audio;

/// <summary>A filter that notes, on whatever thread runs it, which thread that is and what it has allocated.</summary>
public sealed class AudioThreadProbe : Behaviour, IAudioFilter
{
    /// <summary>Calls before <see cref="AllocatedSinceWarmUp"/> starts counting.</summary>
    public const int WarmUpCalls = 20;

    private int m_Calls;
    private long m_AtWarmUp;
    private long m_Latest;

    public int Calls => Volatile.Read(ref m_Calls);

    public int ThreadId { get; private set; }

    /// <summary>Bytes the filter's thread allocated from the end of the warm-up to the last call.</summary>
    public long AllocatedSinceWarmUp => Volatile.Read(ref m_Latest) - Volatile.Read(ref m_AtWarmUp);

    public void OnAudioFilterRead(float[] data, int channels)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        ThreadId = Environment.CurrentManagedThreadId;
        if (m_Calls == WarmUpCalls)
            Volatile.Write(ref m_AtWarmUp, allocated);
        if (m_Calls >= WarmUpCalls)
            Volatile.Write(ref m_Latest, allocated);
        Volatile.Write(ref m_Calls, m_Calls + 1);
    }
}
