/*
 * Carries the scene from start-up through reset and load into per-frame play. Awake creates the
 * required scene objects, looks up the display parts and loads the asset data; the first Update
 * then calls RestartGame, which resets the scene and starts the LoadGameScene routine. GameIsReady
 * is false from the reset on, which keeps LateUpdate from advancing the clock, scanning spawn
 * points or waking parked characters. RestartGame can be called again during play, so ResetScenes
 * has to clear what the previous run left in lists, on floors and on the display. Quitting deletes
 * the preference keys.
 */
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.LightMap;
using Dravik.Vechile;
using Dravik.Weapon.Item;
using Dravik.NonLinkScript;
using Engine.UI;

namespace Dravik.Manager;

// Scene start, first frame, restart, reset, per-frame work and quitting.
public partial class GameManager
{
    /// <summary>
    /// May be set beforehand; otherwise Awake turns it on when the arcade key in Prefs is not
    /// blank. It selects the item data name and the loading text.
    /// </summary>
    public bool isArcade;
    public string ARCADEID = "";
    public string SceneID = "";
    public bool USE_ENCRIPT;
    /// <summary>
    /// When set, the first frame runs WriteClearSave before the game is reset and loaded.
    /// </summary>
    public bool SAVEDECRYPT;

    /// <summary>A conversation, the end of the game or the arcade results hold the game.</summary>
    public bool CONVERSATIONACTIVE;
    [NonSerialized] public List<DoubleString> AllOpenDoors = new();
    [NonSerialized] public GameObject? SaveMenu;
    [NonSerialized] public GameObject? MainCanvas;
    [NonSerialized] public GameObject? ConversationDialogMenu;
    [NonSerialized] public GameObject? DialogMenu;
    [NonSerialized] public GameObject? CanvasControl;
    /// <summary>
    /// Time.Now at the last step of the game clock; LateUpdate compares against it to find the next
    /// step.
    /// </summary>
    public float TimePerScnd;

    /// <summary>The game clock, one second per second of play; saved.</summary>
    public DateTime ThisTime;
    /// <summary>
    /// Spawn points without a usable time stamp count their wait from this moment.
    /// </summary>
    public DateTime StartTime;
    /// <summary>
    /// Gate for the per-frame work in LateUpdate. RestartGame and ResetScenes close it.
    /// </summary>
    public bool GameIsReady;
    /// <summary>
    /// Has to be true before RestartGame is called for the interstitial to be requested; the first
    /// frame sets it to false, so the opening start requests none.
    /// </summary>
    public bool isRestartDie;
    [NonSerialized] public Animator? CinematicFrameAnim;
    [NonSerialized] public DKThirdPersonCamera? MainCamera;
    [NonSerialized] public AnimaSceneManager? AnimManager;
    [NonSerialized] public DKJoystick? GameControl;
    [NonSerialized] public LightMapSwitcher? lightMapSwitcher;
    [NonSerialized] public PlayerManager? playMgr;

    /// <summary>The templates of the scene objects every game scene needs, in creation order.</summary>
    public static readonly string[] RequiredSceneObjects =
    {
        "ControllerDKThirdPerson", "DKThirdPersonCamera", "EventSystem", "ALL_ITEM", "STARTPOINT", "ALL_PARTICLES", "TEMP",
    };

    /// <summary>Display and vibration settings written at every scene start, in this order.</summary>
    private static readonly (string Key, int Value)[] s_settingDefaults =
    {
        (PrefKeys.Particles, 1), (PrefKeys.ImageEffects, 1), (PrefKeys.CameraMode, 0), (PrefKeys.Vibration, 0), (PrefKeys.VibrateOnZombieAttack, 1),
        (PrefKeys.VibrateOnShot, 1), (PrefKeys.LightShafts, 1), (PrefKeys.VibrateOnDeath, 0), (PrefKeys.VibrateOnExplosion, 1), (PrefKeys.VibrateOnNotice, 0),
    };

    private bool _firstFrameDone;

