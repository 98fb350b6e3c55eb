namespace Brakmora.Engine;

/// <summary>
/// Frame and physics-step time. All values in seconds. Inside a physics step
/// <see cref="DeltaTime"/> is the step's duration; elsewhere it is the frame's scaled duration.
/// Main thread only.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the game simulates, in seconds: after a stall the game slows rather than jumping.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static float s_TimeScale = 1f;
    private static float s_FixedDeltaTime = 0.02f;
    private static long s_ClockTicks;

    /// <summary>Scaled seconds of this frame, or of the physics step while one runs.</summary>
    public static float DeltaTime => InFixedTimeStep ? s_FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, unaffected by <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Duration of one physics step in seconds (0.02: 50 steps per second).</summary>
    public static float FixedDeltaTime
    {
        get => s_FixedDeltaTime;
        set => s_FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a physics step must last more than zero seconds");
    }

    /// <summary>How fast game time runs against real time; 0 stops it (and with it every physics step).</summary>
    public static float TimeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "time cannot run backwards");
    }

    /// <summary>Scaled seconds since the application started.</summary>
    public static double SinceStart { get; private set; }

    /// <summary>Real seconds since the application started.</summary>
    public static double UnscaledSinceStart { get; private set; }

    /// <summary>Scaled seconds at the start of the current (or last) physics step.</summary>
    public static double FixedSinceStart { get; private set; }

    /// <summary>
    /// Whole milliseconds the host's clock has run since the host started, as of this frame's start:
    /// unscaled and not capped, so real time in a window and the sum of the virtual frames headless.
    /// The race clock counts these rather than the wall clock, so the same headless race measures
    /// the same times on every run and every machine.
    /// </summary>
    public static long ClockMilliseconds => s_ClockTicks / TimeSpan.TicksPerMillisecond;

    /// <summary>Frames begun since the application started; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Whether a physics step is running.</summary>
    public static bool InFixedTimeStep { get; private set; }

    /// <summary>The local date and time of the host's clock (virtual in headless runs).</summary>
    public static DateTime Now => Clock?.Now ?? DateTime.Now;

    internal static IFrameClock? Clock { get; set; }

    internal static double FixedAccumulator { get; private set; }

    internal static void Reset(IFrameClock clock)
    {
        Clock = clock;
        s_TimeScale = 1f;
        s_FixedDeltaTime = 0.02f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        SinceStart = 0;
        UnscaledSinceStart = 0;
        FixedSinceStart = 0;
        s_ClockTicks = 0;
        FrameCount = 0;
        InFixedTimeStep = false;
        FixedAccumulator = 0;
    }

    internal static void BeginFrame(double unscaledSeconds)
    {
        // Whole ticks per frame, summed: a count that no start moment or float sum can shift.
        s_ClockTicks += (long)Math.Round(Math.Max(0.0, unscaledSeconds) * TimeSpan.TicksPerSecond);
        var unscaled = (float)Math.Clamp(unscaledSeconds, 0.0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * s_TimeScale;
        UnscaledSinceStart += unscaled;
        SinceStart += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Starts the next physics step if enough scaled time has gathered for one.</summary>
    internal static bool TryBeginFixedStep()
    {
        // A small tolerance keeps float round-off from dropping a step at exact multiples.
        if (s_TimeScale == 0f || FixedAccumulator + 1e-7 < s_FixedDeltaTime)
            return false;
        FixedAccumulator -= s_FixedDeltaTime;
        InFixedTimeStep = true;
        return true;
    }

    internal static void EndFixedStep()
    {
        FixedSinceStart += s_FixedDeltaTime;
        InFixedTimeStep = false;
    }
}
