namespace Brakmora.EndToEnd.Tests;

public sealed class RaceWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-race-window-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [WindowFact]
    public void ARaceShowsTheTrackTheCarsAndTheRaceBar()
    {
        var shot = Path.Combine(m_Data, "race.png");
        // Frames run at 60 a second: about 10 s into the race after loading and the countdown.
        var run = GameProcess.RunWindowed(Timeout, "--data-dir", m_Data, "--scene", "Level1", "--autodrive", "--seed", "1", "--frames", "840", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.DoesNotContain(" ERROR ", run.Stdout + run.Stderr);
        var image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The race bar runs dark along the top, under a sky below it.
        var bar = image.Share(0, 0, 1280, 60, p => p.R < 110 && p.G < 120 && p.B < 140);
        var sky = image.Share(0, 90, 1280, 200, p => p.B > 150 && p.B > p.R + 40);
        // Road fills the lower half, and the grass shows beyond the walls that line it.
        var road = image.Share(0, 360, 1280, 720, p => Math.Abs(p.R - p.G) < 14 && p.R is > 60 and < 180);
        var grass = image.Share(0, 200, 1280, 720, p => p.G > p.R + 40 && p.G > p.B + 40);
        var shares = $"bar {bar:0.00}, sky {sky:0.00}, road {road:0.00}, grass {grass:0.00}";
        Assert.True(bar > 0.6, "the race bar should run along the top: " + shares);
        Assert.True(sky > 0.5, "sky under the bar: " + shares);
        Assert.True(road > 0.1, "road in view: " + shares);
        Assert.True(grass > 0.04, "grass in view: " + shares);
    }
}