    /// <summary>
    /// The order matters: PrepareGame creates the display if it is absent, FindDisplayParts fills
    /// the fields from it, and only then can the buttons and the floor selector be bound.
    /// </summary>
    protected override void Awake()
    {
        DKUtils.InitializeUtilities(true);
        // A scene started from the arcade menu is an arcade stage: the story floors with the arcade's own
        // spawns and items. The menus clear the key, so a story game never inherits it.
        if (!isArcade && Prefs.GetString(PrefKeys.ArcadeId).Trim().Length > 0) isArcade = true;
        // WriteClearSave reads the save under this same name, so it must be settled before the
        // first Update.
        GameSaveFileData = USE_ENCRIPT ? DKUtils.FileNameFix("GameData", true) : "GameData";
        DataSceneItem = isArcade ? "DataSceneItemArcade" : "DataSceneItem";
        AnimManager = GetComponent<AnimaSceneManager>();
        PrepareGame();
        CurDistance = 35f;
        // A scene may have no PlayerManager; playMgr is then empty, and ResetScenes allows for
        // that as well.
        playMgr = FindObjectOfType<PlayerManager>();
        playMgr.OrNull()?.Initialize();
        FindDisplayParts();

        SoundOnGame = new List<Transform>();
        AllPlayer = new List<PlayerPositionVector>();
        InActivePlayer = new List<Transform>();
        PointPos = new List<PosPlayerMotion>();
        GetItem = new List<string>();
        AllOpenDoors = new List<DoubleString>();
        gameStory = new List<GameStory>();
        GameObjectStory = new List<StoryTriggerAction>();

        // Existing listeners are removed before the new one is added, so one tap runs the handler
        // once.
        if (cmdEnd)
        {
            cmdEnd!.OnClick.RemoveAllListeners();
            cmdEnd.OnClick.AddListener(BloodScreenTapped);
        }
        DoorsMapParent = GameObject.Find("DOORS_MAP");
        Prefs.SetInt(PrefKeys.MaxParticle, 60);
        Prefs.SetInt(PrefKeys.MaxSound, 20);
        BindFloorSelector();
        if (cmdDialogTx)
        {
            cmdDialogTx!.OnClick.RemoveAllListeners();
            cmdDialogTx.OnClick.AddListener(() => ShowTextDialog(null, isShow: false, null, -1, isTransleting: false, isImportant: true));
        }
        var switcher = GameObject.Find("LIGHTMAP_SWITCHER");
        // Stays null in a scene without a LIGHTMAP_SWITCHER object, so users of the field must
        // test it.
        lightMapSwitcher = switcher ? switcher!.GetComponent<LightMapSwitcher>() : null;
        LoadAssetData();
    }

    /// <summary>Settings defaults, the required scene objects, then the sticks and the camera.</summary>
    public void PrepareGame()
    {
        foreach (var (key, value) in s_settingDefaults) Prefs.SetInt(key, value);
        var parent = Transform.Parent;
        foreach (var name in RequiredSceneObjects)
        {
            // An object already in the scene is kept, so a scene can bring its own version and no
            // duplicate is made.
            if (GameObject.Find(name) == null)
                LoadGameObject("GAME_SCENE_ATTRIBUT/" + name, parent, Vector3.Zero, Vector3.Zero, name, false);
        }
        // Initialising waits for a second pass so that all the templates have been requested
        // before the first stick or camera is set up.
        foreach (var name in RequiredSceneObjects)
        {
            var go = GameObject.Find(name);
            if (go == null) continue;
            if (name == "ControllerDKThirdPerson")
            {
                go.Transform.Find("MainCanvas/LEFT_JOYSTICK").OrNull()?.GameObject.GetComponent<DKJoystick>().OrNull()?.InitializeControl(true, null);
                go.Transform.Find("MainCanvas/RIGHT_JOYSTICK").OrNull()?.GameObject.GetComponent<DKAxisJoystick>().OrNull()?.InitializeControl();
                go.Transform.Find("Rotator").OrNull()?.GameObject.GetComponent<CameraRotator>().OrNull()?.InitializeControl();
            }
            else if (name == "DKThirdPersonCamera")
            {
                go.GetComponentInChildren<DKThirdPersonCamera>(true).OrNull()?.Initializing(true, null);
            }
        }
        var rig = GameObject.Find("DKThirdPersonCamera");
        // Null when the rig is missing; ResetScenes therefore tests MainCamera before using it.
        MainCamera = rig == null ? null : rig.GetComponentInChildren<DKThirdPersonCamera>(true);
    }

