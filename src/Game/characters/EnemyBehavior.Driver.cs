using Dravik.Manager;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Player;

// The zombie's working state, its set-up, the per-frame driver (parked, electrocuted, dead, frozen or
// thinking) and the movement operations the task machine uses.
public partial class EnemyBehavior
{
    [NonSerialized] public Transform? StillHotFromMyMind;
    [NonSerialized] public NavMeshPath NavPath = new();
    [NonSerialized] public float ResponTimeStamp;
    [NonSerialized] public bool HoldIKLeft, HoldIKRight, HoldIKHead;
    [NonSerialized] public bool IhearaSound;
    [NonSerialized] public bool isStandbyMode;
    [NonSerialized] public bool hasremove;
    [NonSerialized] public float HeadIKWght, LIKwght, RIKwght;
    [NonSerialized] public float MovementStamp;
    [NonSerialized] public float distanceFrom;
    [NonSerialized] public float StoppingDistance;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Animator? IKAnim;
    [NonSerialized] public float timeStamp;
    [NonSerialized] public float TimeToDisapear;
    [NonSerialized] public float TimeToAttack;
    [NonSerialized] public float StrikeKillTime;
    [NonSerialized] public float bloodtStamp;
    [NonSerialized] public float CheckTime;
    [NonSerialized] public float playSoundTime;
    public float ElectricVoltage = 2000f;
    [NonSerialized] public Transform? ParticleTemp;
    [NonSerialized] public Transform? RHandIK, LHandIK, EyesPoint, LFootIK, RFootIK;
    [NonSerialized] public Transform? MoneyCointGroup;
    [NonSerialized] public bool isHasRun;
    [NonSerialized] public bool isGetHit;
    [NonSerialized] public bool Ending;
    [NonSerialized] public bool isCountingHold;
    [NonSerialized] public bool isHoldPlayer;
    [NonSerialized] public bool isLastDie;
    [NonSerialized] public bool IsDeath;
    [NonSerialized] public NavMeshAgent? navMesh;
    [NonSerialized] public GameManager? gMgr;
    [NonSerialized] public AudioSource? myVoice;
    [NonSerialized] public Vector3 LastNoiseVector;
    [NonSerialized] public Vector3 LastMovementPos;
    [NonSerialized] public Vector3 LastEnemyPos;
    [NonSerialized] public Vector3[] BasicPos = new Vector3[5];
    [NonSerialized] public Slider? myPower;
    [NonSerialized] public Dravik_RagdollManager? m_Ragdoll;
    [NonSerialized] public Collider? m_Capsule;
    [NonSerialized] public Rigidbody? m_Rigidbody;
    [NonSerialized] public PositionOnVector LastHoldPos = PositionOnVector.Front;
    [NonSerialized] public List<PlayerPositionVector> PlayerWantoKill = new();
    public int DistanceSoundPlaying = 20;
    [NonSerialized] public Dravik.GameKey.GameKeyManager?[] DoorsToCheck = Array.Empty<Dravik.GameKey.GameKeyManager?>();
    [NonSerialized] public IFormatProvider ff = CultureInfo.InvariantCulture;
    [NonSerialized] public bool isStrikeKill;
    [NonSerialized] public bool isAttackForce;
    [NonSerialized] public bool isResumingFromActive;
    [NonSerialized] public bool isCheckingDoor;
    [NonSerialized] public bool isCounting;
    [NonSerialized] public NavMeshPathStatus NavStatus = NavMeshPathStatus.Complete;

    private bool _setUp;
    private bool _stood;

    // A zombie walks by its agent; its root body goes back to the way the template made it after a fall.
    private bool _rootKinematic;

    protected override void Awake()
    {
        me = GetComponent<Player_RagdollManager>();
        SetUp();
    }

