using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The network reachability stand-in: a setting (<see cref="Mode"/>) plus a real check. By default it
/// is <see cref="ReachabilityMode.Online"/>, simulated: the ad service it stands in front of is local,
/// so nothing needs to leave the machine. In <see cref="ReachabilityMode.Check"/>, chosen on purpose,
/// the state comes from the machine's network interfaces and pings are real ICMP pings.
/// </summary>
public sealed class Reachability : IPhoneTick
{
    private readonly List<PendingPing> _pending = new();

    public Reachability() => PhoneSystem.Of(GameEngine.Current).Add(this);

    public ReachabilityMode Mode { get; set; } = ReachabilityMode.Online;

    /// <summary>Seconds a simulated ping takes to answer in <see cref="ReachabilityMode.Online"/>.</summary>
    public float SimulatedReplySeconds { get; set; } = 0.05f;

    /// <summary>Addresses that a simulated ping never hears from.</summary>
    public HashSet<string> Unanswered { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Milliseconds a simulated answer reports.</summary>
    public int SimulatedReplyTime { get; set; } = 12;

    public NetworkReachability State => Mode switch
    {
        ReachabilityMode.Online => NetworkReachability.ReachableViaLocalAreaNetwork,
        ReachabilityMode.Offline => NetworkReachability.NotReachable,
        _ => RealNetwork.Available() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable,
    };

    /// <summary>Starts a ping; poll <see cref="PendingPing.IsDone"/> from the game's frames.</summary>
    public PendingPing Ping(string address)
    {
        var ping = new PendingPing(address);
        if (Mode == ReachabilityMode.Check)
        {
            RealNetwork.Send(ping, address);
        }
        else if (Mode == ReachabilityMode.Online && !Unanswered.Contains(address))
        {
            ping.SimulatedRemaining = SimulatedReplySeconds;
        }
        _pending.Add(ping);
        return ping;
    }

    void IPhoneTick.Tick(float unscaledDelta)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var ping = _pending[i];
            ping.Poll(unscaledDelta, SimulatedReplyTime);
            if (ping.IsDone || ping.Abandoned) _pending.RemoveAt(i);
        }
    }
}

/// <summary>The real checks of <see cref="ReachabilityMode.Check"/>, kept out of the methods every frame runs:
/// a method that names the network library loads it (and what it needs) as soon as the runtime compiles or
/// recompiles it, which in the simulated modes would be memory for nothing.</summary>
internal static class RealNetwork
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool Available() => NetworkInterface.GetIsNetworkAvailable();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(PendingPing ping, string address)
    {
        try
        {
            var sender = new Ping();
            ping.Start(sender, sender.SendPingAsync(address, 2000));
        }
        catch (Exception e) when (e is PingException or InvalidOperationException or ArgumentException)
        {
            ping.Finish(-1);
        }
    }

    /// <summary>The reply time in milliseconds of a finished ping, -1 when it failed or was not answered.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ReplyTime(Task task) =>
        task is Task<PingReply> { IsCompletedSuccessfully: true, Result: { Status: IPStatus.Success } reply } ? (int)reply.RoundtripTime : -1;
}
