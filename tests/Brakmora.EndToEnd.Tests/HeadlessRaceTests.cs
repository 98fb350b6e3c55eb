using System.Text.RegularExpressions;

namespace Brakmora.EndToEnd.Tests;

public sealed class HeadlessRaceTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-race-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheComputerDrivesThePlayersCarToAWinWithinTheTimeLimit(string level)
    {
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", level, "--autodrive", "--seed", "1", "--frames", "15000");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var finished = Regex.Match(run.Stdout, @"race finished: success=(True|False) time=(\d+) ranking=(\d+) gold=(\d+)");
        Assert.True(finished.Success, "no race finished line:\n" + run.Stdout);
        Assert.Equal("True", finished.Groups[1].Value);
        Assert.InRange(long.Parse(finished.Groups[2].Value), 1, 180000);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
    }

    [Fact]
    public void TheDifficultyOnTheCommandLineRacesThisRunAndLeavesTheSavedOneAloneAndOnEasyTheStartingCarWins()
    {
        const string saved = """{"difficulty":"hard"}""";
        File.WriteAllText(Path.Combine(m_Data, "desktop.json"), saved);
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--difficulty", "easy", "--frames", "6000");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("the computer drivers race on easy", run.Stdout);
        Assert.Matches(@"race finished: success=True time=\d+ ranking=1 ", run.Stdout);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(m_Data, "desktop.json")));
    }
}
