using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

/// <summary>
/// The conversation player on "GAMEMANAGER". The story runner hands it a story with
/// <see cref="InitializeScene"/>; one task then types the story's lines into the display's conversation
/// box and plays its audio, camera and IK tracks side by side, in game time, and calls
/// <see cref="GameManager.ConversationRunning"/>(false) when all four are done or the player skips.
/// </summary>
public partial class AnimaSceneManager : Behaviour
{
    [NonSerialized] public GameStory? CurrentGameStory;
    [NonSerialized] public GameObject? ConversationDialogMenu;
    [NonSerialized] public GameObject? PanelDesc;
    [NonSerialized] public Animator? CinematicFrameAnim;
    [NonSerialized] public bool isConversationRunning, isCamRunning, isAudioRunning, isIKRunning;

    /// <summary>Language of the lines: true Indonesian, false English; taken from the manager at each start.</summary>
    [NonSerialized] public bool UseBahasa;
    [NonSerialized] public DKPlayerControl? DkControl;
    [NonSerialized] public DKJoystick? GameControl;
    [NonSerialized] public DKThirdPersonCamera? MainCamera;

    /// <summary>The manager's registry of live characters (the same list, not a copy) while a conversation plays.</summary>
    [NonSerialized] public List<PlayerPositionVector> AllPlayer = new();
    [NonSerialized] public Text? lblPlayerName, lblText;
    [NonSerialized] public Image? PlayerPhoto;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public Button? cmdSkip;
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    /// <summary>Where the speakers' photos live; a photo is this followed by the character's instance id.</summary>
    public const string PhotoFolder = "UIItems/Image/FileData/";

    private bool _setUp;

    protected override void Start() => SetUp();

    /// <summary>Finds the display parts, the manager and the camera; once, at the latest when a conversation starts.</summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        gMgr = GetComponent<GameManager>();
        var rig = GameObject.Find("DKThirdPersonCamera");
        MainCamera = rig == null ? null : rig.GetComponentInChildren<DKThirdPersonCamera>(true);
        var hud = GameObject.Find("ControllerDKThirdPerson");
        if (hud == null)
        {
            Log.Error("AnimaSceneManager: the display 'ControllerDKThirdPerson' is missing; conversations show no text");
            return;
        }
        var root = hud.Transform;
        GameObject? Child(string path) => root.Find(path).OrNull()?.GameObject;
        GameControl = Child("MainCanvas/LEFT_JOYSTICK").OrNull()?.GetComponent<DKJoystick>();
        PanelDesc = Child("AnimMaker/PanelDesc");
        var frame = Child("CinematicFrame");
        CinematicFrameAnim = frame.OrNull()?.GetComponent<Animator>();
        cmdSkip = frame.OrNull()?.Transform.Find("cmdSkip").OrNull()?.GameObject.GetComponent<Button>();
        if (cmdSkip != null)
        {
            cmdSkip.OnClick.RemoveAllListeners();
            cmdSkip.OnClick.AddListener(SkipScene);
        }
        ConversationDialogMenu = Child("Dialog/Conversation");
        if (ConversationDialogMenu != null)
        {
            var box = ConversationDialogMenu.Transform;
            lblText = box.Find("lblText").OrNull()?.GameObject.GetComponent<Text>();
            PlayerPhoto = box.Find("Photo").OrNull()?.GameObject.GetComponent<Image>();
            lblPlayerName = box.Find("lblName").OrNull()?.GameObject.GetComponent<Text>();
        }
    }

    /// <summary>With <paramref name="isRun"/> starts the conversation of <paramref name="fStory"/> (its first step
    /// runs inside this call); without, stops the conversation player.</summary>
    public void InitializeScene(bool isRun, GameStory? fStory)
    {
        if (!isRun || fStory is null)
        {
            StopAllRoutines();
            DkControl = null;
            CurrentGameStory = null;
            AllPlayer = new List<PlayerPositionVector>();
            return;
        }
        SetUp();
        var manager = gMgr;
        DkControl = manager != null && manager.MainPlayer ? manager.MainPlayer!.GetComponent<DKPlayerControl>() : null;
        AllPlayer = manager != null ? manager.AllPlayer : new List<PlayerPositionVector>();
        CurrentGameStory = fStory;
        UseBahasa = manager != null && manager.UseBahasa;
        ShowSkip(false);
        if (cmdSkip != null) cmdSkip.Interactable = true;
        // One conversation at a time: a second task would type into the same box.
        StopAllRoutines();
        StartRoutine(ConversationText(MaySkip(fStory)));
    }

    /// <summary>A story may be skipped when it was seen before (its id in the settings' seen list, ignoring
    /// case), hands no item over and is marked skippable.</summary>
    public static bool MaySkip(GameStory story)
    {
        var seen = DKUtils.SaveJsonSetting(false, -1f, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1f, -1f, -1).CutSceneList;
        var id = (story.MissionID ?? "").ToUpperInvariant();
        bool wasSeen = seen is not null && seen.Exists(s => s is not null && s.ToUpperInvariant() == id);
        return wasSeen && (story.ItemOnConvers is null || story.ItemOnConvers.Count == 0) && story.CanSkip;
    }

    /// <summary>The skip button: ends the story's conversation at once (its after-end tasks run).</summary>
    public void SkipScene()
    {
        if (cmdSkip != null) cmdSkip.Interactable = false;
        ShowSkip(false);
        EndConversation();
    }

    private void ShowSkip(bool show)
    {
        if (cmdSkip != null) cmdSkip.GameObject.SetActive(show);
    }

    private void EndConversation()
    {
        if (gMgr != null) gMgr.ConversationRunning(false);
        else InitializeScene(false, null);
    }

    /// <summary>Writes one line of the authoring panel ("Camera", "Audio", "IK", else the conversation line):
    /// empty for index -1, else the index with <paramref name="AdditionalDesc"/> in brackets when given.</summary>
    public void SetDescription(string? Menu, int index, string? AdditionalDesc)
    {
        if (PanelDesc == null) return;
        var label = Menu switch
        {
            "Camera" => "lblCamera",
            "Audio" => "lblSound",
            "IK" => "lblIK",
            _ => "lblConversation",
        };
        var text = PanelDesc.Transform.Find(label + "/lbl/Index").OrNull()?.GameObject.GetComponent<Text>();
        if (text == null) return;
        text.Value = index == -1 ? "" : index.ToString(ff) + (AdditionalDesc is null ? "" : "(" + AdditionalDesc + ")");
    }

    /// <summary>Creates a copy of the template <paramref name="Prefab"/> under <paramref name="ParentObject"/> (the
    /// scene root when none) at a world position and Euler rotation (degrees), named <paramref name="Rename"/>
    /// when given. A missing template is logged and gives null.</summary>
    public GameObject? LoadGameObject(string Prefab, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, string? Rename) =>
        DKUtils.CopyTemplate(Prefab, ParentObject, Posision, MathX.Euler(Rotation), rename: Rename);

    /// <summary>Stops every task of the conversation player and clears the four track flags.</summary>
    // The back key while a line hands over an item: the play display (and its stick, which owns the item's
    // panel) is hidden during a story, so the conversation player, which runs all along, passes it on.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && GameControl != null) GameControl.BackOnHandOver();
    }

    public void StopAllCoroutinesInvoke()
    {
        StopAllRoutines();
        isConversationRunning = isCamRunning = isAudioRunning = isIKRunning = false;
        CancelInvoke("DialogTextHide");
        CancelInvoke("SoundToSilentTime");
        CancelInvoke();
    }
}
