using Dravik.GameKey;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script DoorCardRun.input played on "DKOffice" headless with the desktop controls, as
/// <c>--headless --seed 3 --input tests/Desktop.Tests/Play/DoorCardRun.input</c> plays it: the security key
/// behind the counter opens the security room, the manager's card is found there, the memo upstairs gives
/// the meeting room's code, the code is typed on its keypad and the player walks through, and the card
/// opens the manager's door.
/// </summary>
public sealed class DoorCardRunTests
{
    /// <summary>The run is about the locks, not the fights: once play begins the spawn points of the offices
    /// stay asleep (their zombies hunt the player and bring it down on the way to the meeting door). The
    /// lobby's slow stragglers come as they do in play.</summary>
    internal static void QuietOfficeSpawnPoints(Dravik.Manager.GameManager m)
    {
        ScriptedRun.SilenceSpawnPoints(m, m.GameFloors[1].SceneFloor);
    }

    [Fact]
    public void In_the_scripted_run_the_player_finds_the_key_and_the_card_reads_the_code_passes_the_keypad_and_opens_the_card_door()
    {
        using var run = new ScriptedRun("DoorCardRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        QuietOfficeSpawnPoints(m);
        var control = m.DkControl!;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var lobby = m.GameFloors[0].SceneFloor!;
        var office = m.GameFloors[1].SceneFloor!;
        GameKeyManager Door(Transform floor, string name) => floor.Find("ALL_DOORS/" + name)!.GameObject.GetComponent<GameKeyManager>()!;
        bool InBag(string id, string code) => control.ItemsOnBag.Any(i => i.ItemID == id && i.TheCode == code);

        List<Dravik.Ragdoll.Player_RagdollManager> LobbyZombies() =>
            m.AllPlayer.Select(e => e.ThePlayer).Where(z => z != null && z.isZombie && !z.isDie && z.BaseFloor == lobby).Select(z => z!).ToList();

        // The key from behind the counter.
        host.RunFrames(560 - Time.FrameCount);
        Assert.True(InBag("KEY1", "KEY_SECURITY"), "the security key is in the bag");

        // The two zombies that climbed in by the walls come round the counter; the player turns to the first,
        // defends and pushes, and both go down.
        var walkers = LobbyZombies();
        Assert.Equal(2, walkers.Count);
        host.RunFrames(800 - Time.FrameCount);
        Assert.All(walkers, z => Assert.True(z.isOnRagdoll, $"{z.Name} lies pushed down"));
        Assert.True(m.MainPlayer!.Healty > 90f, "the push came before their bites did much");

        // The security door takes it and swings open.
        var security = Door(lobby, "SecurityDoor");
        Assert.True(security.Locked);
        host.RunFrames(1352 - Time.FrameCount);
        Assert.False(security.Locked);
        Assert.True(security.OpenOrder);

        // The manager's card by the lockers, through the open door.
        host.RunFrames(2267 - Time.FrameCount);
        Assert.True(security.isOpen, "the security door stands open");
        Assert.True(InBag("ACCESSCARD1", "OFFICE.2"), "the manager's card is in the bag");
        Assert.True(control.Transform.Position.X > 4.5f, "the card was taken inside the security room");

        // Into the elevator and up to the offices; the zombies got up and came after the player, and each met the
        // flooded cable by the planters on the way.
        host.RunFrames(3047 - Time.FrameCount);
        Assert.Empty(LobbyZombies());
        Assert.True(control.isOnRespawn, "the player stands in the elevator");
        host.RunUntil(() => m.CurrentFloorIndex == 1, 5f, "the elevator reaches the offices");

        // The memo, read in the backpack: it gives the code.
        host.RunFrames(4277 - Time.FrameCount);
        Assert.Contains(control.FilesOnBag, f => f.ID == "FILE_MEETINGMEMO");
        var viewer = hud.Find("Dialog/MyItemDialog/Backpack/FileCollection/FileContent")!;
        Assert.True(viewer.GameObject.ActiveInHierarchy, "the memo is open");
        Assert.Contains("4711", viewer.Find("TextContent")!.GameObject.GetComponent<Text>()!.Value);

        // The keypad: the code typed shows on its display, OK blinks the pass, the door opens and the keypad goes.
        var meeting = Door(office, "MeetingDoor");
        Assert.True(meeting.Locked);
        host.RunFrames(5512 - Time.FrameCount);
        Assert.Same(meeting, control.OnKey);
        var display = hud.Find("MainCanvas/ButtonNumberPanel/Board/Panel/ScreenPanel/Text")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("4711", display.Value);
        host.RunFrames(110);
        Assert.Equal(DigitalBehaviour.Pass, display.Value);
        host.RunFrames(5747 - Time.FrameCount);
        Assert.False(meeting.Locked);
        Assert.True(meeting.OpenOrder, "the keypad's pass opens the door");
        Assert.Null(hud.Find("MainCanvas/ButtonNumberPanel"));

        // Through the door: the player stands north of its line, in the meeting room.
        float deepest = float.MinValue;
        while (Time.FrameCount < 5910)
        {
            host.Step();
            deepest = MathF.Max(deepest, control.Transform.Position.Z);
        }
        Assert.True(deepest > meeting.Transform.Position.Z + 0.15f, $"the player walked through the meeting door (z {deepest:F2})");

        // The card door: locked until the card is shown, then it opens and the player walks into the office.
        var manager = Door(office, "ManagerDoor");
        host.RunFrames(6292 - Time.FrameCount);
        Assert.Same(manager, control.OnKey);
        Assert.True(manager.Locked, "the card door is still locked before the card is shown");
        // Its key button opens the backpack on the cards; the card chosen there opens it.
        host.RunFrames(40);
        Assert.True(m.GameControl!.BagMenu!.GameObject.ActiveSelf, "the backpack is open");
        Assert.True(manager.Locked);
        host.RunFrames(20);
        Assert.False(manager.Locked);
        Assert.True(manager.OpenOrder);
        host.RunFrames(6564 - Time.FrameCount);
        Assert.True(control.Transform.Position.Z < manager.Transform.Position.Z - 1f, "the player walked into the manager's office");
        Assert.True(meeting.isOpen, "the meeting door stands open behind");
        host.RunUntil(() => manager.isOpen, 8f, "the manager's door swings fully open");
        host.RunUntil(() => !manager.isOpen && manager.Locked, 10f, "the card door shuts and locks itself");
    }

    private static System.Numerics.Vector2 Centre(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new System.Numerics.Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>DoorCardRun.input up to the meeting room's keypad with its code typed, then a click on the
    /// mini-map beside it: the big map opens over the keypad and covers its keys, for the pointer and for the
    /// keyboard's route; Escape closes the map (and only the map) and finds the keypad as it was.</summary>
    [Fact]
    public void The_big_map_opened_beside_an_open_keypad_covers_it_and_gives_it_back_as_it_closes()
    {
        using var run = new ScriptedRun(null);
        var path = Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "DoorCardRun.input");
        var kept = File.ReadAllLines(path).Where(l => l.StartsWith('#') || !int.TryParse(l.Split(' ')[0], out var f) || f < 5517).ToList();
        var host = run.Host;
        var m = run.Manager;
        host.Script = InputScript.Parse(string.Join("\n", kept));
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        QuietOfficeSpawnPoints(m);
        host.RunFrames(5512 - Time.FrameCount);
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        var keypad = canvas.Find("ButtonNumberPanel")!;
        var display = keypad.Find("Board/Panel/ScreenPanel/Text")!.GameObject.GetComponent<Text>()!;
        var seven = keypad.Find("Board/Panel/NumberPanel/btn7")!;
        var big = canvas.Find("BigMap")!.GameObject;
        var route = host.Engine.System<UISystem>().Focus;
        Assert.Equal("4711", display.Value);
        Assert.True(route.Contains(seven.GameObject), "the keypad's keys are on the route");

        var map = Centre(canvas.Find("Map")!);
        var key = Centre(seven);
        int at = Time.FrameCount;
        host.Script = InputScript.Parse($"""
            {at + 2} pointer 1 down {(int)map.X} {(int)map.Y}
            {at + 4} pointer 1 up {(int)map.X} {(int)map.Y}
            {at + 12} pointer 1 down {(int)key.X} {(int)key.Y}
            {at + 14} pointer 1 up {(int)key.X} {(int)key.Y}
            {at + 30} press Escape
            """);
        host.RunFrames(10);
        Assert.True(big.ActiveSelf, "the mini-map opened the big map");
        Assert.True(big.Transform.SiblingIndex > keypad.SiblingIndex, "the big map is drawn over the keypad");
        Assert.False(route.Contains(seven.GameObject), "the map covers the keypad's keys from the keyboard");
        host.RunFrames(at + 20 - Time.FrameCount);
        Assert.Equal("4711", display.Value);
        Assert.True(big.ActiveSelf, "a click where the keypad's 7 lies under the map types nothing");

        host.RunFrames(at + 40 - Time.FrameCount);
        Assert.False(big.ActiveSelf, "Escape closes the map first");
        Assert.True(GameObject.Find("SettingPanel") == null, "that Escape only closed the map");
        Assert.True(keypad && keypad.GameObject.ActiveInHierarchy, "the keypad is there again");
        Assert.Equal("4711", display.Value);
        Assert.True(route.Contains(seven.GameObject), "its keys are on the route again");
    }
}
