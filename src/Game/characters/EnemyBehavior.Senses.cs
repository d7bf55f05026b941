using Dravik.Ragdoll;

namespace Dravik.Player;

// What a zombie notices: the one noise of the game manager and the nearest living character it can see,
// with the short reaction routines that turn it towards a noise and send it there.
public partial class EnemyBehavior
{
    /// <summary>The think step: listen, then look.</summary>
    public void StandbyMode()
    {
        try
        {
            Hear();
            if (!isSleepy) Look();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Warn($"EnemyBehavior: {Name} stopped thinking this step: {e.Message}");
        }
    }

    private void Hear()
    {
        if (myTask is not (EnemyTask.Idle or EnemyTask.WalkingAway or EnemyTask.GotoPos or EnemyTask.WaitingFewSecond)) return;
        if (IhearaSound || me!.AttackPlayer != null || gMgr == null || !gMgr.isSoundNoiseExist) return;
        var noise = gMgr.SoundPosition;
        if (Vector3.Distance(Transform.Position, noise) > gMgr.SoundRadius || noise == LastNoiseVector) return;
        IhearaSound = true;
        LastNoiseVector = noise;
        if (navMesh != null && !navMesh.Enabled && OnMesh()) navMesh.Enabled = true;
        NavMeshVectDest = noise;
        StoppingDistance = Rand.Range(0.1f, 5.5f);
        isStandbyMode = false;
        if (isSleepy)
        {
            int id = NextRoutineId();
            Begin(Reaction(Respon, false, id), id);
            return;
        }
        GoOrLook(noise);
    }

    private bool OnMesh() => NavMesh.SamplePosition(Transform.Position, out var hit, 0.5f, NavMesh.AllAreas) && hit.Distance <= 0.5f;

    private void Look()
    {
        Player_RagdollManager? candidate = null;
        if (isAttackForce && StillHotFromMyMind != null)
        {
            candidate = StillHotFromMyMind.GameObject.GetComponent<Player_RagdollManager>();
        }
        else
        {
            bool boss = me!.myRole == CharacterRole.ZombieBoss;
            float radius = boss ? 1000f : 80f;
            float best = 500f;
            PlayerWantoKill.Clear();
            var all = gMgr!.AllPlayer;
            for (int i = 0; i < all.Count; i++)
            {
                var entry = all[i];
                var body = entry.ThePlayer;
                if (body == null || body.isZombie) continue;
                PlayerWantoKill.Add(entry);
                float d = Vector3.Distance(body.Transform.Position, Transform.Position);
                entry.Value = d;
                var p = Transform.InverseTransformPoint(body.Transform.Position);
                float limit = boss || (StillHotFromMyMind != null && body.Transform == StillHotFromMyMind) ? -360f : 0.15f;
                if (!(p.Z > limit)) continue;
                if (body.isDie || d > radius) continue;
                bool visible = isCrazyAttack || (body.MyDetector != null && LookingPlayerInRadius(body.MyDetector));
                if (d < best && visible)
                {
                    candidate = body;
                    best = d;
                }
            }
        }
        if (candidate == null) return;
        if (!(myTask == EnemyTask.WaitingToAttack && me!.AttackPlayer == candidate)) myTask = EnemyTask.Attack;
        me!.AttackPlayer = candidate;
    }

    /// <summary>Line of sight from the zombie's detector to <paramref name="Detector"/>: the first thing the ray
    /// meets must be a character's collider (tag "Player") or, aimed at a bone, a body part.</summary>
    public bool LookingPlayerInRadius(Transform Detector)
    {
        if (me == null || me.MyDetector == null || Detector == null) return false;
        var from = me.MyDetector.Position;
        var to = Detector.Position - from;
        float length = to.Length();
        if (length < 1e-4f) return true;
        if (!Physics.Raycast(from, to / length, out var hit, length, triggers: QueryTriggerInteraction.Ignore, exclude: Transform)) return false;
        var node = hit.Collider == null ? null : hit.Collider.GameObject;
        if (node == null) return false;
        string want = string.Equals(Detector.Name, "DETECTOR", StringComparison.OrdinalIgnoreCase) ? "Player" : "BodyPart";
        return node.CompareTag(want);
    }

