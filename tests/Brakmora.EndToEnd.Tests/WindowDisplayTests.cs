namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// A display that answers but refuses connections now and then, as a busy X server does: the
/// window opens all the same, or the game says it cannot and exits 1; it never crashes.
/// </summary>
public sealed class WindowDisplayTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-display-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    // Refusing the first connections is a server too busy to answer at once; refusing for a
    // while after the last client left is one resetting, slowly on a loaded machine, after the
    // game's display check let go of it and before the window's own connection came.
    [XvfbTheory]
    [InlineData(3, 0)]
    [InlineData(0, 3000)]
    [InlineData(2, 3000)]
    public void TheWindowOpensOnADisplayThatRefusesAtFirstOrResetsBetweenConnections(int refuseFirst, int resetMillis)
    {
        using var server = PrivateDisplay.Start(1280, 720);
        using var display = RefusingDisplay.InFrontOf(server, refuseFirst, TimeSpan.FromMilliseconds(resetMillis));
        var shot = Path.Combine(m_Data, "shot.png");

        var run = GameProcess.RunOnDisplay(display.Name, Timeout, "--data-dir", m_Data, "--frames", "5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stdout}{run.Stderr}");
        Assert.Contains("window open at 1280x720", run.Stdout);
        Assert.Equal((1280, 720), (Png.Read(shot).Width, Png.Read(shot).Height));
        Assert.Equal(refuseFirst, display.Refused);
    }

    [PrivateDisplayFact]
    public void ADisplayThatKeepsRefusingEndsTheStartWithTheErrorAndExit1()
    {
        using var server = PrivateDisplay.Start(1280, 720);
        using var display = RefusingDisplay.InFrontOf(server, refuseFirst: int.MaxValue, TimeSpan.Zero);

        var run = GameProcess.RunOnDisplay(display.Name, Timeout, "--data-dir", m_Data, "--frames", "5");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"cannot open the display {display.Name} (no X server answers there); run with --headless", run.Stdout + run.Stderr);
    }
}
