using Dravik.Manager;
using Engine.UI;

namespace Dravik.Ragdoll;

/// <summary>
/// The body of every character (player, friendly character, zombie, boss): identity, role, health and
/// infection, the key bones and grab points other parts aim at, the attackers holding it, and the
/// ragdoll that hands the skeleton from animation to physics and back. Driven by its frame step
/// (<c>Update</c>, before the animator) and late step (<c>LateUpdate</c>, after it).
/// </summary>
public partial class Player_RagdollManager : Dravik_RagdollManager
{
    /// <summary>Takes part in conversations: its animator follows <see cref="ValMotion"/> then.</summary>
    public bool isACTOR;

    /// <summary>Fully loaded and dressed; the late step does nothing before.</summary>
    [NonSerialized] public bool IsReady;

    public bool enableGetUpAnimation = true;
    public string nameOfGetUpFromBackState = "GetUpBack";
    public string nameOfGetUpFromFrontState = "GetUpFront";

    /// <summary>Seconds of the blend from the ragdoll pose back to animation.</summary>
    public float blendTime = 0.5f;

    public float hitResistance = 8f;
    public float weight = 32f;
    public float hitReactionTolerance = 20f;
    public HitIntervals hitIntervalMode = HitIntervals.Always;

    [NonSerialized] public Transform? m_OrientTransform;

    [NonSerialized] private float _healty = 100f;

    /// <summary>Health, 100 full; the body never stops it at 0, the character's own routines decide on death.</summary>
    public float Healty { get => _healty; set => _healty = value; }

    [NonSerialized] public bool isParasiteOnBody;

    /// <summary>Health lost per second of infection.</summary>
    [NonSerialized] public float ParasiteLevel;

    [NonSerialized] public float UpdatePosStamp;

    [NonSerialized] private string? _playerID;
    [NonSerialized] private string? _myID;
    [NonSerialized] private string? _myPosID;

    /// <summary>The character-table entry the character was built from.</summary>
    public string? PlayerID { get => _playerID; set => _playerID = value; }

    /// <summary>Unique in the scene; also the name of its object and of its map dot.</summary>
    public string? myID { get => _myID; set => _myID = value; }

    /// <summary>The character table's name, kept as written: it is also the text key of the name shown.</summary>
    public string? MyName;

    /// <summary>The name in the player's language, looked up at each showing so it follows the language
    /// setting; a name the language table lacks (an old table, a made-up name) shows as it stands.</summary>
    public string ShownName()
    {
        var name = MyName ?? "";
        if (name.Length == 0) return "";
        var text = DKUtils.Translate(name, false);
        return string.IsNullOrEmpty(text) ? name : text;
    }

    /// <summary>The spawn area a zombie belongs to.</summary>
    public string? myPosID { get => _myPosID; set => _myPosID = value; }

    public CharacterRole myRole;
    public PlayerGender gender;
    public bool isZombie;

    /// <summary>Health a bite of this character takes.</summary>
    public float DangerousLevel;

    [NonSerialized] public bool isDefend;

    [NonSerialized] private List<Transform> _bodyPart = new();
    [NonSerialized] private List<BodyPartItem> _listBodyIKPart = new();
    [NonSerialized] private Transform? _myPelvis;
    [NonSerialized] private Transform? _myDetector;
    [NonSerialized] private Transform? _rHand;
    [NonSerialized] private Transform? _lHand;

    /// <summary>Key bones in this order when found: chest, head, skeleton root, right foot, left foot.</summary>
    public List<Transform> BodyPart { get => _bodyPart; set => _bodyPart = value; }

    /// <summary>Grab points by the side an attacker holds from.</summary>
    public List<BodyPartItem> ListBodyIKPart { get => _listBodyIKPart; set => _listBodyIKPart = value; }

    public Transform? myPelvis { get => _myPelvis; set => _myPelvis = value; }

    /// <summary>Eye-level point where line-of-sight rays start.</summary>
    public Transform? MyDetector { get => _myDetector; set => _myDetector = value; }

    public Transform? RHand { get => _rHand; set => _rHand = value; }
    public Transform? LHand { get => _lHand; set => _lHand = value; }

    /// <summary>The character this one attacks (zombies).</summary>
    [NonSerialized] public Player_RagdollManager? AttackPlayer;

    /// <summary>The attackers holding this body, at most one entry each.</summary>
    [NonSerialized] public List<PlayerPositionVector> EnemyPosition = new(AttackersAtOnce);

    // Room for the attackers a body has at once (zombies queue beyond three), made with the body.
    private const int AttackersAtOnce = 8;
    private readonly List<PlayerPositionVector> _attackerEntries = new(AttackersAtOnce);

    [NonSerialized] private bool _isAttack;
    [NonSerialized] private bool _isDie;
    [NonSerialized] private Transform? _baseFloor;
    [NonSerialized] private Transform? _adjusmentPosition;

    public bool isAttack { get => _isAttack; set => _isAttack = value; }

    /// <summary>Dead; set by the death routines of every role, the player's included.</summary>
    public bool isDie { get => _isDie; set => _isDie = value; }

    public Transform? BaseFloor { get => _baseFloor; set => _baseFloor = value; }
    public Transform? AdjusmentPosition { get => _adjusmentPosition; set => _adjusmentPosition = value; }

    [NonSerialized] public RectTransform? myMap;
    [NonSerialized] public RectTransform? MapParent;
    [NonSerialized] public RectTransform? MyDotMap;
    [NonSerialized] public Transform? PowerIndicator;
    [NonSerialized] public Transform? MainCameraView;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public AudioSource? myAudio;
    [NonSerialized] public AudioSource? RighFootAudio;
    [NonSerialized] public AudioSource? LeftFootAudio;
    [NonSerialized] public string? ParasiteDesc;
    [NonSerialized] public string? LastFloor;
    [NonSerialized] public int LastRightFootStep;
    [NonSerialized] public float exploTimeStamp;
    [NonSerialized] public float ConvTimeStamp;
    [NonSerialized] public float VirusTimeStamp;
    [NonSerialized] public float heartBeatStamp;
    [NonSerialized] public float footstepTimestamp;

    /// <summary>Conversation pose: the animator's "Motion" target and, rounded down, "MotionSet".</summary>
    public float ValMotion;
    public float ValMotionSet;

    /// <summary>Immune to further explosions for 3 seconds after one.</summary>
    [NonSerialized] public bool isGetExplo;

    public override int BodypartCount => 11;

    /// <summary>The record of <paramref name="part"/>, or null for a value above the ten parts.</summary>
    public BodyPartInfo? getBodyPartInfo(BodyParts part) => (int)part > 10 ? null : getBodyPartInfo((int)part);

    public void StartRagdoll(BodyParts[] hit_parts, System.Numerics.Vector3? hitForce, System.Numerics.Vector3? overallHitForce, bool ignoreHitInverval) =>
        StartRagdoll(hit_parts.Select(p => (int)p).ToArray(), hitForce, overallHitForce, ignoreHitInverval);

    public void StartHitReaction(BodyParts[] hit_parts, System.Numerics.Vector3 forceVelocity, bool ignoreHitInterval) =>
        StartHitReaction(hit_parts.Select(p => (int)p).ToArray(), forceVelocity, ignoreHitInterval);
}
