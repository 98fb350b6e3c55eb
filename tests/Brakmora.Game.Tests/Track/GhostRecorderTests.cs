/*
 * Checks which samples GhostRecorder takes, when it yields a recording, and what recording costs.
 * A recorder samples the pose of its own object at Begin and at each physics step, and End closes
 * the race with a time. Recording is null while a race runs or when the finished one isn't usable.
 * The tests step the host at 0.02 s a frame, the physics step, so one frame gives one sample.
 */
using Brakmora.Engine;
using Brakmora.Tests.Shared;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class GhostRecorderTests : IDisposable
{
    private readonly GhostWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void RecordsThePoseAtBeginAndAtEveryPhysicsStepUntilEnd()
    {
        var recorder = m_World.Record(steps: 40, raceTime: 0.8f);
        // Moves the kart far along the path after End; the samples checked below must not include
        // it.
        GhostWorld.Place(recorder, 99);
        m_World.Host.Step(5);

        var race = recorder.Recording!;
        Assert.Equal(41, race.SampleCount);
        Assert.Equal(0.02f, race.StepSeconds);
        Assert.Equal(0.8f, race.RaceTime);
        for (var i = 0; i <= 40; i++)
        {
            var (position, rotation) = GhostWorld.PathAt(i);
            Assert.Equal(position, race.Positions[i]);
            // Two equal unit rotations have a dot product of 1, so this allows for rounding only.
            Assert.True(Quatf.Dot(rotation, race.Rotations[i]) > 0.99999f, "rotation of sample " + i);
        }
    }

    [Fact]
    public void ANewBeginForgetsTheLastRaceAndARaceTooShortOrWithoutATimeLeavesNone()
    {
        var recorder = m_World.Record(steps: 10, raceTime: 0.2f);
        recorder.Begin();
        Assert.Null(recorder.Recording);
        Assert.True(recorder.IsRecording);
        // No step was taken since Begin, so the race is too short even with a valid time.
        recorder.End(1f);
        Assert.Null(recorder.Recording);

        recorder.Begin();
        m_World.Host.Step(3);
        // Three steps would be enough samples, so here it is the time that rules the race out.
        recorder.End(float.NaN);
        Assert.Null(recorder.Recording);
    }

    [Fact]
    public void RecordingAllocatesNothingPerStep()
    {
        var recorder = new SceneObject("car").AddComponent<GhostRecorder>();
        recorder.Begin();
        // Runs some steps before measuring, so that first-time costs don't count as cost per step.
        m_World.Host.Step(5);

        Assert.Equal(0, AllocationMeter.LeastBytes(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                recorder.Transform.Position = new Vec3f(i, 0f, 0f);
                m_World.Host.Step();
            }
        }));
        // Guards against a zero that comes only from a recorder that has stopped sampling.
        Assert.True(recorder.SampleCount > 200, "it was recording");
    }

    [Fact]
    public void ALongerRaceKeepsItsFirstTenMinutes()
    {
        var recorder = new SceneObject("car").AddComponent<GhostRecorder>();
        recorder.Begin();
        // Runs 100 steps past the limit, so an uncapped recorder would show a larger count.
        m_World.Host.Step(GhostFile.k_MaxSamples + 100);
        recorder.End(700f);

        Assert.Equal(GhostFile.k_MaxSamples, recorder.Recording!.SampleCount);
    }
}
