using System.Diagnostics;

namespace Brakmora.EndToEnd.Tests;

/// <summary>Starts the real executable (built next to the tests) and waits for it to exit.</summary>
internal static class GameProcess
{
    public static Result Run(TimeSpan timeout, params string[] args) => Start(timeout, window: false, args);

    /// <summary>Runs the game in a window: on the display named by DISPLAY, else on an X server of its own.</summary>
    public static Result RunWindowed(TimeSpan timeout, params string[] args) => Start(timeout, window: true, args);

    /// <summary>Runs the game as if no display existed.</summary>
    public static Result RunWithoutDisplay(TimeSpan timeout, params string[] args) => Start(timeout, window: false, args, display: "");

    /// <summary>Runs the game with DISPLAY set to <paramref name="display"/>.</summary>
    public static Result RunOnDisplay(string display, TimeSpan timeout, params string[] args) => Start(timeout, window: false, args, display);

    /// <summary>Starts the game with DISPLAY set to <paramref name="display"/> and leaves it running, to be talked to while it plays.</summary>
    public static RunningGame Launch(string display, params string[] args) => new(Process.Start(Info(args, display))!);

    private static Result Start(TimeSpan timeout, bool window, string[] args, string? display = null)
    {
        if (window && !Display.Available)
            throw new InvalidOperationException("no display for a window test: set DISPLAY or install Xvfb");
        // Each run without a display gets a server of its own, on a number no other test holds.
        using var own = window && !Display.HasDisplay ? PrivateDisplay.Start(1280, 720) : null;
        using var process = Process.Start(Info(args, own?.Name ?? display))!;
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

    // A display of "" hides every display; null leaves the environment's.
    internal static ProcessStartInfo Info(string[] args, string? display = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brakmora.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment.Remove("BRAKMORA_DATA_DIR");
        if (display == "")
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display != null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return start;
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);
}
