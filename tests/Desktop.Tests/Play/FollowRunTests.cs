/*
 * Replays a recorded input script against the headless office and checks a survivor at fixed frame
 * numbers. The test places the survivor itself once play has begun, then only advances frames, so
 * the order changes it sees come from the script. Positions saved at one checkpoint are the
 * baselines for the next, which makes the order of the steps matter.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script FollowRun.input played on "DKOffice" headless with the desktop controls:
/// a survivor beside the player follows on the order panel's follow button and stays on its stay button while the player walks on.
/// </summary>
public sealed class FollowRunTests
{
    [Fact]
    public void In_the_scripted_run_a_survivor_follows_the_walking_player_and_stays_on_order()
    {
        using var run = new ScriptedRun("FollowRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        Assert.True(Time.FrameCount < 110, "the survivor is placed before the first order");

        var control = m.DkControl!;
        var floor = m.GameFloors[m.CurrentFloorIndex].SceneFloor;
        var go = m.PlayerLoader!.LoadCharacterAssets("SRV01", null, true, control.Transform.Position + new Vector3(1.5f, 0, 0), Vector3.Zero, floor, 100f,
            2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = go.GetComponent<NPCBehaviour>()!;
        control.SetFollower(1, npc, null);
        // Order 3 is stay, so the Follow seen at frame 150 has to come from the script's own
        // order.
        npc.FollowCommand(3, control, null, myCommand.None, null);

        var start = control.Transform.Position;
        var survivorStart = npc.Transform.Position;
        // RunFrames takes a count, so subtracting the current frame stops at frame 150 however
        // many frames the start took.
        host.RunFrames(150 - Time.FrameCount);
        Assert.Equal(myCommand.Follow, npc.Commando);
        host.RunFrames(590 - Time.FrameCount);
        float walked = Vector3.Distance(control.Transform.Position, start);
        Assert.True(walked > 3f, $"the player walked ({walked:F1} m)");
        // The allowance covers the gap a follower keeps: if the player walked 5 m, the survivor
        // must have moved over 1.5 m.
        Assert.True(Vector3.Distance(npc.Transform.Position, survivorStart) > walked - 3.5f, "the survivor came along");
        Assert.InRange(Vector3.Distance(npc.Transform.Position, control.Transform.Position), 1f, 3.3f);

        host.RunFrames(630 - Time.FrameCount);
        Assert.Equal(myCommand.StayHere, npc.Commando);
        var stayAt = npc.Transform.Position;
        host.RunFrames(950 - Time.FrameCount);
        Assert.True(Vector3.Distance(npc.Transform.Position, stayAt) < 0.3f, "the survivor stayed");
        float away = Vector3.Distance(control.Transform.Position, stayAt);
        // Measured from the saved spot; with under 0.3 m of drift allowed, the real gap exceeds
        // 2.7 m.
        Assert.True(away > 3f, $"the player walked away from it ({away:F1} m)");
    }
}
