namespace Brakmora.Engine;

/// <summary>
/// A clock in which every frame lasts <see cref="FrameSeconds"/> and the wall clock advances with
/// the frames, so a headless run goes as fast as the machine allows yet measures the same times
/// as a run in real time.
/// </summary>
public sealed class VirtualClock : IFrameClock
{
    private long m_ElapsedTicks;

    public VirtualClock(double frameSeconds = 1.0 / 60.0, DateTime? start = null)
    {
        FrameSeconds = frameSeconds;
        Start = start ?? DateTime.Now;
    }

    /// <summary>Length of the next frame in seconds; tests may change it between frames.</summary>
    public double FrameSeconds { get; set; }

    public DateTime Start { get; }

    public DateTime Now => Start.AddTicks(m_ElapsedTicks);

    public double NextFrame()
    {
        m_ElapsedTicks += (long)Math.Round(FrameSeconds * TimeSpan.TicksPerSecond);
        return FrameSeconds;
    }
}
