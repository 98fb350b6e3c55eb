using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Brakmora.EndToEnd.Tests;

/// <summary>A game process that runs while a test talks to it: wait for its log lines, ask it to quit.</summary>
internal sealed partial class RunningGame : IDisposable
{
    private const int SigKill = 9;
    private const int SigTerm = 15;

    private readonly Process m_Process;
    private readonly StringBuilder m_Stdout = new();
    private readonly StringBuilder m_Stderr = new();

    public RunningGame(Process process)
    {
        m_Process = process;
        process.OutputDataReceived += (_, line) => Append(m_Stdout, line.Data);
        process.ErrorDataReceived += (_, line) => Append(m_Stderr, line.Data);
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game's process id.</summary>
    public int Id => m_Process.Id;

    public string Stdout
    {
        get
        {
            lock (m_Stdout)
                return m_Stdout.ToString();
        }
    }

    /// <summary>Waits until the game's stdout holds <paramref name="text"/>; fails the test with what it printed if it never does.</summary>
    public void WaitForLine(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!Stdout.Contains(text, StringComparison.Ordinal))
        {
            if (m_Process.HasExited || DateTime.UtcNow > deadline)
                Assert.Fail($"the game never printed \"{text}\":\n{Stdout}{m_Stderr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Asks the game to quit as a session's end would (SIGTERM) and waits for it.</summary>
    public GameProcess.Result Quit(TimeSpan timeout)
    {
        Assert.Equal(0, Kill(m_Process.Id, SigTerm));
        if (!m_Process.WaitForExit(timeout))
        {
            m_Process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit within {timeout} of SIGTERM:\n{Stdout}");
        }
        m_Process.WaitForExit();
        lock (m_Stderr)
            return new GameProcess.Result(m_Process.ExitCode, Stdout, m_Stderr.ToString());
    }

    /// <summary>Waits for the game to end by itself; fails the test with what it printed if it does not within <paramref name="timeout"/>.</summary>
    public GameProcess.Result WaitForExit(TimeSpan timeout)
    {
        if (!m_Process.WaitForExit(timeout))
            Assert.Fail($"the game did not exit within {timeout}:\n{Stdout}");
        m_Process.WaitForExit();
        lock (m_Stderr)
            return new GameProcess.Result(m_Process.ExitCode, Stdout, m_Stderr.ToString());
    }

    /// <summary>Kills the game as a crash or kill -9 would (SIGKILL), and waits until it is gone.</summary>
    public void KillHard()
    {
        Assert.Equal(0, Kill(m_Process.Id, SigKill));
        m_Process.WaitForExit();
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
            m_Process.Kill(entireProcessTree: true);
        m_Process.Dispose();
    }

    private static void Append(StringBuilder buffer, string? line)
    {
        if (line == null)
            return;
        lock (buffer)
            buffer.AppendLine(line);
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
