using Brakmora.AI;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Templates;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A time trial always ends: under autodrive every shipped level with every seed of the first twenty
/// logs its result, however often the car leaves the road (a fall puts it back at its last checkpoint,
/// and no continue offer waits for a player).
/// </summary>
public sealed class TimeTrialEndTests
{
    // Far longer than any trial of the shipped levels takes, at 60 frames a second.
    private const int MaxFrames = 60 * 60 * 8;

    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in Levels.ShippedLevelTests.ShippedLevels())
        {
            for (var seed = 1; seed <= 20; seed++)
                data.Add(level, seed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void AnAutodrivenTimeTrialEndsWithItsResult(string level, int seed)
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost(new VirtualClock(1.0 / 60.0));
        var lines = new List<string>();
        void Keep(LogLevel _, string message) => lines.Add(message);
        Log.MessageLogged += Keep;
        try
        {
            GameContent.Register();
            TimeTrial.Active = true;
            Assert.True(RaceSelection.SelectForScene(level));
            LoadSceneRunner.Load(level, () => new SceneObject("autopilot").AddComponent<AutoPilot>().seed = seed);
            var ended = host.StepUntil(() => lines.Exists(l => l.StartsWith("time trial finished: ", StringComparison.Ordinal)), MaxFrames);

            Assert.True(ended, $"the trial of {level} (seed {seed}) did not end; it logged:\n{string.Join('\n', lines.TakeLast(8))}");
            Assert.DoesNotContain(lines, l => l.Contains("offering to continue", StringComparison.Ordinal));
            Assert.NotNull(SceneObject.Find(TimeTrialSummary.ObjectName));
        }
        finally
        {
            Log.MessageLogged -= Keep;
            TimeTrial.Active = false;
        }
    }
}
