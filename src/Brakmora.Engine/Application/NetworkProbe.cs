using System.Net.NetworkInformation;

namespace Brakmora.Engine;

/// <summary>
/// The network state, read at most once per frame: from the sysfs network folder on Linux
/// (<see cref="SysfsLinks"/>), elsewhere from the runtime's list of network interfaces, which
/// allocates on every reading.
/// </summary>
internal sealed class NetworkProbe
{
    public const string SystemRoot = "/sys/class/net";

    private readonly SysfsLinks? m_Links;
    private bool m_Warned;
    private int m_Frame = -1;
    private NetworkReachability m_State;

    /// <summary>A probe of the links in <paramref name="sysfsRoot"/>, a folder laid out as /sys/class/net.</summary>
    public NetworkProbe(string sysfsRoot) => m_Links = new SysfsLinks(sysfsRoot);

    private NetworkProbe()
    {
    }

    public static NetworkProbe ForThisMachine() =>
        SysfsLinks.Supported && Directory.Exists(SystemRoot) ? new NetworkProbe(SystemRoot) : new NetworkProbe();

    /// <summary>
    /// The state during <paramref name="frame"/>: read on its first call, then kept for the rest
    /// of that frame. Before the first frame (0) every call reads.
    /// </summary>
    public NetworkReachability Read(int frame)
    {
        if (frame != 0 && frame == m_Frame)
            return m_State;
        m_Frame = frame;
        m_State = m_Links?.Read() ?? FromInterfaces();
        return m_State;
    }

    /// <summary>Drops the kept reading, so the next call reads whatever its frame number.</summary>
    public void Forget() => m_Frame = -1;

    private NetworkReachability FromInterfaces()
    {
        var mobile = false;
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up)
                    continue;
                switch (nic.NetworkInterfaceType)
                {
                    // Tunnel pseudo-interfaces (Teredo, ISATAP) report up with no network behind them.
                    case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp:
                        mobile = true;
                        continue;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException e)
        {
            // Once: the same failure would come back every frame.
            if (!m_Warned)
                Log.Warning($"network state unknown, taken as not reachable: {e.Message}");
            m_Warned = true;
            return NetworkReachability.NotReachable;
        }
        return mobile ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }
}
