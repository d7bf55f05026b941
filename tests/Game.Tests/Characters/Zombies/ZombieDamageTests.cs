/*
 * Exercises zombies on a simulated office floor: being shot down and killed, having state copied
 * out and restored, being parked by a conversation, and recovering from a bad position or a
 * stalled get-up. xUnit builds a new instance for each test, so each starts with its own seeded
 * ZombieFloor, released in Dispose. A test places characters through the fixture, changes state
 * directly or through EnemyBehavior, then advances frames with Host or Until before asserting.
 * Until returns the seconds that passed, which the timing checks compare with a range.
 */
using System.Globalization;
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Characters.Zombies;

/// <summary>Shots, falls, getting up, death, the coin, the corpse, the saved state and parking on the office floor.</summary>
public sealed class ZombieDamageTests : IDisposable
{
    private readonly ZombieFloor _f = new(seed: 45);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Hits bone 1 with a push along +Z; the result tells whether the hit was accepted. Callers use
    /// levels 30 and 45, outside the 50 to 60 band where EnemyBehavior.KillChance alters a level,
    /// so the health sums stay exact.
    /// </summary>
    private static bool Shoot(EnemyBehavior z, Player_RagdollManager shooter, float level) =>
        z.RagdollSetHit(0, shooter, new Vector3(0, 0, 1), z.me!.RagdollBones[1].TheObject, level, 1f, false, false);

    [Fact]
    public void Bullets_below_50_health_put_it_down_it_gets_up_then_dies_drops_its_coin_and_its_corpse_is_removed()
    {
        _f.PutPlayer(new Vector3(-4f, 0, 1f), 0f);
        var z = _f.Zombie(new Vector3(-8f, 0, 6f), 180f, EnemyTask.Idle, dieTime: 1);
        var body = z.me!;
        // Taken before the first shot, so the later check measures only the kill made here.
        int kills = _f.M.GetComponent<PlayerManager>()!.Kill;

        Assert.True(Shoot(z, _f.Body, 30f));
        Assert.False(body.isOnRagdoll, "70 health: it stays up");
        Assert.Equal(EnemyTask.Attack, z.myTask); // it turns on the shooter
        Assert.True(Shoot(z, _f.Body, 30f));
        // Two hits of 30 from 100 leave 40, which is under the 50 mark; the first hit left 70 and
        // so did not drop it.
        Assert.Equal(40f, body.Healty, 3);
        Assert.True(body.isOnRagdoll, "below 50: it goes down");
        Assert.False(Shoot(z, _f.Body, 30f), "a zombie that is down takes no more hits");
        Assert.Equal(40f, body.Healty, 3);

        // It lies 6 to 12 s and gets up.
        float down = _f.Until(() => !body.isOnRagdoll && !z.isGetHit, 16f, "it gets up");
        // The upper bound exceeds the 12 s of lying because the wait also covers the rise and the
        // clearing of isGetHit.
        Assert.InRange(down, 5.9f, 14f);
        _f.Host.RunSeconds(0.5f);

        // 45 is more than the 40 health left, so this hit kills.
        Assert.True(Shoot(z, _f.Body, 45f));
        Assert.True(body.isDie);
        Assert.Equal(EnemyTask.Die, z.myTask);
        Assert.Equal(kills + 1, _f.M.GetComponent<PlayerManager>()!.Kill);
        var temp = GameObject.Find("TEMP")!.Transform;
        // Single also fails on a second coin, so one death must drop exactly one. The coin's name
        // carries its value, written in the invariant culture.
        var coin = temp.Children.Single(c => c.GameObject.CompareTag("MONEYCOINT"));
        Assert.Equal(z.myMoney.ToString(CultureInfo.InvariantCulture), coin.Name);
        Assert.Contains(z.myMoney, new[] { 40, 50, 60, 120, 135, 200 });
        Assert.NotNull(coin.GameObject.GetComponent<Rigidbody>());

        // A corpse of class 1 among fewer than six characters lies 15 s (plus up to 5 s while it falls).
        var go = z.GameObject;
        // The reference is taken while the zombie lives; once the engine destroys the object, it
        // tests as false and the wait ends.
        float lay = _f.Until(() => !go, 22f, "the corpse is removed");
        Assert.InRange(lay, 14.9f, 20.3f);
        // Removal must also clear the body from the manager's list and from the player's list of
        // attackers, or both would keep pointing at a destroyed zombie.
        Assert.DoesNotContain(_f.M.AllPlayer, e => e.ThePlayer == body);
        Assert.DoesNotContain(_f.Body.EnemyPosition, e => e.ThePlayer == body);
    }

