/*
 * Gathers the state that the player's triggers, item use and controls share, and fills it when the
 * character wakes. Awake calls SetUp, which finds scene objects by name, wires the buttons to
 * numbered commands, tells the two capsules apart and ends with ApplySettings, once the camera it
 * needs is known. A lookup that fails leaves null, so code using these fields tests them first.
 * Later the ragdoll component calls OnRagdollStart and OnRagdollEnd, which take the rigid body out
 * of the physics and put it back.
 */
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;
using Engine.UI;

namespace Dravik.Controller;

/// <summary>
/// The player's controller on the main character's object, beside its body, its gun, an animator, a rigid
/// body, an audio source, the throw arc and two capsules. It turns the sticks and the display's buttons
/// into movement, aim, defence and actions; every other part reaches the player through it. It owns the
/// bag lists, the followers and the storage box content.
/// </summary>
public partial class DKPlayerControl : Behaviour
{
    /// <summary>Orders entries of the character registry nearest first.</summary>
    public class SortingPos : IComparer<PlayerPositionVector>
    {
        /// <summary>
        /// The parameter names are swapped, but the order is ascending: the first argument's Value
        /// is compared with the second's, so 2 sorts before 5. A null entry counts as 0.
        /// </summary>
        public int Compare(PlayerPositionVector? y, PlayerPositionVector? x) =>
            (y is null ? 0f : y.Value).CompareTo(x is null ? 0f : x.Value);
    }

    public PlayerGender gender;

    /// <summary>Backpack level; <see cref="LevelOf.Level0"/> is no bag.</summary>
    public LevelOf BagLevel;

    /// <summary>The push against a grabbing zombie comes from the melee state by itself; otherwise a burst
    /// of taps on the movement stick pushes.</summary>
    public bool AutoDefend;

    public int MaxColumn;

    /// <summary>Files and mission notes: ID the text key, English the owner's id, FloatTime 0 new, 1 read,
    /// 2 done, Index below 2 a file and above 1 a mission note.</summary>
    [NonSerialized] public List<DualLanguage> FilesOnBag = new();

    /// <summary>Turn sensitivity (the settings').</summary>
    public float Sensitivy = 0.5f;

    /// <summary>
    /// While this is true and no reload runs, a door's key button is held back, and a touched
    /// throwable is not offered for pickup.
    /// </summary>
    [NonSerialized] public bool isUseAxis;
    /// <summary>
    /// Set together with RespawnTransform on entering a respawn zone and cleared together by
    /// LeaveTransport; keep the two in step.
    /// </summary>
    [NonSerialized] public bool isOnRespawn;
    [NonSerialized] public Transform? RespawnTransform;
    [NonSerialized] public List<ItemInfo> MyItems = new();
    [NonSerialized] public bool HoldIKLeft, HoldIKRight, HoldIKHead;

    public List<ItemInfo> ItemsOnBag { get; set; } = new();
    public List<WeaponItem> WeaponOnBag { get; set; } = new();
    public List<BulletItem> BulletOnBag { get; set; } = new();
    public bool isDoneIK { get; set; }
    /// <summary>
    /// While true, touched throwables are ignored, and with a ThrowItem present UseItem refuses
    /// another item of type Trush.
    /// </summary>
    public bool onHoldTools { get; set; }
    public bool isOnThrow { get; set; }
    public Transform? itemToolsToPickup { get; set; }
    public List<NPCBehaviour> Follower { get; set; } = new();
    /// <summary>
    /// The lock in reach, overwritten by each ShowOpenGameKey call, also with null. UseItem reads
    /// it to decide whether keys, cards and items can be used.
    /// </summary>
    public GameKeyManager? OnKey { get; set; }
    public WeaponItem? myWeaponItem { get; set; }
    public float LIKwght { get; set; }
    public float RIKwght { get; set; }
    /// <summary>
    /// TargetPoint sets this to false just before it runs a story, so something must set it back
    /// for the player to walk again.
    /// </summary>
    public bool MayToMove { get; set; }
    public bool isMoving { get; set; }
    public bool AimingAdjust { get; set; }

