/*
 * Prints a follower's distance, command, motion and navigation state every half second for five
 * seconds after Place is given a point six metres from the start; it asserts nothing, so only an
 * exception fails it.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Friends;

public sealed class FollowTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Probe()
    {
        var npc = _f.Follower("SRV01", new Vector3(2, 0, 0));
        var start = _f.Control.Transform.Position;
        _f.Place(start + new Vector3(-6, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            _f.P.Seconds(0.5f);
            Console.WriteLine($"t={i} d={_f.Distance(npc):F2} cmd={npc.Commando} mot={npc.Me!.MyMotion} nav={npc.navMesh!.Enabled} on={npc.navMesh.IsOnNavMesh} pos={npc.Transform.Position}");
        }
    }
}
