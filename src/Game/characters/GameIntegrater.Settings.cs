/*
 * Builds, fills, reads back and removes the settings panel. Start hooks the menu button, and the
 * panel's buttons then come back through MenuSettingCommand as numbers. Opening runs
 * InitializeSettingPanel first, because the widget fields it binds are the ones OpenSettingPanel
 * sets from PlayerSettings; the game is stopped only after that. Saving reads the same fields, so
 * it has to run before CloseSettingPanel destroys the panel. A widget missing from the prefab
 * stays null and is passed over. CanvasControl and gMgr come from Awake; without a manager the
 * pause, the music and most mid-game changes are left out.
 */
using Dravik.Controller;
using Dravik.Player;
using Engine.UI;

namespace Dravik.Manager;

/// <summary>
/// The pause panel behind the display's MENU button: three pages (options, vibration, controls) made from
/// "UIItems/Prefab/SettingPanelDialog". While it is open the game's clock stands still; saving writes
/// "GameSetting.json", mirrors the switches into their preference keys and applies at once what can change
/// mid-game. Every widget speaks through <see cref="MenuSettingCommand"/>.
/// </summary>
public partial class GameIntegrater
{
    /// <summary>
    /// The panel gets this name when it is made, and CloseSettingPanel and the next
    /// InitializeSettingPanel find it again under CanvasControl by nothing else.
    /// </summary>
    private const string PanelName = "SettingPanel";
    /// <summary>
    /// The three page paths start at the panel's root and must match the prefab's node names letter
    /// for letter, as must the odd spellings in the longer paths built on them. A mismatch gives a
    /// logged warning and a null field.
    /// </summary>
    private const string GamePlayPage = "Panel/Setting/Option/GamePlay";
    private const string VibrationPage = "Panel/Setting/Option/VibrationSetting";
    private const string ControlPage = "Panel/Setting/Option/ControlSetting";

    [NonSerialized] public GameObject? OptionSetting;
    [NonSerialized] public GameObject? VibraSetting;
    [NonSerialized] public GameObject? ControlSetting;
    /// <summary>
    /// This button belongs to the display, not to the panel. BindSettingButton sets it, and opening
    /// or closing the panel leaves it alone.
    /// </summary>
    [NonSerialized] public Button? cmdSetting;
    [NonSerialized] public Button? cmdExitSave;
    [NonSerialized] public Button? cmdMainMenu;
    [NonSerialized] public Button? cmdQuit;
    [NonSerialized] public Button? cmdVibraSett;
    [NonSerialized] public Button? cmdOptionSett;
    [NonSerialized] public Button? cmdCtlSett;
    [NonSerialized] public Button? cmdCancel;
    [NonSerialized] public Button? cmdCtrlBackToMenu;
    /// <summary>
    /// Moving this slider is heard at once, since its listener passes each new value to
    /// SetListenerVolume. That is why a cancel has to put a volume back.
    /// </summary>
    [NonSerialized] public Slider? sliderMusic;
    [NonSerialized] public Slider? SldSensitive;
    [NonSerialized] public Slider? sldCamSpeed;
    [NonSerialized] public Text? SettingTitle;
    [NonSerialized] public Toggle? optIndo;
    /// <summary>
    /// Saving reads this toggle and not optIndo: on gives language 0, off or missing gives 1.
    /// </summary>
    [NonSerialized] public Toggle? optEnglish;
    [NonSerialized] public Toggle? optParticle;
    [NonSerialized] public Toggle? optImgFX;
    [NonSerialized] public Toggle? optLight;
    [NonSerialized] public Toggle? optSimpleCam;
    [NonSerialized] public Toggle? optSmartCam;
    /// <summary>
    /// In both stick pairs Sim means 0 and Act means 1. Saving looks at the Sim toggle alone, so
    /// whenever it is off the value is 1.
    /// </summary>
    [NonSerialized] public Toggle? optLCtlSim;
    [NonSerialized] public Toggle? optLCtlAct;
    [NonSerialized] public Toggle? optRCtlSim;
    [NonSerialized] public Toggle? optRCtlAct;
    [NonSerialized] public Toggle? OptVibra;
    [NonSerialized] public Toggle? optZombieAttk;
    [NonSerialized] public Toggle? optShoot;
    [NonSerialized] public Toggle? optDie;
    [NonSerialized] public Toggle? optExplo;
    [NonSerialized] public Toggle? optNotif;
    [NonSerialized] public Toggle? optShotManual;
    [NonSerialized] public Toggle? optShotAuto;
    [NonSerialized] public Toggle? optShotSemi;

