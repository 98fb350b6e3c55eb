/*
 * Runs a windowless host in real time by wrapping the caller's frame clock: each NextFrame call
 * sleeps until the frame is due, then passes the call on, so the time values still come from the
 * inner clock.
 */
using Brakmora.Engine;

namespace Brakmora.App;

/// <summary>A host without a window that runs in real time at 60 frames a second instead of as fast as it can.</summary>
internal sealed class PacedHost : Host
{
    private const double FrameSeconds = 1.0 / 60.0;

    public PacedHost(IFrameClock clock)
        : base(new Pacer(clock), new IdleBackend())
    {
    }

    private sealed class Pacer : IFrameClock
    {
        private readonly IFrameClock m_Inner;
        private readonly System.Diagnostics.Stopwatch m_Watch = System.Diagnostics.Stopwatch.StartNew();
        private double m_NextFrame;

        public Pacer(IFrameClock inner) => m_Inner = inner;

        public DateTime Now => m_Inner.Now;

        public double NextFrame()
        {
            var wait = m_NextFrame - m_Watch.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            // A late frame resets the schedule instead of being caught up: due at 1.000 but
            // reached at 1.200, the next is due at 1.200, not 1.017.
            m_NextFrame = Math.Max(m_NextFrame + FrameSeconds, m_Watch.Elapsed.TotalSeconds);
            return m_Inner.NextFrame();
        }
    }

    private sealed class IdleBackend : IHostBackend
    {
        public bool CloseRequested => false;

        public void PollInput()
        {
        }

        public void Render()
        {
        }
    }
}
