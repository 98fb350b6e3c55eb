using System.Globalization;
using System.Text.RegularExpressions;

namespace Brakmora.Bench;

/// <summary>
/// A whole headless race of the first level as a fresh process, as the tests, the tools and CI
/// run one: the built Release game is started five times with a fresh data directory
/// (`--headless --scene Level1 --autodrive --seed 1`), each run timed from its process start to
/// its "race finished:" line and then ended. The speed of a run is the race's own time (that
/// line's time=, simulated) per wall-clock second; prints every run and the median. Unlike the
/// race bench, this counts the start-up and the first second in which the hot code is not yet
/// optimised.
/// </summary>
internal static partial class RaceColdBench
{
    private const string Level = "Level1";
    private const int Runs = 5;

    // Enough frames for the race to finish; the run is ended at its finish line anyway.
    private const string Frames = "15000";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    public static int Run()
    {
        var game = GameBuild.Find("race-cold");
        if (game == null)
        {
            Console.Error.WriteLine("race-cold: no Release build of the game found and none could be made");
            return 1;
        }
        Console.WriteLine($"race-cold: {game}, {Level}");

        var speeds = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("brakmora-bench-race-cold-").FullName;
            try
            {
                var seen = GameRun.TimeToLine(game, "race finished:", RunTimeout, out var failure,
                    "--headless", "--data-dir", data, "--scene", Level, "--autodrive", "--seed", "1", "--frames", Frames);
                if (seen == null)
                {
                    Console.Error.WriteLine($"race-cold: run {i + 1}: {failure}");
                    return 1;
                }
                var (milliseconds, line) = seen.Value;
                var raceMilliseconds = long.Parse(RaceTime().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
                speeds[i] = raceMilliseconds / milliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {i + 1}: race {raceMilliseconds / 1000.0:0.000} s in {milliseconds:0} ms, {speeds[i]:0.0}x"));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        Array.Sort(speeds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"race_cold_speed_x: {speeds[Runs / 2]:0.0}"));
        return 0;
    }

    [GeneratedRegex(@" time=(\d+) ")]
    private static partial Regex RaceTime();
}
