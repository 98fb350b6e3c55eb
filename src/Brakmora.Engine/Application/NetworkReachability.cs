namespace Brakmora.Engine;

/// <summary>How the machine can reach the internet, as far as its network links tell.</summary>
public enum NetworkReachability
{
    /// <summary>No network link is up.</summary>
    NotReachable = 0,

    /// <summary>Only a mobile broadband link (a modem or a phone's data connection) is up.</summary>
    ReachableViaCarrierDataNetwork = 1,

    /// <summary>A wired, wireless or other local link is up.</summary>
    ReachableViaLocalAreaNetwork = 2,
}
