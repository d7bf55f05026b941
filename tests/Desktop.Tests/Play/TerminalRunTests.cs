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

    /// <summary>TerminalRun.input's log-on, then the desktop's applications tapped in turn: Notes, Security, Mail
    /// and Notes again. Notes and Mail open one text window between them; each window is titled with the word on
    /// the button that opened it, in the language chosen.</summary>
    [Theory]
    [InlineData(false, "Notes", "Security", "Mail")]
    [InlineData(true, "Catatan", "Keamanan", "Surat")]
    public void Each_application_of_the_desktop_is_titled_by_its_own_button_in_either_language(bool bahasa, string notes, string security, string mail)
    {
        using var run = new ScriptedRun(null, beforeLoad: bahasa ? IndonesianRun.ChooseIndonesian : null);
        var logOn = File.ReadAllLines(Path.Combine(ContentPaths.RepositoryRoot()!, "tests", "Desktop.Tests", "Play", "TerminalRun.input"))
            .TakeWhile(line => !line.StartsWith("760 ", StringComparison.Ordinal));
        string[] taps = { "760 pointer 1 down 279 597", "762 pointer 1 up 279 597", "800 pointer 1 down 279 501", "802 pointer 1 up 279 501",
            "840 pointer 1 down 279 405", "842 pointer 1 up 279 405", "880 pointer 1 down 279 597", "882 pointer 1 up 279 597" };
        var host = run.Host;
        host.Script = InputScript.Parse(string.Join("\n", logOn.Concat(taps)));
        Assert.Equal(bahasa, run.Manager.UseBahasa);
        var canvas = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas")!;
        Transform Window(string name) => canvas.Find("ComputerScreen/ScreenPanel/Windows/Desktop/" + name)!;
        string Words(Transform node, string path) => node.Find(path)!.GameObject.GetComponent<Text>()!.Value;

        foreach (var (frame, window, title, shows) in new[]
        {
            (790, "ShowTextScreen", notes, "TERM_NOTE_ANNA"), (830, "Application", security, "TERM_SECURITY_CODE"),
            (870, "ShowTextScreen", mail, "TERM_MAIL"), (910, "ShowTextScreen", notes, "TERM_NOTE_ANNA"),
        })
        {
            host.RunFrames(frame - host.Engine.Time.FrameCount);
            var open = Window(window);
            Assert.True(open.GameObject.ActiveInHierarchy, $"frame {frame}: the {window} window is open");
            Assert.Equal(title, Words(open, "Title/Caption"));
            Assert.StartsWith(Dravik.DKUtils.Translate(shows, false)!, Words(open, "Body"));
        }
    }

    /// <summary>TerminalRun.input up to the typed password, in either language: the log-on screen's hint is in
    /// the language chosen (the key legends are the keys' names and stay), and Anna's account shows her photo.</summary>
    [Theory]
    [InlineData(false, "Password + Enter")]
    [InlineData(true, "Kata sandi + Enter")]
    public void The_log_on_screen_speaks_the_language_chosen_and_shows_the_users_photo(bool bahasa, string hint)
    {
        using var run = new ScriptedRun("TerminalRun.input", beforeLoad: bahasa ? IndonesianRun.ChooseIndonesian : null);
        var host = run.Host;
        Assert.Equal(bahasa, run.Manager.UseBahasa);
        host.RunFrames(400);
        var terminal = GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("MainCanvas/ComputerScreen")!;
        Assert.Equal("melati88", terminal.GameObject.GetComponent<DigitalBehaviour>()!.TypedLine());
        var screen = terminal.Find("ScreenPanel/Windows/Desktop")!;
        Assert.Equal(hint, screen.Find("Hint")!.GameObject.GetComponent<Text>()!.Value);
        var photo = screen.Find("PhotoFrame/UserPhoto")!.GameObject.GetComponent<Image>()!;
        Assert.True(photo.Sprite != null, "the log-on screen shows the user's photo");
    }
}