    [NonSerialized] private float BodyWght, HeadWght;
    [NonSerialized] private bool OnConversation;
    [NonSerialized] private bool isAim;
    [NonSerialized] private bool isFireButtonDown;
    [NonSerialized] private bool isStrikeKill;
    [NonSerialized] private bool isRagdollActive;
    [NonSerialized] private bool isRunning;
    [NonSerialized] private bool isFootIK;
    [NonSerialized] private bool iswallstampCount;
    [NonSerialized] private bool isGetBite;
    [NonSerialized] private bool AimingIdleBefore;
    [NonSerialized] private bool AfterCorslet;
    [NonSerialized] private bool adjustPosCam;
    [NonSerialized] private bool isAutoSnap;
    [NonSerialized] private AudioSource? MainAudio;
    /// <summary>
    /// Found once in SetUp. Code that needs the manager goes through Manager(), which searches the
    /// scene again while this is null.
    /// </summary>
    [NonSerialized] private GameManager? gMgr;
    [NonSerialized] private CapsuleCollider? BodyCollider;
    [NonSerialized] private CapsuleCollider? ShotCollider;
    [NonSerialized] private LineRenderer? lRender;
    [NonSerialized] private DKJoystick? dkJoystick;
    [NonSerialized] private DKAxisJoystick? dkAxisJoystick;
    [NonSerialized] private Rigidbody? m_Rigidbody;
    [NonSerialized] private Camera? DKCam;
    [NonSerialized] private Transform? BodyDirection, ShotDirection;
    [NonSerialized] private Transform? RHandIK, LHandIK, RFootIK, LFootIK, EyesPoint;
    [NonSerialized] private Transform? MyShootDetector;
    [NonSerialized] private Transform? MainCanvas;
    [NonSerialized] private Button? cmdCommand, cmdCancelThrow, cmdAim;
    [NonSerialized] private Toggle? cmdSnap, cmdLight;
    [NonSerialized] private Animator? anim;
    [NonSerialized] private Animator? IKanim;
    [NonSerialized] private Animator? BloodScreen;
    [NonSerialized] private WeaponBehavior? myWeapon;
    [NonSerialized] private Vector3 PosRHand, PosLHand;
    [NonSerialized] private Quaternion RotRHand = Quaternion.Identity, RotLHand = Quaternion.Identity;
    /// <summary>
    /// The same component as m_Ragdoll, kept here under its player type for health, body parts and
    /// the parasite flag.
    /// </summary>
    [NonSerialized] private Player_RagdollManager? me;
    [NonSerialized] private Slider? myHealtySlider;
    [NonSerialized] private float ThrowPower;
    [NonSerialized] private float wallHitStamp;
    [NonSerialized] private float MotionSmoothTime;
    [NonSerialized] private float TimeLoseDefend;
    /// <summary>
    /// Game clock of the last shock. Electrocute ignores a new one for 3 seconds after it.
    /// </summary>
    [NonSerialized] private float StrikeKillTime;
    [NonSerialized] private float TimeAfterElec;
    [NonSerialized] private float msgLoopTime;
    [NonSerialized] private float SnapDegree;
    [NonSerialized] private float AutoSnapTimeStamp;
    [NonSerialized] private Dravik_RagdollManager? m_Ragdoll;
    [NonSerialized] private NavMeshObstacle? myObstcl;
    [NonSerialized] private ThrowItemBehavior? ThrowItem;
    [NonSerialized] internal string? LoopMessageStr;
    [NonSerialized] internal bool isMessageLoop;
    [NonSerialized] private Transform? ShotOnTarget;
    [NonSerialized] private Transform? ParticleTemp;
    [NonSerialized] private bool isShooting;
    /// <summary>
    /// Empty until InitializeMission hands over a list, and TargetPoint does nothing while it is
    /// empty. The caller's list itself is kept, not a copy, so later changes to it show here.
    /// </summary>
    [NonSerialized] private List<GameStory> myGameMission = new();
    [NonSerialized] private Vector3 LastMotion, LastTurn;
    [NonSerialized] private int ControlType;
    [NonSerialized] private IFormatProvider ff = CultureInfo.InvariantCulture;

    // The camera-relative movement of the last step, kept for the recentre's steady walk.
    [NonSerialized] private Vector3 _lastMove;

    // One long vibration per death, whether or not the game manager took the report yet.
    [NonSerialized] private bool _deathVibrated;

    /// <summary>Replaces the stories the mission trigger looks up.</summary>
    public void InitializeMission(List<GameStory> MyGameStory) => myGameMission = MyGameStory;

    /// <summary>Aim on or off, for a display control bound to it.</summary>
    public void SetAimingButton(bool SetUp)
    {
        // The weapon keeps its own aim flag, so both are written together; without a weapon only
        // the player's flag changes.
        isAim = SetUp;
        if (myWeapon != null) myWeapon.isAim = SetUp;
    }

    protected override void Awake() => SetUp();

    private static T? Part<T>(Transform? root, string path) where T : Component
    {
        // A missing root, path or component gives null instead of an exception, so a display that
        // lacks a control still lets SetUp finish.
        if (root == null) return null;
        var t = root.Find(path);
        return t == null ? null : t.GameObject.GetComponent<T>();
    }

