/*
 * Draws terminals in a real window and saves pictures of their stages, with assertions on the
 * state behind some of them. Each test opens a WindowSession on the window thread, installs the
 * keyboard controls, starts the office, marks the stories complete and places the player near the
 * terminal. It then drives the terminal by scripted keys, by PressButton or by a button's OnClick,
 * and runs frames until the wanted stage is on screen. Loops that wait for a stage have a frame
 * limit, so a terminal that never gets there ends in a failed check or a null reference and not in
 * a hang.
 */
using Dravik.Controller;
using System.Numerics;
using Dravik.GameKey;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>Window pictures of the reception terminal on the lobby: the log-on screen with the password typed
/// on the physical keyboard (masked), and the desktop with the security application showing the locker's code.</summary>
[Collection(WindowCollection.Name)]
[Trait("Speed", "Slow")]
public class TerminalWindowTests
{
    /// <summary>
    /// Goes through the whole log-on by keyboard, from the key button by the terminal to the
    /// desktop.
    /// </summary>
    [Fact]
    public void The_reception_terminal_draws_its_log_on_and_its_desktop_with_the_code() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        var lobby = m.GameFloors[0].SceneFloor!;
        var door = lobby.Find("ALL_DOORS/ReceptionTerminal")!.GameObject.GetComponent<GameKeyManager>()!;
        // The thought at the reception counter would hold the player in a conversation: it counts as had.
        foreach (var story in m.gameStory) story.MissionComplete = true;
        m.MainPlayer!.Transform.Position = lobby.Position + new Vector3(0.9f, 0.02f, 0.1f);
        w.Run(10);
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        int at = w.Engine.Time.FrameCount;
        // The keys as a player presses them: Enter on the terminal's key button, the password, then Enter a
        // while after the picture.
        w.Host.Script = InputScript.Parse($"{at + 5} press Enter\n{at + 30} text melati88\n{at + 70} press Enter\n");
        // Runs to frame at + 50, after the password is typed at + 30 and before Enter at + 70, so
        // the picture shows the line filled in but not sent.
        var logon = w.Run(50);
        Save(w, logon, "terminal-logon.png");
        Assert.True(canvas.Find("ComputerScreen") != null, $"the terminal opened; the key is {(m.DkControl!.OnKey == null ? "none" : m.DkControl.OnKey.Name)}, the player at {m.MainPlayer.Transform.Position}");
        var panel = canvas.Find("ComputerScreen")!.GameObject.GetComponent<DigitalBehaviour>()!;
        Assert.Equal("melati88", panel.TypedLine());
        Save(w, logon, "terminal-logon.png");

