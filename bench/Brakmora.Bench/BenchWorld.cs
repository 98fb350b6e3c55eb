/*
 * Gives a bench a headless host on a virtual clock, with a temporary data directory that lives as
 * long as the instance.
 */
using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Bench;

/// <summary>A headless world in a throw-away data directory, with the log kept quiet.</summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("brakmora-bench-").FullName;

    public BenchWorld(double frameSeconds)
    {
        Log.WriteToConsole = false;
        Application.SetDataDirectory(m_Data);
        Host = new HeadlessHost(new VirtualClock(frameSeconds));
        GameHelpCtr.GetInstance()._CarCanRun = true;
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The host is disposed first, while the data directory it ran with still exists.
        Host.Dispose();
        Directory.Delete(m_Data, recursive: true);
        Log.WriteToConsole = true;
    }
}
