using System.Text.Json;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// One game per data directory: a second game started on it while the first runs is refused,
/// names the first and touches nothing, and the first's race is paid in full; a game killed
/// outright leaves no lock behind.
/// </summary>
public sealed class HeadlessDataDirectoryLockTests : IDisposable
{
    private const int StartGold = 100;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-lock-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    private string Refusal(int holder) =>
        $"brakmora: the game is already running with the data directory {m_Data} (process {holder})";

    private int SavedGold() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(m_Data, "playInfo.json"))).RootElement.GetProperty("_Gold").GetInt32();

    // Every entry below the data directory with its size and time of last change.
    private Dictionary<string, (long, DateTime)> Listing() =>
        Directory.EnumerateFileSystemEntries(m_Data, "*", SearchOption.AllDirectories)
            .ToDictionary(path => path, path => File.Exists(path) ? (new FileInfo(path).Length, File.GetLastWriteTimeUtc(path)) : (-1L, Directory.GetLastWriteTimeUtc(path)));

    [Fact]
    public void ASecondGameIsRefusedNamingTheFirstAndLeavesItsRaceToBePaidInFull()
    {
        using var first = GameProcess.Launch("", "--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--frames", "12000");
        first.WaitForLine("race started in Level1", Timeout);

        // The other level pays more: had it raced, its gold would show in the save.
        var second = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level2", "--autodrive", "--seed", "1", "--frames", "12000");
        var third = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--frames", "60");

        foreach (var refused in new[] { second, third })
        {
            Assert.Equal(1, refused.ExitCode);
            Assert.StartsWith(Refusal(first.Id), refused.Stderr);
            Assert.Equal("", refused.Stdout);
        }
        var run = first.WaitForExit(Timeout);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var end = RaceLog.Parse(run.Stdout).End;
        Assert.True(end != null, "the first game's race did not finish:\n" + run.Stdout);
        Assert.Equal(StartGold + end.Paid, SavedGold());
        Assert.DoesNotContain("Level2", run.Stdout);
        // One game, one log file: the refused ones wrote none.
        Assert.Single(Directory.GetFiles(Path.Combine(m_Data, "logs")));
    }

    [Fact]
    public void WhileTheFirstWaitsInTheGarageTheSecondChangesNothingAndAfterAKillANewGameStartsAtOnce()
    {
        using var first = GameProcess.Launch("", "--headless", "--data-dir", m_Data, "--stay");
        first.WaitForLine("garage shown", Timeout);
        Thread.Sleep(500);
        var before = Listing();

        var refused = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--frames", "12000");

        Assert.Equal(1, refused.ExitCode);
        Assert.StartsWith(Refusal(first.Id), refused.Stderr);
        Assert.Equal(before, Listing());

        first.KillHard();
        var next = GameProcess.Run(Timeout, "--headless", "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--frames", "12000");

        Assert.True(next.ExitCode == 0, next.Stdout + next.Stderr);
        var end = RaceLog.Parse(next.Stdout).End;
        Assert.True(end != null, "the game after the kill did not race:\n" + next.Stdout);
        Assert.Equal(StartGold + end.Paid, SavedGold());
    }
}
