using System.Diagnostics;

namespace Brakmora.Engine;

/// <summary>Frame durations measured with a monotonic timer; the wall clock is the system's.</summary>
public sealed class RealTimeClock : IFrameClock
{
    private readonly Stopwatch m_Watch = Stopwatch.StartNew();
    private double m_Last;

    public DateTime Now => DateTime.Now;

    public double NextFrame()
    {
        var now = m_Watch.Elapsed.TotalSeconds;
        var delta = now - m_Last;
        m_Last = now;
        return delta;
    }
}
