using System.Diagnostics;
using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Templates;

namespace Brakmora.Bench;

/// <summary>
/// Frame times of the test drive in a 1280x720 window while the car laps with the throttle held:
/// the median and the 99th percentile, in milliseconds. Needs a display (Xvfb will do).
/// </summary>
internal static class FrameBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 1200;

    public static int Run()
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
            SceneManager.LoadSceneAsync(TestDriveScene.Name);
            var keys = new ScriptedInputBackend();
            Brakmora.Engine.Input.Input.SetBackend(keys);
            keys.Press(Key.UpArrow);
            host.Step(WarmUpFrames);

            var times = new double[MeasuredFrames];
            var watch = new Stopwatch();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                // Steer now and then so the camera sweeps the scenery as a player's would.
                if (i % 240 == 0)
                    keys.Press(Key.RightArrow);
                else if (i % 240 == 40)
                    keys.Release(Key.RightArrow);
                watch.Restart();
                host.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine($"testdrive_frame_ms_p50: {Percentile(times, 0.50).ToString("0.00", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"testdrive_frame_ms_p99: {Percentile(times, 0.99).ToString("0.00", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"testdrive_triangles: {host.Renderer.TrianglesDrawn}");
            Console.WriteLine($"testdrive_draw_calls: {host.Renderer.DrawCalls}");
            return 0;
        }
        finally
        {
            Log.WriteToConsole = true;
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Percentile(double[] sorted, double share) => sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
}
