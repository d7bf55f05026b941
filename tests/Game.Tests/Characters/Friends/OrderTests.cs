/*
 * Sends numbered orders to one survivor through FollowCommand and checks the command, the followed
 * player, the indicators and, after simulated time, where the survivor stands. The constructor
 * makes the survivor and Order sends it the codes, so a test reads as a sequence of orders whose
 * later results depend on the earlier ones. Some orders show at once in the fields, while walking,
 * falling and the talk reminder need the host to advance the clock first.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>The order codes of a survivor the office's loader made.</summary>
public sealed class OrderTests : IDisposable
{
    private readonly FriendHost _f = new();
    private readonly NPCBehaviour _npc;

    public OrderTests() => _npc = _f.Survivor("SRV03", new Vector3(2, 0, 0));

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fills in the same player for each order. With saved left at None the code decides the
    /// command; the restore tests pass code 0 so that only the saved command counts.
    /// </summary>
    private void Order(int code, string? text = null, myCommand saved = myCommand.None, GameObject? target = null) =>
        _npc.FollowCommand(code, _f.Control, text, saved, target);

    [Theory]
    [InlineData(1, myCommand.Follow, 3f)]
    [InlineData(2, myCommand.StayClose, 1.25f)]
    [InlineData(3, myCommand.StayHere, 3f)]
    [InlineData(4, myCommand.GoSafe, 1.25f)]
    public void Movement_orders_set_command_distance_player_and_the_command_to_resume(int code, myCommand command, float distance)
    {
        // Set beforehand so that the false in the tuple below shows that a movement order ends a
        // conversation.
        _npc.isConversation = true;
        Order(code);
        Assert.Equal((command, command, distance, false), (_npc.Commando, _npc.LastCommand, _npc.SetDistanceFromPlayer, _npc.isConversation));
        Assert.Same(_f.Control, _npc.FollowingPlayer);
        Assert.True(_npc.MyPowerIndicator!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(myCommand.StayClose, myCommand.StayClose)]
    [InlineData(myCommand.Follow, myCommand.Follow)]
    [InlineData(myCommand.DoingJob, myCommand.None)]
    [InlineData(myCommand.Free, myCommand.None)]
    public void A_saved_command_restored_by_the_loader_replaces_the_code(myCommand saved, myCommand after)
    {
        // Only some commands survive a restore: Follow and StayClose come back as they were, while
        // DoingJob and Free end as None.
        Order(0, saved: saved);
        Assert.Equal(after, _npc.Commando);
    }

    [Theory]
    [InlineData(4, myCommand.StayHere)]
    [InlineData(1, myCommand.Follow)]
    [InlineData(2, myCommand.StayClose)]
    public void Resume_takes_up_the_last_command_and_a_safe_walk_becomes_a_stay(int first, myCommand resumed)
    {
        Order(first);
        // Code 8 resumes from LastCommand. Code 4 stores GoSafe there, as the movement test shows,
        // so the change to StayHere happens on resuming and not when the first order is given.
        Order(8);
        Assert.Equal(resumed, _npc.Commando);
    }

    [Fact]
    public void A_saved_walk_to_a_point_with_nothing_to_walk_to_is_restored_standing()
    {
        // No target is passed, so the saved GotoPoint has no destination and must fall back to
        // StayHere without failing the mission.
        Order(0, saved: myCommand.GotoPoint);
        Assert.Equal(myCommand.StayHere, _npc.Commando);
        var at = _npc.Transform.Position;
        _f.P.Seconds(1f);
        Assert.False(_f.M.FailMission);
        Assert.True(FriendHost.Flat(_npc.Transform.Position - at).Length() < 0.05f);
    }

    [Theory]
    [InlineData("2.2|0.6", 2.2f, 0.6f, 1f)]
    [InlineData(null, 1f, 0.4f, 1f)]
    [InlineData("3|slow|5", 3f, 0.4f, 1f)]
    [InlineData("2.5|0.75|1.4", 2.5f, 0.75f, 1.4f)]
    public void The_speeds_text_stops_at_the_first_field_that_is_no_number(string? text, float run, float walk, float power)
    {
        // Fields are run speed, walk speed and power, split by bars. For "3|slow|5" the run speed
        // becomes 3, "slow" stops the reading, and the 5 is never used: walk stays at 0.4 and
        // power at 1. A null text gives 1, 0.4 and 1.
        Order(15, text);
        Assert.Equal((run, walk, power), (_npc.RunSpeed, _npc.WalkSpeed, _npc.powerMultiplier));
    }

    [Fact]
    public void Healing_is_capped_at_full_health()
    {
        _npc.Me!.Healty = 90f;
        // The medicine adds 30: 40 becomes 70, while 90 would reach 120 and is held at 100. The
        // spaces and capitals here show that the text is matched trimmed and without regard to
        // case.
        Order(18, " MEDICIN1 ");
        Assert.Equal(100f, _npc.Me.Healty);
        _npc.Me.Healty = 40f;
        Order(18, "medicin1");
        Assert.Equal(70f, _npc.Me.Healty);
    }

    [Fact]
    public void Release_forgets_the_player_but_keeps_the_command_and_then_the_follower_stays_put()
    {
        Order(1);
        Order(19);
        Assert.Null(_npc.FollowingPlayer);
        Assert.Equal(myCommand.Follow, _npc.Commando);
        Assert.False(_npc.MyPowerIndicator!.GameObject.ActiveSelf);
        var at = _npc.Transform.Position;
        // Six units is twice the follow distance of 3 that order 1 sets, so a survivor still tied
        // to the player would have to start walking.
        _f.Place(_f.Control.Transform.Position + new Vector3(-6, 0, 0));
        _f.P.Seconds(1f);
        Assert.True(FriendHost.Flat(_npc.Transform.Position - at).Length() < 0.05f);
    }

    [Fact]
    public void A_survivor_waiting_to_talk_takes_no_order_and_reminds_the_player_every_five_seconds()
    {
        Order(7);
        Assert.Equal(myCommand.StopToTalk, _npc.Commando);
        Assert.True(_npc.MyPowerIndicator!.Find("Sign")!.GameObject.ActiveSelf);
        var sign = _f.Control.Transform.Find("Sign")!.GameObject;
        Assert.True(sign.ActiveSelf);
        // Each refused code is tried in turn without resetting the survivor, so one that slipped
        // through would also show in the rounds after it.
        foreach (int code in new[] { 1, 2, 3, 4, 6, 8 })
        {
            Order(code);
            Assert.Equal(myCommand.StopToTalk, _npc.Commando);
        }
        Assert.Same(_f.Control, _npc.FollowingPlayer);
        _f.Control.SetFollower(16, null, null);
        // Just over one five-second interval, so one reminder falls due.
        _f.P.Seconds(5.5f);
        Assert.True(sign.ActiveSelf, "the reminder showed the talk sign again");
    }

    [Theory]
    [InlineData(19)]
    [InlineData(9)]
    [InlineData(12)]
    public void Release_talk_and_fall_down_still_reach_a_survivor_waiting_to_talk(int code)
    {
        Order(1);
        // Makes the stored command StopToTalk as well. An order that simply resumed LastCommand
        // would put the survivor back to waiting, and the NotEqual below would catch it.
        _npc.LastCommand = myCommand.StopToTalk;
        Order(7);
        Order(code);
        _f.P.Steps(3);
        // Falling down is judged by the limp body alone; the other two codes must really end the
        // waiting and take down the sign.
        if (code == 12) Assert.True(_npc.Me!.isOnRagdoll);
        else Assert.NotEqual(myCommand.StopToTalk, _npc.Commando);
        if (code == 19) Assert.Null(_npc.FollowingPlayer);
        if (code != 12) Assert.False(_npc.MyPowerIndicator!.Find("Sign")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Conversation_on_and_off()
    {
        Order(9);
        Assert.True(_npc.isConversation);
        Assert.False(_npc.IKAnim!.Enabled);
        Assert.False(_npc.MyPowerIndicator!.GameObject.ActiveSelf);
        // The IK and the indicator react to the order itself, but the navigation agent is checked
        // only after two steps of the host.
        _f.P.Steps(2);
        Assert.False(_npc.navMesh!.Enabled);
        Order(10);
        Assert.False(_npc.isConversation);
        Assert.True(_npc.IKAnim.Enabled);
    }

    [Fact]
    public void Go_to_a_point_walks_there_turns_and_ends_with_the_command_the_text_names()
    {
        var spot = new GameObject("SpotA");
        spot.Transform.Position = _npc.Transform.Position + new Vector3(0, 0, 3f);
        // The point the survivor turns toward on arrival; facing it back to back ends the turn at once.
        var goal = new GameObject("BODY_GOALPOINT");
        goal.Transform.SetParent(spot.Transform);
        goal.Transform.Position = spot.Transform.Position + new Vector3(1, 0, 0);
        goal.Transform.Rotation = MathX.Euler(0, -90, 0);
        // The part after the bar names the command to take up once the walk and the turn are done.
        Order(6, "A|StayHere", target: spot);
        Assert.Equal(myCommand.GotoPoint, _npc.Commando);
        Assert.Equal(0.1f, _npc.SetDistanceFromPlayer);
        Assert.Same(spot.Transform, _npc.SpotPoint);
        _f.P.Seconds(9f);
        Assert.True(FriendHost.Flat(_npc.Transform.Position - spot.Transform.Position).Length() <= 0.15f);
        Assert.Equal(myCommand.StayHere, _npc.Commando);

        // A bare text comes back to a walk to the point, standing at it.
        Order(6, null, target: spot);
        // Without a text the survivor builds its own from its id, in the same two-field form. The
        // ending command is then GotoPoint itself, so arriving leaves the command as it is.
        Assert.Equal(_npc.Me!.myID + "|GotoPoint", _npc.CommandStr);
        _f.P.Seconds(4f);
        Assert.Equal(myCommand.GotoPoint, _npc.Commando);
    }

    [Fact]
    public void Seat_and_job_orders_without_a_target_change_nothing()
    {
        // Gives the survivor a known command first, so that a seat or job order that took effect
        // without a target would be seen.
        Order(1);
        Order(13);
        Order(14);
        Assert.Equal(myCommand.Follow, _npc.Commando);
    }
}
