using System.Diagnostics;
using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Loading;
using Brakmora.Templates;

namespace Brakmora.Bench;

/// <summary>
/// Frame times in a 1280x720 window, the median and the 99th percentile in milliseconds, with the
/// processor time the frame takes on all threads (software GL shades on many; a figure that other
/// work on the machine disturbs less than the frame times) and the draw calls and triangles of an
/// average frame: the test drive while the car laps with the
/// throttle held (<see cref="RunTestDrive"/>), and an autodriven race of the first level with its
/// five computer cars (<see cref="RunRace"/>). Needs a display (Xvfb will do).
/// </summary>
internal static class FrameBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 1200;

    // Loading, the countdown and the first frames of racing fit well inside this.
    private const int MaxRaceStartFrames = 3000;

    public static int RunTestDrive() => InWindow("testdrive", host =>
    {
        SceneManager.LoadSceneAsync(TestDriveScene.Name);
        var keys = new ScriptedInputBackend();
        Brakmora.Engine.Input.Input.SetBackend(keys);
        keys.Press(Key.UpArrow);
        host.Step(WarmUpFrames);
        return i =>
        {
            // Steer now and then so the camera sweeps the scenery as a player's would.
            if (i % 240 == 0)
                keys.Press(Key.RightArrow);
            else if (i % 240 == 40)
                keys.Release(Key.RightArrow);
        };
    });

    public static int RunRace(string level) => InWindow("race", host =>
    {
        RaceSelection.SelectForScene(level);
        LoadSceneRunner.Load(level, () => new SceneObject("autopilot").AddComponent<Brakmora.AI.AutoPilot>().seed = 1);
        // The race is measured from the green light on, not the loading cover or the countdown.
        var game = GameHelpCtr.GetInstance();
        if (!host.StepUntil(() => SceneManager.ActiveScene.Name == level && game._CarCanRun, MaxRaceStartFrames))
            throw new InvalidOperationException($"frame-race: {level} did not start within {MaxRaceStartFrames} frames");
        host.Step(WarmUpFrames);
        return static _ => { };
    });

    // Opens the window, lets setUp load the scene and warm up, then times the frames; setUp hands
    // back what to do before each measured frame.
    private static int InWindow(string prefix, Func<WindowHost, Action<int>> setUp)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("frame: needs a display; run it under xvfb-run");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("brakmora-bench-frame-").FullName;
        Log.WriteToConsole = false;
        try
        {
            Application.SetDataDirectory(data);
            using var host = WindowHost.Open("Brakmora frame bench");
            // The frame's own cost is measured, not a wait for the monitor or the frame-rate cap.
            host.VSync = false;
            GameContent.Register();
            var beforeFrame = setUp(host);

            var times = new double[MeasuredFrames];
            long draws = 0;
            long triangles = 0;
            var watch = new Stopwatch();
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                beforeFrame(i);
                watch.Restart();
                host.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
                draws += host.Renderer.DrawCalls;
                triangles += host.Renderer.TrianglesDrawn;
            }
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / MeasuredFrames;
            Array.Sort(times);
            Console.WriteLine($"{prefix}_frame_ms_p50: {Format(Percentile(times, 0.50), "0.00")}");
            Console.WriteLine($"{prefix}_frame_ms_p99: {Format(Percentile(times, 0.99), "0.00")}");
            Console.WriteLine($"{prefix}_cpu_ms_per_frame: {Format(cpu, "0.00")}");
            Console.WriteLine($"{prefix}_draw_calls: {Format(draws / (double)MeasuredFrames, "0.0")}");
            Console.WriteLine($"{prefix}_triangles: {Format(triangles / (double)MeasuredFrames, "0")}");
            return 0;
        }
        finally
        {
            Log.WriteToConsole = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Format(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
