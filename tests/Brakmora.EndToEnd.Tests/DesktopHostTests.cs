/*
 * Starts the game as a separate process and judges it from outside: by exit code, console lines,
 * files in its data directory, window size and screenshot pixels. The refused starts run to their
 * end and must give the codes Program returns, 1 for a display it cannot use and 2 for a scene it
 * does not know. Of the settings tests, one writes desktop.json before the start, the other
 * changes the setting by a key press and reads the file once the game has quit. xdotool, pointed
 * at a private X server, presses the key and measures the window.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Brakmora.EndToEnd.Tests;

/// <summary>The desktop side of the executable: what it does without a usable display, with a wrong scene, and with the desktop settings.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty directory and no
    /// saved setting carries over.
    /// </summary>
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-e2e-desktop-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    // Needs libX11, which comes wherever a display does.
    [WindowFact]
    public void AnXServerThatDoesNotAnswerEndsTheStartWithOneAndSaysSo()
    {
        var display = $":{PrivateDisplay.FreeNumber()}";
        var run = GameProcess.RunOnDisplay(display, Timeout, "--data-dir", m_Data, "--frames", "5");
        // True with a message, not Equal, so that a wrong code is reported together with the
        // game's output.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        Assert.Contains($"cannot open the display {display}", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    /// <summary>
    /// Here the server answers, but with GLX switched off, so connecting succeeds and the refusal
    /// has to come from the check for OpenGL.
    /// </summary>
    [PrivateDisplayFact]
    public void AnXServerWithoutOpenGlEndsTheStartWithOneAndSaysSo()
    {
        using var display = PrivateDisplay.Start(1280, 720, "-extension", "GLX");
        var run = GameProcess.RunOnDisplay(display.Name, Timeout, "--data-dir", m_Data, "--frames", "5");
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        Assert.Contains($"the display {display.Name} has no OpenGL", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Fact]
    public void AnUnknownSceneEndsTheStartWithTwoAndListsTheValidOnesBeforeAnyWindowOrFile()
    {
        // Without a display the start would end with 1: the scene is checked first, before the
        // data directory and its log are made.
        var fresh = Path.Combine(m_Data, "fresh");
        // MayOpen reads the settings for a content address only from a directory that exists. This
        // one does not, so no remote content is assumed and the name is refused with ExitUsage.
        var run = GameProcess.RunWithoutDisplay(Timeout, "--data-dir", fresh, "--scene", "Nope");
        Assert.False(Directory.Exists(fresh), "the refused start made its data directory");
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.Stdout}{run.Stderr}");
        // Single throws on no match and on two, so the refusal must be printed exactly once.
        var line = run.Stderr.Split('\n').Single(l => l.Contains("unknown scene Nope; valid scenes: ", StringComparison.Ordinal));
        foreach (var scene in new[] { "MainScene", "TestDrive", "Level1", "Level6" })
            Assert.Contains(scene, line);
        // In the message the refused name is followed by a semicolon; with a comma it could only
        // stand in the list of valid scenes.
        Assert.DoesNotContain("Nope,", line);
    }

    [WindowFact]
    public void SavedDesktopSettingsAreAppliedAndTheFrameRateShowsInTheFreeBottomRightCorner()
    {
        // Vsync stays on: its frame cap makes 90 frames last long enough for a first figure.
        File.WriteAllText(Path.Combine(m_Data, "desktop.json"), """{"showFps":true,"masterVolume":0.4}""");
        var shown = Path.Combine(m_Data, "fps.png");
        var run = GameProcess.RunWindowed(Timeout, "--data-dir", m_Data, "--frames", "90", "--screenshot", shown);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        // The file named only two settings; the other two show that a missing one takes its
        // default.
        Assert.Contains("desktop settings applied: fullScreen=false vsync=true showFps=true masterVolume=0.4", run.Stdout);

        // Inside the first data directory, so Dispose removes it too, but with no desktop.json:
        // this run shows the defaults.
        var plainData = Path.Combine(m_Data, "plain");
        var plain = Path.Combine(m_Data, "plain.png");
        run = GameProcess.RunWindowed(Timeout, "--data-dir", plainData, "--frames", "90", "--screenshot", plain);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("showFps=false", run.Stdout);

        // Light digits on a dark backing, inside the corner's box whatever the figure: the garage's
        // bottom-right corner, the end of its hint bar, which no control uses.
        var with = Png.Read(shown);
        var without = Png.Read(plain);
        // A pixel is dark when its brightest channel is under 120 and light when its weakest is
        // over 200; the shades between count as neither.
        var dark = with.Share(1232, 688, 1268, 708, p => Math.Max(p.R, Math.Max(p.G, p.B)) < 120);
        var light = with.Share(1232, 688, 1268, 708, p => Math.Min(p.R, Math.Min(p.G, p.B)) > 200);
        var changed = 1 - Same(with, without, 1232, 688, 1268, 708);
        var shares = $"dark {dark:0.00}, light {light:0.00}, changed {changed:0.00}";
        // The box is 36 by 20, or 720 pixels, so the limits ask for at least 217 dark, 22 light
        // and 361 changed ones.
        Assert.True(dark > 0.3, "a dark backing: " + shares);
        Assert.True(light > 0.03, "light digits: " + shares);
        Assert.True(changed > 0.5, "the corner differs from a run without the figure: " + shares);
    }

    [PrivateDisplayFact]
    public void F11SwitchesFullScreenOnTheFirstPressAndTheChoiceOutlivesARestart()
    {
        // Larger than the game's 1280x720 window, so that full screen shows as a change of size.
        using var display = PrivateDisplay.Start(1600, 900);
        var settings = Path.Combine(m_Data, "desktop.json");
        var shot = Path.Combine(m_Data, "full.png");

        using (var game = GameProcess.Launch(display.Name, "--data-dir", m_Data, "--screenshot", shot))
        {
            game.WaitForLine("scene \"MainScene\" loaded", Timeout);
            Assert.Equal("1280x720", WindowSize(display));
            Xdotool(display, "key", "F11");
            game.WaitForLine("full screen on", TimeSpan.FromSeconds(20));
            WaitForWindowSize(display, "1600x900");
            // Program saves the screenshot after the last frame, so the file can be read only once
            // the game has quit.
            var run = game.Quit(Timeout);
            Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        }
        var image = Png.Read(shot);
        Assert.Equal((1600, 900), (image.Width, image.Height));
        Assert.True(FullScreenSaved(settings));

        // No key is pressed before the size is checked, so full screen can only come from the file
        // the first run saved.
        using (var game = GameProcess.Launch(display.Name, "--data-dir", m_Data))
        {
            game.WaitForLine("desktop settings applied: fullScreen=true", Timeout);
            game.WaitForLine("scene \"MainScene\" loaded", Timeout);
            WaitForWindowSize(display, "1600x900");
            Xdotool(display, "key", "F11");
            game.WaitForLine("full screen off", TimeSpan.FromSeconds(20));
            WaitForWindowSize(display, "1280x720");
            Assert.Equal(0, game.Quit(Timeout).ExitCode);
        }
        Assert.False(FullScreenSaved(settings));
    }

    /// <summary>
    /// The share of alike pixels, with x1 and y1 excluded. The three channel differences must add
    /// up to less than 30: 10, 10 and 9 pass, 10, 10 and 10 do not.
    /// </summary>
    private static double Same(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        var same = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 30)
                    same++;
            }
        }
        return same / (double)((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// GetProperty throws when the setting is missing, so an unsaved choice fails the test instead
    /// of reading as false.
    /// </summary>
    private static bool FullScreenSaved(string settings)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(settings));
        return json.RootElement.GetProperty("fullScreen").GetBoolean();
    }

    /// <summary>
    /// The size may change later than the log line, so it is polled every 100 ms for ten seconds. A
    /// window not found reads as "none" and is waited for as well.
    /// </summary>
    private static void WaitForWindowSize(PrivateDisplay display, string size)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (WindowSize(display) != size)
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"the game's window stayed {WindowSize(display)}, not {size}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The game window's size as "WxH".</summary>
    private static string WindowSize(PrivateDisplay display)
    {
        // The anchored pattern matches only the exact title Program opens the window with. From
        // "Geometry: 1280x720" the part after the colon is kept.
        var geometry = Xdotool(display, "search", "--name", "^Brakmora$", "getwindowgeometry");
        var line = geometry.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith("Geometry:", StringComparison.Ordinal));
        return line?.Split(':')[1].Trim() ?? "none";
    }

    private static string Xdotool(PrivateDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo(Display.Find("xdotool") ?? throw new InvalidOperationException("xdotool is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each argument is passed whole and without a shell, so the ^ and $ of a pattern reach
        // xdotool unchanged.
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child stuck on a full output pipe would not exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
