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
    [Fact]
    public void The_reception_terminal_draws_its_log_on_and_its_desktop_with_the_code() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine);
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
        var logon = w.Run(50);
        Save(w, logon, "terminal-logon.png");
        Assert.True(canvas.Find("ComputerScreen") != null, $"the terminal opened; the key is {(m.DkControl!.OnKey == null ? "none" : m.DkControl.OnKey.Name)}, the player at {m.MainPlayer.Transform.Position}");
        var panel = canvas.Find("ComputerScreen")!.GameObject.GetComponent<DigitalBehaviour>()!;
        Assert.Equal("melati88", panel.TypedLine());
        Save(w, logon, "terminal-logon.png");

        for (int i = 0; i < 400 && panel.Transform.Find("ScreenPanel/Windows/Desktop/AllButton") == null; i++) w.Host.Frame();
        w.Run(150);
        panel.Transform.Find("ScreenPanel/Windows/Desktop/AllButton")!.GetChild(1).GameObject.GetComponent<Button>()!.OnClick.Invoke();
        var desktop = w.Run(10);
        Assert.EndsWith("518", panel.Transform.Find("ScreenPanel/Windows/Desktop/Application/Body")!.GameObject.GetComponent<Text>()!.Value);
        Save(w, desktop, "terminal-desktop.png");
    });

    [Fact]
    public void A_command_line_terminal_draws_its_script_and_the_pin_prompt() => WindowThread.Run(() =>
    {
        using var w = new WindowSession();
        Engine.Desktop.PlayControls.Install(w.Engine);
        var m = w.StartOffice();
        foreach (var story in m.gameStory) story.MissionComplete = true;
        var lobby = m.GameFloors[0].SceneFloor!;
        m.MainPlayer!.Transform.Position = lobby.Position + new Vector3(-6f, 0.02f, -5f);
        var go = new GameObject("Console");
        go.SetActive(false);
        go.Transform.SetParent(lobby.Find("ALL_DOORS"), false);
        go.Transform.LocalPosition = new Vector3(-6f, 0, -4.5f);
        var door = go.AddComponent<GameKeyManager>();
        door.doorType = DoorType.CPUCodeScreen;
        door.Locked = true;
        door.TheCode = "1234|UNGENERATE";
        door.CodeLine = "SERVER_LOGIN|INPUT|0|AUTHENPASS♠SERVER_CODE|SETCODE|1";
        go.SetActive(true);
        w.Run(10);
        var panel = DigitalBehaviour.Open(door, GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!)!;
        for (int i = 0; i < 200 && panel.TextWriteLine == null; i++) w.Host.Frame();
        foreach (var k in "123") panel.PressButton(null, k.ToString(), false, false);
        Save(w, w.Run(20), "terminal-console.png");
    });

    private static void Save(WindowSession w, FrameCapture frame, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        Assert.True(w.Host.SavePng(frame, Path.Combine(dir, name)));
    }
}
