/*
 * Checks game time, physics steps and the wall clock on a host whose virtual clock moves a set
 * amount each frame. Counter records the fixed steps and frames it receives, and Stage compares
 * its own steps with the Counter's to prove the order within a step. Expected numbers come from
 * frames of 1/60 s and steps of 0.02 s. Time is static, so the tests read it directly after
 * stepping the host.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Hosting;

public sealed class TimeTests : IDisposable
{
    private readonly VirtualClock m_Clock = new(1.0 / 60.0, new DateTime(2026, 12, 22, 12, 0, 0));
    private readonly HeadlessHost m_Host;
    private readonly Counter m_Counter;

    public TimeTests()
    {
        m_Host = new HeadlessHost(m_Clock);
        m_Counter = new SceneObject("counter").AddComponent<Counter>();
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void OneSecondOfFramesRunsFiftyPhysicsStepsOfTwentyMilliseconds()
    {
        m_Host.Step(60);
        Assert.Equal(50, m_Counter.FixedSteps);
        Assert.Equal(60, m_Counter.Frames);
        // The deltas were read inside FixedUpdate, where Time.DeltaTime gives the fixed step and
        // not the frame's length.
        Assert.All(m_Counter.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(1.0, Time.SinceStart, 6);
        Assert.Equal(60, Time.FrameCount);
    }

    [Fact]
    public void TimeScaleZeroStopsStepsAndScaledTimeButNotTheFrames()
    {
        // Runs 0.1 s first, so that the values held during the pause are not simply zero.
        m_Host.Step(6);
        var steps = m_Counter.FixedSteps;
        var scaled = Time.SinceStart;
        Time.TimeScale = 0f;
        m_Host.Step(30);
        Assert.Equal(steps, m_Counter.FixedSteps);
        Assert.Equal(scaled, Time.SinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f);
        Assert.Equal(36, m_Counter.Frames);
    }

    [Fact]
    public void HalfTimeScaleHalvesTheSteps()
    {
        Time.TimeScale = 0.5f;
        m_Host.Step(120);
        // 120 frames are 2 s unscaled but 1 s of game time, which holds 50 steps.
        Assert.Equal(50, m_Counter.FixedSteps);
        Assert.Equal(1.0, Time.SinceStart, 5);
        Assert.Equal(2.0, Time.UnscaledSinceStart, 5);
    }

    [Fact]
    public void TheVirtualWallClockAdvancesWithTheFrames()
    {
        var start = Time.Now;
        m_Host.Step(600);
        Assert.Equal(10_000, (Time.Now - start).TotalMilliseconds, 1);
    }

    // Whole ticks per frame, summed: 3 frames of 1/60 s are 50 ms, however the start or the
    // time scale fall, and a stall counts in full although the game simulates only part of it.
    [Fact]
    public void TheClockMillisecondsCountTheFramesWholeThroughPausesAndStalls()
    {
        m_Host.Step(3);
        // With 166,667 ticks a frame, 3 frames make 500,001 ticks or 50.0001 ms, which reads as
        // 50.
        Assert.Equal(50, Time.ClockMilliseconds);
        Time.TimeScale = 0f;
        m_Host.Step(57);
        Assert.Equal(1000, Time.ClockMilliseconds);
        // The clock stands at 1000 ms, so one frame of 5 s takes it to 6000 even with the time
        // scale at zero.
        m_Clock.FrameSeconds = 5.0;
        m_Host.Step();
        Assert.Equal(6000, Time.ClockMilliseconds);
    }

    [Fact]
    public void AVirtualClockWithoutAStartBeginsAtTheFixedMomentNotTheMachinesClock()
    {
        var clock = new VirtualClock();
        Assert.Equal(VirtualClock.DefaultStart, clock.Now);
        clock.NextFrame();
        // A sixtieth of a second is 166,666.67 ticks, rounded here to the nearest whole tick.
        Assert.Equal(VirtualClock.DefaultStart.AddTicks(166_667), clock.Now);
    }

    [Fact]
    public void ALongStallIsCappedSoTheGameSlowsInsteadOfJumping()
    {
        m_Clock.FrameSeconds = 5.0;
        m_Host.Step();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime);
        // Without the cap, 5 s would call for 250 steps in a single frame.
        Assert.True(m_Counter.FixedSteps <= 17);
    }

    [Fact]
    public void FixedStagesRunAfterEveryFixedUpdate()
    {
        var stage = new Stage(m_Counter);
        m_Host.AddFixedStage(stage);
        m_Host.Step(6);
        // Six frames are 0.1 s, which makes 5 steps of 0.02 s.
        Assert.Equal(5, stage.Steps);
        Assert.True(stage.SawFixedUpdateFirst);
    }

    [Fact]
    public void RunStopsAtTheFrameLimitOrWhenTheApplicationQuits()
    {
        m_Host.Run(maxFrames: 10);
        Assert.Equal(10, Time.FrameCount);
        m_Counter.QuitAtFrame = 15;
        // No frame limit this time: the loop ends only through Counter's call to Quit. The frame
        // count carries on from 10.
        m_Host.Run();
        Assert.Equal(15, Time.FrameCount);
    }

    private sealed class Counter : Behaviour
    {
        public int FixedSteps { get; private set; }

        public int Frames { get; private set; }

        public List<float> FixedDeltas { get; } = new();

        /// <summary>
        /// Frame counts are not negative, so -1 means never quit.
        /// </summary>
        public int QuitAtFrame { get; set; } = -1;

        protected override void FixedUpdate()
        {
            FixedSteps++;
            FixedDeltas.Add(Time.DeltaTime);
        }

        protected override void Update()
        {
            Frames++;
            if (Time.FrameCount == QuitAtFrame)
                Application.Quit();
        }
    }

    private sealed class Stage : IFixedStepStage
    {
        private readonly Counter m_Counter;

        public Stage(Counter counter) => m_Counter = counter;

        public int Steps { get; private set; }

        public bool SawFixedUpdateFirst { get; private set; } = true;

        public void Step(float seconds)
        {
            Steps++;
            // The counts match only if FixedUpdate has already run once for this step: a stage
            // that ran first would see 0 against its own 1. Once false, the flag stays false, so
            // one bad step is enough to fail.
            if (m_Counter.FixedSteps != Steps || seconds != 0.02f)
                SawFixedUpdateFirst = false;
        }
    }
}
