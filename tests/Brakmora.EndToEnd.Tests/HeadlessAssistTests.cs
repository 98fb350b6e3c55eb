using System.Text.RegularExpressions;

namespace Brakmora.EndToEnd.Tests;

/// <summary>The driving assists from the command line: a race with nobody at the controls, and a list the game cannot read.</summary>
public sealed class HeadlessAssistTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-assists-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    // The command as a player would type it (with a data directory of the test's own): no --frames,
    // so the run ends by itself once the race is settled.
    [Fact]
    public void AutoAccelerateAndSteeringFinishLevel1WithNoInputAtAll()
    {
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--assists", "auto-accelerate,steering", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        Assert.True(run.Stdout.IndexOf("Brakmora stopping after", StringComparison.Ordinal) > run.Stdout.IndexOf("race finished:", StringComparison.Ordinal), run.Stdout);
        Assert.Contains("assists on: auto-accelerate, steering", run.Stdout);
        Assert.DoesNotContain("the computer drives", run.Stdout);
        var end = RaceLog.Parse(run.Stdout).End;
        Assert.NotNull(end);
        Assert.True(end.Success, run.Stdout);
        Assert.InRange(end.Time, 1, 180000);
        // An assisted race keeps its time apart from the best of the player's own driving.
        Assert.Equal(0, end.Best);
        Assert.Matches(@"race finished: .* paid=\d+ assists=auto-accelerate,steering\r?$", Regex.Match(run.Stdout, @"race finished: .*$", RegexOptions.Multiline).Value);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        // For this run only: nothing of it is saved.
        Assert.False(File.Exists(Path.Combine(m_Data, "desktop.json")));
    }

    [Theory]
    [InlineData("turbo")]
    [InlineData("steering,turbo")]
    [InlineData("")]
    public void AnAssistListTheGameCannotReadNamesTheValidAssistsAndExitsWithTwo(string list)
    {
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--assists", list);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--assists", run.Stderr);
        Assert.Contains("valid assists: auto-accelerate, steering, brake", run.Stderr);
        Assert.Contains("Usage: Brakmora", run.Stderr);
    }
}
