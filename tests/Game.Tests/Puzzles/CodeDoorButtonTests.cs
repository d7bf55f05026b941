using System.Numerics;
using Dravik;
using Dravik.Controller;
using Dravik.GameKey;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Puzzles;

/// <summary>A code door of the shipped office once its code is found: its button works the door by hand, and its
/// wheels, dial or keypad never come back.</summary>
public sealed class CodeDoorButtonTests
{
    private static void Press(Transform button) => button.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    private static string Says(Transform button) => button.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    public static readonly TheoryData<string, string, string, bool> CodeDoors = new()
    {
        // floor, door, its code, whether the button closes it again
        { "Floor3_Upper", "StorageDoor", "000|372", true },
        { "Floor1_Lobby", "SecurityLocker", "518", true },
        { "Floor2_Office", "MeetingDoor", "4711", false },
    };

    [Theory]
    [MemberData(nameof(CodeDoors))]
    public void An_unlocked_code_door_is_opened_and_closed_by_its_button_without_its_panel(string floorName, string doorName, string code, bool closes)
    {
        using var g = new GameSceneHost(untilReady: true);
        var m = g.Manager;
        int index = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == floorName);
        if (index != m.CurrentFloorIndex)
        {
            m.ChangeLocation(index, true);
            g.Host.RunFrames(5);
        }
        var door = m.GameFloors[index].SceneFloor!.Find("ALL_DOORS/" + doorName)!.GameObject.GetComponent<GameKeyManager>()!;
        Assert.True(door.TestOpenLock(code, true, null));
        g.Host.RunUntil(() => door.isOpen, 8f, "the door opens to its code");

        // The player walks up to it from outside, where its panel was worked.
        var player = TestPlayer.Adopt(m);
        player.Transform.Position = door.Transform.TransformPoint(new Vector3(0.4f, 0, -0.9f));
        g.Host.RunFrames(3);
        var hud = m.GameControl!;
        var panelName = DigitalBehaviour.PanelName(door.doorType);
        Assert.True(hud.cmdKey!.GameObject.ActiveSelf, "the open door offers its button");
        if (closes) Assert.EndsWith(DKUtils.Translate("CLOSEDOOR", false)!, Says(hud.cmdKey.Transform));

        Press(hud.cmdKey.Transform);
        g.Host.RunFrames(2);
        Assert.True(hud.MainCanvas!.Find(panelName) == null, $"the unlocked door's {panelName} stays shut");
        if (!closes)
        {
            // A keypad door stays open: its button has nothing to do once the code is in.
            g.Host.RunSeconds(1f);
            Assert.True(door.isOpen);
            return;
        }
        g.Host.RunUntil(() => !door.isOpen, 8f, "the button closes the door");
        g.Host.RunFrames(3);
        Assert.True(hud.cmdKey.GameObject.ActiveSelf, "the closed door offers its button again");
        Assert.EndsWith(DKUtils.Translate("OPENDOOR", false)!, Says(hud.cmdKey.Transform));
        Press(hud.cmdKey.Transform);
        g.Host.RunFrames(2);
        Assert.True(hud.MainCanvas.Find(panelName) == null, $"the unlocked door's {panelName} stays shut");
        g.Host.RunUntil(() => door.isOpen, 8f, "the button opens the door again, no code asked");
        Assert.False(door.Locked);
    }
}
