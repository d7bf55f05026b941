using System.Numerics;
using Dravik.GameKey;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ElevatorRun.input played on "DKOffice" headless with the desktop controls:
/// two survivors follow the player into the lobby's elevator and come up to the offices with it, stay there
/// on order, and the player types the meeting room's code on its keypad and opens the manager's door with
/// the card the set-up puts in the bag.
/// </summary>
public sealed class ElevatorRunTests
{
    private static NPCBehaviour Survivor(ScriptedRun run, string id, Vector3 offset)
    {
        var m = run.Manager;
        var control = m.DkControl!;
        var go = m.PlayerLoader!.LoadCharacterAssets(id, null, true, control.Transform.Position + offset, Vector3.Zero, m.GameFloors[0].SceneFloor, 100f,
            2.5f, -1, null, null, 1f, 1, EnemyTask.Idle, null, false, null, EnemyTask.Idle, ZombieTipe.Walker, null, false, 1f, null)!;
        var npc = go.GetComponent<NPCBehaviour>()!;
        control.SetFollower(1, npc, null);
        npc.FollowCommand(1, control, null, myCommand.None, null);
        return npc;
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Fact(Skip = "Since the zombies of the office floor hunt on the merged floors they reach the player at the meeting door and push it out of the door zone; the run is to be played again with the key-card run")]
    public void In_the_scripted_run_two_survivors_ride_the_elevator_up_stay_on_order_and_the_player_opens_a_keypad_and_a_card_door()
    {
        using var run = new ScriptedRun("ElevatorRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        Assert.True(Time.FrameCount < 100, "the survivors join early in the first walk");
        var control = m.DkControl!;
        var followers = new[] { Survivor(run, "SRV01", new Vector3(1.5f, 0, 0)), Survivor(run, "SRV02", new Vector3(-1.5f, 0, 0)) };
        control.ItemsOnBag.Add(new ItemInfo(ItemTipe.Item, "ACCESSCARD", 1, "OFFICE.2", 1, 0.1f, 0f, ItemCategory.Item, WeaponTipe.None, null, null, reusage: false));
        var lobbyLift = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/ElevatorDoor")!.GameObject.GetComponent<GameKeyManager>()!;

        // In the lift: the survivors followed the player into its point, and its door stands open.
        host.RunFrames(1075 - Time.FrameCount);
        Assert.True(control.isOnRespawn);
        Assert.All(followers, f => Assert.True(f.isOnElevator, f.GameObject.Name + " stands in the elevator"));
        Assert.All(followers, f => Assert.Equal(myCommand.Follow, f.Commando));
        Assert.True(lobbyLift.isOpen);

        // Up to the offices together.
        host.RunUntil(() => m.CurrentFloorIndex == 1, 4f, "the elevator reaches the offices");
        var office = m.GameFloors[1].SceneFloor!;
        host.RunFrames(10);
        foreach (var f in followers)
        {
            Assert.Same(office, f.GetComponent<Player_RagdollManager>()!.BaseFloor);
            Assert.Same(office.Find("ALL_PLAYER"), f.Transform.Parent);
            Assert.InRange(Flat(f.Transform.Position, control.Transform.Position), 0.7f, 3f);
        }
        Assert.False(m.ElevatorIndicator!.ActiveSelf, "the lobby's floor selector went with the lobby");

        // Told to stay, they stay while the player walks the length of the floor.
        host.RunFrames(1340 - Time.FrameCount);
        Assert.All(followers, f => Assert.Equal(myCommand.StayHere, f.Commando));
        var stayAt = followers.Select(f => f.Transform.Position).ToArray();

        // The keypad: the code typed, the pass blinked, the door swung open.
        var meeting = office.Find("ALL_DOORS/MeetingDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        host.RunFrames(2330 - Time.FrameCount);
        var display = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/ButtonNumberPanel/Board/Panel/ScreenPanel/Text");
        Assert.Equal("4711", display!.GameObject.GetComponent<Text>()!.Value);
        host.RunFrames(2600 - Time.FrameCount);
        Assert.False(meeting.Locked);
        Assert.True(meeting.OpenOrder, "the keypad's pass opens the door");

        // The card door: the card in the bag opens it; it shuts and locks itself behind.
        var manager = office.Find("ALL_DOORS/ManagerDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        host.RunFrames(2870 - Time.FrameCount);
        Assert.True(manager.Locked, "the card door is still locked before the card is shown");
        host.RunFrames(30);
        Assert.True(manager.OpenOrder);
        host.RunUntil(() => manager.isOpen, 5f, "the manager's door opens");
        host.RunUntil(() => !manager.isOpen && manager.Locked, 8f, "the card door shuts and locks itself");

        Assert.True(meeting.isOpen);
        for (int i = 0; i < followers.Length; i++)
        {
            Assert.Equal(myCommand.StayHere, followers[i].Commando);
            Assert.True(Flat(followers[i].Transform.Position, stayAt[i]) < 0.3f, $"{followers[i].GameObject.Name} stayed");
            Assert.True(Flat(followers[i].Transform.Position, control.Transform.Position) > 10f, "the player walked away from them");
        }
    }
}
