/*
 * Checks what attacks, explosions and an ordered fall do to a survivor's health, motion, tag and
 * command. xUnit builds the class anew for each case, so every case starts with a fresh host and
 * one follower at 100 health that has been told to stay. The tests call GetAttack or FollowCommand
 * directly, let the engine run for a set time and then read the state through _npc.Me.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>Bites, falls and getting up of a survivor on the office floor.</summary>
public sealed class DamageTests : IDisposable
{
    private readonly FriendHost _f = new();
    private readonly NPCBehaviour _npc;

    public DamageTests()
    {
        // Order 3 makes the follower stay where it is, so distances measured from it are not
        // changed by it walking after the player.
        _npc = _f.Follower("SRV01", new Vector3(2, 0, 0), order: 3);
        _npc.FollowCommand(15, null, "2.5|0.75|1", myCommand.Free, null);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A bite takes the zombie's danger of 12, so 100 falls to 88. At 0.5 m the rear bite lands
    /// although the survivor is defending, since the defence covers the front; the same front bite
    /// is blocked only while defending. At 1.0 m the bite falls short and health stays at 100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, PositionOnVector.Rear, true, 88f)]
    [InlineData(0.5f, PositionOnVector.Front, true, 100f)]
    [InlineData(0.5f, PositionOnVector.Front, false, 88f)]
    [InlineData(1.0f, PositionOnVector.Rear, false, 100f)]
    public void A_bite_lands_within_reach_unless_the_front_defence_blocks_it(float distance, PositionOnVector side, bool defending, float health)
    {
        var zombie = _f.P.Zombie(_npc.Transform.Position + new Vector3(distance, 0, 0), danger: 12f);
        _npc.Me!.isDefend = defending;
        _npc.GetAttack(zombie, side, isExplotion: false, 0f, null, JustGetHit: false);
        Assert.Equal(health, _npc.Me.Healty);
    }

    [Fact]
    public void An_attacker_in_front_is_defended_against_and_faced()
    {
        var zombie = _f.P.Zombie(_npc.Transform.Position + new Vector3(0, 0, -0.6f));
        // This call on the body only lists the attacker, with isBite false; the defence must then
        // start by itself within the next second. The bite comes later through the survivor's own
        // GetAttack.
        _npc.Me!.GetAttack(false, zombie, PositionOnVector.Front, isListing: true, isBite: false);
        _f.P.Seconds(1f);
        Assert.True(_npc.Me.isDefend);
        Assert.Equal(PlayerMotion.Defending, _npc.Me.MyMotion);
        // Bitten from the front while defending: no damage.
        float health = _npc.Me.Healty;
        _npc.GetAttack(zombie, PositionOnVector.Front, isExplotion: false, 0f, null, JustGetHit: false);
        Assert.Equal(health, _npc.Me.Healty);

        var facing = Vector3.Normalize(FriendHost.Flat(zombie.Transform.Position - _npc.Transform.Position));
        // The dot product is 1 when the survivor looks straight at the zombie, so a rise of more
        // than 0.1 over two seconds proves a turn toward it without demanding a finished one.
        float before = Vector3.Dot(_npc.Transform.Forward, facing);
        _f.P.Seconds(2f);
        Assert.True(Vector3.Dot(_npc.Transform.Forward, facing) > before + 0.1f, "turning toward the attacker");
    }

    [Fact]
    public void Falling_on_order_takes_no_health_and_the_survivor_gets_up_after_three_seconds()
    {
        _npc.FollowCommand(12, null, null, myCommand.Free, null);
        _f.P.Steps(3);
        Assert.True(_npc.Me!.isOnRagdoll);
        Assert.Equal(myCommand.None, _npc.Commando);
        Assert.Equal("Untagged", _npc.GameObject.Tag);
        Assert.Equal(100f, _npc.Me.Healty);
        // Together with the three steps above this stays short of three seconds, so the survivor
        // must still be down.
        _f.P.Seconds(2.5f);
        Assert.True(_npc.Me.isOnRagdoll, "still down before 3 s");
        // The tag is Untagged while the survivor lies down and returns to Player once it is up,
        // which makes it the signal to wait for.
        _f.P.Host.RunUntil(() => _npc.GameObject.Tag == "Player", 6f, "the survivor gets up");
        Assert.Equal(myCommand.Free, _npc.Commando);
        Assert.True(_npc.navMesh!.Enabled);
        Assert.All(_npc.AllCollider, c => Assert.True(c.Enabled));
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(30f, false)]
    public void An_explosion_kills_or_knocks_down(float power, bool dies)
    {
        // With 40 health, a power of 60 takes more than is left and kills, while 30 leaves 10 and
        // only knocks the survivor down.
        _npc.Me!.Healty = 40f;
        _npc.GetAttack(null, PositionOnVector.Front, isExplotion: true, power, Vector3.UnitX, JustGetHit: false);
        Assert.Equal(dies, _npc.Me.isDie);
        // Eight seconds outlast the fall and the getting up, so both branches read a settled
        // state.
        _f.P.Seconds(8f);
        if (dies)
        {
            Assert.True(_npc.Me.isOnRagdoll, "the dead stay down");
            Assert.True(_f.M.FailMission, "a dead survivor fails the mission");
        }
        else
        {
            Assert.Equal(10f, _npc.Me.Healty);
            Assert.Equal("Player", _npc.GameObject.Tag);
        }
    }

    [Fact]
    public void An_explosion_without_power_does_nothing()
    {
        _npc.GetAttack(null, PositionOnVector.Front, isExplotion: true, 0f, Vector3.UnitX, JustGetHit: false);
        _f.P.Steps(3);
        Assert.False(_npc.Me!.isOnRagdoll);
        Assert.Equal(100f, _npc.Me.Healty);
    }
}
