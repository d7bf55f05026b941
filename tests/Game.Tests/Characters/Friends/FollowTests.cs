/*
 * Places followers at measured distances from the player, gives them an order and lets the engine
 * run, then compares motion, command and distance with what that order promises. Order 1 follows
 * at 3 m, order 2 keeps to 1.25 m, order 3 stays, and MyCommand(4) sends followers to the floor's
 * safe point. Short runs of a few steps catch the first reaction, while runs of several seconds
 * let the walk finish before the distance is read.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>Followers on the office's lobby floor, moved by their navigation agents frame by frame.</summary>
public sealed class FollowTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Running starts at twice the stopping distance. With order 1 that is 6 m, so 8 m runs and 4.5
    /// m walks; with order 2 it is 2.5 m, so the same 4.5 m runs.
    /// </summary>
    [Theory]
    [InlineData(1, 8f, PlayerMotion.Run, 3f)]
    [InlineData(1, 4.5f, PlayerMotion.Walk, 3f)]
    [InlineData(2, 4.5f, PlayerMotion.Run, 1.25f)]
    public void A_follower_runs_from_twice_its_distance_walks_nearer_and_stops_at_its_distance(int order, float away, PlayerMotion first, float stop)
    {
        // West of the player, across the open hall (east lies the security room, behind its locked door).
        var npc = _f.Follower("SRV01", new Vector3(-away, 0, 0), order);
        _f.P.Steps(3);
        Assert.Equal(first, npc.Me!.MyMotion);
        _f.P.Seconds(8f);
        Assert.Equal(PlayerMotion.Idle, npc.Me.MyMotion);
        Assert.InRange(_f.Distance(npc), stop - 0.3f, stop + 0.05f);
    }

    [Fact]
    public void A_follower_keeps_up_with_a_walking_player_and_one_told_to_stay_stays()
    {
        var follower = _f.Follower("SRV01", new Vector3(2, 0, 0));
        var stayer = _f.Follower("SRV02", new Vector3(0, 0, 2), order: 3);
        var stayAt = stayer.Transform.Position;
        var start = _f.Control.Transform.Position;
        // The player walks 6 m across the lobby in small steps, the follower trailing.
        for (int i = 1; i <= 30; i++)
        {
            // Each position is reckoned from the start, 0.2 m further every 0.2 s, which makes a
            // walk of 1 m/s over six seconds.
            _f.Place(start + new Vector3(-0.2f * i, 0, 0));
            _f.P.Seconds(0.2f);
        }
        // The player now stands still, giving the follower time to close up to its 3 m.
        _f.P.Seconds(6f);
        Assert.InRange(_f.Distance(follower), 2.5f, 3.05f);
        Assert.Equal(myCommand.Follow, follower.Commando);
        Assert.Equal(myCommand.StayHere, stayer.Commando);
        Assert.True(FriendHost.Flat(stayer.Transform.Position - stayAt).Length() < 0.05f, "the one told to stay did not move");
    }

    [Fact]
    public void A_follower_close_but_behind_a_wall_keeps_walking_to_the_player()
    {
        // At 2.5 m the follower is already inside its 3 m stopping distance, so only the blocked
        // view can keep it walking.
        var npc = _f.Follower("SRV01", new Vector3(2.5f, 0, 0));
        var wall = new GameObject("TestWall");
        wall.Transform.Position = _f.Control.Transform.Position + new Vector3(1.2f, 1.5f, 0);
        wall.AddComponent<BoxCollider>()!.Size = new Vector3(0.1f, 3f, 0.6f);
        _f.P.Steps(3);
        Assert.NotEqual(PlayerMotion.Idle, npc.Me!.MyMotion);
        Assert.False(npc.CheckFaceToFace(_f.Control.Transform));
    }

    [Theory]
    [InlineData(30f, -0.65f)]
    [InlineData(60f, 0f)]
    public void A_hurt_follower_limps(float health, float turn)
    {
        var npc = _f.Follower("SRV01", new Vector3(2, 0, 0));
        npc.Me!.Healty = health;
        _f.P.Steps(2);
        // The limp is read from the animator's Turn value: -0.65 at 30 health and 0 at 60.
        Assert.Equal(turn, npc.Anim!.GetFloat("Turn"), 3);
    }

    [Fact]
    public void Go_safe_runs_to_the_floors_safe_point_stays_there_and_stands_safe()
    {
        // The lobby's safe point is behind the reception counter.
        var safe = _f.Floor.Find("ALL_NAVSTACLE/SAFE_POINT")!;
        var npc = _f.Follower("SRV01", new Vector3(2, 0, 0));
        Assert.False(npc.isSafe);
        _f.Control.MyCommand(4);
        Assert.Equal(myCommand.GoSafe, npc.Commando);
        Assert.Same(safe, npc.RunTargerPoint);
        _f.P.Steps(3);
        Assert.Equal(PlayerMotion.Run, npc.Me!.MyMotion);
        _f.P.Seconds(8f);
        // On arrival the order turns into StayHere by itself, so the survivor does not go back to
        // following.
        Assert.Equal(myCommand.StayHere, npc.Commando);
        Assert.True(FriendHost.Flat(npc.Transform.Position - safe.Position).Length() <= 1.3f);
        Assert.True(npc.isSafe);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_follower_whose_zombie_turned_to_other_prey_follows_again_and_one_still_held_stays(bool stillHeld, bool walks)
    {
        // A story moved the survivor out from under the zombie's hands; the zombie went for the player instead.
        var npc = _f.Follower("SRV01", new Vector3(-6f, 0, 0));
        var zombie = _f.P.Zombie(npc.Transform.Position + new Vector3(-1f, 0, 0), listed: false);
        // With its behaviour switched off the zombie cannot pick a target itself, so AttackPlayer
        // keeps the value set below.
        zombie.GetComponent<EnemyBehavior>()!.Enabled = false;
        zombie.AttackPlayer = stillHeld ? npc.Me : _f.P.Body;
        // Held from behind, where the survivor's own push does not reach.
        npc.Me!.EnemyPosition.Add(new PlayerPositionVector("Zombie", zombie, PositionOnVector.Rear, true, 1f));
        _f.P.Seconds(3f);
        // The holder's entry must stay while the zombie still targets this survivor and be dropped
        // once it targets the player.
        Assert.Equal(stillHeld, npc.Me.EnemyPosition.Count == 1);
        // The follower starts 6 m away and would stop at 3 m, so being nearer than 4.5 m means it
        // has set off again.
        Assert.Equal(walks, _f.Distance(npc) < 4.5f);
    }
}
