using System.Runtime.InteropServices;
using System.Text;

namespace Brakmora.Engine;

/// <summary>
/// The network links of a sysfs class folder laid out as /sys/class/net, read through libc into
/// buffers of its own, so that a reading allocates nothing once every link has been seen.
/// A link counts when it is up: operstate "up", or "unknown" with carrier 1 as tun and ppp
/// devices report. Loopback never counts. Counted mobile broadband links (uevent DEVTYPE=wwan,
/// a PPP or raw-IP hardware type, a wwan* or rmnet* name) on their own give the carrier state;
/// any other counted link gives the local network. A link's kind is read once; each reading
/// after that costs the folder's listing and one or two small reads per link.
/// </summary>
internal sealed unsafe partial class SysfsLinks
{
    // offsetof(struct dirent, d_name) on 64-bit Linux, with glibc and musl alike.
    private const int NameOffset = 19;
    private const int OpenReadOnly = 0x80000; // O_RDONLY | O_CLOEXEC

    // ARPHRD_* hardware types as the "type" file gives them.
    private const int TypePpp = 512;
    private const int TypeRawIp = 519;
    // Raw IP as older vendor kernels numbered it for their rmnet modems.
    private const int TypeRawIpVendor = 530;
    private const int TypeLoopback = 772;

    private readonly byte[] m_Root;
    private readonly List<Link> m_Links = new();
    // sysfs attributes are short; uevent, the longest read, fits many times over.
    private readonly byte[] m_Buffer = new byte[1024];
    private int m_Scan;

    /// <param name="root">The folder that stands for /sys/class/net.</param>
    public SysfsLinks(string root) => m_Root = Terminated(root);

    /// <summary>Whether this reader works here: the dirent layout it reads is that of 64-bit Linux.</summary>
    public static bool Supported => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// <summary>Reads every link's state now; a folder that cannot be opened is no network.</summary>
    public NetworkReachability Read()
    {
        nint folder;
        fixed (byte* root = m_Root)
            folder = Native.opendir(root);
        if (folder == 0)
            return NetworkReachability.NotReachable;
        var scan = ++m_Scan;
        var mobile = false;
        var local = false;
        try
        {
            byte* entry;
            while ((entry = Native.readdir(folder)) != null)
            {
                var name = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(entry + NameOffset);
                if (name.SequenceEqual("."u8) || name.SequenceEqual(".."u8))
                    continue;
                var link = Find(name);
                link.Scan = scan;
                if (link.Kind == LinkKind.Loopback || !IsUp(link))
                    continue;
                if (link.Kind == LinkKind.Unknown)
                    link.Kind = ReadKind(link);
                mobile |= link.Kind == LinkKind.Mobile;
                local |= link.Kind == LinkKind.Local;
            }
        }
        finally
        {
            Native.closedir(folder);
        }
        for (var i = m_Links.Count - 1; i >= 0; i--)
        {
            if (m_Links[i].Scan != scan)
                m_Links.RemoveAt(i);
        }
        return local ? NetworkReachability.ReachableViaLocalAreaNetwork
            : mobile ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.NotReachable;
    }

    private Link Find(ReadOnlySpan<byte> name)
    {
        foreach (var link in m_Links)
        {
            if (name.SequenceEqual(link.Name))
                return link;
        }
        var added = new Link(m_Root.AsSpan(0, m_Root.Length - 1), name);
        m_Links.Add(added);
        return added;
    }

    // Most entries are down (or not links at all, like bonding_masters): one read settles them.
    private bool IsUp(Link link)
    {
        var state = ReadFile(link.OperState);
        if (state.SequenceEqual("up"u8))
            return true;
        return state.SequenceEqual("unknown"u8) && ReadFile(link.Carrier).SequenceEqual("1"u8);
    }

