/*
 * Drives one survivor through a whole ladder climb in the running game, from the order to the
 * hatch. The elevator first brings the player to the floor with the ladder, because the spot and
 * the survivor's start are both read from the current floor. After the single order the test only
 * waits and watches: each RunUntil holds until one stage shows, so the stages must come in the
 * order written here.
 */
using System.Numerics;
using Dravik.Player;
using Engine;

namespace Game.Tests.Characters.Friends;

/// <summary>A survivor sent to the office's ladder walks to it, turns to it and climbs it hold by hold, the
/// climb clip's events walking its body up the spot's points to the hatch.</summary>
public sealed class ClimbSpotTests : IDisposable
{
    private readonly FriendHost _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_survivor_sent_up_the_ladder_climbs_its_body_points_to_the_hatch_with_its_hands_on_the_rungs()
    {
        _f.M.ElevatorIndicatorButton(false, true, false, false, null, 1);
        // Floor is looked up through CurrentFloorIndex, so reading it before the arrival would
        // search the floor being left.
        _f.P.Host.RunUntil(() => _f.M.CurrentFloorIndex == 1 && !_f.M.ImgFadeScreen!.GameObject.ActiveSelf, 8f, "the offices are reached");
        var office = _f.Floor;
        var ladder = office.Find("JOB_SPOTS/VentLadder")!;
        var spot = ladder.Find("SEATPOINT/Climb01")!;
        // Survivor takes an offset from the player, so the player's position is subtracted to land
        // 2.5 m beside the spot.
        var npc = _f.Survivor("SRV02", spot.Position + new Vector3(2.5f, 0, 0) - _f.Control.Transform.Position);
        npc.FollowCommand(6, _f.Control, "SRV02|SitInVehicle|Climb01#MOTIONANIM#BOOL|EnterThePoint|True\u0278INT|PointIndex|2", myCommand.Free, ladder.GameObject);
        Assert.Same(spot, npc.SpotPoint);

        _f.P.Host.RunUntil(() => npc.Commando == myCommand.Climbing, 15f, "the survivor reaches the ladder and starts to climb");
        Assert.True(FriendHost.Flat(npc.Transform.Position - spot.Position).Length() < 0.3f);
        float floorY = office.Position.Y;
        _f.P.Host.RunUntil(() => npc.targetTransform != null && npc.targetTransform!.Name == "Body_1", 5f, "the body moves on to its second point");
        _f.P.Host.RunUntil(() => npc.IKRightPosAdj != null, 3f, "a hand takes a rung");
        Assert.StartsWith("HandR_", npc.IKRightPosAdj!.Name);
        _f.P.Host.RunUntil(() => npc.isReachPoint, 10f, "the body reaches the end of its path");
        Assert.Same(spot.Find("BODY_ENTERPOINT"), npc.targetTransform);
        // Two more seconds let the body finish the last stretch, and the checks below then show
        // that the target has not moved on meanwhile.
        _f.P.Seconds(2f);
        Assert.True(npc.Transform.Position.Y > floorY + 2f, $"up at the hatch ({npc.Transform.Position.Y - floorY:F2} m)");
        Assert.False(npc.UseIKRHand || npc.UseIKLHand, "the hands let go at the top");
        Assert.Same(spot.Find("BODY_ENTERPOINT"), npc.targetTransform);
    }
}