    /// <summary>The listener volume when the panel opened, given back by a cancel.</summary>
    [NonSerialized] public float VolumeBefore;

    /// <summary>
    /// Both sticks are looked up again at each opening and may be null, in which case saving skips
    /// the changes meant for them.
    /// </summary>
    [NonSerialized] public DKJoystick? dKJoystick;
    [NonSerialized] public DKAxisJoystick? dKAxisJoystick;

    protected override void Start()
    {
        BindSettingButton();
    }

    /// <summary>The display's MENU button opens the panel; its other listeners go.</summary>
    public void BindSettingButton()
    {
        // Awake has already looked for the display; this second search only serves when that one
        // found nothing.
        if (CanvasControl == null) CanvasControl = GameObject.Find("ControllerDKThirdPerson");
        if (CanvasControl == null) return;
        var button = CanvasControl.Transform.Find("MainCanvas/ButtonMenu/cmdSetting");
        cmdSetting = button == null ? null : button.GameObject.GetComponent<Button>();
        if (cmdSetting == null) return;
        // Clearing first also makes the method repeatable: a second call leaves one listener, so
        // one click still opens one panel.
        cmdSetting.OnClick.RemoveAllListeners();
        cmdSetting.OnClick.AddListener(() => MenuSettingCommand(1));
    }

    /// <summary>The panel's commands: 0 save and close, 1 open, 2 quit to the menu, 3 quit the game, 4 the
    /// vibration page, 5 the options page, 6 the vibration switch changed, 7 cancel, 8 the controls page.
    /// Other codes do nothing.</summary>
    public void MenuSettingCommand(int menuSel)
    {
        switch (menuSel)
        {
            case 0:
                // The save reads the widgets and the close destroys them, so this order must stay.
                SaveAndApplySettings();
                CloseSettingPanel(restoreVolume: false);
                break;
            case 1:
                OpenSettingPanel();
                break;
            case 2:
            case 3:
                if (gMgr == null) return;
                // Opening set the clock to 0, so it is started again before the manager takes
                // over. The last argument below is 1 for the menu and 2 for quitting.
                Time.Scale = 1f;
                gMgr.HitMe(isPlayerDeath: false, isMain: false, isEnd: false, menuSel == 2 ? 1 : 2);
                break;
            case 4:
                ShowSettingPage("Vibration Setting", vibration: true, options: false, controls: false);
                break;
            case 5:
                ShowSettingPage("Option Setting", vibration: false, options: true, controls: false);
                break;
            case 6:
                // The button leading to the vibration page can be pressed only while vibration is
                // switched on.
                if (cmdVibraSett != null && OptVibra != null) cmdVibraSett.Interactable = OptVibra.IsOn;
                break;
            case 7:
                CloseSettingPanel(restoreVolume: true);
                break;
            case 8:
                ShowSettingPage("Control Setting", vibration: false, options: false, controls: true);
                break;
        }
    }

