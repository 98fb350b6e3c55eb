namespace Brakmora.EndToEnd.Tests;

public sealed class TestDriveWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-drive-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    private static bool Sky((byte R, byte G, byte B) p) => p.B > 150 && p.B > p.R + 40;

    private static bool Asphalt((byte R, byte G, byte B) p) => Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 18 && p.R is > 60 and < 170;

    // Lit or in shade, a red face stays far redder than green or blue.
    private static bool CarRed((byte R, byte G, byte B) p) => p.R > 120 && p.R > 2.5 * p.G && p.R > 2.5 * p.B;

    // Deep blue, unlike the pale sky near the horizon.
    private static bool MarkerBlue((byte R, byte G, byte B) p) => p.B > 120 && p.R < 70 && p.G < 130 && p.B > 1.8 * p.G;

    [WindowFact]
    public void TheTestDriveShowsSkyTrackCarAndControlsWithRightOnTheRight()
    {
        var shot = Path.Combine(m_Data, "testdrive.png");
        var run = GameProcess.RunWindowed(Timeout, "--data-dir", m_Data, "--scene", "TestDrive", "--frames", "180", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        var image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Opaque as the window shows it, translucent controls and all.
        Assert.Equal(0, image.TranslucentPixels());

        Assert.True(image.Share(0, 0, 1280, 120, Sky) > 0.9, "the top of the frame should be sky");
        Assert.True(image.Share(500, 380, 780, 440, Asphalt) > 0.5, "the road should run up the middle");
        var car = image.Share(560, 440, 720, 560, CarRed);
        Assert.True(car > 0.06, $"the car should sit in the middle, low (red share {car:0.000})");
        // The touch controls: the steering buttons bottom left are light discs over the road.
        Assert.True(image.Share(70, 590, 150, 650, p => p.R > 140 && p.G > 140 && p.B > 140) > 0.5, "the left button should show");

        // The red marker stands right of the start, the blue one left of it.
        Assert.True(image.Share(640, 200, 1280, 400, CarRed) > 0.005, "red marker on the right");
        Assert.True(image.Share(0, 200, 640, 400, MarkerBlue) > 0.005, "blue marker on the left");
        Assert.True(image.Share(0, 200, 640, 400, CarRed) < 0.001, "nothing red on the left");
        Assert.True(image.Share(640, 200, 1280, 400, MarkerBlue) < 0.001, "nothing blue on the right");
    }
}
