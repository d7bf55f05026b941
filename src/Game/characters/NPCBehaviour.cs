/*
 * Holds the state that a friendly character's command, trigger, mission and IK code share, and
 * gathers its components and child nodes in Awake. A node or component that is not found leaves
 * its field null, so users of these fields test them first. Trigger handlers put a mission into
 * CurrentGameStory, then either start it at once or store the start in AfterAdjustEvent and have
 * the character turn to the player first. Climb events pick the next holds by name, and
 * OnAnimatorIK moves the limb goals towards them.
 */
using Dravik.Controller;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Player;

/// <summary>A friendly survivor's behaviour, beside its body. Every order passes through
/// <see cref="FollowCommand"/>; the per-frame step carries out the current command.</summary>
public partial class NPCBehaviour : Behaviour
{
    /// <summary>
    /// Also written from outside FollowCommand: PlayerMotionState sets it on each update and on
    /// exit of its animator state, unless its own value is Free.
    /// </summary>
    public myCommand Commando = myCommand.None;
    /// <summary>
    /// Order matters, since CheckMyMission takes the first open match; null entries are skipped.
    /// </summary>
    [NonSerialized] public List<GameStory> myGameMission = new();

    /// <summary>The character stands in an elevator zone; a floor change takes it along.</summary>
    public bool isOnElevator { get; set; }

    [NonSerialized] public bool isConversation;
    [NonSerialized] public float IKBodyWeight;
    [NonSerialized] public bool UseIKHead, UseIKLHand, UseIKRHand;

    /// <summary>The player this character follows and reports to.</summary>
    public DKPlayerControl? FollowingPlayer { get; set; }

    /// <summary>The current goal spot (a point, a seat, a climb or job spot).</summary>
    public Transform? SpotPoint { get; set; }

    /// <summary>A floor change is moving the character; its navigation requests wait.</summary>
    public bool isOnChangerFloor { get; set; }

    [NonSerialized] public NavMeshPath? NavPath;
    [NonSerialized] public NavMeshAgent? navMesh;
    [NonSerialized] public Animator? Anim;
    [NonSerialized] public Animator? IKAnim;
    [NonSerialized] public bool isSafe;
    /// <summary>
    /// Restarted when a turn towards the player begins; PlayerStaysNear does nothing until more
    /// than one second has passed since.
    /// </summary>
    [NonSerialized] public float TimeStamp;
    /// <summary>
    /// Time of the last burn: standing in fire hurts again only after more than one second, with 5
    /// passed to GetAttack each time.
    /// </summary>
    [NonSerialized] public float TimeTrigStay;
    /// <summary>
    /// The look weight moves by 2 a second, so going from 0 to 1 takes half a second; the body
    /// weight eases towards IKBodyWeight.
    /// </summary>
    [NonSerialized] public float IkLookWeight, IkLookBodyWeight;
    [NonSerialized] public float SetDistanceFromPlayer;
    [NonSerialized] public float LH_IKweight, RH_IKweight, LF_IKweight, RF_IKweight;

    /// <summary>Damage factor applied to hits; set by the speeds order (15).</summary>
    public float powerMultiplier;

    [NonSerialized] public bool UseIKRFoot, UseIKLFoot;
    [NonSerialized] public bool isGetAttack;
    [NonSerialized] public bool isMoveBody;
    /// <summary>
    /// Set once the body path has run out; IK events are ignored while it is true, so no limb takes
    /// a new hold.
    /// </summary>
    [NonSerialized] public bool isReachPoint;
    [NonSerialized] public bool isFailMission;
    /// <summary>
    /// On a climb its name carries the progress: "Body_2" leads to "Body_3", and null starts at
    /// "Body_0".
    /// </summary>
    [NonSerialized] public Transform? targetTransform;
    [NonSerialized] public Transform? RunTargerPoint;
    [NonSerialized] public Transform? MyPowerIndicator;
    [NonSerialized] public Transform? RHandIK, LHandIK, RFootIK, LFootIK;
    [NonSerialized] public Transform? IKViewPoint;
    [NonSerialized] public Transform? ParticleTemp;

    /// <summary>Navigation speeds (m/s) when running and walking.</summary>
    public float RunSpeed = 1.7f;
    public float WalkSpeed = 0.45f;

