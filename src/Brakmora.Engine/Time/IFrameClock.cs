namespace Brakmora.Engine;

/// <summary>
/// The source of frame durations and of the wall clock, owned by the host. A real-time clock
/// measures them; a virtual clock makes every frame last a fixed time so runs are repeatable.
/// </summary>
public interface IFrameClock
{
    /// <summary>Seconds of real (unscaled) time since the previous call; the first call gives the first frame's length.</summary>
    double NextFrame();

    /// <summary>The local date and time as this clock sees it.</summary>
    DateTime Now { get; }
}
