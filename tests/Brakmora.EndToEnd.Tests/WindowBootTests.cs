/*
 * Starts the game once with a window and once without a display, checking the saved frame in the
 * first case and the error exit in the second.
 */
namespace Brakmora.EndToEnd.Tests;

public sealed class WindowBootTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-window-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [WindowFact]
    public void TheGameOpensAWindowAndSavesItsLastFrame()
    {
        // The test does not create the "shots" folder, so the run also shows that the game makes
        // the screenshot's missing parent folder.
        var shot = Path.Combine(m_Data, "shots", "boot.png");
        var run = GameProcess.RunWindowed(Timeout, "--data-dir", m_Data, "--frames", "20", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndPointsAtHeadless()
    {
        var run = GameProcess.RunWithoutDisplay(Timeout, "--data-dir", m_Data, "--frames", "5");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.Stderr);
    }
}
