namespace Brakmora.Engine;

/// <summary>
/// Runs the engine's frames with a clock and a backend. One host at a time: creating one resets
/// the engine, disposing it destroys every object with its callbacks. Main thread only.
/// </summary>
public class Host : IDisposable
{
    private bool m_Disposed;

    public Host(IFrameClock clock, IHostBackend backend)
    {
        if (Current != null && !Current.m_Disposed)
            throw new InvalidOperationException("another host is running; dispose it first");
        Clock = clock;
        Backend = backend;
        EngineRuntime.Reset(clock);
        Current = this;
    }

    public static Host? Current { get; private set; }

    public IFrameClock Clock { get; }

    public IHostBackend Backend { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames => Time.FrameCount;

    /// <summary>Runs one frame with the clock's next duration.</summary>
    public void Step() => EngineRuntime.RunFrame(Clock.NextFrame(), Backend);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; whether it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs until the application quits, the backend is closed, or <paramref name="maxFrames"/>
    /// frames have run (none: no limit).
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        while (!Application.QuitRequested && !Backend.CloseRequested)
        {
            if (maxFrames.HasValue && Time.FrameCount >= maxFrames.Value)
                break;
            Step();
        }
    }

    /// <summary>Adds work to every physics step (the physics world registers itself this way).</summary>
    public void AddFixedStage(IFixedStepStage stage) => EngineRuntime.AddFixedStage(stage);

    public void RemoveFixedStage(IFixedStepStage stage) => EngineRuntime.RemoveFixedStage(stage);

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused) => EngineRuntime.BroadcastApplicationPause(paused);

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        EngineRuntime.Shutdown();
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
        if (Current == this)
            Current = null;
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
