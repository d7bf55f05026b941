using Dravik.GameKey;
using System.Numerics;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>Chasing, biting, queueing and losing the player on the office floor.</summary>
public sealed class ZombieAttackTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 33);

    public void Dispose() => _f.Dispose();

    private float Gap(EnemyBehavior z) => Vector3.Distance(z.Transform.Position with { Y = 0 }, _f.Body.Transform.Position with { Y = 0 });

    [Fact]
    public void A_zombie_chases_reaches_at_0_8_m_bites_in_pulses_and_a_push_breaks_its_hold()
    {
        _f.PutPlayer(new Vector3(-4f, 0, 4.5f), 270f);
        var z = _f.Zombie(new Vector3(-9f, 0, 4.5f), 90f, EnemyTask.Idle);
        _f.Until(() => z.myTask == EnemyTask.Attack, 2.5f, "it sees the player and chases");
        _f.Until(() => z.myTask == EnemyTask.BiteAttack, 15f, "it reaches the player");
        Assert.True(Gap(z) <= 0.85f, $"bit from {Gap(z)} m");
        Assert.Contains(_f.Body.EnemyPosition, e => e.ThePlayer == z.me);

        // The bites land one by one, not as a stream.
        var hurts = new List<float>();
        float last = _f.Body.Healty;
        _f.Host.AfterFrame = () =>
        {
            if (_f.Body.Healty < last) hurts.Add(Time.Now);
            last = _f.Body.Healty;
        };
        _f.Host.RunSeconds(4f);
        _f.Host.AfterFrame = null;
        Assert.True(hurts.Count >= 2, $"{hurts.Count} bites in 4 s");
        Assert.True(_f.Body.Healty < 100f && _f.Body.Healty > 0f, $"health {_f.Body.Healty}");
        for (int i = 1; i < hurts.Count; i++) Assert.True(hurts[i] - hurts[i - 1] > 0.1f, "bites come in pulses");

        // Its hold grows strong for a second after 3.5 s (a defence then breaks), then a new cycle begins: the
        // player waits for that, turns to face it, defends (aim stick dragged) and then pushes (the hit button): the zombie is thrown off.
        _f.Until(() => z.me!.isDefend, 5f, "the hold grows strong");
        _f.Until(() => !z.me!.isDefend, 1.5f, "a new hold cycle begins");
        var to = z.Transform.Position - _f.Body.Transform.Position;
        _f.PutPlayer(_f.Local(_f.Body.Transform) - new Vector3(0, 0.02f, 0), MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg);
        _f.Until(() => _f.Body.EnemyPosition.Exists(e => e.ThePlayer == z.me && e.EnemyPosition == PositionOnVector.Front), 2f, "the zombie holds the player from the front");
        _f.P.Right.InputDirection = new Vector3(0, 0, 0.3f);
        _f.Host.RunFrames(5);
        Assert.True(_f.Body.isDefend, $"defend: {string.Join(",", _f.Body.EnemyPosition.Select(e => e.EnemyPosition + " " + e.IsHold))} ragdoll {_f.Body.isOnRagdoll} h {_f.Body.Healty} aim {_f.P.Right.InputDirection}");
        _f.P.Left.HitButton = true;
        _f.Until(() => z.me!.isOnRagdoll, 3f, "the push knocks the zombie down");
        _f.P.Left.HitButton = false;
        _f.P.Right.InputDirection = Vector3.Zero;
        Assert.DoesNotContain(_f.Body.EnemyPosition, e => e.ThePlayer == z.me);
        Assert.False(z.me!.isDie);
    }

    [Fact]
    public void Three_biters_make_the_fourth_wait_until_one_of_them_is_gone()
    {
        _f.PutPlayer(new Vector3(-5f, 0, 4.5f), 0f);
        var biters = new[]
        {
            _f.Zombie(new Vector3(-5f, 0, 5.2f), 180f, EnemyTask.Idle),
            _f.Zombie(new Vector3(-4.3f, 0, 4.5f), 270f, EnemyTask.Idle),
            _f.Zombie(new Vector3(-5.7f, 0, 4.5f), 90f, EnemyTask.Idle),
        };
        foreach (var b in biters)
        {
            b.me!.AttackPlayer = _f.Body;
            b.myTask = EnemyTask.Attack;
        }
        _f.Until(() => _f.Body.EnemyPosition.Count == 3, 5f, "three zombies hold the player");
        var fourth = _f.Zombie(new Vector3(-5f, 0, 2.9f), 0f, EnemyTask.Idle);
        fourth.me!.AttackPlayer = _f.Body;
        fourth.myTask = EnemyTask.WaitingToAttack;
        _f.Host.RunSeconds(3f);
        Assert.Equal(EnemyTask.WaitingToAttack, fourth.myTask);
        Assert.DoesNotContain(_f.Body.EnemyPosition, e => e.ThePlayer == fourth.me);

        // One of the three dies: the fourth takes its turn.
        biters[0].RagdollSetHit(0, null, Vector3.Zero, null, 0f, 0f, true, false);
        _f.Until(() => fourth.myTask is EnemyTask.Attack or EnemyTask.BiteAttack, 3f, "the fourth joins in");
    }

    [Fact]
    public void A_zombie_the_player_hides_from_follows_for_twelve_seconds_after_its_last_bite_and_then_drops_the_chase()
    {
        _f.PutPlayer(new Vector3(-8f, 0, 4.5f), 270f);
        var z = _f.Zombie(new Vector3(-9f, 0, 4.5f), 90f, EnemyTask.Idle);
        z.WalkSpeed = 0.3f; // a slow one: it cannot reach a view of the manager's office in time
        _f.Until(() => z.myTask == EnemyTask.BiteAttack, 8f, "it bites");
        _f.Host.RunSeconds(1f);

        // The player slips away into the manager's office, far behind walls, leaving its door open behind it (a
        // closed door would leave the zombie no way there, and it would drop the chase after 3 s).
        _f.Floor.Find("ALL_DOORS/ManagerDoor")!.GameObject.GetComponent<GameKeyManager>()!
            .OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        _f.PutPlayer(new Vector3(10.5f, 0, -6.5f), 0f);
        float gone = Time.Now;
        _f.Until(() => z.myTask == EnemyTask.Attack, 2f, "it lets go and chases");
        _f.Host.RunSeconds(8f);
        Assert.True(z.me!.AttackPlayer == _f.Body, "still on the trail 8 s on");
        _f.Until(() => z.me.AttackPlayer == null, 8f, "it forgets the player");
        float after = Time.Now - gone;
        Assert.InRange(after, 10.5f, 13.5f);
    }
}
