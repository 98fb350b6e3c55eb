using System.Collections.Concurrent;
using System.Diagnostics;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// The real game in a window on an X server of its own (Xvfb), played through the real input
/// path: xdotool sends key presses and mouse clicks to the X server, which the window reads like
/// a player's. Its log lines are collected as they come, with the time they came.
/// </summary>
internal sealed class InteractiveGame : IDisposable
{
    private readonly PrivateDisplay m_Screen;
    private readonly Process m_Game;
    private readonly string m_Display;
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<(TimeSpan At, string Line)> m_Lines = new();

    public InteractiveGame(string dataDir, params string[] args)
    {
        m_Screen = PrivateDisplay.Start(1280, 720);
        m_Display = m_Screen.Name;

        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brakmora.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = m_Display;
        start.Environment.Remove("BRAKMORA_DATA_DIR");
        m_Game = Process.Start(start)!;
        m_Game.StandardInput.Close();
        m_Game.OutputDataReceived += (_, e) => Collect(e.Data);
        m_Game.ErrorDataReceived += (_, e) => Collect(e.Data);
        m_Game.BeginOutputReadLine();
        m_Game.BeginErrorReadLine();
    }

    /// <summary>Whether this machine can run these tests: Xvfb and xdotool on the PATH.</summary>
    public static bool Available => Display.Xvfb != null && XdotoolPath != null;

    public string Log => string.Join('\n', m_Lines.Select(l => l.Line));

    public bool HasExited => m_Game.HasExited;

    /// <summary>Waits for a log line containing <paramref name="text"/>; when it came, from the start of the game.</summary>
    public TimeSpan WaitFor(string text, TimeSpan timeout)
    {
        var deadline = m_Clock.Elapsed + timeout;
        while (m_Clock.Elapsed < deadline)
        {
            foreach (var (at, line) in m_Lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                    return at;
            }
            if (m_Game.HasExited)
                break;
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no log line with \"{text}\" within {timeout}; the log:\n{Log}");
    }

    /// <summary>Presses and releases a key (an X keysym such as Return, Right, Escape), held long enough for a frame to see it.</summary>
    public void Key(string keysym)
    {
        // Held for several frames and followed by a pause, so a busy machine's slow frames still see it.
        Xdotool("keydown", keysym);
        Thread.Sleep(200);
        Xdotool("keyup", keysym);
        Thread.Sleep(300);
    }

    /// <summary>Puts a key down and leaves it there, as a player holding the throttle does, until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string keysym) => Xdotool("keydown", keysym);

    public void KeyUp(string keysym) => Xdotool("keyup", keysym);

    /// <summary>Clicks the left mouse button at a point of the window (pixels; the window fills the screen's top-left).</summary>
    public void Click(int x, int y)
    {
        Xdotool("mousemove", x.ToString(), y.ToString());
        Thread.Sleep(200);
        Xdotool("mousedown", "1");
        Thread.Sleep(200);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    public void Dispose()
    {
        try
        {
            if (!m_Game.HasExited)
                m_Game.Kill(entireProcessTree: true);
            m_Game.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        m_Game.Dispose();
        m_Screen.Dispose();
    }

    private void Collect(string? line)
    {
        if (line != null)
            m_Lines.Enqueue((m_Clock.Elapsed, line));
    }

    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(XdotoolPath!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = m_Display;
        using var process = Process.Start(start)!;
        process.WaitForExit(5000);
    }

    private static readonly string? XdotoolPath = Display.Find("xdotool");
}
