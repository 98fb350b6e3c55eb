/*
 * Checks how a recorded race is saved, replaced, loaded and sampled as a ghost. GhostWorld.Record
 * drives a known path and returns a finished recorder, SaveIfBetter writes it under a track name
 * and number, and Load reads it back for comparison. The last test skips the disk and samples a
 * ghost built by hand. Each test has its own data directory, so none finds a ghost left by
 * another.
 */
using Brakmora.Engine;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

public sealed class GhostFileTests : IDisposable
{
    private readonly GhostWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void ARecordedRaceSavesNextToTheRecordsAndLoadsBackAsItWas()
    {
        var recorder = m_World.Record(steps: 120, raceTime: 2.4f);

        Assert.True(GhostFile.SaveIfBetter("Canyon", 3, recorder));

        var path = Path.Combine(Application.PersistentDataPath, "BinaryTrackRecordData", "Canyon3.ghost");
        Assert.Equal(path, GhostFile.FilePath("Canyon", 3));
        // Begin takes a sample and so does each of the 120 steps, which makes 121.
        Assert.Equal(GhostFile.k_HeaderBytes + 121 * GhostFile.k_SampleBytes, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".tmp"));
        var loaded = GhostFile.Load("Canyon", 3)!;
        var race = recorder.Recording!;
        Assert.Equal(race.StepSeconds, loaded.StepSeconds);
        Assert.Equal(race.RaceTime, loaded.RaceTime);
        Assert.Equal(race.Positions.ToArray(), loaded.Positions.ToArray());
        Assert.Equal(race.Rotations.ToArray(), loaded.Rotations.ToArray());
        // A number with no ghost gives null, and the check below shows that this logs no warning.
        Assert.Null(GhostFile.Load("Canyon", 1));
        Assert.Empty(m_World.Data.Warnings);
    }

    [Theory]
    [InlineData(30f, 31f, 30f)]
    [InlineData(30f, 29f, 29f)]
    [InlineData(30f, 30f, 30f)]
    public void OnlyAFasterRaceReplacesTheGhost(float first, float second, float kept)
    {
        Assert.True(GhostFile.SaveIfBetter("Canyon", 2, m_World.Record(steps: 10, raceTime: first)));
        var path = GhostFile.FilePath("Canyon", 2);
        // Kept so that a refused save can be shown to leave the file untouched to the byte.
        var before = File.ReadAllBytes(path);

        var saved = GhostFile.SaveIfBetter("Canyon", 2, m_World.Record(steps: 20, raceTime: second));

        Assert.Equal(second < first, saved);
        var ghost = GhostFile.Load("Canyon", 2)!;
        Assert.Equal(kept, ghost.RaceTime);
        // The two races differ in length, so the count tells which one is stored: 10 steps give 11
        // samples, 20 give 21. An equal time keeps the first.
        Assert.Equal(second < first ? 21 : 11, ghost.SampleCount);
        if (!saved)
            Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void ARaceStillRunningOrTooShortSavesNothing()
    {
        var recorder = new SceneObject("car").AddComponent<GhostRecorder>();
        // This recorder has not begun; the second attempt below comes while it is still recording.
        Assert.False(GhostFile.SaveIfBetter("Canyon", 1, recorder));
        recorder.Begin();
        m_World.Host.Step(10);
        Assert.False(GhostFile.SaveIfBetter("Canyon", 1, recorder));

        Assert.False(File.Exists(GhostFile.FilePath("Canyon", 1)));
    }

    [Fact]
    public void AnUnreadableGhostIsReplacedByTheNextRace()
    {
        File.WriteAllBytes(GhostFile.FilePath("Canyon", 1), [1, 2, 3]);

        Assert.True(GhostFile.SaveIfBetter("Canyon", 1, m_World.Record(steps: 10, raceTime: 99f)));

        Assert.Equal(99f, GhostFile.Load("Canyon", 1)!.RaceTime);
        // One warning is expected over the save and the load together, so the replaced file must
        // load without another.
        Assert.Single(m_World.Data.Warnings);
    }

    [Fact]
    public void TheInterpolatedPoseLiesBetweenTheTwoStepsAroundTheTime()
    {
        var quarter = Quatf.CreateFromAxisAngle(Vec3f.UnitY, MathF.PI / 2f);
        var ghost = new GhostFile(0.5f, 1f, [Vec3f.Zero, new Vec3f(2f, 0f, 0f), new Vec3f(2f, 0f, 4f)], [Quatf.Identity, quarter, quarter]);

        // 0.125 s is a quarter of the first 0.5 s step: x is a quarter of 2, and the turn a
        // quarter of 90 degrees, which is pi / 8.
        Assert.True(ghost.TrySample(0.125f, out var position, out var rotation));
        Assert.Equal(0.5f, position.X, 5);
        Assert.Equal(MathF.PI / 8f, 2f * MathF.Acos(rotation.W), 4);
        // Halfway through the second step, where only z changes, from 0 to 4.
        Assert.True(ghost.TrySample(0.75f, out position, out _));
        Assert.Equal(new Vec3f(2f, 0f, 2f), position);
        Assert.True(ghost.TrySample(1f, out position, out _));
        Assert.Equal(new Vec3f(2f, 0f, 4f), position);
        // The last sample lies at 2 * 0.5 = 1 s and still counts as inside. Beyond it the call
        // returns false but still gives the last position.
        Assert.False(ghost.TrySample(1.01f, out position, out _));
        Assert.Equal(new Vec3f(2f, 0f, 4f), position);
    }
}