    private void FindDisplayParts()
    {
        CanvasControl = GameObject.Find("ControllerDKThirdPerson");
        if (CanvasControl == null)
        {
            Log.Error("GameManager: the display 'ControllerDKThirdPerson' is missing");
            // Leaving here also skips the PlayerLoader lookup at the end of this method; with no
            // loader set, CheckLocation logs an error instead of spawning.
            return;
        }
        var root = CanvasControl.Transform;
        // Paths are relative to the display root. A part that is not found gives null, which the
        // calls below pass on through ?. so that one missing part does not stop the rest.
        GameObject? Child(string path) => root.Find(path).OrNull()?.GameObject;
        CinematicFrameAnim = Child("CinematicFrame").OrNull()?.GetComponent<Animator>();
        DialogMenu = Child("Dialog");
        DialogText = Child("Dialog/DialogText");
        cmdDialogTx = DialogText.OrNull()?.GetComponent<Button>();
        MainCanvas = Child("MainCanvas");
        SaveMenu = Child("Dialog/SaveMenu");
        NotifAnim = Child("MainCanvas/LeftButton").OrNull()?.GetComponent<Animator>();
        // The animator is switched off as soon as it is found, so it does not play until something
        // enables it.
        if (NotifAnim != null) NotifAnim.Enabled = false;
        BloodScreen = Child("BloodScreen").OrNull()?.GetComponent<Animator>();
        MainMap = Child("MainCanvas/Map/MyMap");
        ConversationDialogMenu = Child("Dialog/Conversation");
        lblPlayerPoint = Child("MainCanvas/PlayerPoint").OrNull()?.GetComponentInChildren<Text>(true);
        ImgFadeScreen = Child("FadeScreen").OrNull()?.GetComponent<Image>();
        cmdEnd = Child("BloodScreen").OrNull()?.GetComponent<Button>();
        GameControl = Child("MainCanvas/LEFT_JOYSTICK").OrNull()?.GetComponent<DKJoystick>();
        ElevatorIndicator = Child("MainCanvas/ElevatorIndicator");
        audioSource = GetComponent<AudioSource>();
        // The loader sits on the manager's own object, not on the display; spawning and
        // ResetScenes both rely on it.
        PlayerLoader = GetComponent<GameIntegrater>();
    }

    private void BindFloorSelector()
    {
        // ElevatorIndicator comes from FindDisplayParts, so binding before that call would
        // silently do nothing.
        if (ElevatorIndicator == null) return;
        var t = ElevatorIndicator.Transform;
        // Clears a button's listeners before adding the action, so binding again does not make a
        // press count twice. Only cmdGo is also kept in a field, cmdElevGo.
        void Bind(string name, Action action)
        {
            var b = t.Find(name).OrNull()?.GameObject.GetComponent<Button>();
            if (b == null) return;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(action);
            if (name == "cmdGo") cmdElevGo = b;
        }
        Bind("cmdUp", () => ElevatorIndicatorButton(isUp: true, isGo: false, SceneChanger: false, isShowIndicator: false, null, -1));
        Bind("cmdDown", () => ElevatorIndicatorButton(isUp: false, isGo: false, SceneChanger: false, isShowIndicator: false, null, -1));
        Bind("cmdGo", () => ElevatorIndicatorButton(isUp: false, isGo: true, SceneChanger: false, isShowIndicator: false, null, -1));
        // Hidden only after the three buttons have been looked up and bound.
        ElevatorIndicator.SetActive(false);
    }

