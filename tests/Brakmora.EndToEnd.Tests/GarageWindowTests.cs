using System.Globalization;

namespace Brakmora.EndToEnd.Tests;

/// <summary>A new player's first look: the garage, in a window, soon after it opens.</summary>
public sealed class GarageWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-garage-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [WindowFact]
    public void A_first_launch_shows_the_garage_with_the_car_in_3D_its_bars_the_gold_and_start_within_two_seconds()
    {
        var shot = Path.Combine(m_Data, "garage.png");
        var run = GameProcess.RunWindowed(Timeout, "--data-dir", m_Data, "--frames", "150", "--screenshot", shot);
        var log = run.Stdout + run.Stderr;
        Assert.True(run.ExitCode == 0, log);
        var waited = Stamp(log, "garage shown") - Stamp(log, "window open");
        Assert.True(waited < TimeSpan.FromSeconds(2), $"the garage came {waited.TotalMilliseconds} ms after the window opened");

        var image = Png.Read(shot);
        // START, bottom right over the hints, in a deep orange (its white label keeps 4.5:1 on it).
        Assert.True(image.Share(990, 580, 1220, 645, p => p.R > 160 && p.G is > 60 and < 120 && p.B < 60) > 0.6, "no start button");
        // The gold, 100 in yellow figures beside the coin in the top bar.
        Assert.True(image.Share(610, 22, 700, 62, p => p.R > 200 && p.G > 160 && p.B < 110) > 0.08, "no gold figure");
        // The three stat bars, each filled in its own colour.
        Assert.True(image.Share(196, 466, 240, 478, p => p.R > 200 && p.G < 160 && p.B < 90) > 0.8, "no speed bar");
        Assert.True(image.Share(196, 516, 240, 528, p => p.R < 140 && p.G > 160 && p.B > 200) > 0.8, "no handling bar");
        Assert.True(image.Share(196, 566, 240, 578, p => p.R < 170 && p.G > 180 && p.B < 140) > 0.8, "no braking bar");
        // The car itself, drawn in 3D on its stand right of the card: dark tyres, a bright body.
        Assert.True(image.Share(640, 260, 1100, 540, p => p.R < 45 && p.G < 45 && p.B < 50) > 0.03, "no tyres where the car stands");
        Assert.True(image.Share(640, 260, 1100, 540, p => p.R > 200 && p.G > 180) > 0.03, "no car body where the car stands");
    }

    private static DateTime Stamp(string log, string text)
    {
        var line = log.Split('\n').FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"no log line with \"{text}\":\n{log}");
        return DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }
}