    [Fact]
    public void The_saved_state_read_and_restored_gives_the_same_zombie()
    {
        var a = _f.Zombie(new Vector3(-8f, 0, 6f), 180f, EnemyTask.WalkingAway, tipe: ZombieTipe.Runner);
        a.isSleepy = true;
        a.me!.Healty = 62f;
        EnemyTask task = default, basic = default;
        ZombieTipe tipe = default;
        float health = 0, respon = 0;
        Transform? dest = null;
        Vector3 point = default;
        bool sleeper = false;
        // With false as first argument the ref variables are filled from the zombie; the plain
        // arguments after them are only placeholders here. With true, the same variables are
        // written into the zombie.
        a.GetSetPlayerAttribut(false, ref task, ref basic, ref tipe, ref health, ref respon, ref dest, ref point, ref sleeper, null, 0, 0, 0, 0, false, null, null);

        // Starts with another task and default values, so the equalities below can only hold if
        // the restore copied them.
        var b = _f.Zombie(new Vector3(-6f, 0, 6f), 180f, EnemyTask.Idle);
        b.GetSetPlayerAttribut(true, ref task, ref basic, ref tipe, ref health, ref respon, ref dest, ref point, ref sleeper, null, a.DieTime, a.RunSpeed, a.WalkSpeed,
            a.powerMultiplier, a.IamParasite, new List<DoubleString> { new("M01", "M02", false, null) }, "40|41");
        // Checks the read on its own first; otherwise a read and a restore that both did nothing
        // could agree with each other.
        Assert.Equal((EnemyTask.WalkingAway, ZombieTipe.Runner, 62f, true), (task, tipe, health, sleeper));
        Assert.Equal((task, basic, tipe, health, respon, sleeper), (b.myTask, b.BasicTask, b.zombieTipe, b.me!.Healty, b.Respon, b.isSleepy));
        Assert.Equal((a.DieTime, a.RunSpeed, a.WalkSpeed), (b.DieTime, b.RunSpeed, b.WalkSpeed));
        Assert.Same(dest, b.NavMeshDestination);
        Assert.Equal(point, b.NavMeshVectDest);
        // The upper end of a range is excluded, so "40|41" can only give 40 and the check needs no
        // luck.
        Assert.Equal(40, b.myMoney);
        Assert.Equal(("M01", "M02"), (b.DieOnStoryList[^1].ID, b.DieOnStoryList[^1].DataContent));

        // A restored attack target, with blanks around its id, makes it attack without needing to see.
        b.GetSetPlayerAttribut(true, ref task, ref basic, ref tipe, ref health, ref respon, ref dest, ref point, ref sleeper, "  DK01 ", 1, 2f, 1f, 1f, false, null, null);
        // The variable task still holds WalkingAway, so the Attack expected below comes from the
        // target id overriding the saved task.
        Assert.Same(_f.Body, b.me.AttackPlayer);
        Assert.Equal(EnemyTask.Attack, b.myTask);
        Assert.True(b.isCrazyAttack);
    }

    /// <summary>
    /// A min of -1 marks text that must give null. Equal ends are accepted: "40|40" gives 40,
    /// although the upper end is otherwise excluded, as in "30|60", which stops at 59.
    /// </summary>
    [Theory]
    [InlineData("30|60", 30, 59)]
    [InlineData(" 40 | 41 ", 40, 40)]
    [InlineData("40|40", 40, 40)]
    [InlineData("61|40", -1, -1)] // the maximum first: not a range, the value stays
    [InlineData("70", -1, -1)]
    [InlineData("a|b", -1, -1)]
    [InlineData("", -1, -1)]
    public void A_money_range_gives_a_whole_value_below_its_maximum_and_a_bad_one_keeps_the_coin(string text, int min, int max)
    {
        var z = _f.Zombie(new Vector3(-8f, 0, 6f), 180f, EnemyTask.Idle);
        int kept = z.myMoney;
        // The value is drawn at random, so repeated draws make a result outside the range likelier
        // to show.
        for (int i = 0; i < 30; i++)
        {
            var v = z.MoneyRange(text);
            if (min < 0) Assert.Null(v);
            else Assert.InRange(v!.Value, min, max);
        }
        // MoneyRange only returns a value; the zombie's own coin must not change.
        Assert.Equal(kept, z.myMoney);
    }