    protected override void Update()
    {
        FadeMessageOverScreen();
        // The scene's first frame comes after every component's start-up, Start included.
        if (_firstFrameDone) return;
        // Set before the work below, so an exception there does not make the next frame start the
        // game a second time.
        _firstFrameDone = true;
        if (SAVEDECRYPT) WriteClearSave();
        isRestartDie = false;
        RestartGame();
    }

    /// <summary>
    /// Reads the stored save and writes it again under the name A1_GameData. With no save nothing
    /// is written, and a file or access error is only logged, so the game still starts.
    /// </summary>
    private void WriteClearSave()
    {
        var text = DKUtils.GetDataFile(GameSaveFileData, isPersistentData: true, useUniquePass: true, GetDataPart: false, -1, null, -1, '∞', '¤');
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            DKUtils.SaveDataGlobal("A1_GameData", text, isPersistentData: false, useUniquePass: true, isEncript: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("The clear copy of the save could not be written: " + e.Message);
        }
    }

    /// <summary>Starts the game scene afresh without reloading it: reset, then the load task.</summary>
    public void RestartGame()
    {
        if (isRestartDie) DKUtils.ShowAdmob(GoogleAdsenseType.Interstitial, DependsOnTime: false, isDestroy: false, MayToShow: true, null);
        if (cmdEnd) cmdEnd!.Interactable = false;
        // Closed before anything is torn down, so LateUpdate does not scan or wake characters
        // while the load routine is running.
        GameIsReady = false;
        // The clock goes again: a panel that held the game (an item handed over in a conversation, the
        // backpack) is gone with the reset, and the load waits in game time.
        Time.Scale = 1f;
        StopAllCoroutinesInvoke();
        ResetScenes();
        // Must stay last: both calls above stop the manager's routines, and a load started before
        // them would be stopped too.
        StartRoutine(LoadGameScene());
    }

    /// <summary>Puts the live scene back into its authored state.</summary>
    public void ResetScenes()
    {
        GameIsReady = false;
        // Stops character loading before the players are destroyed below, so that a load in
        // progress does not add one afterwards.
        if (PlayerLoader) PlayerLoader!.StopAllRoutines();
        Engine.Service<VibrationService>().Cancel();
        playMgr.OrNull()?.Reset();
        foreach (var magnet in FindObjectsOfType<AutoMagnet>()) Destroy(magnet.GameObject);

        PrepareLoadingScreen();
        GameObjectStory = new List<StoryTriggerAction>();
        // Repeated here because ResetScenes is public and can be called without RestartGame.
        StopAllCoroutinesInvoke();
        BloodScreenCrossFade(0, true);
        FailMission = false;
        if (Prefs.GetInt(PrefKeys.LightShafts) == 1) EnableLightShaft(isEnable: true, foundIt: false, ClearArray: true);
        var audioObject = GameObject.Find("AUDIO_OBJECT");
        if (audioObject) Destroy(audioObject);
        SoundOnGame = new List<Transform>();
        GetItem.Clear();
        AllOpenDoors.Clear();
        DialogMenu.OrNull()?.Transform.Find("cmdKey").OrNull()?.GameObject.SetActive(false);
        DialogMenu.OrNull()?.Transform.Find("cmdPoint").OrNull()?.GameObject.SetActive(false);
        // With both lists empty the scan has nothing to visit until the load fills them again.
        PointPos = new List<PosPlayerMotion>();
        CurrentPos = new List<PosPointObject>();
        // Holds the camera while the player it would follow is destroyed and loaded anew.
        if (MainCamera) MainCamera!.isMayToMove = false;
        StopAllRoutines();
        CancelInvoke();
        DialogText.OrNull()?.SetActive(false);
        GetItem = new List<string>();
        AllOpenDoors = new List<DoubleString>();
        isSoundNoiseExist = false;
        txtTap = DialogText.OrNull()?.Transform.Find("TapClose").OrNull()?.GameObject.GetComponent<Text>();
        if (txtTap != null) txtTap.Value = (DKUtils.Translate("TAPCLOSE", false) ?? "");

        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            // Every floor is switched on, including those hidden during play, and its animator is
            // stopped before the doors are put back.
            floor.SceneFloor.GameObject.SetActive(true);
            var anim = floor.SceneFloor.GetComponent<Animator>();
            if (anim != null) anim.Enabled = false;
            var doors = floor.SceneFloor.Transform.Find("ALL_DOORS");
            if (doors == null) continue;
            // The loop runs over a copy, so a reset that changes the child list cannot upset it.
            foreach (var door in doors.Children.ToArray())
            {
                door.GameObject.SetActive(true);
                var key = door.GameObject.GetComponent<GameKeyManager>();
                // An object with a GameKeyManager is reset to unlocked and closed; otherwise its
                // TransporterBehaviour is reset, if it has one. Anything else is just made active.
                if (key != null) key.ResetTheDoor(0, ResLocked: false, ResOpen: false, ResError: false, doorHasOpen: false);
                else door.GameObject.GetComponent<TransporterBehaviour>().OrNull()?.ResetTransporter();
            }
        }
        // Spawn spots tied to a story are blocked again by LoadSpotAllows until that story is
        // marked complete.
        foreach (var story in gameStory) story.MissionComplete = false;
        // Entries whose player is already gone are skipped, and the list is replaced afterwards so
        // no reference to a destroyed character remains in it.
        foreach (var entry in AllPlayer)
            if (entry.ThePlayer) Destroy(entry.ThePlayer!.GameObject);
        AllPlayer = new List<PlayerPositionVector>();

