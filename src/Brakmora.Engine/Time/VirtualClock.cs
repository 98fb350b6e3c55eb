namespace Brakmora.Engine;

/// <summary>
/// A clock in which every frame lasts <see cref="FrameSeconds"/> and the wall clock advances with
/// the frames from a fixed moment, so a headless run goes as fast as the machine allows, measures
/// the same times as a run in real time, and repeats to the bit whenever and wherever it runs.
/// </summary>
public sealed class VirtualClock : IFrameClock
{
    /// <summary>
    /// The local date and time a virtual clock starts at unless told otherwise. Fixed, not the
    /// machine's clock: nothing in a headless run may depend on when it was started.
    /// </summary>
    public static readonly DateTime DefaultStart = new(2000, 1, 1, 12, 0, 0, DateTimeKind.Local);

    private long m_ElapsedTicks;

    public VirtualClock(double frameSeconds = 1.0 / 60.0, DateTime? start = null)
    {
        FrameSeconds = frameSeconds;
        Start = start ?? DefaultStart;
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