    /// <summary>Makes the panel under the display and binds its widgets.</summary>
    public void InitializeSettingPanel()
    {
        // The display is searched afresh at every opening, replacing the reference kept since
        // Awake.
        CanvasControl = GameObject.Find("ControllerDKThirdPerson");
        if (CanvasControl == null) return;
        var old = CanvasControl.Transform.Find(PanelName);
        // A panel still there from the last opening would take the lookups of the new one.
        if (old != null) DestroyImmediate(old.GameObject);
        var panel = LoadGameObject("UIItems/Prefab/SettingPanelDialog", Vector3.Zero, Vector3.Zero, CanvasControl.Transform, 1f, 1f, PanelName, true);
        if (panel == null) return;
        var root = panel.Transform;
        TranslatePanelTexts(root);
        OptionSetting = Node(root, GamePlayPage);
        VibraSetting = Node(root, VibrationPage);
        ControlSetting = Node(root, ControlPage);
        cmdExitSave = Widget<Button>(root, "Panel/Button/cmdExitSave");
        cmdMainMenu = Widget<Button>(root, "Panel/Button/cmdMainMenu");
        cmdQuit = Widget<Button>(root, "Panel/Button/cmdQuit");
        cmdCancel = Widget<Button>(root, "Panel/Button/cmdCancel");
        cmdVibraSett = Widget<Button>(root, GamePlayPage + "/Vibration/Option/cmdVibra");
        cmdOptionSett = Widget<Button>(root, VibrationPage + "/NotifItem/cmdOption");
        cmdCtlSett = Widget<Button>(root, GamePlayPage + "/Control/cmdControl");
        cmdCtrlBackToMenu = Widget<Button>(root, ControlPage + "/BackMenu/cmdBack");
        sliderMusic = Widget<Slider>(root, GamePlayPage + "/MasterVolume/sliderMusic");
        // This slider and the camera speed slider below share the node name sliderSensitive; only
        // the parent node tells them apart.
        SldSensitive = Widget<Slider>(root, GamePlayPage + "/Sensitivy/sliderSensitive");
        sldCamSpeed = Widget<Slider>(root, GamePlayPage + "/CamSpeed/sliderSensitive");
        SettingTitle = Widget<Text>(root, "Panel/TabButton/TabGrapich/Text");
        optIndo = Widget<Toggle>(root, GamePlayPage + "/Language/Toggle/optIndo");
        optEnglish = Widget<Toggle>(root, GamePlayPage + "/Language/Toggle/optEnglish");
        optParticle = Widget<Toggle>(root, GamePlayPage + "/FX/Option/optParticle");
        optImgFX = Widget<Toggle>(root, GamePlayPage + "/FX/Option/optImgFX");
        optLight = Widget<Toggle>(root, GamePlayPage + "/FX/Option/optLight");
        OptVibra = Widget<Toggle>(root, GamePlayPage + "/Vibration/Option/optVibra");
        optSimpleCam = Widget<Toggle>(root, ControlPage + "/Camera/Toggle/optSimple");
        optSmartCam = Widget<Toggle>(root, ControlPage + "/Camera/Toggle/optSmart");
        optLCtlSim = Widget<Toggle>(root, ControlPage + "/ControlLeft/Toggle/optSimple");
        optLCtlAct = Widget<Toggle>(root, ControlPage + "/ControlLeft/Toggle/optSmart");
        optRCtlSim = Widget<Toggle>(root, ControlPage + "/ControlRight/Toggle/optSimple");
        optRCtlAct = Widget<Toggle>(root, ControlPage + "/ControlRight/Toggle/optSmart");
        optShotManual = Widget<Toggle>(root, ControlPage + "/ShotControl/Toggle/optManual");
        optShotAuto = Widget<Toggle>(root, ControlPage + "/ShotControl/Toggle/optAuto");
        optShotSemi = Widget<Toggle>(root, ControlPage + "/ShotControl/Toggle/optSemi");
        optZombieAttk = Widget<Toggle>(root, VibrationPage + "/ZombieAtt/opt");
        optShoot = Widget<Toggle>(root, VibrationPage + "/Shoot/opt");
        optDie = Widget<Toggle>(root, VibrationPage + "/Die/opt");
        optExplo = Widget<Toggle>(root, VibrationPage + "/Explotion/opt");
        optNotif = Widget<Toggle>(root, VibrationPage + "/NotifItem/opt");

        if (sliderMusic != null)
        {
            sliderMusic.OnValueChanged.RemoveAllListeners();
            sliderMusic.OnValueChanged.AddListener(SetListenerVolume);
        }
        BindCommand(cmdExitSave, 0);
        BindCommand(cmdVibraSett, 4);
        BindCommand(cmdOptionSett, 5);
        BindCommand(cmdCtlSett, 8);
        // Despite its name this button returns to the options page: it sends 5, the same command
        // as cmdOptionSett.
        BindCommand(cmdCtrlBackToMenu, 5);
        BindCommand(cmdCancel, 7);
        // BindCommand serves buttons only, so the toggle is bound by hand. The new value it passes
        // is dropped, because command 6 reads OptVibra itself.
        if (OptVibra != null)
        {
            OptVibra.OnValueChanged.RemoveAllListeners();
            OptVibra.OnValueChanged.AddListener(_ => MenuSettingCommand(6));
        }
        // The sticks are searched while the display is still shown. These calls do not ask for
        // inactive objects, and OpenSettingPanel hides the display later, so the search belongs
        // before that.
        dKJoystick = FindObjectOfType<DKJoystick>();
        dKAxisJoystick = FindObjectOfType<DKAxisJoystick>();
        if (gMgr != null)
        {
            BindCommand(cmdMainMenu, 2);
            BindCommand(cmdQuit, 3);
        }
        else
        {
            // Without a manager commands 2 and 3 return at once, so their buttons are hidden
            // instead of being left without effect.
            if (cmdMainMenu != null) cmdMainMenu.GameObject.SetActive(false);
            if (cmdQuit != null) cmdQuit.GameObject.SetActive(false);
        }
    }

