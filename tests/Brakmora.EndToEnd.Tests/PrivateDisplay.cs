using System.Diagnostics;

namespace Brakmora.EndToEnd.Tests;

/// <summary>
/// An X server of a test's own (Xvfb) with a screen of a chosen size, on a display number nothing
/// else uses; ended on dispose. Also finds numbers where no server answers.
/// </summary>
internal sealed partial class PrivateDisplay : IDisposable
{
    private const int SigTerm = 15;

    private const string SocketFolder = "/tmp/.X11-unix";

    // Numbers handed out in this process: tests run in parallel and a server takes a moment to claim its number.
    private static readonly HashSet<int> s_Claimed = new();

    private readonly int m_Number;
    private readonly Process m_Server;

    private PrivateDisplay(int number, Process server)
    {
        m_Number = number;
        Name = $":{number}";
        m_Server = server;
    }

    /// <summary>The display name, as DISPLAY wants it (":61").</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb with one screen of <paramref name="width"/> by <paramref name="height"/> pixels, and any further server options.</summary>
    public static PrivateDisplay Start(int width, int height, params string[] options)
    {
        var xvfb = Display.Xvfb ?? throw new InvalidOperationException("Xvfb is not installed");
        var number = FreeNumber();
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }.Concat(options))
            start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var display = new PrivateDisplay(number, server);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(Path.Combine(SocketFolder, $"X{number}")))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                display.Dispose();
                throw new InvalidOperationException($"Xvfb did not come up on :{number}");
            }
            Thread.Sleep(50);
        }
        return display;
    }

    /// <summary>A display number with no X server: no socket, no lock file, no abstract socket of that name.</summary>
    public static int FreeNumber()
    {
        var sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : string.Empty;
        lock (s_Claimed)
        {
            for (var number = 59; number < 200; number++)
            {
                if (s_Claimed.Contains(number) || Taken(number, sockets))
                    continue;
                // What a killed server left must go, or a new server's socket would seem there before it listens.
                File.Delete($"/tmp/.X{number}-lock");
                // No folder yet where no X server has run on this machine: nothing to remove then.
                if (Directory.Exists(SocketFolder))
                    File.Delete(Path.Combine(SocketFolder, $"X{number}"));
                s_Claimed.Add(number);
                return number;
            }
        }
        throw new InvalidOperationException("no free display number between :59 and :199");
    }

    // A number is taken while a live server holds its lock, or, without a lock, while its socket is there.
    // A server that was killed leaves its lock and socket behind; Xvfb takes such a number over.
    private static bool Taken(int number, string sockets)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        if (File.Exists(lockFile))
            return LockHolderAlive(lockFile);
        var socket = Path.Combine(SocketFolder, $"X{number}");
        return File.Exists(socket) || sockets.Contains(socket + "\n", StringComparison.Ordinal);
    }

    private static bool LockHolderAlive(string lockFile)
    {
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (!m_Server.HasExited)
        {
            // Asked to end, Xvfb removes its lock and socket; killed, it leaves them behind.
            if (Terminate(m_Server.Id, SigTerm) != 0 || !m_Server.WaitForExit(3000))
                m_Server.Kill();
            m_Server.WaitForExit();
        }
        m_Server.Dispose();
        lock (s_Claimed)
            s_Claimed.Remove(m_Number);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int pid, int signal);
}