        // AllButton appears with the desktop; the wait covers the Enter still to come and the
        // log-on that follows it.
        for (int i = 0; i < 400 && panel.Transform.Find("ScreenPanel/Windows/Desktop/AllButton") == null; i++) w.Host.Frame();
        w.Run(150);
        // Invokes the second application button directly, without a pointer, which opens the
        // window whose body ends with the locker's code.
        panel.Transform.Find("ScreenPanel/Windows/Desktop/AllButton")!.GetChild(1).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        var desktop = w.Run(10);
        Assert.EndsWith("518", panel.Transform.Find("ScreenPanel/Windows/Desktop/Application/Body")!.GameObject.GetComponent<Text>()!.Value);
        Save(w, desktop, "terminal-desktop.png");
    });

    /// <summary>
    /// Builds its own command-line terminal in the lobby and opens it directly, so neither the
    /// player's reach nor a key button plays a part.
    /// </summary>
    [Fact]
    public void A_command_line_terminal_draws_its_script_and_the_pin_prompt() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        var lobby = m.GameFloors[0].SceneFloor!;
        m.MainPlayer!.Transform.Position = lobby.Position + new Vector3(-6f, 0.02f, -5f);
        var go = new GameObject("Console");
        // The object stays inactive until the lock's fields are filled in, so it is never active
        // with them half set.
        go.SetActive(false);
        go.Transform.SetParent(lobby.Find("ALL_DOORS"), false);
        go.Transform.LocalPosition = new Vector3(-6f, 0, -4.5f);
        var door = go.AddComponent<GameKeyManager>();
        door.doorType = DoorType.CPUCodeScreen;
        door.Locked = true;
        door.TheCode = "1234|UNGENERATE";
        // Two entries parted by ♠, with fields parted by |: a log-in entry and one that asks for
        // the code.
        door.CodeLine = "SERVER_LOGIN|INPUT|0|AUTHENPASS♠SERVER_CODE|SETCODE|1";
        go.SetActive(true);
        w.Run(10);
        var panel = DigitalBehaviour.Open(door, GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!)!;
        // Typing waits until the console has a line to write on, which it gets only after some
        // frames.
        for (int i = 0; i < 200 && panel.TextWriteLine == null; i++) w.Host.Frame();
        // Three of the four digits of 1234 and no Enter, so the picture catches the prompt still
        // waiting.
        foreach (var k in "123") panel.PressButton(null, k.ToString(), false, false);
        Save(w, w.Run(20), "terminal-console.png");
    });

    /// <summary>
    /// Follows the server console from its place in the room through the PIN and the write to the
    /// unlocked state.
    /// </summary>
    [Fact]
    public void The_server_console_draws_its_writer_and_the_progress_of_the_write_and_stands_by_the_server_room() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        m.ChangeLocation(2, true);
        w.Run(10);
        var upper = m.GameFloors[2].SceneFloor!;
        var console = upper.Find("ALL_DOORS/ServerTerminal")!.GameObject.GetComponent<GameKeyManager>()!;
        var socket = upper.Find("ALL_DOORS/ServerSocket")!.GameObject.GetComponent<GameKeyManager>()!;
        m.MainPlayer!.Transform.Position = console.Transform.Position + new Vector3(0.3f, 0.02f, -1.0f);
        m.MainPlayer.Transform.EulerAngles = Vector3.Zero;
        w.Run(60);
        Save(w, w.Run(5), "console-room.png");
        var card = new ItemInfo(ItemTipe.AccessCard, "ACCESSCARD1", 1, "UNGENERATECARD", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "DKOffice.Floor3_Upper.ITEM11", "", false);
        // The blank card goes into the socket before the console is opened, so that there is a
        // card to write to when the writer is started.
        Assert.True(socket.TestOpenLock("UNGENERATECARD", true, card));
        m.MainPlayer.Transform.Position = console.Transform.Position + new Vector3(0f, 0.02f, -0.9f);
        w.Run(10);
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        var panel = DigitalBehaviour.Open(console, canvas)!;
        int at = w.Engine.Time.FrameCount;
        // The PIN typed on the physical keyboard, then Enter a while after the picture.
        w.Host.Script = InputScript.Parse($"{at + 60} text 2604\n{at + 100} press Enter\n");
        // Stops at frame at + 90, and the picture takes five more; both come after the PIN at + 60
        // and before Enter at + 100.
        w.Run(90);
        Assert.Equal("2604", panel.TypedLine());
        Save(w, w.Run(5), "console-pin.png");
        // The writer has its own button group, so the group's presence tells that the PIN was
        // accepted and the writer is up.
        for (int i = 0; i < 600 && !panel.EventButton.Any(e => e.CharGroup == "CODEINJECTOR"); i++) w.Host.Frame();
        Save(w, w.Run(20), "console-writer.png");
        panel.PressButton(null, "enter", false, false);
        // Long enough for the write to be under way; the loop after the picture then waits for its
        // end, which shows as the console no longer being locked.
        w.Run(220);
        Save(w, w.Run(1), "console-progress.png");
        for (int i = 0; i < 400 && console.Locked; i++) w.Host.Frame();
        Save(w, w.Run(70), "console-written.png");
        Assert.False(console.Locked);
    });

    /// <summary>
    /// Pairs a log-on terminal with a card socket, both made here, and pictures the desktop before
    /// and during a write.
    /// </summary>
    [Fact]
    public void A_log_on_terminals_socket_desktop_draws_its_status_and_the_write_in_progress() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine, KeyboardControls.Table);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        var lobby = m.GameFloors[0].SceneFloor!;
        m.MainPlayer!.Transform.Position = lobby.Position + new Vector3(-6f, 0.02f, -5f);
        // Makes a locked door object under the lobby's doors. setUp runs while the object is
        // inactive, so the codes and links are in place before it becomes active.
        GameKeyManager Make(string name, DoorType kind, Vector3 at, Action<GameKeyManager> setUp)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            go.Transform.SetParent(lobby.Find("ALL_DOORS"), false);
            go.Transform.LocalPosition = at;
            var door = go.AddComponent<GameKeyManager>();
            door.doorType = kind;
            door.Locked = true;
            setUp(door);
            go.SetActive(true);
            return door;
        }
        var socket = Make("Sock", DoorType.CardInjectorCode, new Vector3(-5f, 0, -4.5f), d =>
        {
            // The second field is the code the card must carry; the same UNGENERATECARD is handed
            // to TestOpenLock further down.
            d.TheCode = "ACCESSCARD|UNGENERATECARD|LAB.2";
            d.DoorLink = new[] { new StoryTriggerAction(0, null, "ItemPrefab/Item/ACCESSCARD1", "0|0|0|0|0|0◊Floor1_Lobby/ALL_DOORS/Sock", true, MissionEvent.LoadObject) };
        });
        var writer = Make("Writer", DoorType.Windows, new Vector3(-6f, 0, -4.5f), d =>
        {
            d.TheCode = "rose7";
            d.CodeLine = "LogonScreen|0|0|LOGIN|USER_ANNA♠CODEINJECTOR";
            // The writer finds its socket through this link, so the socket has to be made first.
            d.DoorLink = new[] { new StoryTriggerAction(0, socket.Transform, null, null, true, MissionEvent.None) };
        });
        w.Run(10);
        var panel = DigitalBehaviour.Open(writer, GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!)!;
        foreach (var k in "rose7") panel.PressButton(null, k.ToString(), false, false);
        panel.PressButton(null, "enter", false, false);
        // StatusPanel belongs to the desktop that follows the log-on, so finding it means the
        // password was taken.
        for (int i = 0; i < 400 && panel.Transform.Find("ScreenPanel/Windows/Desktop/StatusPanel") == null; i++) w.Host.Frame();
        Save(w, w.Run(30), "socket-desktop.png");
        // The card goes in only after the first picture, which therefore shows the status with the
        // socket empty; Enter then starts the write.
        socket.TestOpenLock("UNGENERATECARD", true, new ItemInfo(ItemTipe.AccessCard, "ACCESSCARD1", 1, "UNGENERATECARD", 1, 0, 0, ItemCategory.Item, WeaponTipe.None, "", "", false));
        panel.PressButton(null, "enter", false, false);
        Save(w, w.Run(290), "socket-progress.png");
        Assert.StartsWith("Progress", panel.Transform.Find("ScreenPanel/Windows/Desktop/Text")!.GameObject.GetComponent<Text>()!.Value);
    });

    /// <summary>
    /// Writes the picture to a screenshots folder beside the test binaries and fails the test if
    /// SavePng reports no success. CreateDirectory does nothing when the folder is already there.
    /// </summary>
    private static void Save(WindowSession w, FrameCapture frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        Assert.True(w.Host.SavePng(frame, Path.Combine(dir, name)));
    }
}
