using System.Diagnostics;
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
        var game = FindGame();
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
                var milliseconds = TimeToMarker(game, data, marker, out var failure);
                if (milliseconds == null)
                {
                    Console.Error.WriteLine($"startup: run {i + 1}: {failure}");
                    return 1;
                }
                times[i] = milliseconds.Value;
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

    /// <summary>Milliseconds from starting the game to the first stdout line containing <paramref name="marker"/>; null, with the reason, when it never came.</summary>
    private static double? TimeToMarker(string game, string data, string marker, out string failure)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { game, "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment.Remove(Application.DataDirectoryVariable);

        var seen = new ManualResetEventSlim();
        var errors = new List<string>();
        double? elapsed = null;
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null && line.Data.Contains(marker, StringComparison.Ordinal) && elapsed == null)
            {
                elapsed = watch.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            // The game's own log lines start with their date; native libraries' chatter (ALSA) is left out.
            if (line.Data is { Length: > 0 } && char.IsAsciiDigit(line.Data[0]))
            {
                lock (errors)
                    errors.Add(line.Data);
            }
        };
        process.Exited += (_, _) => seen.Set();
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var ended = seen.Wait(RunTimeout);
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();

        failure = string.Empty;
        if (elapsed != null)
            return elapsed;
        lock (errors)
        {
            var said = errors.Count == 0 ? "" : ": " + string.Join(" | ", errors.TakeLast(3));
            failure = !ended
                ? $"no line with \"{marker}\" within {RunTimeout.TotalSeconds:0} s{said}"
                : $"the game exited ({process.ExitCode}) before a line with \"{marker}\"{said}";
        }
        return null;
    }

    /// <summary>Brakmora.dll next to the bench, else the repository's Release build, built first if it is missing.</summary>
    private static string? FindGame()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Brakmora.dll");
        if (File.Exists(beside))
            return beside;
        var root = RepositoryRoot();
        if (root == null)
            return null;
        var project = Path.Combine(root, "src", "Brakmora");
        var built = Built(project);
        if (built != null)
            return built;
        Console.WriteLine("startup: building the game (Release) first");
        using (var build = Process.Start("dotnet", new[] { "build", "-c", "Release", "--nologo", "-v", "quiet", project }))
        {
            build.WaitForExit();
            if (build.ExitCode != 0)
                return null;
        }
        return Built(project);
    }

    private static string? Built(string project)
    {
        var release = Path.Combine(project, "bin", "Release");
        return Directory.Exists(release)
            ? Directory.GetFiles(release, "Brakmora.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brakmora.sln")))
                return folder.FullName;
        }
        return null;
    }
}