    /// <summary>Turns every light-beam effect in the scene on or off.</summary>
    public void EnableLightShaft(bool isEnable)
    {
        // The component is switched and its object stays active.
        foreach (var beam in FindObjectsOfType<VolumetricLightBeam>()) beam.Enabled = isEnable;
    }

    /// <summary>Sets the listener volume: the master slider's value with <paramref name="SetManual"/>, else
    /// <paramref name="DefaultVolume"/>.</summary>
    public void MasterVolume(bool SetManual, float DefaultVolume)
    {
        // With no slider bound, DefaultVolume is used even when SetManual is true.
        SetListenerVolume(SetManual && sliderMusic != null ? sliderMusic.Value : DefaultVolume);
    }

    private static void SetListenerVolume(float volume)
    {
        // The mute key follows the volume on every call, slider moves included, and is 1 only at
        // exactly 0. Dragging from 0.8 to 0 writes 1; a cancel that restores 0.8 writes 0 again.
        AudioListener.Volume = volume;
        Prefs.SetInt(PrefKeys.IsMute, volume == 0f ? 1 : 0);
    }

    private void OpenSettingPanel()
    {
        InitializeSettingPanel();
        var s = PlayerSettings.Read();
        // The value comes from the stored settings, not from the listener. The next line sets the
        // listener to it, so from here on the two agree.
        VolumeBefore = s.Volume;
        SetListenerVolume(s.Volume);
        if (sliderMusic != null) sliderMusic.Value = s.Volume;
        if (SldSensitive != null) SldSensitive.Value = s.sensitivy;
        if (sldCamSpeed != null) sldCamSpeed.Value = s.camSpeed;
        // Language 0 is English and any other number turns on optIndo. The camera, stick and shot
        // toggles are compared with exact numbers, so a stored value outside their range turns on
        // none of that group.
        SetOn(optIndo, s.Langu != 0);
        SetOn(optEnglish, s.Langu == 0);
        SetOn(optParticle, s.Parti != 0);
        SetOn(optImgFX, s.ImgFX != 0);
        SetOn(optLight, s.LightFX != 0);
        SetOn(optSimpleCam, s.CamMode == 0);
        SetOn(optSmartCam, s.CamMode == 1);
        SetOn(optLCtlSim, s.L_Ctl == 0);
        SetOn(optLCtlAct, s.L_Ctl == 1);
        SetOn(optRCtlSim, s.R_Ctl == 0);
        SetOn(optRCtlAct, s.R_Ctl == 1);
        SetOn(OptVibra, s.Vbr == 1);
        SetOn(optZombieAttk, s.Vbr_ZombieAttack == 1);
        SetOn(optShoot, s.Vbr_Shoot == 1);
        SetOn(optDie, s.Vbr_Die == 1);
        SetOn(optExplo, s.Vbr_Explo == 1);
        SetOn(optNotif, s.Vbr_Notif == 1);
        SetOn(optShotSemi, s.ControlSet == 0);
        SetOn(optShotAuto, s.ControlSet == 1);
        SetOn(optShotManual, s.ControlSet == 2);
        // The vibration page's button follows the switch even when opening left it unchanged.
        MenuSettingCommand(6);
        ShowSettingPage("Option Setting", vibration: false, options: true, controls: false);
        // The widgets are filled by now. Without a manager the panel is usable, but the clock
        // keeps running, the music does not change and the display stays visible.
        if (gMgr == null) return;
        var source = gMgr.GetComponent<AudioSource>();
        DKUtils.StopSound(source);
        DKUtils.PlayClipsound(DKUtils.FindAudio("SoundTrack", "On The Hunt"), source, ContinueSound: true, Looping: true, isListing: false);
        Time.Scale = 0f;
        // The panel hangs directly on CanvasControl, beside the two parts hidden here, and so
        // remains visible itself.
        ShowDisplayParts(false);
    }

