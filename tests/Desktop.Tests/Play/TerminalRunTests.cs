using Dravik.GameKey;
using Engine;
using Engine.UI;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script TerminalRun.input played on "DKOffice" headless with the desktop controls: the
/// player logs on at the reception terminal with the typed password and reads the locker's code on its desktop.
/// </summary>
public sealed class TerminalRunTests
{
    [Fact]
    public void In_the_scripted_run_the_player_logs_on_at_the_reception_terminal_and_finds_the_locker_code()
    {
        using var run = new ScriptedRun("TerminalRun.input");
        var host = run.Host;
        var m = run.Manager;
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        var locker = m.GameFloors[0].SceneFloor!.Find("ALL_DOORS/SecurityLocker")!.GameObject.GetComponent<GameKeyManager>()!;

        host.RunFrames(400);
        var screen = canvas.Find("ComputerScreen");
        Assert.True(screen != null, "Enter on the terminal's key button opens its screen");
        var panel = screen!.GameObject.GetComponent<DigitalBehaviour>()!;
        Assert.Equal("melati88", panel.TypedLine());

        host.RunFrames(400);
        Assert.Equal(1, panel.CodeAuthenIdx);
        var body = screen.Find("ScreenPanel/Windows/Desktop/Application/Body")!;
        Assert.True(body.GameObject.ActiveInHierarchy, "the Security application is open");
        Assert.EndsWith("518", body.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("518", locker.TheCode);
        Assert.Contains(m.GameObjectStory, r => r.TransformObject == locker.Transform && r.PosRotParent == "518");

        host.RunFrames(120);
        Assert.True(canvas.Find("ComputerScreen") == null, "Escape powers the terminal off");
        Assert.False(host.Engine.System<UISystem>().Focus.TakesTyping);
    }

}
