using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;
using KartGame.KartSystems;

namespace Brakmora.Game.Tests.Race;

/// <summary>
/// A race with the same seed is the same race to the bit: every car's pose at every physics step,
/// and what the race log says of it. Each run has a fresh host and a fresh data directory, as a
/// new process would.
/// </summary>
public sealed class RaceRepeatTests
{
    /// <summary>
    /// The pose hash of the first <see cref="ShortRaceSteps"/> physics steps of Level1 with seed 1,
    /// from the scene load. A change meant to alter how the cars move (kart step, physics, the
    /// level or its paths) changes it: run this test, check that the change is the one intended,
    /// and paste the hash its failure message gives here, saying why in the commit. Any other
    /// change that moves it has broken exact repeats. The hash is that of an x64 processor with
    /// AVX2 and FMA: without them the runtime's vector maths and Jitter2 round some products
    /// differently (DOTNET_EnableAVX2=0 gives another hash), so races repeat exactly only between
    /// machines of the same instruction sets.
    /// </summary>
    private const ulong Level1ShortRacePoseHash = 0x0b4c1579797a9588UL;

    private const int ShortRaceSteps = 1500;

    // Long enough for any race: the time limit is three minutes.
    private const int MaxFrames = 60 * 200;

    // The second run's clock starts at another moment, a fraction of a millisecond off: what a run
    // measures must not depend on when it was started.
    [Fact]
    public void TheSameSeedDrivesTheSameWholeRaceOnAFreshHostWhenEverItStarts()
    {
        var first = Race("Level1", seed: 1, untilFinished: true);
        var second = Race("Level1", seed: 1, untilFinished: true, new VirtualClock(1.0 / 60.0, new DateTime(2031, 7, 9, 18, 41, 3).AddTicks(6_789)));

        Assert.Contains(first.Lines, l => l.StartsWith("race finished: ", StringComparison.Ordinal));
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Steps, second.Steps);
        Assert.Equal(first.Hash.ToString("x16"), second.Hash.ToString("x16"));
    }

    [Fact]
    public void TheShortRaceOfLevelOneKeepsItsStoredPoseHash()
    {
        var run = Race("Level1", seed: 1, untilFinished: false);
        Assert.Equal(ShortRaceSteps, run.Steps);
        Assert.True(run.Hash == Level1ShortRacePoseHash,
            $"the cars of Level1 (seed 1) moved differently in the first {ShortRaceSteps} steps: pose hash 0x{run.Hash:x16}UL, stored 0x{Level1ShortRacePoseHash:x16}UL");
    }

    // A fresh data directory and host, the level loaded as the command line does, and every physics
    // step hashed: to the race's end and its log lines, or for the short race's steps.
    private static Run Race(string level, int seed, bool untilFinished, VirtualClock? clock = null)
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost(clock);
        var lines = new List<string>();
        void Keep(LogLevel _, string message)
        {
            if (message.StartsWith("race ", StringComparison.Ordinal) || message.StartsWith("car finished: ", StringComparison.Ordinal))
                lines.Add(message);
        }

        Log.MessageLogged += Keep;
        try
        {
            var poses = new PoseHash();
            host.AddFixedStage(poses);
            GameContent.Register();
            Assert.True(RaceSelection.SelectForScene(level));
            LoadSceneRunner.Load(level, () => new SceneObject("autopilot").AddComponent<AutoPilot>().seed = seed);
            var ended = untilFinished
                ? host.StepUntil(() => lines.Exists(l => l.StartsWith("race finished: ", StringComparison.Ordinal)), MaxFrames)
                : host.StepUntil(() => poses.Steps >= ShortRaceSteps, MaxFrames);
            Assert.True(ended, $"the race of {level} did not end within {MaxFrames} frames");
            return new Run(poses.Hash, poses.Steps, lines);
        }
        finally
        {
            Log.MessageLogged -= Keep;
        }
    }

    private sealed record Run(ulong Hash, int Steps, List<string> Lines);

    /// <summary>
    /// FNV-1a over the exact bits of every kart's position and rotation after each physics step, in
    /// scene order; a step without karts (before the race scene is up) still counts.
    /// </summary>
    private sealed class PoseHash : IFixedStepStage
    {
        private const ulong Prime = 0x100000001b3UL;
        private readonly List<KartMovement> m_Karts = new();

        public ulong Hash { get; private set; } = 0xcbf29ce484222325UL;

        public int Steps { get; private set; }

        public void Step(float seconds)
        {
            Steps++;
            m_Karts.Clear();
            SceneObject.FindObjectsByType(m_Karts);
            foreach (var kart in m_Karts)
            {
                var position = kart.Transform.Position;
                var rotation = kart.Transform.Rotation;
                Mix(position.X);
                Mix(position.Y);
                Mix(position.Z);
                Mix(rotation.X);
                Mix(rotation.Y);
                Mix(rotation.Z);
                Mix(rotation.W);
            }
        }

        private void Mix(float value)
        {
            var bits = BitConverter.SingleToUInt32Bits(value);
            var hash = Hash;
            for (var i = 0; i < 4; i++, bits >>= 8)
                hash = (hash ^ (bits & 0xff)) * Prime;
            Hash = hash;
        }
    }
}