    [Fact]
    public void A_zombie_off_the_mesh_is_put_back_on_it_or_else_taken_away_without_counting_as_a_kill()
    {
        var near = _f.Zombie(new Vector3(-8f, 0, 6f), 180f, EnemyTask.Idle);
        var lost = _f.Zombie(new Vector3(-6f, 0, 6f), 180f, EnemyTask.Idle);
        var point = _f.M.CurrentPos.First(p => p.PosObject!.Name == "PosPoint01");
        Assert.Contains(point.Players!, p => p == lost.me); // the loader made it a member of its spawn point
        int dead = point.DeathEnemy;

        near.Transform.Position = _f.World(new Vector3(-8f, 0.6f, 6f)); // a little above the floor
        near.ResumeNavmesh(_f.World(new Vector3(-8f, 0, 3f)), null);
        Assert.True((bool)near.GameObject);
        Assert.True(near.navMesh!.IsOnNavMesh);

        lost.Transform.Position = _f.World(new Vector3(-8f, -30f, 6f)); // fallen out of the building
        // Held before the call, since the zombie may be destroyed by it and its object is checked
        // afterwards.
        var go = lost.GameObject;
        lost.ResumeNavmesh(_f.World(new Vector3(-8f, 0, 3f)), null);
        // Gives the engine time to carry out the removal before the object is tested.
        _f.Host.RunFrames(2);
        Assert.False((bool)go);
        Assert.Equal(dead, point.DeathEnemy);
        Assert.DoesNotContain(point.Players!, p => p == lost.me);
        Assert.True(_f.P.Engine.Log.Contains("off the navigation mesh"));
    }

    [Fact]
    public void A_conversation_parks_a_waking_zombie_once_and_on_its_return_it_takes_up_its_task_and_hears_again()
    {
        _f.PutPlayer(new Vector3(-8f, 0, 0.4f), 0f);
        var z = _f.Zombie(new Vector3(-8f, 0, 4f), 0f, EnemyTask.Idle, sleeper: true);
        _f.Noise(new Vector3(-8f, 0, 6.5f), 5f);
        _f.Until(() => z.myTask == EnemyTask.Wakeup, 2.5f, "it wakes");
        _f.M.CONVERSATIONACTIVE = true;
        _f.Host.RunFrames(10);
        Assert.False(z.GameObject.ActiveSelf);
        // Ten frames pass with the conversation on, so Single catches a zombie that is parked
        // again on a later frame.
        Assert.Single(_f.M.InActivePlayer, t => t == z.Transform);
        _f.M.CONVERSATIONACTIVE = false;
        // The test reactivates the zombie itself; clearing the flag alone is not relied on.
        z.GameObject.SetActive(true);
        _f.Host.RunSeconds(1.5f);
        Assert.NotEqual(EnemyTask.Wakeup, z.myTask);
        // The hearing flag must be down again, or the second noise, 3 m away with a radius of 5,
        // might go unanswered.
        Assert.False(z.IhearaSound);
        _f.Noise(new Vector3(-8f, 0, 7f), 5f);
        _f.Until(() => z.myTask == EnemyTask.GotoNoise, 3f, "it hears the next noise");
    }

    [Fact]
    public void A_get_up_whose_clip_never_ends_it_still_ends_after_the_time_out()
    {
        var z = _f.Zombie(new Vector3(-8f, 0, 6f), 180f, EnemyTask.Idle);
        var body = z.me!;
        _f.Host.RunFrames(2);
        // As if the blend had cross-faded into a get-up clip that carries no end event.
        body.m_GettingUp = true;
        body.m_state = Dravik_RagdollManager.RagdollState.GettingUpAnim;
        // A stopped animator cannot raise a clip event, which leaves the time-out as the way out
        // of this state.
        if (body.m_Animator != null) body.m_Animator.Enabled = false;
        // Stops half a second short of the limit to show the get-up is not cut off early; the wait
        // below then allows until one second past it.
        _f.Host.RunSeconds(Player_RagdollManager.GetUpTimeout - 0.5f);
        Assert.Equal(Dravik_RagdollManager.RagdollState.GettingUpAnim, body.State);
        _f.Until(() => body.State == Dravik_RagdollManager.RagdollState.Animated, 1.5f, "the get-up times out");
        Assert.False(body.IsGettingUp);
    }
}
