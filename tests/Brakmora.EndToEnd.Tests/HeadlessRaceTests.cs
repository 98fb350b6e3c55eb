/*
 * Lets the computer drive the player's car through whole races and reads the outcome from the log
 * on standard output. The theory runs each level twice at once with one seed and compares the race
 * lines of both runs, which RaceLines strips of their time stamps. The other test checks that a
 * difficulty given on the command line wins over the saved one without changing it.
 */
using System.Text.RegularExpressions;

namespace Brakmora.EndToEnd.Tests;

public sealed class HeadlessRaceTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-race-").FullName;
    /// <summary>
    /// The second run needs a directory of its own, or the two processes would share saves and
    /// could influence each other.
    /// </summary>
    private readonly string m_Again = Directory.CreateTempSubdirectory("brakmora-e2e-race-").FullName;

    public void Dispose()
    {
        Directory.Delete(m_Data, recursive: true);
        Directory.Delete(m_Again, recursive: true);
    }

    /// <summary>
    /// Takes the cases from the level files next to the tests, so a new level is raced without a
    /// change here. The file name without its extension is passed as the scene.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json").Order())
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    // Two processes with the same seed, side by side, each with a data directory of its own: the
    // second must log the very same race, every finish time, place and the gold.
    [Theory]
    [MemberData(nameof(Levels))]
    public async Task TheComputerDrivesThePlayersCarToAWinWithinTheTimeLimitTheSameWayEveryRun(string level)
    {
        GameProcess.Result Race(string data) =>
            GameProcess.Run(Timeout, "--headless", "--data-dir", data, "--scene", level, "--autodrive", "--seed", "1", "--frames", "15000");

        var again = Task.Run(() => Race(m_Again));
        var run = Race(m_Data);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var finished = Regex.Match(run.Stdout, @"race finished: success=(True|False) time=(\d+) ranking=(\d+) gold=(\d+)");
        Assert.True(finished.Success, "no race finished line:\n" + run.Stdout);
        Assert.Equal("True", finished.Groups[1].Value);
        // The time is in milliseconds, so the upper bound is three minutes.
        Assert.InRange(long.Parse(finished.Groups[2].Value), 1, 180000);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);

        var repeat = await again;
        Assert.True(repeat.ExitCode == 0, repeat.Stdout + repeat.Stderr);
        // Compares the lines in order, so a different place, time or sequence of finishes fails
        // even if both runs succeed.
        Assert.Equal(RaceLines(run.Stdout), RaceLines(repeat.Stdout));
    }

    [Fact]
    public void TheDifficultyOnTheCommandLineRacesThisRunAndLeavesTheSavedOneAloneAndOnEasyTheStartingCarWins()
    {
        // Hard is saved and easy is asked for, so the log shows which one was used and the file
        // shows whether it was overwritten.
        const string saved = """{"difficulty":"hard"}""";
        File.WriteAllText(Path.Combine(m_Data, "desktop.json"), saved);
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--difficulty", "easy", "--frames", "6000");
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("the computer drivers race on easy", run.Stdout);
        // The space after the 1 keeps a ranking such as 10 from matching.
        Assert.Matches(@"race finished: success=True time=\d+ ranking=1 ", run.Stdout);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(m_Data, "desktop.json")));
    }

    // What a run says of its race, without the time stamps of the log.
    private static string[] RaceLines(string stdout) =>
        Regex.Matches(stdout, @"(?:race started in |car finished: |race finished: ).*$", RegexOptions.Multiline)
            .Select(m => m.Value.TrimEnd()).ToArray();
}