    [NonSerialized] public string? CommandStr;
    [NonSerialized] public Player_RagdollManager? Me;
    [NonSerialized] public Rigidbody? m_Rigidbody;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public AudioSource? MainAudio;
    [NonSerialized] public Slider? myPower;
    [NonSerialized] public VoidFunc? AfterAdjustEvent;
    /// <summary>
    /// Set by CheckMyMission when it only looks, and cleared when it runs the mission;
    /// CheckIsStoryPass judges this one.
    /// </summary>
    [NonSerialized] public GameStory? CurrentGameStory;
    [NonSerialized] public CapsuleCollider[] AllCollider = Array.Empty<CapsuleCollider>();
    [NonSerialized] public bool isAdjustRotation;
    [NonSerialized] public bool hasRemove;
    [NonSerialized] public Dravik_RagdollManager? m_Ragdoll;
    [NonSerialized] public myCommand LastCommand = myCommand.None;
    [NonSerialized] public Transform? cmdGive;
    /// <summary>
    /// Current hold of each limb. SetIKClimb reads the number in its name to find the next, so
    /// "HandR_0" is followed by "HandR_1".
    /// </summary>
    [NonSerialized] public Transform? IKRightPosAdj, IKLeftPosAdj, IKFootRPosAdj, IKFootLPosAdj;
    [NonSerialized] public Collider[] myKnocker = Array.Empty<Collider>();
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;

    protected override void Awake() => SetUp();

    /// <summary>Takes the character's parts from its template and the scene.</summary>
    private void SetUp()
    {
        // Other characters' triggers therefore take their PLAYER case for this body too, and stop
        // there if it has no DKPlayerControl.
        GameObject.Tag = "Player";
        isFailMission = false;
        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();
        navMesh = GetComponent<NavMeshAgent>();
        Anim = GetComponent<Animator>();
        MainAudio = GetComponent<AudioSource>();
        Me = GetComponent<Player_RagdollManager>();
        m_Rigidbody = GetComponent<Rigidbody>();
        // The same object as Me, held under its ragdoll type.
        m_Ragdoll = Me;

        MyPowerIndicator = Transform.Find("MyPowerIndicator");
        if (MyPowerIndicator != null)
        {
            var power = MyPowerIndicator.Find("Power");
            myPower = power == null ? null : power.GameObject.GetComponent<Slider>();
            cmdGive = MyPowerIndicator.Find("cmdGive");
            var button = cmdGive == null ? null : cmdGive.GameObject.GetComponent<Button>();
            if (button != null)
            {
                // The button is the character's own tap target: tapping it is tapping the character.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(TapCharacter);
            }
        }
        var ik = Transform.Find("Inverse Kinematics");
        if (ik != null)
        {
            IKAnim = ik.GameObject.GetComponent<Animator>();
            RHandIK = ik.Find("R_HandIK");
            LHandIK = ik.Find("L_HandIK");
            RFootIK = ik.Find("R_FootIK");
            LFootIK = ik.Find("L_FootIK");
            IKViewPoint = ik.Find("EyesPoint");
        }
        // The search also returns capsules on child objects, inactive ones included; the filter
        // keeps those on the character's own object.
        AllCollider = GetComponentsInChildren<CapsuleCollider>(true).Where(c => c.GameObject == GameObject).ToArray();
        var particles = GameObject.Find("ALL_PARTICLES");
        ParticleTemp = particles == null ? null : particles.Transform;
        NavPath = new NavMeshPath();

        var knockers = new List<Collider>();
        if (Me != null)
            foreach (var bone in Me.RagdollBones)
            {
                if (bone.TheObject == null) continue;
                // The last word of the bone's name decides, in any case: "L Calf" gives "CALF" and
                // passes, "Calf L" does not.
                var words = bone.TheObject.GameObject.Name.Split(' ');
                if (!string.Equals(words[^1].ToUpperInvariant(), "CALF", StringComparison.Ordinal)) continue;
                if (bone.TheObject.ChildCount == 0) continue;
                var knocker = bone.TheObject.GetChild(0).Find("KNOCKER");
                var c = knocker == null ? null : knocker.GameObject.GetComponent<Collider>();
                if (c != null) knockers.Add(c!);
            }
        // Knockers start switched off.
        foreach (var c in knockers) c.Enabled = false;
        if (knockers.Count > 0) myKnocker = knockers.ToArray();
    }

    /// <summary>
    /// Limb uses this to get the goal it moves, which is the first child of the IK node and not the
    /// node itself.
    /// </summary>
    private static Transform? FirstChild(Transform? t) => t == null || t.ChildCount == 0 ? null : t.GetChild(0);

    private void ShowIndicator(bool show)
    {
        if (MyPowerIndicator != null) MyPowerIndicator.GameObject.SetActive(show);
    }

    private static void ShowNode(Transform? t, bool show)
    {
        if (t != null) t.GameObject.SetActive(show);
    }
}