    /// <summary>A noise well to the side is looked at first; one ahead is gone to.</summary>
    private void GoOrLook(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        int id = NextRoutineId();
        if (local.X >= 5f || local.X <= -5f) Begin(Looking(1f, id), id);
        else Begin(Reaction(1f, true, id), id);
    }

    /// <summary>After <paramref name="ReactionTime"/> s: go to the noise (<paramref name="isAttack"/>) or wake up first.</summary>
    public IEnumerator ReactionToSound(float ReactionTime, bool isAttack) => Reaction(ReactionTime, isAttack, 0);

    private IEnumerator Reaction(float ReactionTime, bool isAttack, int self)
    {
        isStandbyMode = false;
        yield return WaitFor(ReactionTime);
        StopOtherRoutines(self);
        if (isAttack)
        {
            if (navMesh != null && !navMesh.Enabled && OnMesh()) navMesh.Enabled = true;
            ResumeNavmesh(NavMeshVectDest, null);
            LastMovementPos = RoundedPosition();
            MovementStamp = Time.Now;
            myTask = EnemyTask.GotoNoise;
            yield break;
        }
        isSleepy = false;
        myTask = EnemyTask.Wakeup;
        SetPitch(0.7f, 1.55f);
        if (PlayerWithin(DistanceSoundPlaying)) Voice("Zombie", VoiceName(me!.gender, "_Wakeup_", Rand.Range(0, 3)));
        GoOrLook(NavMeshVectDest);
    }

    /// <summary>After <paramref name="ReactionTime"/> s: look towards the noise, then go.</summary>
    public IEnumerator WaitingToAttack(float ReactionTime, bool isToRunStory) => Looking(ReactionTime, 0);

    private IEnumerator Looking(float ReactionTime, int self)
    {
        isStandbyMode = false;
        yield return WaitFor(ReactionTime);
        StopOtherRoutines(self);
        myTask = EnemyTask.LookingTarget;
        int id = NextRoutineId();
        Begin(Reaction(1f, true, id), id);
    }

    /// <summary>After <paramref name="RndTime"/> s: the quiet time after a bite sequence begins.</summary>
    public IEnumerator WaitingToEndSound(float RndTime)
    {
        isStandbyMode = false;
        yield return WaitFor(RndTime);
        timeStamp = Time.Now;
        CancelInvoke("WaitingTimeToIdle");
        InvokeRepeating("WaitingTimeToIdle", 1f, 1f);
    }

    // The zombie's reaction routines with the number each was started under; a routine knows its own
    // number, so it can stop the others and go on itself. Numbers rather than a handle object and a
    // factory closure per start: zombies react to every noise, and those were garbage each time.
    private readonly List<(Routine Routine, int Id)> _mine = new();
    private int _lastRoutineId;

    /// <summary>A number for the next routine; never 0, which stands for "none of them".</summary>
    private int NextRoutineId() => _lastRoutineId = _lastRoutineId == int.MaxValue ? 1 : _lastRoutineId + 1;

    /// <summary>Starts one of the zombie's routines under <paramref name="id"/> and keeps its handle.</summary>
    private Routine Begin(IEnumerator body, int id)
    {
        var r = StartRoutine(body);
        _mine.RemoveAll(static x => x.Routine.IsDone);
        if (!r.IsDone) _mine.Add((r, id));
        return r;
    }

    /// <summary>Stops every routine of the zombie but the one numbered <paramref name="self"/> (it goes on to
    /// its end); 0 stops them all.</summary>
    private void StopOtherRoutines(int self)
    {
        // Those that were running when asked: a routine started meanwhile is added at the end.
        int n = _mine.Count;
        for (int i = 0; i < n && i < _mine.Count; i++)
            if (self == 0 || _mine[i].Id != self) StopRoutine(_mine[i].Routine);
        _mine.RemoveAll(static x => x.Routine.IsDone);
    }

    private static readonly WaitSeconds s_oneSecond = Wait.Seconds(1f);
    private WaitSeconds? _lastWait;

    /// <summary>A wait of <paramref name="seconds"/>, made again only when the time differs from the last one
    /// (a wait is only read, so one can be yielded by many routines).</summary>
    private WaitSeconds WaitFor(float seconds)
    {
        if (seconds == 1f) return s_oneSecond;
        if (_lastWait == null || _lastWait.Seconds != seconds) _lastWait = Wait.Seconds(seconds);
        return _lastWait;
    }
}
