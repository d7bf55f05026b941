using Dravik.Ragdoll;

namespace Dravik.Player;

/// <summary>A zombie's (or boss's) behaviour, beside its body: its record, the attributes the loader and
/// the save hand over, the per-frame driver, senses, task machine, grab, damage and corpse (one file each).</summary>
public partial class EnemyBehavior : Behaviour
{
    /// <summary>A death story: when the zombie dies during story <c>ID</c>, story <c>DataContent</c> runs.</summary>
    public class MyItemString
    {
        public string? ID;
        public string? DataContent;

        public MyItemString()
        {
        }

        public MyItemString(string? id, string? dataContent)
        {
            ID = id;
            DataContent = dataContent;
        }
    }

    public ZombieTipe zombieTipe = ZombieTipe.Walker;
    public EnemyTask myTask = EnemyTask.Idle;
    public EnemyTask BasicTask = EnemyTask.Idle;
    public bool isLoadAnim = true;

    [Authored] private int _loadPose;

    /// <summary>The body animator's integer "LoadPose", applied again whenever the zombie is enabled.</summary>
    public int LoadPose
    {
        get => _loadPose;
        set
        {
            _loadPose = value;
            ApplyLoadPose();
        }
    }

    /// <summary>The bite of the current attack loop is live (written by the melee state).</summary>
    public bool iBite { get; set; }

    /// <summary>An attack animation plays; the bite timer waits for it.</summary>
    public bool isOnIdleHand { get; set; }

    /// <summary>MissionID of the story the zombie acts in.</summary>
    public string? CurrentStory { get; set; }

    /// <summary>Base think interval, seconds.</summary>
    public float Respon = 1f;
    [NonSerialized] public Transform? NavMeshDestination;
    [NonSerialized] public Vector3 NavMeshVectDest;
    public bool isSleepy;
    public int DieTime = 1;
    public bool IamParasite;
    public float RunSpeed = 2.25f;
    public float WalkSpeed = 0.75f;
    public float powerMultiplier = 1f;
    public int myMoney;
    [NonSerialized] public bool isCrazyAttack;
    [NonSerialized] public List<MyItemString> DieOnStoryList = new();
    [NonSerialized] public Player_RagdollManager? me;


    private void ApplyLoadPose()
    {
        var animator = GameObject == null ? null : GetComponent<Animator>();
        if (animator != null && animator.HasParameter("LoadPose")) animator.SetInteger("LoadPose", _loadPose);
    }

    /// <summary>Hands the zombie's saved state over: read mode (<paramref name="isSet"/> false) fills the
    /// in-and-out values, restore mode puts every value into the zombie.</summary>
    public void GetSetPlayerAttribut(bool isSet, ref EnemyTask curTask, ref EnemyTask basicTask, ref ZombieTipe myType, ref float myHealty, ref float myResponse,
        ref Transform? TrgtTrans, ref Vector3 myDestin, ref bool isMeSleeper, string? AttackPlayer, int TimeToDie, float SetRunSpeed, float SetWalkSpeed,
        float PowerMul, bool isParasiteZombie, List<DoubleString>? setgetStory, string? GetMoney)
    {
        if (me == null) me = GetComponent<Player_RagdollManager>();
        if (!isSet)
        {
            curTask = myTask;
            basicTask = BasicTask;
            myType = zombieTipe;
            myHealty = me == null ? 0f : me.Healty;
            myResponse = Respon;
            TrgtTrans = NavMeshDestination;
            myDestin = NavMeshVectDest;
            isMeSleeper = isSleepy;
            return;
        }
        if (gMgr == null) gMgr = DKUtils.gMgr;
        if (!string.IsNullOrEmpty(GetMoney) && MoneyRange(GetMoney) is { } money) myMoney = money;
        zombieTipe = myType;
        BasicTask = basicTask;
        DieTime = TimeToDie;
        myTask = curTask;
        IamParasite = isParasiteZombie;
        RunSpeed = SetRunSpeed;
        WalkSpeed = SetWalkSpeed;
        if (me != null) me.Healty = myHealty;
        Respon = myResponse;
        NavMeshDestination = TrgtTrans;
        NavMeshVectDest = myDestin;
        powerMultiplier = PowerMul;
        isSleepy = isMeSleeper;
        if (!string.IsNullOrEmpty(AttackPlayer))
        {
            var manager = DKUtils.gMgr;
            var id = AttackPlayer.Trim();
            var entry = manager == null ? null : manager.AllPlayer.FirstOrDefault(e => e.PlayerID == id);
            var target = entry?.ThePlayer;
            if (me != null) me.AttackPlayer = target;
            myTask = EnemyTask.Attack;
            if (target != null)
            {
                isCrazyAttack = true;
                NavMeshVectDest = target.Transform.Position;
            }
        }
        if (setgetStory != null)
            foreach (var s in setgetStory) DieOnStoryList.Add(new MyItemString(s.ID, s.CharGroup));
    }

    /// <summary>
    /// A coin value drawn from a money range "min|max" (max excluded; "40|41" always gives 40), or null when the
    /// text is no range: a single number, words, or a minimum above the maximum ("61|40" is not read as a range
    /// the other way round). A range of one value ("40|40") gives that value. A bad text is logged once per zombie.
    /// </summary>
    public int? MoneyRange(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().Split('|');
        if (parts.Length < 2) return null;
        var ff = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.Integer, ff, out var lo) ||
            !int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.Integer, ff, out var hi) || lo > hi)
        {
            Log.Warn($"EnemyBehavior: money range '{text}' of {Name} is not 'min|max'; the zombie keeps its coin value {myMoney}");
            return null;
        }
        return hi == lo ? lo : Rand.Range(lo, hi);
    }
}
