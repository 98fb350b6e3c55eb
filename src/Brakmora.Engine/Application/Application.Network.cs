namespace Brakmora.Engine;

public static partial class Application
{
    private static NetworkProbe? s_NetworkProbe;

    /// <summary>
    /// Stands in for the machine's network state while set (tests, scripted runs), called each
    /// time <see cref="InternetReachability"/> is read; null reads the machine.
    /// </summary>
    public static Func<NetworkReachability>? NetworkReachabilityOverride { get; set; }

    /// <summary>
    /// The machine's network state: its links are read at most once per frame, so a link that
    /// goes up or down shows from the next frame on. Costs a few file reads per frame on Linux
    /// and allocates nothing once every link has been seen. Main thread only.
    /// </summary>
    public static NetworkReachability InternetReachability =>
        NetworkReachabilityOverride?.Invoke() ?? (s_NetworkProbe ??= NetworkProbe.ForThisMachine()).Read(Time.FrameCount);

    /// <summary>Drops the reading kept for this frame; a host does this when it starts time afresh.</summary>
    internal static void ForgetNetworkState() => s_NetworkProbe?.Forget();
}
