using System.Numerics;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script FriendRun.input played on "DKOffice" headless from a new game: the player
/// talks to Budi in the lobby, who then follows; told to stay, he holds off the lobby's zombie with his
/// frontal defence; he follows into the elevator and up to the offices, stays there on order while the
/// player walks off (and pushes down a zombie that comes after the player there), and is healed through the
/// give menu when the player comes back and taps him.
/// </summary>
public sealed class FriendRunTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Fact]
    public void In_the_scripted_run_budi_talks_follows_holds_off_a_zombie_rides_up_stays_and_is_healed()
    {
        using var run = new ScriptedRun("FriendRun.input", withOpening: true);
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        var control = m.DkControl!;
        // The player carries one medicine; Budi comes out of hiding hurt.
        var medicine = new ItemInfo(ItemTipe.Item, "MEDICIN1", 0, null, 1, 0f, 0f, ItemCategory.Consumable, WeaponTipe.None, null, null, false);
        control.ItemsOnBag.Add(medicine);
        host.RunUntil(() => m.CheckPlayerInAllLocation("SRV01") != null, 20f, "the opening's end places Budi");
        var budi = m.CheckPlayerInAllLocation("SRV01")!.GameObject.GetComponent<NPCBehaviour>()!;
        var body = budi.GetComponent<Player_RagdollManager>()!;
        body.Healty = 60f;
        Assert.True(Time.FrameCount < 1000, "Budi waits before the first thoughts end");

        // The talk: face to face he turns to the player and his conversation runs; at its end he follows.
        host.RunFrames(1230 - Time.FrameCount);
        Assert.Equal("SRV01_TALK", m.CurrentGameStory?.MissionID);
        Assert.True(m.CONVERSATIONACTIVE);
        var talk = m.gameStory.Find(s => s.MissionID == "SRV01_TALK")!;
        host.RunUntil(() => talk.MissionComplete && !m.CONVERSATIONACTIVE, 20f, "Budi's talk ends");
        host.RunFrames(2);
        Assert.Equal(myCommand.Follow, budi.Commando);
        Assert.Same(control, budi.FollowingPlayer);
        Assert.Contains(budi, control.Follower);
        // A follower's first order brings its lesson up; Esc closes it.
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        Assert.Equal("Tut_Command", hud.Find("MainCanvas/Tutorial")!.GameObject.GetComponent<Dravik.Controller.TutorialBehaviour>()!.Playing);
        host.RunFrames(1994 - Time.FrameCount);
        Assert.Null(hud.Find("MainCanvas/Tutorial"));

        // Told to stay (the order panel, order 3), he faces the zombie that comes on: its bites meet his
        // frontal defence and take nothing, until it lets go.
        host.RunFrames(2140 - Time.FrameCount);
        Assert.Equal(myCommand.StayHere, budi.Commando);
        var stayAt = budi.Transform.Position;
        bool heldOff = false;
        float lowest = body.Healty;
        host.AfterFrame = () =>
        {
            lowest = MathF.Min(lowest, body.Healty);
            var front = body.EnemyPosition.Find(e => e.EnemyPosition == PositionOnVector.Front && e.ThePlayer != null && e.ThePlayer.isZombie);
            if (front != null && body.isDefend && front.ThePlayer!.GetComponent<EnemyBehavior>()!.myTask == EnemyTask.BiteAttack) heldOff = true;
        };
        host.RunFrames(2300 - Time.FrameCount);
        host.AfterFrame = null;
        Assert.True(heldOff, "a biting zombie came at Budi from the front while he defended");
        Assert.Equal(60f, lowest);
        Assert.Empty(body.EnemyPosition);
        Assert.False(body.isOnRagdoll || body.isDie);
        Assert.True(Flat(budi.Transform.Position, stayAt) < 0.3f, "he stood his ground");

        // Follow again (order 1) into the lift, and up to the offices with the player.
        host.RunFrames(2360 - Time.FrameCount);
        Assert.Equal(myCommand.Follow, budi.Commando);
        host.RunFrames(2895 - Time.FrameCount);
        Assert.True(control.isOnRespawn, "the player stands in the lobby's elevator");
        Assert.True(budi.isOnElevator, "Budi followed into the elevator");
        host.RunUntil(() => m.CurrentFloorIndex == 1, 4f, "the elevator reaches the offices");
        host.RunFrames(10);
        var office = m.GameFloors[1].SceneFloor!;
        Assert.Same(office.Find("ALL_PLAYER"), budi.Transform.Parent);
        Assert.Same(office, body.BaseFloor);
        Assert.False(budi.isOnElevator || budi.isOnChangerFloor);
        Assert.InRange(Flat(budi.Transform.Position, control.Transform.Position), 0.7f, 3f);
        Assert.InRange(budi.Transform.Position.Y, office.Position.Y - 0.1f, office.Position.Y + 0.3f);

        // Told to stay on the offices, he stays while the player walks off along the lift's front.
        host.RunFrames(3110 - Time.FrameCount);
        Assert.Equal(myCommand.StayHere, budi.Commando);
        stayAt = budi.Transform.Position;
        host.RunFrames(3390 - Time.FrameCount);
        Assert.True(Flat(control.Transform.Position, stayAt) > 3f, "the player walked away from him");
        Assert.False(budi.cmdGive!.GameObject.ActiveSelf, "the give button hides out of reach");
        Assert.True(Flat(budi.Transform.Position, stayAt) < 0.3f, "Budi stayed");

        // Back beside him, his give button is up; a tap on him opens the give menu over him with the
        // medicine on its button, and Enter gives it.
        var menu = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/GivingMenu")!.GameObject;
        host.RunFrames(3798 - Time.FrameCount);
        Assert.True(budi.cmdGive.GameObject.ActiveSelf);
        Assert.False(menu.ActiveSelf);
        host.RunFrames(3810 - Time.FrameCount);
        Assert.True(menu.ActiveSelf, "the tap opened the give menu");
        Assert.Equal(60f, body.Healty);
        host.RunFrames(3845 - Time.FrameCount);
        Assert.Equal(90f, body.Healty);
        Assert.Equal(0, medicine.Value);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(myCommand.StayHere, budi.Commando);
        Assert.False(m.FailMission);
    }
}