    private void SaveAndApplySettings()
    {
        // A panel without the slider keeps whatever volume the listener has now.
        float volume = sliderMusic != null ? sliderMusic.Value : AudioListener.Volume;
        Prefs.SetFloat(PrefKeys.Volume, volume);
        // The keys are written before the file, so they hold the new values even when the file
        // cannot be written. Image effects, language, camera, sticks and shot mode get no key here
        // and go to the file alone.
        Prefs.SetInt(PrefKeys.Particles, On(optParticle));
        Prefs.SetInt(PrefKeys.LightShafts, On(optLight));
        Prefs.SetInt(PrefKeys.Vibration, On(OptVibra));
        Prefs.SetInt(PrefKeys.VibrateOnZombieAttack, On(optZombieAttk));
        Prefs.SetInt(PrefKeys.VibrateOnShot, On(optShoot));
        Prefs.SetInt(PrefKeys.VibrateOnDeath, On(optDie));
        Prefs.SetInt(PrefKeys.VibrateOnExplosion, On(optExplo));
        Prefs.SetInt(PrefKeys.VibrateOnNotice, On(optNotif));
        // The first toggle found on decides: semi gives 0, auto 1, manual 2, and none of them
        // gives 0 again. With auto and manual both on the result is 1.
        int shotMode = On(optShotSemi) == 1 ? 0 : On(optShotAuto) == 1 ? 1 : On(optShotManual) == 1 ? 2 : 0;
        int leftStick = On(optLCtlSim) == 1 ? 0 : 1;
        int rightStick = On(optRCtlSim) == 1 ? 0 : 1;
        // -1 marks a slider that is missing. The checks for 0 or more further down then leave the
        // running value as it is.
        float sensitivity = SldSensitive != null ? SldSensitive.Value : -1f;
        float camSpeed = sldCamSpeed != null ? sldCamSpeed.Value : -1f;
        try
        {
            DKUtils.SaveJsonSetting(true, volume, On(optEnglish) == 1 ? 0 : 1, On(optParticle), On(optSimpleCam) == 1 ? 0 : 1, On(optImgFX),
                On(optLight), On(OptVibra), On(optZombieAttk), On(optShoot), On(optDie), On(optExplo), On(optNotif),
                leftStick, rightStick, null, sensitivity, camSpeed, shotMode);
        }
        catch (IOException e)
        {
            // The settings still apply for this run; the player hears why they will not last.
            Log.Warn("Settings: " + e.Message);
            if (gMgr != null) gMgr.ShowTextDialog("SETTING_NOT_SAVED", isShow: true, null, -1, isTransleting: true, isImportant: false);
        }
        // What follows changes the running game and needs the manager; the keys and the file are
        // already dealt with.
        if (gMgr == null) return;
        var camObject = GameObject.Find("DKThirdPersonCamera");
        var cam = camObject == null ? null : camObject.GetComponentInChildren<DKThirdPersonCamera>(true);
        EnableLightShaft(On(optLight) == 1);
        if (cam != null)
        {
            cam.UseSmartCamera = On(optSimpleCam) == 0;
            cam.SetImageFX(On(optImgFX) == 1, false, null);
            if (camSpeed >= 0f) cam.CamRotSpeed = camSpeed;
        }
        // The language is switched before the display and the lessons are translated again, so
        // that both run under the new choice.
        gMgr.UseBahasa = On(optEnglish) == 0;
        if (dKJoystick != null) dKJoystick.TranslateDisplay();
        // The lessons panel may stand open under the settings (hidden with the display while they are).
        var lessons = FindObjectOfType<TutorialBehaviour>(includeInactive: true);
        if (lessons != null) lessons.Retranslate();
        if (dKJoystick != null) dKJoystick.SetControlTypeActive(false, leftStick);
        // The number becomes a stick layout: 1 is StaticShot, 2 is Manual, and 0 falls through to
        // SemiAuto.
        var layout = shotMode switch { 1 => DKAxisJoystick.ControlTipical.StaticShot, 2 => DKAxisJoystick.ControlTipical.Manual, _ => DKAxisJoystick.ControlTipical.SemiAuto };
        if (dKAxisJoystick != null) dKAxisJoystick.ChangeControlAxis(layout, rightStick);
        var control = gMgr.MainPlayer == null ? null : gMgr.MainPlayer.GetComponent<DKPlayerControl>();
        if (control == null) return;
        // The player's own control comes last, because a missing player ends the method just above
        // and everything before it must still have been applied.
        if (sensitivity >= 0f) control.Sensitivy = sensitivity;
        control.SetFollower(20, null, shotMode.ToString(CultureInfo.InvariantCulture));
    }

