using System.Globalization;
using Brakmora.Engine;

namespace Brakmora.Bench;

/// <summary>
/// How long the built Release game takes from its process start to the garage on screen: it is
/// started windowed on the current display with a fresh data directory five times, each run timed
/// until its log prints the marker line (by default the garage's "garage shown") and then ended.
/// Prints every run and the median.
/// </summary>
internal static class StartupBench
{
    public const string DefaultMarker = "garage shown";

    private const int Runs = 5;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    public static int Run(string marker)
    {
        if (!WindowHost.CheckDisplay(out var reason))
        {
            Console.Error.WriteLine($"startup: {reason}; it needs a display (Xvfb will do)");
            return 1;
        }
        var game = GameBuild.Find("startup");
        if (game == null)
        {
            Console.Error.WriteLine("startup: no Release build of the game found and none could be made");
            return 1;
        }
        Console.WriteLine($"startup: {game}, marker \"{marker}\"");

        var times = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("brakmora-bench-startup-").FullName;
            try
            {
                var seen = GameRun.TimeToLine(game, marker, RunTimeout, out var failure, "--data-dir", data);
                if (seen == null)
                {
                    Console.Error.WriteLine($"startup: run {i + 1}: {failure}");
                    return 1;
                }
                times[i] = seen.Value.Milliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {i + 1}: {times[i]:0} ms"));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_to_garage_ms: {times[Runs / 2]:0}"));
        return 0;
    }
}
