using System.Diagnostics;

namespace Brakmora.EndToEnd.Tests;

/// <summary>Starts the real executable (built next to the tests) and waits for it to exit.</summary>
internal static class GameProcess
{
    public static Result Run(TimeSpan timeout, params string[] args) => Start(timeout, window: false, args);

    /// <summary>Runs the game in a window: on the display named by DISPLAY, else on a private X server from xvfb-run.</summary>
    public static Result RunWindowed(TimeSpan timeout, params string[] args) => Start(timeout, window: true, args);

    /// <summary>Runs the game as if no display existed.</summary>
    public static Result RunWithoutDisplay(TimeSpan timeout, params string[] args) => Start(timeout, window: false, args, hideDisplay: true);

    private static Result Start(TimeSpan timeout, bool window, string[] args, bool hideDisplay = false)
    {
        var useXvfb = window && !Display.HasDisplay;
        if (window && !Display.Available)
            throw new InvalidOperationException("no display for a window test: set DISPLAY or install xvfb-run");
        var start = new ProcessStartInfo(useXvfb ? Display.XvfbRun! : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (useXvfb)
        {
            foreach (var option in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
                start.ArgumentList.Add(option);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brakmora.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("BRAKMORA_DATA_DIR");
        if (hideDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);
}
