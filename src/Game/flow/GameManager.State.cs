/*
 * Keeps the values that the manager's other parts share while a scene runs. The story runner
 * refuses work until GameIsReady is set, puts the running story in CurrentGameStory and switches
 * CONVERSATIONACTIVE around it; the scene-object part reads that story to cast its actors and
 * writes door states to AllOpenDoors. The current floor is an index into the floor list, resolved
 * again at each use. Scene references are nullable, so code that uses them tests them first and
 * goes on without the missing piece.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Dravik.Controller;
using Dravik.GameKey;
using Dravik.LightMap;
using Dravik.Vechile;
using Dravik.Weapon.Item;
using Dravik.NonLinkScript;
using Dravik.Ragdoll;

namespace Dravik.Manager;

// The manager's state: scene-set values, display look-ups, clocks and the lists the save writes.
public partial class GameManager
{
    // ---- Scene-set values ----
    public bool isArcade;
    public string ARCADEID = "";
    /// <summary>
    /// First half of the floor key that stories are matched by: with "S1" here and a floor object
    /// named "F2" the key is "S1.F2", and with no valid floor it is "S1.".
    /// </summary>
    public string SceneID = "";
    public string SceneName = "";
    public bool USE_ENCRIPT;
    public bool SAVEDECRYPT;
    public bool BeginingOf;

    /// <summary>
    /// Index into the floor list. The setter stores any number, so CurrentFloorObject checks it
    /// against 0 and Count and answers null outside that range.
    /// </summary>
    [Authored] private int _currentFloorIndex;
    /// <summary>
    /// An entry's SceneFloor may be null; loops over the floors test it before touching the object.
    /// </summary>
    [Authored] private List<SceneAttribut> _gameFloors = new();

    public int CurrentFloorIndex { get => _currentFloorIndex; set => _currentFloorIndex = value; }
    public List<SceneAttribut> GameFloors { get => _gameFloors; set => _gameFloors = value; }

    /// <summary>Points and coins shown on the display, at most 1,000,000,000.</summary>
    public float PlayerPoint;

    /// <summary>A conversation, the end of the game or the arcade results hold the game.</summary>
    public bool CONVERSATIONACTIVE;

    private float _curDistance = 35f;
    public float CurDistance { get => _curDistance; set => _curDistance = value; }

    private Player_RagdollManager? _mainPlayer;
    public Player_RagdollManager? MainPlayer { get => _mainPlayer; set => _mainPlayer = value; }

    private Vector3 _soundPosition;
    public Vector3 SoundPosition { get => _soundPosition; set => _soundPosition = value; }
    private bool _isSoundNoiseExist;
    public bool isSoundNoiseExist { get => _isSoundNoiseExist; set => _isSoundNoiseExist = value; }
    private float _soundRadius;
    public float SoundRadius { get => _soundRadius; set => _soundRadius = value; }
    /// <summary>
    /// While true, a story start only closes the conversation, and a story end leaves the main
    /// canvas as it is.
    /// </summary>
    private bool _failMission;
    public bool FailMission { get => _failMission; set => _failMission = value; }

    public string StartOnLightMap = "";

    /// <summary>
    /// An entry can outlive its character, so ThePlayer must be tested for null before use.
    /// </summary>
    private List<PlayerPositionVector> _allPlayer = new();
    public List<PlayerPositionVector> AllPlayer { get => _allPlayer; set => _allPlayer = value; }

    [NonSerialized] public List<PosPlayerMotion> PointPos = new();
    /// <summary>
    /// Order matters: only the first entry is considered as the opening cutscene after a load.
    /// Look-ups by mission id take the first match, so a later story with the same id is not
    /// reached that way.
    /// </summary>
    [NonSerialized] public List<GameStory> gameStory = new();

    private List<PosPointObject> _currentPos = new();
    public List<PosPointObject> CurrentPos { get => _currentPos; set => _currentPos = value; }

    private List<Transform> _inActivePlayer = new();
    public List<Transform> InActivePlayer { get => _inActivePlayer; set => _inActivePlayer = value; }

    [NonSerialized] public List<string> GetItem = new();
    /// <summary>
    /// One entry per door id, compared without regard to case; ListingGameObjectStory overwrites
    /// the state text in CharGroup when the door is listed again.
    /// </summary>
    [NonSerialized] public List<DoubleString> AllOpenDoors = new();
    [NonSerialized] public List<string> GetTutorial = new();

    // ---- Display look-ups (found at start-up) ----
    [NonSerialized] public GameObject? LoadingMenu;
    [NonSerialized] public GameObject? ElevatorIndicator;
    [NonSerialized] public GameObject? SaveMenu;
    [NonSerialized] public GameObject? MainCanvas;
    [NonSerialized] public GameObject? DoorsMapParent;
    [NonSerialized] public GameObject? ConversationDialogMenu;
    [NonSerialized] public GameObject? DialogMenu;
    [NonSerialized] public GameObject? CanvasControl;
    [NonSerialized] public GameObject? DialogText;

    private GameObject? _mainMap;
    public GameObject? MainMap { get => _mainMap; set => _mainMap = value; }

    [NonSerialized] public Image? ImgFadeScreen;
    [NonSerialized] public Image? LoadBar;
    [NonSerialized] public List<BodyPartSide>? ElevatorDestination;

    public float soundTimeStamp;
    public float TimePerScnd;
    public float SoundTimeSilent;
    /// <summary>
    /// Game time at which SetAnimationAttribut last ran, for a cast as well as a release.
    /// </summary>
    public float DialogTimeStamp;
    public float TextTimeStamp;
    public float DistanceToPosPoint = 20f;

    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public GameIntegrater? PlayerLoader;

    /// <summary>The game clock, one second per second of play; saved.</summary>
    public DateTime ThisTime;
    public DateTime StartTime;

    public bool isquitGame;
    /// <summary>
    /// RunStory returns at once while this is false, so PlayBegins has to set it before the opening
    /// cutscene is started.
    /// </summary>
    public bool GameIsReady;
    public bool GameisLoad;
    /// <summary>
    /// Once true, starting or ending a story leaves CONVERSATIONACTIVE on, and releasing the main
    /// player from an animation no longer gives control back.
    /// </summary>
    public bool TheENDGame;
    public bool isRestartDie;

    [NonSerialized] public Button? cmdEnd;
    [NonSerialized] public Button? cmdElevGo;
    [NonSerialized] public Button? cmdDialogTx;
    [NonSerialized] public Animator? CinematicFrameAnim;
    [NonSerialized] public Animator? BloodScreen;
    [NonSerialized] public Animator? NotifAnim;

    /// <summary>Message line: 0 nothing shown, 1 an ordinary message, 2 an important one.</summary>
    public int MsgShowText;

    [NonSerialized] public Text? txtTap;
    [NonSerialized] public Text? lblPlayerPoint;
    [NonSerialized] public DKThirdPersonCamera? MainCamera;
    [NonSerialized] public AnimaSceneManager? AnimManager;
    /// <summary>
    /// Must be set before SetAnimationAttribut runs: that method takes no story and reads its
    /// actors and animation state from here.
    /// </summary>
    [NonSerialized] public GameStory? CurrentGameStory;
    public int SelectedFloorIdx;
    [NonSerialized] public DKPlayerControl? DkControl;
    [NonSerialized] public DKJoystick? GameControl;
    [NonSerialized] public GameKeyManager? LastDoorKey;
    [NonSerialized] public LightMapSwitcher? lightMapSwitcher;
    [NonSerialized] public VolumetricLightBeam[] DisableLightShaft = Array.Empty<VolumetricLightBeam>();

    /// <summary>Title of the story soundtrack now playing; saved.</summary>
    public string OSTPlayMusic = "";

    public string GameSaveFileData = "GameData";
    public string DataSceneItem = "DataSceneItem";
    public string DataSubtitleName = "Language";
    public string StoryData = "DataStory";

    /// <summary>Every number and date-time of data and save files.</summary>
    public readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    public DateTime StartDate;
    [NonSerialized] public PlayerManager? playMgr;
}