    private Transform? Child(string path) => Transform.Find(path);

    /// <summary>The set-up when the character is created.</summary>
    private void SetUp()
    {
        // The bag starts with fresh lists, so a reference taken to an earlier list no longer sees
        // the player's items.
        ItemsOnBag = new();
        WeaponOnBag = new();
        BulletOnBag = new();
        MayToMove = true;
        isDoneIK = true;
        MyItems = new();
        var gm = GameObject.Find("GAMEMANAGER");
        gMgr = gm == null ? null : gm.GetComponent<GameManager>();
        var particles = GameObject.Find("ALL_PARTICLES");
        ParticleTemp = particles == null ? null : particles.Transform;

        var hud = GameObject.Find("ControllerDKThirdPerson");
        MainCanvas = hud == null ? null : hud.Transform.Find("MainCanvas");
        if (MainCanvas != null)
        {
            cmdAim = Part<Button>(MainCanvas, "LeftButton/cmdAim");
            cmdLight = Part<Toggle>(MainCanvas, "RightButton/cmdLight");
            cmdCommand = Part<Button>(MainCanvas, "GameButton/cmdCommand");
            cmdSnap = Part<Toggle>(MainCanvas, "RightButton/cmdSnap");
            cmdCancelThrow = Part<Button>(MainCanvas, "LeftButton/btnCancelThrow");
            // Looked up only when the canvas exists. UseItem fetches the component itself if this
            // is still null.
            me = GetComponent<Player_RagdollManager>();
            m_Ragdoll = me;
            myHealtySlider = Part<Slider>(MainCanvas, "PowerBar/Power");
            dkJoystick = Part<DKJoystick>(MainCanvas, "LEFT_JOYSTICK");
            dkAxisJoystick = Part<DKAxisJoystick>(MainCanvas, "RIGHT_JOYSTICK");
            BloodScreen = Part<Animator>(hud!.Transform, "BloodScreen");
            var aimHold = cmdAim == null ? null : cmdAim.GameObject.GetComponent<ButtonBehavior>();
            // The first callback turns aiming on and the second turns it off, so aim follows the
            // button's state instead of toggling.
            if (aimHold != null) aimHold.Initialize(() => SetAimingButton(true), () => SetAimingButton(false));
            if (cmdCommand != null)
            {
                var orders = cmdCommand.Transform.Find("PlayerCommand");
                if (orders != null)
                {
                    for (int i = 0; i < orders.ChildCount; i++)
                    {
                        // Each handler needs its own copy: a lambda holding i would see the value
                        // left after the loop. The first child sends command 1 and the fifth sends
                        // 5; a sixth would send 6, the number cmdCommand itself uses.
                        int n = i + 1;
                        var b = orders.GetChild(i).GameObject.GetComponent<Button>();
                        if (b == null) continue;
                        // Cleared before adding, here and for the controls below, so that running
                        // the set-up again does not make one press act twice.
                        b.OnClick.RemoveAllListeners();
                        b.OnClick.AddListener(() => MyCommand(n));
                    }
                    orders.GameObject.SetActive(false);
                }
                cmdCommand.OnClick.RemoveAllListeners();
                cmdCommand.OnClick.AddListener(() => MyCommand(6));
            }
            if (cmdLight != null)
            {
                cmdLight.OnValueChanged.RemoveAllListeners();
                // The toggle's new value is dropped; command 7 runs on every change, whether to on
                // or to off.
                cmdLight.OnValueChanged.AddListener(_ => MyCommand(7));
            }
            if (cmdSnap != null)
            {
                cmdSnap.OnValueChanged.RemoveAllListeners();
                cmdSnap.OnValueChanged.AddListener(_ => SnappingShot());
            }
            if (cmdCancelThrow != null)
            {
                cmdCancelThrow.OnClick.RemoveAllListeners();
                cmdCancelThrow.OnClick.AddListener(() => IThrowItem(false, null));
            }
        }
        MainAudio = GetComponent<AudioSource>();
        MyShootDetector = Child("Direction/MyShootDetector");
        var camRig = GameObject.Find("DKThirdPersonCamera");
        DKCam = camRig == null ? null : camRig.GetComponentInChildren<Camera>(true);
        BodyDirection = Child("Direction/BodyDirection");
        ShotDirection = Child("Direction/ShotDirection");
        anim = GetComponent<Animator>();
        myWeapon = GetComponent<WeaponBehavior>();
        myObstcl = GetComponentInChildren<NavMeshObstacle>(true);
        var ik = Child("Inverse Kinematics");
        IKanim = ik == null ? null : ik.GameObject.GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        RHandIK = Child("Inverse Kinematics/R_HandIK");
        LHandIK = Child("Inverse Kinematics/L_HandIK");
        // Records the hand targets' starting pose relative to their parent. Read later, it would
        // be whatever pose they had been moved to.
        if (RHandIK != null)
        {
            PosRHand = RHandIK.LocalPosition;
            RotRHand = RHandIK.LocalRotation;
        }
        if (LHandIK != null)
        {
            PosLHand = LHandIK.LocalPosition;
            RotLHand = LHandIK.LocalRotation;
        }
        EyesPoint = Child("Inverse Kinematics/EyesPoint");
        RFootIK = Child("Inverse Kinematics/SwingIK/R_FootIK");
        LFootIK = Child("Inverse Kinematics/SwingIK/L_FootIK");
        lRender = GetComponent<LineRenderer>();
        SnapDegree = 15.5f;
        // Starting from the present clock gives a grace period: a character created at 10 s
        // ignores an electric zone at 12 s but not at 13 s. LastElectrocution also returns this
        // time until a first shock.
        StrikeKillTime = Time.Now;
        foreach (var capsule in GetComponents<CapsuleCollider>())
        {
            // Only the trigger flag tells the capsules apart, so this loop must run before the
            // flag is cleared below. With several of one kind the last one wins.
            if (capsule.IsTrigger) ShotCollider = capsule;
            else BodyCollider = capsule;
        }
        // From here on the shot capsule is solid like the body capsule, and both report zones;
        // OnTriggerEnter therefore counts touches per zone.
        if (ShotCollider != null) ShotCollider.IsTrigger = false;
        if (anim == null) Log.Error("Cannot find animator component.");
        if (BodyCollider == null) Log.Error("Cannot find Collider component.");
        if (ShotCollider == null) Log.Error("Cannot find Collider component.");
        if (me != null)
        {
            // Assigned, not added, so any callback set earlier on the ragdoll is replaced.
            me.m_OnHit = OnRagdollStart;
            me.m_LastEvent = OnRagdollEnd;
        }
        Follower = new();
        // The joystick is handed this controller only after the fields above are filled, as it may
        // use them from then on.
        if (dkJoystick != null) dkJoystick.InitializeControl(false, this);
        if (ShotCollider != null) ShotCollider.Center = new Vector3(0f, 0.6f, 0f);
        ApplySettings();
    }