    /// <summary>The set-up of a new zombie: its parts, rig targets, timings, controller and coin value.</summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        GameObject.Tag = "Zombie";
        NavPath = new NavMeshPath();
        StrikeKillTime = Time.Now;
        var manager = GameObject.Find("GAMEMANAGER");
        gMgr = manager == null ? null : manager.GetComponent<GameManager>();
        if (gMgr == null) gMgr = DKUtils.gMgr;
        me = GetComponent<Player_RagdollManager>();
        anim = GetComponent<Animator>();
        navMesh = GetComponent<NavMeshAgent>();
        m_Ragdoll = me;
        var rig = Transform.Find("Inverse Kinematics");
        IKAnim = rig == null ? null : rig.GameObject.GetComponent<Animator>();
        myPower = null;
        if (me != null && me.myRole == CharacterRole.ZombieBoss)
        {
            var power = Transform.Find("MyPowerIndicator/Power");
            myPower = power == null ? null : power.GameObject.GetComponent<Slider>();
        }
        if (rig != null)
        {
            RHandIK = rig.Find("R_HandIK");
            LHandIK = rig.Find("L_HandIK");
            EyesPoint = rig.Find("EyesPoint");
            LFootIK = rig.Find("SwingIK/L_FootIK");
            RFootIK = rig.Find("SwingIK/R_FootIK");
        }
        var particles = GameObject.Find("ALL_PARTICLES");
        ParticleTemp = particles == null ? null : particles.Transform;
        if (RHandIK != null)
        {
            BasicPos[0] = RHandIK.LocalPosition;
            BasicPos[1] = RHandIK.LocalEulerAngles;
        }
        if (LHandIK != null)
        {
            BasicPos[2] = LHandIK.LocalPosition;
            BasicPos[3] = LHandIK.LocalEulerAngles;
        }
        if (EyesPoint != null) BasicPos[4] = EyesPoint.LocalPosition;
        m_Rigidbody = GetComponent<Rigidbody>();
        myVoice = GetComponent<AudioSource>();
        m_Capsule = GetComponent<CapsuleCollider>();
        // The sensing sphere answers zones, traps, fire, thrown items, the player and followers; a bone (always
        // "BodyPart") or another zombie means nothing to it, yet in a crowd they are most of what it overlaps.
        var sense = GetComponent<SphereCollider>();
        if (sense != null && sense.IsTrigger) sense.ExcludeLayers = CharacterLayers.ZombieSenseExcludes;
        PrepareReflexes();
        playSoundTime = Rand.Range(2f, 5f);
        BasicTask = myTask;
        if (m_Rigidbody != null)
        {
            m_Rigidbody.DetectCollisions = true;
            _rootKinematic = m_Rigidbody.IsKinematic;
        }
        Respon = Rand.Range(0.25f, 1f);
        if (isLoadAnim && anim != null)
        {
            int n = Rand.Range(0, 5);
            if (!anim.SetController("Animator/ZombieAnim_" + n.ToString(CultureInfo.InvariantCulture))) anim.RuntimeAnimatorController = null;
        }
        myMoney = CoinValue(gMgr != null && gMgr.isArcade, me != null && me.myRole == CharacterRole.ZombieBoss, Rand.Range(0f, 100f), Rand.Range(0, 3));
        var temp = GameObject.Find("TEMP");
        MoneyCointGroup = temp == null ? null : temp.Transform;
        SetNavMeshSpeed(zombieTipe, false, false, null);
    }

    /// <summary>The coin a zombie carries: a boss 2000, others one of three values by mode, higher in two draws of a hundred.</summary>
    public static int CoinValue(bool arcade, bool boss, float r, int pick)
    {
        if (boss) return 2000;
        int[] table = arcade ? (r > 98f ? [60, 70, 80] : [30, 40, 50]) : (r > 98f ? [120, 135, 200] : [40, 50, 60]);
        return table[Math.Clamp(pick, 0, 2)];
    }

    protected override void OnEnable()
    {
        if (me != null && !string.IsNullOrEmpty(me.myID) && !string.Equals(me.myID, me.gender.ToString(), StringComparison.OrdinalIgnoreCase))
            ApplyLoadPose();
        // Parking stopped the zombie's routines. A reaction it was waiting on will not come, so it takes up
        // its own task again and listens afresh; a corpse starts its count again.
        if (myTask is EnemyTask.Wakeup or EnemyTask.LookingTarget) myTask = BasicTask;
        IhearaSound = false;
        isStandbyMode = true;
        if (isCounting && me != null && me.isDie) isCounting = false;
    }

    protected override void Update()
    {
        if (myPower != null && me != null) myPower.Value = MathX.Lerp(myPower.Value, me.Healty / 100f, 5f * Time.Delta);
        if (me == null || !me.IsReady || !GameObject.ActiveInHierarchy || gMgr == null) return;
        float dt = Time.Delta;
        LIKwght = StepWeight(LIKwght, HoldIKLeft, dt);
        RIKwght = StepWeight(RIKwght, HoldIKRight, dt);
        HeadIKWght = StepWeight(HeadIKWght, HoldIKHead, dt);

        if (gMgr.CONVERSATIONACTIVE)
        {
            if (me.isACTOR)
            {
                RestRig();
                if (IKAnim != null) IKAnim.Enabled = false;
                if (anim != null) anim.SetBool("BiteAttack", false);
                if (navMesh != null) navMesh.Enabled = false;
            }
            else
            {
                if (!gMgr.InActivePlayer.Contains(Transform)) gMgr.InActivePlayer.Add(Transform);
                GameObject.SetActive(false);
            }
            return;
        }

        if (isStrikeKill)
        {
            if (Time.Now - StrikeKillTime >= TimeToAttack)
            {
                isStrikeKill = false;
                if (anim != null) anim.SetBool("StrikeKill", false);
                var d = MathX.SafeNormalize(Transform.Forward) * 2f + Vector3.UnitY * 2.5f;
                RagdollSetHit(4, null, d, null, ElectricVoltage, 2f, false, false);
                StrikeKillTime = Time.Now;
            }
            else
            {
                if (myVoice != null && !myVoice.IsPlaying) Voice("SFX", "HVElectric");
                if (anim != null) anim.SetBool("StrikeKill", true);
                Transform.Position = LastMovementPos;
            }
            StopAgent();
            return;
        }

        if (isResumingFromActive) ResumeNavmesh(NavMeshVectDest, NavMeshDestination);

        if (me.Healty <= 0f && !me.isDie && !me.isOnRagdoll)
        {
            RagdollSetHit(6, null, Vector3.Zero, null, 0f, 0f, false, false);
            me.isDie = true;
        }

        if (me.isDie)
        {
            DeadFrame();
            return;
        }

        // A body fresh from its dressing has no motion yet; standing on its feet it is idle.
        if (!_stood && !me.isOnRagdoll && me.MyMotion == PlayerMotion.None) me.MyMotion = PlayerMotion.Idle;
        _stood = true;
        if (me.isOnRagdoll || me.MyMotion is PlayerMotion.OnRagdoll or PlayerMotion.None)
        {
            MovementStamp = Time.Now;
            StopAgent();
            return;
        }

        var player = gMgr.MainPlayer;
        float toPlayer = player == null ? 0f : Vector3.Distance(player.Transform.Position, Transform.Position);
        float interval = me.AttackPlayer != null ? Respon * 0.5f : toPlayer > 15f ? Respon * 3f : Respon;
        if (isStandbyMode && Time.Now - ResponTimeStamp >= interval)
        {
            ResponTimeStamp = Time.Now;
            StandbyMode();
        }
        LeaveRestPose();
        switch (myTask)
        {
            case EnemyTask.None:
                if (myVoice != null && myVoice.IsPlaying && !Ending) DKUtils.StopSound(myVoice);
                DieTask();
                break;
            case EnemyTask.Die:
                DieTask();
                break;
            case EnemyTask.Idle:
                if (myVoice != null && myVoice.IsPlaying && !Ending) DKUtils.StopSound(myVoice);
                SetMotion(0f, mIsAttack: false, isBitting: false, isForward: false);
                StopAgent();
                isStandbyMode = true;
                HoldIKLeft = HoldIKRight = false;
                break;
            case EnemyTask.Wakeup:
            case EnemyTask.LookingTarget:
                break;
            default:
                SetPlayerDestination(myTask);
                break;
        }
        if (anim != null && !me.isOnRagdoll) anim.Enabled = player != null && toPlayer <= 100f;
        if (isCheckingDoor && DoorsToCheck.Length > 0 && Time.Now - CheckTime >= 3f)
        {
            CheckMyRuleOfDestination();
            CheckTime = Time.Now;
        }
    }

    /// <summary>
    /// A zombie made slumped against a wall or climbing one (a load pose above 0) keeps that pose only while it
    /// rests. Once it walks, wakes, hunts or bites it stands up: the controllers enter their rest poses from any
    /// state while the pose number holds, so a pose kept past that point cuts every bite short and the zombie
    /// would gnaw at its prey from the floor without ever hurting it.
    /// </summary>
    private void LeaveRestPose()
    {
        if (_loadPose <= 0 || myTask is EnemyTask.Idle or EnemyTask.None or EnemyTask.Die) return;
        LoadPose = -1;
    }

    private static float StepWeight(float w, bool hold, float dt)
    {
        if (hold && w < 1f) return MathF.Min(1f, w + 3f * dt);
        if (!hold && w > 0f) return MathF.Max(0f, w - 3f * dt);
        return w;
    }

    /// <summary>The rig targets back at their rest poses.</summary>
    private void RestRig()
    {
        RestHands();
        if (EyesPoint != null) EyesPoint.LocalPosition = BasicPos[4];
    }

    private void DeadFrame()
    {
        if (!hasremove)
        {
            hasremove = true;
            gMgr!.ListingPlayers(false, me, "ENEMYDIE", MakeID: false, isOnMap: true, isOnPlayerList: false, isOnPos: false, isDestroyObject: false, null, null);
        }
        if (!isCounting) StartCounting();
        if (me!.AttackPlayer != null)
        {
            me.AttackPlayer.GetAttack(isGetAttack: false, me, PositionOnVector.Front, isListing: false, isBite: false);
            me.AttackPlayer = null;
        }
        if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh)
        {
            navMesh.Stop();
            navMesh.Enabled = false;
            isStandbyMode = false;
        }
        var player = gMgr!.MainPlayer;
        if (!isLastDie && player != null && Vector3.Distance(player.Transform.Position, Transform.Position) <= DistanceSoundPlaying)
        {
            SetPitch(0.65f, 1.25f);
            isLastDie = true;
            distanceFrom = Time.Now;
            Voice("Zombie", VoiceName(me.gender, "_Die_", Rand.Range(0, 2)));
            return;
        }
        if (Time.Now - distanceFrom > 3f && myVoice != null && myVoice.IsPlaying) myVoice.Stop();
    }

    /// <summary>Starts the corpse routine; every path that starts it marks it started.</summary>
    private void StartCounting()
    {
        StopAllRoutines();
        isCounting = true;
        if (GameObject.ActiveInHierarchy) StartRoutine(CountingToDie());
    }

    private void DieTask()
    {
        if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh)
        {
            navMesh.Stop();
            navMesh.Enabled = false;
        }
        if (anim != null) anim.SetFloat("Motion", 0f, 0.1f, Time.Delta);
        if (IKAnim != null) IKAnim.SetBool("BiteAttack", false);
        if (me != null) me.AttackPlayer = null;
    }

    private void StopAgent()
    {
        if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh) navMesh.Stop();
    }

    /// <summary>Pitch for a voice line: a boss always speaks low.</summary>
    private void SetPitch(float min, float max)
    {
        if (myVoice == null) return;
        myVoice.Pitch = me != null && me.myRole == CharacterRole.ZombieBoss ? Rand.Range(0.4f, 0.6f) : Rand.Range(min, max);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(PlayerGender?, string, int), string> s_voiceNames = new();

    /// <summary>"&lt;gender&gt;&lt;kind&gt;&lt;n&gt;", made once per name: zombies cry every few steps.</summary>
    private static string VoiceName(PlayerGender? gender, string kind, int n) =>
        s_voiceNames.GetOrAdd((gender, kind, n), static k => (k.Item1 is { } g ? g.ToString() : "") + k.Item2 + k.Item3.ToString(CultureInfo.InvariantCulture));

    private void Voice(string category, string name) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(category, name), myVoice, ContinueSound: false, Looping: false, isListing: true);

    private bool PlayerWithin(float range)
    {
        var player = gMgr == null ? null : gMgr.MainPlayer;
        return player != null && Vector3.Distance(player.Transform.Position, Transform.Position) <= range;
    }

    /// <summary>Sets the agent's speed by the gait: a Walker walks (twice as fast attacking), a Slider slides, a Runner runs.</summary>
    public void SetNavMeshSpeed(ZombieTipe tipically, bool isAttacking, bool justWalk, Vector3? DestPoint = null)
    {
        float speed = RunSpeed;
        bool near = false;
        if (me != null && me.AttackPlayer != null && me.myRole == CharacterRole.ZombieBoss)
            near = Vector3.Distance(me.AttackPlayer.Transform.Position, Transform.Position) <= 2f;
        if (DestPoint is { } dest && RunSpeed >= 6f)
        {
            float d = Vector3.Distance(Transform.Position, dest);
            speed = near ? RunSpeed / 3f : d <= 6f ? RunSpeed / 2.5f + d / 6f * (RunSpeed - RunSpeed / 2.5f) : RunSpeed;
        }
        switch (tipically)
        {
            case ZombieTipe.Walker: speed = isAttacking ? 2f * WalkSpeed : WalkSpeed; break;
            case ZombieTipe.Slider: speed = 0.5f; break;
            case ZombieTipe.Runner: break;
            default: return;
        }
        if (navMesh != null) navMesh.Speed = speed;
    }

    /// <summary>The gait table: sets the speed and returns the animation's motion value.</summary>
    public float MotionFloat(ZombieTipe tipical, bool isAttacking, bool JustWalk, Vector3? DestPoint = null)
    {
        switch (tipical)
        {
            case ZombieTipe.Walker:
                SetNavMeshSpeed(ZombieTipe.Walker, isAttacking, JustWalk, DestPoint);
                return 0.5f;
            case ZombieTipe.Runner when !JustWalk:
                SetNavMeshSpeed(ZombieTipe.Runner, isAttacking, JustWalk, DestPoint);
                return 1f;
            case ZombieTipe.Runner:
                SetNavMeshSpeed(ZombieTipe.Walker, isAttacking, JustWalk, DestPoint);
                return 0.5f;
            case ZombieTipe.Slider:
                SetNavMeshSpeed(ZombieTipe.Slider, isAttacking, JustWalk, DestPoint);
                return -0.5f;
            default:
                SetNavMeshSpeed(ZombieTipe.Walker, isAttacking, JustWalk, DestPoint);
                return 0f;
        }
    }

    /// <summary>Drives the body's motion and the two animators.</summary>
    public void SetMotion(float mMotion, bool mIsAttack, bool isBitting, bool isForward)
    {
        if (me != null) me.MyMotion = mMotion > 0.65f ? PlayerMotion.Run : mMotion > 0.45f ? PlayerMotion.Walk : PlayerMotion.Idle;
        if (anim != null)
        {
            anim.SetFloat("Motion", mMotion, 1f, Time.Delta * 2f);
            anim.SetBool("BiteAttack", mIsAttack);
        }
        if (IKAnim != null) IKAnim.SetBool("BiteAttack", isBitting);
    }

    /// <summary>
    /// Sends the agent to <paramref name="destination"/> (zero stops it). A request while the zombie is parked
    /// waits for its return. An agent found off the mesh is put on the nearest mesh point within 2 m; a zombie
    /// with no mesh near it is taken out of the game, logged, without counting as a kill.
    /// </summary>
    public void ResumeNavmesh(Vector3 destination, Transform? Target)
    {
        if (me == null || !me.IsReady) return;
        if (!GameObject.ActiveInHierarchy)
        {
            isResumingFromActive = true;
            NavMeshVectDest = destination;
            return;
        }
        if (destination == Vector3.Zero)
        {
            StopAgent();
        }
        else if (me.MyMotion != PlayerMotion.OnRagdoll && !me.isOnRagdoll && !me.isDie && navMesh != null)
        {
            try
            {
                navMesh.Enabled = true;
                if (!navMesh.IsOnNavMesh && NavMesh.SamplePosition(Transform.Position, out var hit, 2f, NavMesh.AllAreas)) navMesh.Warp(hit.Position);
                if (navMesh.IsOnNavMesh)
                {
                    navMesh.Resume();
                    navMesh.SetDestination(destination);
                    NavMeshDestination = Target;
                }
                else
                {
                    Log.Warn($"EnemyBehavior: {Name} stands off the navigation mesh at {Transform.Position} and is taken out of the game");
                    navMesh.Enabled = false;
                    me.isDie = true;
                    isCounting = true;
                    LeaveSpawnPoint();
                    if (gMgr != null)
                        gMgr.ListingPlayers(false, me, "OFFMESH", MakeID: false, isOnMap: true, isOnPlayerList: true, isOnPos: false, isDestroyObject: true, null, null);
                    else Destroy(GameObject);
                }
            }
            catch (InvalidOperationException e)
            {
                Log.Warn($"EnemyBehavior: {Name} could not be sent on: {e.Message}");
            }
        }
        isResumingFromActive = false;
    }

    /// <summary>Takes the zombie off its spawn point's members without adding to the point's dead.</summary>
    private void LeaveSpawnPoint()
    {
        if (gMgr == null || me == null) return;
        foreach (var point in gMgr.CurrentPos) point.Players?.Remove(me);
    }

    /// <summary>The side a point in a character's local frame lies on (x right, z forward); folded to four with <paramref name="isNormalize"/>.</summary>
    public static PositionOnVector PosOn(Vector3 PosVect, bool isNormalize)
    {
        if (PosVect.Z >= 0.1f)
            return isNormalize ? PositionOnVector.Front : PosVect.X <= -0.25f ? PositionOnVector.LeftFront : PosVect.X >= 0.25f ? PositionOnVector.RightFront : PositionOnVector.Front;
        if (PosVect.Z <= -0.1f)
            return isNormalize ? PositionOnVector.Rear : PosVect.X <= -0.25f ? PositionOnVector.LeftBack : PosVect.X >= 0.25f ? PositionOnVector.RightBack : PositionOnVector.Rear;
        return PosVect.X > 0f ? PositionOnVector.Right : PosVect.X < 0f ? PositionOnVector.Left : PositionOnVector.Rear;
    }

    /// <summary>Repeated once a second after a bite sequence: ends its quiet time after 6 s.</summary>
    public void WaitingTimeToIdle()
    {
        if (Time.Now - timeStamp < 6f) return;
        Ending = false;
        CancelInvoke("WaitingTimeToIdle");
    }

    /// <summary>The zombie's position with each coordinate rounded to two decimals.</summary>
    private Vector3 RoundedPosition()
    {
        var p = Transform.Position;
        return new Vector3(MathF.Round(p.X, 2, MidpointRounding.AwayFromZero), MathF.Round(p.Y, 2, MidpointRounding.AwayFromZero), MathF.Round(p.Z, 2, MidpointRounding.AwayFromZero));
    }
}