        foreach (var floor in GameFloors)
        {
            if (floor.SceneFloor == null) continue;
            var ft = floor.SceneFloor.Transform;
            var env = ft.Find("ENVIRONTMENT_AUDIO");
            if (env != null)
                foreach (var c in env.Children) c.GameObject.SetActive(false);
            foreach (var group in new[] { "ALL_ITEM/ITEMS", "ALL_ITEM/WEAPONS", "ALL_ITEM/AMMO" })
            {
                try
                {
                    var g = ft.Find(group);
                    if (g == null) continue;
                    foreach (var c in g.Children) Destroy(c.GameObject);
                    var players = ft.Find("ALL_PLAYER");
                    if (players != null)
                        foreach (var c in players.Children) Destroy(c.GameObject);
                }
                catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
                {
                    // One damaged group does not stop the others from being cleared.
                }
            }
        }
        if (MainMap)
        {
            // Map markers go, but these two children stay; Awake keeps a reference to an object
            // named DOORS_MAP in DoorsMapParent.
            foreach (var c in MainMap!.Transform.Children)
                if (c.Name != "DOORS_MAP" && c.Name != "COVER") Destroy(c.GameObject);
        }
        // Only the children are destroyed. TEMP itself is one of the RequiredSceneObjects, and a
        // reset does not create those again.
        var temp = GameObject.Find("TEMP");
        if (temp != null)
            foreach (var c in temp.Transform.Children) Destroy(c.GameObject);
        InActivePlayer = new List<Transform>();
        // LateUpdate also tests MainPlayer, so its work stays off until a new player exists.
        if (MainPlayer) Destroy(MainPlayer!.GameObject);
        // Comes last, after the objects and lists that could still hold assets have been let go.
        Resources.UnloadUnusedAssets();
    }

    private void PrepareLoadingScreen()
    {
        if (CanvasControl == null) return;
        // Reuses the panel from an earlier run and builds it from the template only when it is
        // absent.
        LoadingMenu = CanvasControl.Transform.Find("Loading").OrNull()?.GameObject.OrNull()
                      ?? LoadGameObject("UIItems/Prefab/Loading", CanvasControl.Transform, Vector3.Zero, Vector3.Zero, "Loading", true);
        if (LoadingMenu == null) return;
        // Opaque over the whole screen: the window skips drawing the office behind it for the whole load.
        if (LoadingMenu.GetComponent<ScreenCover>() == null) LoadingMenu.AddComponent<ScreenCover>();
        var message = LoadingMenu.Transform.Find("MessageText").OrNull()?.GameObject.GetComponent<Text>();
        if (message != null) message.Value = (DKUtils.Translate(isArcade ? "ARCADETEXT" : "STORYTEXT", false) ?? "");
        LoadingMenu.SetActive(true);
        LoadBar = LoadingMenu.Transform.Find("LoadBarBG/LoadBar").OrNull()?.GameObject.GetComponent<Image>();
        // The bar starts a quarter full when the GameLoading preference is 1, and empty otherwise.
        if (LoadBar != null) LoadBar.FillAmount = Prefs.GetInt(PrefKeys.GameLoading) == 1 ? 0.25f : 0f;
    }

    protected override void LateUpdate()
    {
        // Whatever ended the save's progress display without its end, the panel does not stay up.
        if (isSaving && _saveRoutine is { IsDone: true }) EndSaveNow();
        // The clock stands still during a conversation, and spawn waits are measured on that
        // clock, so they pause with it.
        if (!GameIsReady || !MainPlayer || CONVERSATIONACTIVE) return;
        // A step adds exactly one second however late the frame is: with the last step at 10.0 and
        // a frame at 12.5, the clock gains 1 and the next step is due at 13.5.
        if (Time.Now - TimePerScnd >= 1f)
        {
            TimePerScnd = Time.Now;
            ThisTime = ThisTime.AddSeconds(1);
        }
        // Runs after the clock step, so a wait that ends on this second is noticed in the same
        // frame.
        ScanSpawnPoints();
        WakeParkedCharacter();
    }

    /// <summary>Wakes the first parked character within <see cref="CurDistance"/>: at most one per frame.</summary>
    private void WakeParkedCharacter()
    {
        var playerPos = MainPlayer!.Transform.Position;
        for (int i = 0; i < InActivePlayer.Count; i++)
        {
            var parked = InActivePlayer[i];
            // A parked character that has been destroyed is passed over, and its entry stays in
            // the list.
            if (!parked) continue;
            // The comparison is strict: with the 35 set in Awake, a character at 34.9 wakes and
            // one at exactly 35 stays parked.
            if (Vector3.Distance(parked.Position, playerPos) < CurDistance && !CONVERSATIONACTIVE)
            {
                parked.GameObject.SetActive(true);
                // Removing during the loop is harmless because the method returns at once; a
                // second character in range waits for the next frame.
                InActivePlayer.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Stops everything the manager has running and ends any conversation.</summary>
    public void StopAllCoroutinesInvoke()
    {
        CONVERSATIONACTIVE = false;
        // This stops the load routine as well, so a caller that needs one must start it
        // afterwards, as RestartGame does.
        StopAllRoutines();
        CancelInvoke();
        _fade = null;
        if (AnimManager) AnimManager!.InitializeScene(false, null);
        // A save cut short here is stored already: its panel closes and its outcome is told, and the caller
        // then sets up the display it needs (the blood screen, a story).
        EndSaveNow();
    }

    /// <summary>Deletes the passage keys and, with <paramref name="DeleteAll"/>, every preference key.</summary>
    public void ClearPrefs(bool DeleteAll)
    {
        Prefs.DeleteKey(PrefKeys.SaveDataScene);
        Prefs.DeleteKey(PrefKeys.DataChangeScene);
        if (DeleteAll) Prefs.DeleteAll();
    }

    /// <summary>
    /// Quitting wipes every preference, the arcade key included, so a value that must outlast the
    /// session cannot be kept in Prefs alone. PrepareGame writes the display and vibration defaults
    /// again at the next start.
    /// </summary>
    protected override void OnApplicationQuit() => ClearPrefs(true);
}