    private void ApplySettings()
    {
        var s = PlayerSettings.Read();
        // Zero counts as not set and becomes 0.5; the camera speed below likewise becomes 1. For
        // ControlSet zero is a valid choice, and only negative values are replaced by it.
        Sensitivy = s.sensitivy == 0f ? 0.5f : s.sensitivy;
        ControlType = s.ControlSet < 0 ? 0 : s.ControlSet;
        float camSpeed = s.camSpeed == 0f ? 1f : s.camSpeed;
        try
        {
            // Stores the values after the defaults were filled in, so a setting read as zero is
            // written back as the default now in use.
            DKUtils.SaveJsonSetting(true, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, Sensitivy, camSpeed, ControlType);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be written costs only a warning, and play goes on with the values
            // in memory. Other kinds of exception still leave the method.
            Log.Warn("DKPlayerControl: the settings could not be written back: " + e.Message);
        }
        // The camera turns by its own copy of the speed, so it has to be passed on; sensitivity
        // and control type are kept in this class.
        var cam = DKCam == null ? null : DKCam.GetComponent<DKThirdPersonCamera>();
        if (cam != null) cam.CamRotSpeed = camSpeed;
    }

    private void OnRagdollStart()
    {
        if (m_Rigidbody != null)
        {
            // Motion is stopped while the body is still dynamic, before it turns kinematic, so the
            // fall's speed is not carried over when control returns.
            m_Rigidbody.Velocity = Vector3.Zero;
            m_Rigidbody.DetectCollisions = false;
            m_Rigidbody.IsKinematic = true;
        }
        isRagdollActive = true;
        // The upright capsule is switched off so that it does not stand in the way of the limp
        // body; the shot capsule is left as it is.
        if (BodyCollider != null) BodyCollider.Enabled = false;
    }

    private void OnRagdollEnd()
    {
        // Undoes the physics changes of OnRagdollStart and turns the body capsule on again. It
        // does not touch isRagdollActive, so that flag still reads true when this returns.
        if (m_Rigidbody != null)
        {
            m_Rigidbody.DetectCollisions = true;
            m_Rigidbody.IsKinematic = false;
        }
        if (BodyCollider != null) BodyCollider.Enabled = true;
    }
}
