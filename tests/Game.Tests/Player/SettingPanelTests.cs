/*
 * Drives the in-game settings panel of a headless office through its own buttons, toggles and
 * sliders, and reads the results from the running game, from Prefs and from the settings file.
 * Each test makes its own GameSceneHost and calls Open, which presses the display's menu button
 * and hands back the GameIntegrater whose fields are the panel's controls. Page changes are
 * checked right after a press, while the closing of the panel is checked after a stepped frame.
 * Where the file matters, the host gets a temporary data folder that outlives it, so a later start
 * can read what an earlier one wrote.
 */
using Dravik;
using Dravik.Controller;
using Dravik.Manager;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using TestSupport;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

public class SettingPanelTests
{
    /// <summary>
    /// The component sits on the manager's own object, not on the panel, so it is found there
    /// whether or not the panel is on the display.
    /// </summary>
    private static GameIntegrater Panel(GameSceneHost g) => g.Manager.GetComponent<GameIntegrater>()!;

    /// <summary>
    /// No frame is stepped between the press and the lookup, so the panel has to be on the display
    /// as soon as the press returns.
    /// </summary>
    private static GameIntegrater Open(GameSceneHost g)
    {
        // The display's MENU button, as a tap (or the P key) presses it.
        g.Display.Find("MainCanvas/ButtonMenu/cmdSetting")!.GameObject.GetComponent<Button>()!.Press();
        var panel = Panel(g);
        Assert.NotNull(g.Display.Find("SettingPanel"));
        return panel;
    }

    /// <summary>
    /// Walks through one visit that ends in a cancel: the pause on opening, one page shown at a
    /// time, changes that act before any save, and their undoing.
    /// </summary>
    [Fact]
    public void Opening_pauses_and_pages_switch_and_cancel_gives_back_the_volume()
    {
        using var g = new GameSceneHost();
        var p = Open(g);
        Assert.Equal(0f, Time.Scale);
        Assert.False(g.Display.Find("MainCanvas")!.GameObject.ActiveSelf);
        Assert.False(g.Display.Find("Dialog")!.GameObject.ActiveSelf);
        // Title and pages are compared as one tuple, so a page left on beside the new one fails
        // here as surely as a wrong title.
        Assert.Equal(("Option Setting", true, false, false), (p.SettingTitle!.Value, p.OptionSetting!.ActiveSelf, p.VibraSetting!.ActiveSelf, p.ControlSetting!.ActiveSelf));
        var music = g.Manager.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal("On The Hunt", music.Clip!.Name);

        p.cmdVibraSett!.Press();
        Assert.Equal(("Vibration Setting", false, true, false), (p.SettingTitle.Value, p.OptionSetting.ActiveSelf, p.VibraSetting.ActiveSelf, p.ControlSetting.ActiveSelf));
        p.cmdOptionSett!.Press();
        p.cmdCtlSett!.Press();
        Assert.Equal(("Control Setting", false, false, true), (p.SettingTitle.Value, p.OptionSetting.ActiveSelf, p.VibraSetting.ActiveSelf, p.ControlSetting.ActiveSelf));
        p.cmdCtrlBackToMenu!.Press();
        Assert.True(p.OptionSetting.ActiveSelf);

        // The vibration page's button follows the master switch at once, before any save.
        p.OptVibra!.IsOn = false;
        Assert.False(p.cmdVibraSett.Interactable);
        p.OptVibra.IsOn = true;
        Assert.True(p.cmdVibraSett.Interactable);

        // The volume is heard at once, and a cancel gives back the one of the opening.
        p.sliderMusic!.Value = 0f;
        // Sliding to zero does two things without a save: it silences the listener and sets the
        // mute flag in Prefs. The cancel below has to turn back both, from (0, 1) to (1, 0).
        Assert.Equal((0f, 1), (AudioListener.Volume, Prefs.GetInt("isMute")));
        p.cmdCancel!.Press();
        // Closing is complete only once a frame has run, so the step must stay ahead of the checks
        // that the panel is gone.
        g.Host.Step();
        Assert.Equal((1f, 0), (AudioListener.Volume, Prefs.GetInt("isMute")));
        Assert.Equal(1f, Time.Scale);
        Assert.Null(g.Display.Find("SettingPanel"));
        Assert.True(g.Display.Find("MainCanvas")!.GameObject.ActiveSelf);
        // Holds if the music has stopped or if another clip has taken over; only the panel's own
        // tune may not go on.
        Assert.False(music.IsPlaying && music.Clip!.Name == "On The Hunt");
    }

