/*
 * Drives PlayerMotionState by hand through OnStateEnter, OnStateUpdate and OnStateExit and checks
 * what reaches the character that owns the animator. The same settings act differently by
 * character: a survivor has its command held, the player's body receives the motions, and a zombie
 * has its load pose cleared. The tests share only the Run helper and a FriendHost, which xUnit
 * builds anew for each test and disposes after it.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>The controller-state script that holds a survivor's command or a body's motion, seats a survivor
/// and resets a zombie's poses; driven here as the animator drives it, on the office's own characters.</summary>
public sealed class MotionStateTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Plays one whole visit to the state. The between action runs before each update and once more
    /// before the exit, so it can disturb the character at the points where the state must assert
    /// itself again.
    /// </summary>
    private static void Run(PlayerMotionState state, Animator animator, int frames, Action? between = null)
    {
        state.OnStateEnter(animator, default, 0);
        for (int i = 0; i < frames; i++)
        {
            between?.Invoke();
            state.OnStateUpdate(animator, default, 0);
        }
        between?.Invoke();
        state.OnStateExit(animator, default, 0);
    }

    [Fact]
    public void A_command_state_holds_the_survivors_command_through_any_order_and_on_leaving()
    {
        var npc = _f.Follower("SRV01", new Vector3(2, 0, 0));
        var state = new PlayerMotionState { SetCommand = myCommand.StayHere, MotionOnUpdate = PlayerMotion.Run };
        // A competing order arrives before each of the three updates and again after the last one,
        // so the StayHere below covers the exit as well as the updates.
        Run(state, npc.Anim!, 3, () => npc.FollowCommand(1, _f.Control, null, myCommand.Free, null));
        Assert.Equal(myCommand.StayHere, npc.Commando);
        Assert.Same(npc, state.npc);
        // With a survivor behind the animator, MotionOnUpdate must stay out of the body even
        // though it is set.
        Assert.NotEqual(PlayerMotion.Run, npc.Me!.MyMotion);
    }

    [Fact]
    public void On_the_player_the_same_state_writes_the_motions_into_the_body()
    {
        var state = new PlayerMotionState { SetCommand = myCommand.StayHere, MotionOnUpdate = PlayerMotion.Dojob, MotionOnExit = PlayerMotion.Idle };
        state.OnStateEnter(_f.P.Animator, default, 0);
        Assert.Null(state.npc);
        state.OnStateUpdate(_f.P.Animator, default, 0);
        Assert.Equal(PlayerMotion.Dojob, _f.P.Body.MyMotion);
        state.OnStateExit(_f.P.Animator, default, 0);
        Assert.Equal(PlayerMotion.Idle, _f.P.Body.MyMotion);
    }

    [Theory]
    [InlineData(false, myCommand.SitInVehicle)]
    [InlineData(true, myCommand.StayHere)]
    public void A_seat_state_seats_a_survivor_unless_its_body_lies_limp(bool limp, myCommand after)
    {
        // Order 3 leaves the survivor on StayHere, which is what the limp case expects to find
        // untouched.
        var npc = _f.Follower("SRV01", new Vector3(2, 0, 0), order: 3);
        var seat = new GameObject("Seat").Transform;
        seat.Position = npc.Transform.Position;
        new GameObject("Point1").Transform.SetParent(seat, false);
        npc.RunTargerPoint = seat;
        npc.SpotPoint = seat;
        npc.Me!.isOnRagdoll = limp;
        new PlayerMotionState { isMotionAdjuster = true }.OnStateEnter(npc.Anim!, default, 0);
        Assert.Equal(after, npc.Commando);
        npc.Me.isOnRagdoll = false;
    }

    [Theory]
    [InlineData(false, PlayerMotion.Idle)]
    [InlineData(true, PlayerMotion.OnRagdoll)]
    public void A_zombie_stand_state_stands_a_body_that_is_not_limp_and_always_clears_the_load_pose(bool limp, PlayerMotion motion)
    {
        var zombie = _f.P.Zombie(_f.Control.Transform.Position + new Vector3(3, 0, 0));
        var animator = zombie.GameObject.AddComponent<Animator>()!;
        var mind = zombie.GetComponent<EnemyBehavior>()!;
        mind.LoadPose = 2;
        zombie.isOnRagdoll = limp;
        // Starting from OnRagdoll makes both cases readable: Idle can only come from the state,
        // and OnRagdoll means the limp body was left alone.
        zombie.MyMotion = PlayerMotion.OnRagdoll;
        var state = new PlayerMotionState { isZStand = true, SetCommand = myCommand.StayHere };
        state.OnStateEnter(animator, default, 0);
        Assert.Equal(motion, zombie.MyMotion);
        Assert.Equal(-1, mind.LoadPose);
        Assert.Same(mind, state.Iam);
    }
}