    private void CloseSettingPanel(bool restoreVolume)
    {
        // The clock restarts whether or not there is a manager, and for save and cancel alike.
        Time.Scale = 1f;
        if (gMgr != null)
        {
            // This ends the looping track that opening started on the same source; PlayEnvSound
            // then takes over.
            DKUtils.StopSound(gMgr.GetComponent<AudioSource>());
            ShowDisplayParts(true);
            // Only a cancel goes back to VolumeBefore. After a save the listener already has the
            // slider's value.
            if (restoreVolume) SetListenerVolume(VolumeBefore);
            gMgr.PlayEnvSound(true);
        }
        var panel = CanvasControl == null ? null : CanvasControl.Transform.Find(PanelName);
        // Destroy works at the end of the frame, so a panel reopened within the same frame would
        // still meet this one. InitializeSettingPanel therefore removes a leftover immediately.
        if (panel != null) Destroy(panel.GameObject);
    }

    private void ShowSettingPage(string title, bool vibration, bool options, bool controls)
    {
        // The English title is both the language key and the words shown when that key has no
        // text. Each caller passes true for exactly one page, which keeps the pages exclusive.
        if (SettingTitle != null) SettingTitle.Value = Translated(title, title);
        if (VibraSetting != null) VibraSetting.SetActive(vibration);
        if (OptionSetting != null) OptionSetting.SetActive(options);
        if (ControlSetting != null) ControlSetting.SetActive(controls);
    }

    private void ShowDisplayParts(bool show)
    {
        if (CanvasControl == null) return;
        // The search starts at CanvasControl, which is not switched off here, so the same two
        // parts can be looked up again to show them.
        foreach (var name in new[] { "MainCanvas", "Dialog" })
        {
            var part = CanvasControl.Transform.Find(name);
            if (part != null) part.GameObject.SetActive(show);
        }
    }

    // The panel's text nodes are named by their language keys; a key without a text keeps the authored words.
    private static void TranslatePanelTexts(Transform root)
    {
        // Inactive texts are included because pages may be hidden at this moment; switching pages
        // later translates only the title.
        foreach (var text in root.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            text.Value = Translated(text.GameObject.Name, text.Value);
    }

    private static string Translated(string key, string fallback)
    {
        var text = DKUtils.Translate(key, false);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    private void BindCommand(Button? button, int code)
    {
        // Old listeners are dropped, so a button does exactly one command however often it is
        // bound.
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => MenuSettingCommand(code));
    }

    private static void SetOn(Toggle? toggle, bool on)
    {
        if (toggle != null) toggle.IsOn = on;
    }

    /// <summary>
    /// A missing toggle counts as off and is saved as 0, except where the caller turns the result
    /// round, as for the language.
    /// </summary>
    private static int On(Toggle? toggle) => toggle != null && toggle.IsOn ? 1 : 0;

    private static GameObject? Node(Transform root, string path)
    {
        // The warning names the path, which makes a renamed prefab node easy to trace. The caller
        // gets null and carries on.
        var t = root.Find(path);
        if (t == null) Log.Warn("Settings: the panel has no '" + path + "'");
        return t == null ? null : t.GameObject;
    }

    private static T? Widget<T>(Transform root, string path) where T : Component
    {
        // A node that exists but lacks the component also gives null, this time without a warning.
        var node = Node(root, path);
        return node == null ? null : node.GetComponent<T>();
    }
}
