using System.Numerics;
using Dravik.Ragdoll;
using Engine;

namespace Dravik.Player;

/// <summary>A zombie's (or boss's) behaviour, beside its body: the attributes the loader and the save
/// hand over, and the hit entry.</summary>
public class EnemyBehavior : Behaviour
{
    /// <summary>A death story: when the zombie dies during story <c>ID</c>, story <c>DataContent</c> runs.</summary>
    public class MyItemString
    {
        public string? ID;
        public string? DataContent;
    }

    public ZombieTipe zombieTipe = ZombieTipe.Walker;
    public EnemyTask myTask = EnemyTask.Idle;
    public EnemyTask BasicTask = EnemyTask.Idle;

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

    protected override void Awake() => me = GetComponent<Player_RagdollManager>();

    protected override void OnEnable() => ApplyLoadPose();

    private void ApplyLoadPose()
    {
        var animator = GameObject == null ? null : GetComponent<Animator>();
        if (animator != null && animator.HasParameter("LoadPose")) animator.SetInteger("LoadPose", _loadPose);
    }

    /// <summary>A hit on the zombie; true when taken. <paramref name="JustOnMind"/> only tells it who attacks it.</summary>
    public virtual bool RagdollSetHit(int HitTipe, Player_RagdollManager? WhoisShot, Vector3 direction, Transform? HitBody, float killingLevel, float bulletPower, bool ManualSetDie, bool JustOnMind)
    {
        if (!JustOnMind || WhoisShot == null) return false;
        if (me == null) me = GetComponent<Player_RagdollManager>();
        if (me != null) me.AttackPlayer = WhoisShot;
        myTask = EnemyTask.Attack;
        return true;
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
        if (!string.IsNullOrEmpty(GetMoney))
        {
            var parts = GetMoney.Trim().Split('|');
            var ff = System.Globalization.CultureInfo.InvariantCulture;
            if (parts.Length >= 2 && int.TryParse(parts[0].Trim(), System.Globalization.NumberStyles.Integer, ff, out var lo) &&
                int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.Integer, ff, out var hi))
                myMoney = hi > lo ? Rand.Range(lo, hi) : lo;
        }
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
            foreach (var s in setgetStory) DieOnStoryList.Add(new MyItemString { ID = s.ID, DataContent = s.CharGroup });
    }
}