    private LinkKind ReadKind(Link link)
    {
        var type = ParseNumber(ReadFile(link.Type));
        if (type == TypeLoopback)
            return LinkKind.Loopback;
        if (type is TypePpp or TypeRawIp or TypeRawIpVendor || link.MobileName || IsWwanDevice(ReadFile(link.Uevent)))
            return LinkKind.Mobile;
        return LinkKind.Local;
    }

    /// <summary>The file's text without its closing line break; empty when it cannot be read.</summary>
    private ReadOnlySpan<byte> ReadFile(byte[] path)
    {
        int fd;
        fixed (byte* p = path)
            fd = Native.open(p, OpenReadOnly);
        if (fd < 0)
            return default;
        nint count;
        fixed (byte* buffer = m_Buffer)
            count = Native.read(fd, buffer, m_Buffer.Length);
        Native.close(fd);
        if (count <= 0)
            return default;
        return m_Buffer.AsSpan(0, (int)count).TrimEnd("\n"u8);
    }

    private static bool IsWwanDevice(ReadOnlySpan<byte> uevent)
    {
        var at = uevent.IndexOf("DEVTYPE=wwan"u8);
        if (at < 0 || (at > 0 && uevent[at - 1] != (byte)'\n'))
            return false;
        var end = at + "DEVTYPE=wwan"u8.Length;
        return end == uevent.Length || uevent[end] == (byte)'\n';
    }

    private static int ParseNumber(ReadOnlySpan<byte> text)
    {
        if (text.IsEmpty)
            return -1;
        var value = 0;
        foreach (var digit in text)
        {
            if (digit < (byte)'0' || digit > (byte)'9' || value > 100_000)
                return -1;
            value = value * 10 + (digit - '0');
        }
        return value;
    }

    private static byte[] Terminated(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private enum LinkKind
    {
        Unknown,
        Loopback,
        Mobile,
        Local,
    }

    /// <summary>One entry of the folder, with the paths of the attributes read, ready for libc.</summary>
    private sealed class Link
    {
        public Link(ReadOnlySpan<byte> root, ReadOnlySpan<byte> name)
        {
            Name = name.ToArray();
            OperState = Attribute(root, name, "operstate"u8);
            Carrier = Attribute(root, name, "carrier"u8);
            Type = Attribute(root, name, "type"u8);
            Uevent = Attribute(root, name, "uevent"u8);
            MobileName = name.StartsWith("wwan"u8) || name.StartsWith("rmnet"u8);
        }

        public byte[] Name { get; }

        public byte[] OperState { get; }

        public byte[] Carrier { get; }

        public byte[] Type { get; }

        public byte[] Uevent { get; }

        public bool MobileName { get; }

        /// <summary>
        /// What kind of device it is, read the first time it is up. A device keeps its kind; a
        /// name that leaves the folder and comes back is read afresh.
        /// </summary>
        public LinkKind Kind { get; set; }

        /// <summary>The last reading that listed it; links gone from the folder are dropped.</summary>
        public int Scan { get; set; }

        private static byte[] Attribute(ReadOnlySpan<byte> root, ReadOnlySpan<byte> name, ReadOnlySpan<byte> attribute)
        {
            var path = new byte[root.Length + name.Length + attribute.Length + 3];
            var at = 0;
            root.CopyTo(path);
            at += root.Length;
            path[at++] = (byte)'/';
            name.CopyTo(path.AsSpan(at));
            at += name.Length;
            path[at++] = (byte)'/';
            attribute.CopyTo(path.AsSpan(at));
            return path;
        }
    }

    private static partial class Native
    {
        [LibraryImport("libc")]
        internal static partial nint opendir(byte* name);

        [LibraryImport("libc")]
        internal static partial byte* readdir(nint folder);

        [LibraryImport("libc")]
        internal static partial int closedir(nint folder);

        [LibraryImport("libc")]
        internal static partial int open(byte* path, int flags);

        [LibraryImport("libc")]
        internal static partial nint read(int fd, byte* buffer, nint count);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
