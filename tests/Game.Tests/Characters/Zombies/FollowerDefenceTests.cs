/*
 * Puts a follower on the office floor against one or two zombies and checks that it knocks down
 * the one holding it from the front, the back or a side. Follower makes the survivor and ties it
 * to the player, and Attacker sends a zombie at it. Both tests wait for the hold to appear in the
 * follower's EnemyPosition list before they wait for the fall, so the push is known to answer a
 * hold from the expected side.
 */
using System.Numerics;
using Dravik.Controller;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>A follower held by zombies on the office floor defends against the one in front and pushes it off,
/// also while another bites it from behind.</summary>
public sealed class FollowerDefenceTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 21);

    public void Dispose() => _f.Dispose();

    private NPCBehaviour Follower(Vector3 local, float yaw, string id = "SRV01")
    {
        var go = _f.M.PlayerLoader!.LoadCharacterAssets(id, null, true, _f.World(local), new Vector3(0, yaw, 0), _f.Floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        // The body must be ready before the survivor is made a follower, and the command comes
        // last because it goes through the same controller.
        _f.Host.RunUntil(() => body.IsReady, 3f, "the survivor is ready");
        var npc = go.GetComponent<NPCBehaviour>()!;
        _f.P.Control.SetFollower(1, npc, null);
        npc.FollowCommand(3, _f.P.Control, null, myCommand.None, null);
        return npc;
    }

    private EnemyBehavior Attacker(NPCBehaviour npc, Vector3 local, float yaw)
    {
        var z = _f.Zombie(local, yaw, EnemyTask.Idle);
        // The prey is set before the task, so the attack starts with this follower as its target.
        z.me!.AttackPlayer = npc.Me;
        z.myTask = EnemyTask.Attack;
        return z;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // bitten from behind as well
    public void A_follower_defending_the_zombie_in_front_pushes_it_down(bool rearBiter)
    {
        _f.PutPlayer(new Vector3(-2f, 0, 6f), 180f);
        var npc = Follower(new Vector3(-6f, 0, 4.5f), 0f);
        // The follower faces +z, so z = 5.3 is 0.8 m in front of it and z = 3.7 below is 0.8 m
        // behind.
        var front = Attacker(npc, new Vector3(-6f, 0, 5.3f), 180f);
        var rear = rearBiter ? Attacker(npc, new Vector3(-6f, 0, 3.7f), 0f) : null;
        _f.Until(() => npc.Me!.EnemyPosition.Exists(e => e.ThePlayer == front.me && e.EnemyPosition == PositionOnVector.Front), 5f, "the zombie in front holds the follower");
        if (rear is not null)
            _f.Until(() => npc.Me!.EnemyPosition.Exists(e => e.ThePlayer == rear.me && e.EnemyPosition == PositionOnVector.Rear), 5f, "the other bites it from behind");
        _f.Until(() => front.me!.isOnRagdoll, 6f, "the follower pushes the zombie in front down");
        // A zombie that is down must also have left the list, or the follower would still count as
        // held by it.
        Assert.DoesNotContain(npc.Me!.EnemyPosition, e => e.ThePlayer == front.me);
        if (rear is not null) Assert.False(rear.me!.isOnRagdoll, "a push leaves the biter behind standing");
        Assert.False(npc.Me.isDie);
    }

    // Maya was held from behind in the office's story run and bitten from 97 to 30 without ever turning.
    [Theory]
    [InlineData("SRV04", 0f, -0.8f, PositionOnVector.Rear)]
    [InlineData("SRV01", 0f, -0.8f, PositionOnVector.Rear)]
    [InlineData("SRV01", -0.8f, 0f, PositionOnVector.Left)]
    [InlineData("SRV04", 0.8f, 0f, PositionOnVector.Right)]
    public void A_follower_held_from_behind_or_the_side_turns_round_and_pushes_the_zombie_down(string id, float dx, float dz, PositionOnVector side)
    {
        _f.PutPlayer(new Vector3(-2f, 0, 6f), 180f);
        // Facing north (+z): behind is south, its left is west.
        var npc = Follower(new Vector3(-6f, 0, 4.5f), 0f, id);
        // The yaw points the zombie at the follower: an offset of (-0.8, 0) gives Atan2(0.8, 0),
        // which is 90 degrees, facing +x.
        var z = Attacker(npc, new Vector3(-6f + dx, 0, 4.5f + dz), MathF.Atan2(-dx, -dz) * 180f / MathF.PI);
        _f.Until(() => npc.Me!.EnemyPosition.Exists(e => e.ThePlayer == z.me && e.EnemyPosition == side && e.IsHold), 5f, $"the zombie holds the follower from the {side}");
        // Read after the hold begins, so the limit of 40 covers only the turn and the push: from
        // 90, health must still be above 50.
        float health = npc.Me!.Healty;
        _f.Until(() => z.me!.isOnRagdoll, 12f, "the follower turns round to the zombie and pushes it down");
        Assert.DoesNotContain(npc.Me.EnemyPosition, e => e.ThePlayer == z.me);
        Assert.False(npc.Me.isDie);
        Assert.True(health - npc.Me.Healty < 40f, $"the follower lost {health - npc.Me.Healty:0} health before its push");
    }
}
