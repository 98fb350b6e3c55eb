using System.Diagnostics;

namespace Brakmora.Bench;

/// <summary>One start of the built game, timed from the process start to a line of its log, then ended.</summary>
internal static class GameRun
{
    /// <summary>
    /// Starts the game with <paramref name="args"/> and waits for the first stdout line containing
    /// <paramref name="marker"/>: the milliseconds to it and the line, or null with the reason.
    /// </summary>
    public static (double Milliseconds, string Line)? TimeToLine(string game, string marker, TimeSpan timeout, out string failure, params string[] args)
    {
        var start = GameBuild.StartInfo(game, args);
        var seen = new ManualResetEventSlim();
        var errors = new List<string>();
        (double, string)? found = null;
        var watch = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null && line.Data.Contains(marker, StringComparison.Ordinal) && found == null)
            {
                found = (watch.Elapsed.TotalMilliseconds, line.Data);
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
        var ended = seen.Wait(timeout);
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.WaitForExit();

        failure = string.Empty;
        if (found != null)
            return found;
        lock (errors)
        {
            var said = errors.Count == 0 ? "" : ": " + string.Join(" | ", errors.TakeLast(3));
            failure = !ended
                ? $"no line with \"{marker}\" within {timeout.TotalSeconds:0} s{said}"
                : $"the game exited ({process.ExitCode}) before a line with \"{marker}\"{said}";
        }
        return null;
    }
}
