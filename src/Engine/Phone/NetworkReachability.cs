namespace Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Where <see cref="Reachability"/> takes its answers from.</summary>
public enum ReachabilityMode
{
    /// <summary>The machine's network interfaces and real pings.</summary>
    Check,

    /// <summary>Always reachable; pings answer after <see cref="Reachability.SimulatedReplySeconds"/>.</summary>
    Online,

    /// <summary>Never reachable; pings never answer.</summary>
    Offline,
}