    /// <summary>
    /// The first host changes settings on three pages and saves once; the second starts on the same
    /// folder and must come up with them.
    /// </summary>
    [Fact]
    public void Saving_applies_at_once_and_the_settings_hold_after_a_restart()
    {
        using var data = new TempFolder("dk-settings");
        using (var g = new GameSceneHost(dataDir: data.Path))
        {
            var p = Open(g);
            p.optIndo!.IsOn = true;
            p.sldCamSpeed!.Value = 2.5f;
            p.SldSensitive!.Value = 0.8f;
            p.optLight!.IsOn = false;
            p.cmdCtlSett!.Press();
            p.optShotManual!.IsOn = true;
            p.optSmartCam!.IsOn = true;
            p.optLCtlAct!.IsOn = true;
            p.cmdCtrlBackToMenu!.Press();
            p.cmdVibraSett!.Press();
            p.optDie!.IsOn = false;
            // One save covers the changes of all the pages visited, since leaving a page by its
            // back button keeps them pending.
            p.cmdExitSave!.Press();
            g.Host.Step();

            Assert.Null(g.Display.Find("SettingPanel"));
            Assert.Equal(1f, Time.Scale);
            Assert.True(g.Manager.UseBahasa);
            var cam = EngineObject.FindObjectOfType<DKThirdPersonCamera>()!;
            Assert.Equal((2.5f, true), (cam.CamRotSpeed, cam.UseSmartCamera));
            var control = g.Manager.MainPlayer!.GetComponent<DKPlayerControl>()!;
            Assert.Equal(0.8f, control.Sensitivy);
            // Manual shooting is control type 2 on the stick and ControlSet 2 in the file; the
            // automatic choice goes with 1.
            Assert.Equal(2, EngineObject.FindObjectOfType<DKAxisJoystick>()!.ControlType);
            Assert.True(EngineObject.FindObjectOfType<DKJoystick>()!.isActiveControl);
            Assert.Equal((0, 0), (Prefs.GetInt("GAME_LIGHTSHAFT"), Prefs.GetInt("GAME_VIBRA_DIE")));
            // What the player reads next is in the chosen language.
            Assert.Equal("Simpan", DKUtils.Translate("SETTING_SAVE", false));
        }

        // The first host is disposed by now, so this reads what really reached the disk and not a
        // value still held by the game.
        var saved = PlayerSettingsOn(data.Path);
        Assert.Equal((1, 2.5f, 0.8f, 2, 1, 1, 0), (saved.Langu, saved.camSpeed, saved.sensitivy, saved.ControlSet, saved.CamMode, saved.L_Ctl, saved.LightFX));

        using (var g = new GameSceneHost(dataDir: data.Path))
        {
            Assert.True(g.Manager.UseBahasa);
            Assert.Equal(2.5f, EngineObject.FindObjectOfType<DKThirdPersonCamera>()!.CamRotSpeed);
            var p = Open(g);
            Assert.Equal((true, false, true), (p.optIndo!.IsOn, p.optEnglish!.IsOn, p.optShotManual!.IsOn));
            Assert.Equal(2.5f, p.sldCamSpeed!.Value, 3);
        }
    }

    private static JsonClassSetting PlayerSettingsOn(string dataDir) =>
        DKUtils.ParseSettingJson(File.ReadAllText(Path.Combine(dataDir, DKUtils.SettingFileName)));

    [Fact]
    public void A_damaged_settings_file_opens_the_panel_on_the_defaults()
    {
        using var data = new TempFolder("dk-settings");
        Directory.CreateDirectory(data.Path);
        // The text breaks off after a key, with no value and no closing brace. The volume of 0.3
        // before the break is readable, yet the test expects the one from Defaults: a file that
        // fails to parse is dropped whole, not used in part.
        File.WriteAllText(Path.Combine(data.Path, DKUtils.SettingFileName), "{\"Volume\": 0.3, \"Langu\": ");
        using var g = new GameSceneHost(dataDir: data.Path);
        var p = Open(g);
        var d = JsonClassSetting.Defaults();
        Assert.Equal((d.Volume, true, false, d.ControlSet == 1), (p.sliderMusic!.Value, p.optEnglish!.IsOn, p.optIndo!.IsOn, p.optShotAuto!.IsOn));
        Assert.Equal(d.sensitivy, p.SldSensitive!.Value, 3);
    }

    /// <summary>
    /// The code only picks the button, 2 for the main menu and 3 for quitting; the question is the
    /// translation key whose text the box must show.
    /// </summary>
    [Theory]
    [InlineData(2, "QUITTOMENU")]
    [InlineData(3, "QUITGAME")]
    public void Leaving_asks_first_and_no_keeps_the_game(int code, string question)
    {
        using var g = new GameSceneHost();
        var p = Open(g);
        (code == 2 ? p.cmdMainMenu : p.cmdQuit)!.Press();
        // The panel's pause is lifted while the question is up, although the panel itself stays on
        // the display.
        Assert.Equal(1f, Time.Scale);
        var box = g.Display.Find("MsgBoxFrame")!;
        Assert.Equal(DKUtils.Translate(question, false), box.Find("MsgBox/Text")!.GameObject.GetComponent<Text>()!.Value);
        box.Find("MsgBox/cmdNo")!.GameObject.GetComponent<Button>()!.Press();
        g.Host.RunSeconds(1f);
        Assert.Null(g.Display.Find("MsgBoxFrame"));
        Assert.False(g.Manager.isquitGame);
        Assert.NotNull(g.Display.Find("SettingPanel"));
    }

    [Fact]
    public void Quitting_the_game_answered_yes_fades_out_and_ends_the_application()
    {
        using var g = new GameSceneHost();
        var p = Open(g);
        p.cmdQuit!.Press();
        g.Display.Find("MsgBoxFrame/MsgBox/cmdYes")!.GameObject.GetComponent<Button>()!.Press();
        // The fade takes frames, so the request is awaited for up to 10 s. Only the flag is read;
        // the test process goes on.
        g.Host.RunUntil(() => g.Engine.App.QuitRequested, 10f, "the application is asked to end");
    }
}
