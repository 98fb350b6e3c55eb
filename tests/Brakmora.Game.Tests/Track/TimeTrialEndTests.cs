using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// A time trial always ends: under autodrive every shipped level with every seed of the first twenty
/// logs its result, however often the car leaves the road (a fall puts it back at its last checkpoint,
/// and no continue offer waits for a player). Every lap driven is within what the track allows.
/// </summary>
public sealed class TimeTrialEndTests
{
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
        using var trial = new AutodrivenTrial(level, seed);

        trial.RunToTheEnd();

        Assert.DoesNotContain(trial.Lines, l => l.Contains("offering to continue", StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find(TimeTrialSummary.ObjectName));
        var manager = AutodrivenTrial.Trial!.Manager!;
        // The records' lower bound never refuses a lap that was driven.
        Assert.InRange(manager.ShortestLapTime(), 1f, manager.SessionBestLap);
    }
}
