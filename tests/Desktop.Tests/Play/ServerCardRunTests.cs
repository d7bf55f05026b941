using Dravik.GameKey;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script ServerCardRun.input played on "DKOffice" headless with the desktop controls: the
/// sticky note gives the reception computer's password, its desktop the locker's code and the server console's
/// PIN, the locker's dial opens with the code, and upstairs the console writes the blank card put into its
/// socket, which then opens the server room.
/// </summary>
public sealed class ServerCardRunTests
{
    [Fact]
    public void In_the_scripted_run_the_player_logs_on_opens_the_locker_writes_the_server_card_at_the_console_and_opens_the_server_room()
    {
        using var run = new ScriptedRun("ServerCardRun.input");
        var host = run.Host;
        var m = run.Manager;
        host.RunUntil(() => m.GameIsReady && m.DkControl != null, 5f, "play has begun");
        // The run is about the terminals, not the fights: no floor's spawn point wakes.
        ScriptedRun.SilenceSpawnPoints(m);
        var control = m.DkControl!;
        var hud = GameObject.Find("ControllerDKThirdPerson")!.Transform;
        var canvas = hud.Find("MainCanvas")!;
        GameKeyManager Door(int floor, string name) => m.GameFloors[floor].SceneFloor!.Find("ALL_DOORS/" + name)!.GameObject.GetComponent<GameKeyManager>()!;
        bool InBag(string id, string code) => control.ItemsOnBag.Any(i => i.ItemID == id && i.TheCode == code);
        string ScreenText(string path) => canvas.Find("ComputerScreen/ScreenPanel/Windows/Desktop/" + path)!.GameObject.GetComponent<Text>()!.Value;

        // The sticky note, read in the backpack: the password.
        host.RunFrames(800 - Time.FrameCount);
        Assert.Contains(control.FilesOnBag, f => f.ID == "FILE_STICKYNOTE");
        var viewer = hud.Find("Dialog/MyItemDialog/Backpack/FileCollection/FileContent")!;
        Assert.True(viewer.GameObject.ActiveInHierarchy, "the note is open");
        Assert.Contains("melati88", viewer.Find("TextContent")!.GameObject.GetComponent<Text>()!.Value);

        // The log-on, Security (the locker's code) and Mail (the console's PIN).
        host.RunFrames(1100 - Time.FrameCount);
        var reception = canvas.Find("ComputerScreen")!.GameObject.GetComponent<DigitalBehaviour>()!;
        Assert.Equal("melati88", reception.TypedLine());
        host.RunFrames(1470 - Time.FrameCount);
        Assert.EndsWith("518", ScreenText("Application/Body"));
        host.RunFrames(1540 - Time.FrameCount);
        Assert.Contains("2604", ScreenText("ShowTextScreen/Body"));

        // The key, the security room and the locker's dial turned to the code.
        var locker = Door(0, "SecurityLocker");
        host.RunFrames(1980 - Time.FrameCount);
        Assert.True(InBag("KEY1", "KEY_SECURITY"));
        host.RunFrames(3479 - Time.FrameCount);
        Assert.True(canvas.Find("TurningKey") != null, "the locker's dial is open");
        Assert.True(locker.Locked);
        host.RunFrames(3849 - Time.FrameCount);
        Assert.False(locker.Locked, "the dial's code opens the locker");
        Assert.True(locker.OpenOrder);

        // Up to the top floor.
        host.RunFrames(5349 - Time.FrameCount);
        Assert.True(control.isOnRespawn, $"the player stands in the elevator (at {control.Transform.Position})");
        host.RunUntil(() => m.CurrentFloorIndex == 2, 10f, "the elevator reaches the top floor");

        // The blank card, into the socket.
        var socket = Door(2, "ServerSocket");
        var console = Door(2, "ServerTerminal");
        host.RunFrames(6319 - Time.FrameCount);
        Assert.True(InBag("ACCESSCARD1", "UNGENERATECARD"), "the blank card is in the bag");
        host.RunFrames(6546 - Time.FrameCount);
        Assert.False(InBag("ACCESSCARD1", "UNGENERATECARD"), "the socket took the blank card out of the bag");
        var device = socket.SocketDevice();
        Assert.True(device != null, "the blank card sits in the socket");

        // The PIN, the writer and the write.
        host.RunFrames(6796 - Time.FrameCount);
        var panel = canvas.Find("ComputerScreen")!.GameObject.GetComponent<DigitalBehaviour>()!;
        Assert.Same(console, panel.gameKey);
        Assert.Equal("2604", panel.TypedLine());
        host.RunFrames(7166 - Time.FrameCount);
        Assert.Contains(panel.EventButton, e => e.CharGroup == "CODEINJECTOR");
        Assert.True(console.Locked);
        host.RunFrames(7636 - Time.FrameCount);
        Assert.Equal("OFFICE.3", device!.GameObject.GetComponent<ItemBehavior>()!.itemInfo!.TheCode);
        Assert.False(console.Locked, "the write unlocks the console");

        // The written card out of the socket, and the server room's door.
        var server = Door(2, "ServerDoor");
        host.RunFrames(7856 - Time.FrameCount);
        Assert.True(InBag("ACCESSCARD1", "OFFICE.3"), "the written card is in the bag");
        Assert.True(socket.SocketDevice() == null, "the socket is empty again");
        Assert.True(server.Locked);
        host.RunFrames(8023 - Time.FrameCount);
        Assert.False(server.Locked, "the written card opens the server room");
        float deepest = float.MinValue;
        while (Time.FrameCount < 8214)
        {
            host.Step();
            deepest = MathF.Max(deepest, control.Transform.Position.Z);
        }
        Assert.True(deepest > server.Transform.Position.Z + 1f, $"the player walked into the server room (z {deepest:F2})");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
