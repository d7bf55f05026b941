/*
 * Sets one zombie at a time against a survivor or the player and checks that being pushed down, or
 * starting a little too far off, does not end its attack. Survivor and Biter prepare the two
 * sides, and the prey has to exist first because Biter takes its body as the target. The tests
 * then step the simulation until a condition holds or its time runs out, and both push tests
 * finish in ComesBackAfterItsFall.
 */
using System.Numerics;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>Zombies whose bites a defence turns away, or that hold from a little too far, keep at it.</summary>
public sealed class BiteStallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each starts on its own floor
    /// with the same seed.
    /// </summary>
    private readonly ZombieFloor _f = new(seed: 33);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Heights are set to 0, so only the distance across the floor counts towards a reach.
    /// </summary>
    private static float Gap(Transform a, Transform b) => Vector3.Distance(a.Position with { Y = 0 }, b.Position with { Y = 0 });

    /// <summary>Budi, told to stay, facing -x on the open office floor.</summary>
    private NPCBehaviour Survivor()
    {
        // The player waits about 6.1 m from Budi (5 m in x, 3.5 m in z), while the zombies start
        // within 2 m of him.
        _f.PutPlayer(new Vector3(-9f, 0, 1f), 0f);
        var go = _f.M.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, _f.World(new Vector3(-4f, 0, 4.5f)), new Vector3(0, 270f, 0), _f.Floor, 100f, 2.5f, -1, null, null, 1f, 1,
            EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null);
        Assert.NotNull(go);
        var body = go!.GetComponent<Player_RagdollManager>()!;
        _f.Host.RunUntil(() => body.IsReady, 2f, "Budi is ready");
        var npc = go.GetComponent<NPCBehaviour>()!;
        _f.P.Control.SetFollower(1, npc, null);
        npc.FollowCommand(3, _f.P.Control, null, myCommand.None, null);
        _f.Host.RunSeconds(1f);
        return npc;
    }

    private EnemyBehavior Biter(Vector3 local, float yaw, Player_RagdollManager prey, EnemyTask task)
    {
        // Made idle, then given its prey before its task, so no frame runs with the task set and
        // the prey missing.
        var z = _f.Zombie(local, yaw, EnemyTask.Idle);
        z.me!.AttackPlayer = prey;
        z.myTask = task;
        return z;
    }

    /// <summary>Waits for the push to throw <paramref name="z"/> down and for it to stand up again; then it must come back and bite.</summary>
    private void ComesBackAfterItsFall(EnemyBehavior z, Transform prey)
    {
        _f.Until(() => !z.me!.isOnRagdoll && !z.isGetHit, 16f, "it gets up");
        // The ragdoll flag clearing is not enough: the motion must also have left OnRagdoll before
        // the return is timed.
        _f.Until(() => z.me!.MyMotion != PlayerMotion.OnRagdoll, 5f, "it stands on its feet again");
        Assert.Same(prey, z.me!.AttackPlayer!.Transform);
        _f.Until(() => z.myTask == EnemyTask.BiteAttack && Gap(z.Transform, prey) <= 0.85f, 8f, "it comes back at its prey");
    }

    [Fact]
    public void A_zombie_pushed_off_a_defending_survivor_gets_up_and_comes_back_at_it()
    {
        var npc = Survivor();
        var z = Biter(new Vector3(-6f, 0, 4.5f), 90f, npc.Me!, EnemyTask.Attack);
        _f.Until(() => z.myTask == EnemyTask.BiteAttack, 5f, "it reaches Budi's front");
        _f.Until(() => npc.Me!.isDefend, 1f, "Budi defends against the zombie in front");
        // Read once the defence is up; the exact comparison after the fall shows that no bite cost
        // health in between.
        float health = npc.Me!.Healty;
        _f.Until(() => z.me!.isOnRagdoll, 6f, "Budi pushes it away");
        Assert.Equal(health, npc.Me.Healty);
        ComesBackAfterItsFall(z, npc.Transform);
    }

    [Fact]
    public void A_zombie_holding_a_survivor_from_just_beyond_its_bite_reach_steps_in_and_bites()
    {
        var npc = Survivor();
        // Behind Budi at 0.78 m: within the zombie's reach and hold, outside the 0.75 m its bites land from.
        var z = Biter(new Vector3(-4f + 0.78f, 0, 4.5f), 270f, npc.Me!, EnemyTask.BiteAttack);
        _f.Host.RunFrames(2);
        Assert.Contains(npc.Me!.EnemyPosition, e => e.ThePlayer == z.me && e.EnemyPosition == PositionOnVector.Rear);
        _f.Until(() => npc.Me.Healty < 100f, 4f, "its bites land");
        Assert.Equal(EnemyTask.BiteAttack, z.myTask);
        // It started 0.78 m off, so a gap within BiteReach means it closed in before this check.
        Assert.True(Gap(z.Transform, npc.Transform) <= NPCBehaviour.BiteReach, $"bites from {Gap(z.Transform, npc.Transform)} m");
    }

    [Fact]
    public void A_zombie_the_player_pushes_off_gets_up_and_comes_back_at_the_player()
    {
        _f.PutPlayer(new Vector3(-4f, 0, 4.5f), 270f);
        var z = Biter(new Vector3(-6f, 0, 4.5f), 90f, _f.Body, EnemyTask.Attack);
        _f.Until(() => _f.Body.EnemyPosition.Exists(e => e.ThePlayer == z.me && e.EnemyPosition == PositionOnVector.Front), 5f, "it holds the player from the front");
        _f.P.Right.InputDirection = new Vector3(0, 0, 0.3f);
        _f.Host.RunFrames(5);
        Assert.True(_f.Body.isDefend);
        _f.P.Left.HitButton = true;
        _f.Until(() => z.me!.isOnRagdoll, 3f, "the push knocks it down");
        // Button and stick are let go once it is down, so the player neither pushes again nor
        // defends when it returns.
        _f.P.Left.HitButton = false;
        _f.P.Right.InputDirection = Vector3.Zero;
        ComesBackAfterItsFall(z, _f.Body.Transform);
    }
}
