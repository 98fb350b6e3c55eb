using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Bench;

/// <summary>A world in a throw-away data directory, with the log kept quiet: headless, or on the host given.</summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-bench-").FullName;

    public BenchWorld(double frameSeconds)
        : this(() => new HeadlessHost(new VirtualClock(frameSeconds)))
    {
    }

    /// <summary>A world on the host <paramref name="open"/> makes once the data directory is set.</summary>
    public BenchWorld(Func<Host> open)
    {
        Log.WriteToConsole = false;
        Application.SetDataDirectory(m_Data);
        Host = open();
        GameHelpCtr.GetInstance()._CarCanRun = true;
    }

    public Host Host { get; }

    public void Dispose()
    {
        // The host is disposed first, while the data directory it ran with still exists.
        Host.Dispose();
        Directory.Delete(m_Data, recursive: true);
        Log.WriteToConsole = true;
    }
}
