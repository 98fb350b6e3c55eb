/*
 * Builds a small copy of the kernel's network tree and checks what NetworkProbe makes of it.
 * AddLink and SetState write the device files, and the probe reads them through links in Net. Read
 * takes a frame number: a repeated number gets the remembered answer, a new one reads the files
 * again, and 0 reads on every call. The last test leaves the files aside and checks the override
 * on Application, which is static and has to be cleared afterwards.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.AppData;

/// <summary>The network state read from a made-up /sys/class/net in a temporary folder.</summary>
public sealed class NetworkProbeTests : IDisposable
{
    private const NetworkReachability None = NetworkReachability.NotReachable;
    private const NetworkReachability Carrier = NetworkReachability.ReachableViaCarrierDataNetwork;
    private const NetworkReachability Local = NetworkReachability.ReachableViaLocalAreaNetwork;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-net-").FullName;

    /// <summary>
    /// The tree must stand before a test adds links to it. The extra file has none of the files of
    /// a link, so the probe has to get past it without failing or counting it.
    /// </summary>
    public NetworkProbeTests()
    {
        Directory.CreateDirectory(Net);
        Directory.CreateDirectory(Devices);
        // The real folder holds a file beside the links.
        File.WriteAllText(Path.Combine(Net, "bonding_masters"), "\n");
    }

    /// <summary>
    /// The folder handed to the probe. Its entries point into Devices, so changing a device's files
    /// changes what the probe sees here.
    /// </summary>
    private string Net => Path.Combine(m_Folder, "class", "net");

    private string Devices => Path.Combine(m_Folder, "devices");

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>Links as "name:operstate:type[:carrier[:devtype]]", separated by spaces.</summary>
    [Theory]
    [InlineData("", None)]
    [InlineData("lo:unknown:772:1", None)]
    [InlineData("lo:unknown:772:1 eth0:down:1:0 ifb0:down:1", None)]
    [InlineData("lo:unknown:772:1 eth0:up:1:1", Local)]
    [InlineData("lo:unknown:772:1 wwan0:up:1:1:wwan", Carrier)]
    [InlineData("usb0:up:1:1:wwan", Carrier)]
    [InlineData("wwp0s20u4i6:up:1:1:wwan", Carrier)]
    [InlineData("ppp0:unknown:512:1", Carrier)]
    [InlineData("qmimux0:up:519:1", Carrier)]
    [InlineData("rmnet_data0:up:530:1", Carrier)]
    [InlineData("rmnet0:up:1:1", Carrier)]
    [InlineData("wwan0:up:1:1:wwan wlan0:up:1:1:wlan", Local)]
    [InlineData("wwan0:up:1:1:wwan wlan0:dormant:1:1:wlan", Carrier)]
    [InlineData("wwan0:down:1:0:wwan wlan0:up:1:1:wlan", Local)]
    [InlineData("eth0:lowerlayerdown:1:0 docker0:up:1:1:bridge", Local)]
    [InlineData("tun0:unknown:65534:1", Local)]
    [InlineData("tun0:unknown:65534:0", None)]
    [InlineData("tun0:unknown:65534", None)]
    [InlineData("eth0:up:1:1:wwan_x", Local)]
    public void TheStateFollowsTheLinksThatAreUp(string links, NetworkReachability expected)
    {
        // The empty string gives no links at all. Parts left off the end become null:
        // "ifb0:down:1" has neither a carrier nor a device type, and "tun0:unknown:65534" shows
        // that an unknown state without a readable carrier is not up.
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = link.Split(':');
            AddLink(parts[0], parts[1], int.Parse(parts[2]), parts.Length > 3 ? parts[3] : null, parts.Length > 4 ? parts[4] : null);
        }

        // The rows fix these rules: lo never counts, a local link that is up wins over a carrier
        // one, and "dormant" is not up. A device type must match whole, so "wwan_x" is local,
        // while rmnet0 is taken for a carrier link without any device type.
        Assert.Equal(expected, new NetworkProbe(Net).Read(1));
    }

    [Fact]
    public void AFolderThatCannotBeOpenedIsNoNetwork() =>
        Assert.Equal(None, new NetworkProbe(Path.Combine(m_Folder, "missing")).Read(1));

    [Fact]
    public void AChangeShowsOnTheNextFrameAndNotBefore()
    {
        AddLink("lo", "unknown", 772, "1");
        AddLink("eth0", "up", 1, "1");
        var probe = new NetworkProbe(Net);
        Assert.Equal(Local, probe.Read(1));

        SetState("eth0", "down", "0");
        // Still frame 1, so the answer is the remembered one although eth0 is already down. Frame
        // 2 sees the change.
        Assert.Equal(Local, probe.Read(1));
        Assert.Equal(None, probe.Read(2));

        AddLink("wwan0", "up", 1, "1", "wwan");
        Assert.Equal(Carrier, probe.Read(3));
        AddLink("wlan0", "up", 1, "1", "wlan");
        Assert.Equal(Local, probe.Read(4));

        // A link unplugged: its folder goes.
        Directory.Delete(Path.Combine(Net, "wlan0"));
        // Deleting the entry in Net removes the link alone; the device's folder stays in Devices.
        // With wlan0 gone, wwan0 decides again.
        Assert.Equal(Carrier, probe.Read(5));

        // A new run starts counting frames from 1 again.
        probe.Forget();
        SetState("wwan0", "down", "0");
        // Frame 5 was already answered with Carrier. Without Forget that answer would come back,
        // so None proves a fresh reading.
        Assert.Equal(None, probe.Read(5));
    }

    /// <summary>
    /// Frame 0 must not be remembered, or the second call would still say Local.
    /// </summary>
    [Fact]
    public void BeforeTheFirstFrameEveryCallReads()
    {
        AddLink("eth0", "up", 1, "1");
        var probe = new NetworkProbe(Net);
        Assert.Equal(Local, probe.Read(0));
        SetState("eth0", "down", "0");
        Assert.Equal(None, probe.Read(0));
    }

    [Fact]
    public void ReadingEveryFrameAllocatesNothingOnceTheLinksAreKnown()
    {
        AddLink("lo", "unknown", 772, "1");
        AddLink("eth0", "up", 1, "1");
        AddLink("wwan0", "up", 1, "1", "wwan");
        AddLink("tun0", "unknown", 65534, "1");
        AddLink("ifb0", "down", 1);
        var probe = new NetworkProbe(Net);
        var frame = 1;
        // The first reading may allocate while it gets to know the links, so it is done before
        // measuring.
        Assert.Equal(Local, probe.Read(frame++));

        // The frame number rises on every call and is kept between runs of the lambda, so each
        // Read goes to the files instead of returning a remembered answer.
        Assert.Equal(0, AllocationMeter.LeastBytes(() =>
        {
            for (var i = 0; i < 50; i++)
                probe.Read(frame++);
        }));
    }

    [Fact]
    public void AnOverrideStandsInForTheMachine()
    {
        try
        {
            var state = Carrier;
            // The lambda captures the variable, not its value, so assigning state below changes
            // the next answer without setting the override again.
            Application.NetworkReachabilityOverride = () => state;
            Assert.Equal(Carrier, Application.InternetReachability);
            state = None;
            Assert.Equal(None, Application.InternetReachability);
        }
        finally
        {
            // Left in place, the override would answer for every later test in the process.
            Application.NetworkReachabilityOverride = null;
        }
    }

    // As in the real tree, each entry is a link to the device's own folder.
    private void AddLink(string name, string operState, int type, string? carrier = null, string? devType = null)
    {
        // The name is used for both the device's folder and its link in Net, so it must be new
        // within a test: creating a link that exists fails.
        var device = Path.Combine(Devices, name);
        Directory.CreateDirectory(device);
        File.WriteAllText(Path.Combine(device, "type"), type + "\n");
        File.WriteAllText(Path.Combine(device, "uevent"),
            (devType != null ? "DEVTYPE=" + devType + "\n" : "") + "INTERFACE=" + name + "\nIFINDEX=" + (2 + name.Length) + "\n");
        Directory.CreateSymbolicLink(Path.Combine(Net, name), device);
        SetState(name, operState, carrier);
    }

    /// <summary>
    /// Replaces the state of a device that AddLink has made. The probe may already know the link,
    /// so this is how a test changes it between frames. Deleting a carrier file that never existed
    /// is no error.
    /// </summary>
    private void SetState(string name, string operState, string? carrier)
    {
        var device = Path.Combine(Devices, name);
        File.WriteAllText(Path.Combine(device, "operstate"), operState + "\n");
        var carrierFile = Path.Combine(device, "carrier");
        // A link that is down answers a read of its carrier with an error; a missing file does the same here.
        if (carrier == null)
            File.Delete(carrierFile);
        else
            File.WriteAllText(carrierFile, carrier + "\n");
    }
}
