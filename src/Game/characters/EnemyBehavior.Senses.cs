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
            Begin(Reflex.Wake, Respon);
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
        if (local.X >= 5f || local.X <= -5f) Begin(Reflex.Look, 1f);
        else Begin(Reflex.GoToNoise, 1f);
    }

    /// <summary>After <paramref name="ReactionTime"/> s: go to the noise (<paramref name="isAttack"/>) or wake up first.</summary>
    public IEnumerator ReactionToSound(float ReactionTime, bool isAttack)
    {
        isStandbyMode = false;
        yield return Wait.Seconds(ReactionTime);
        React(isAttack, 0);
    }

    /// <summary>What a reaction does once its time is up; <paramref name="self"/> is its number among the
    /// waiting reactions (0 when it is not one of them).</summary>
    private void React(bool isAttack, int self)
    {
        StopOtherReflexes(self);
        if (isAttack)
        {
            if (navMesh != null && !navMesh.Enabled && OnMesh()) navMesh.Enabled = true;
            ResumeNavmesh(NavMeshVectDest, null);
            LastMovementPos = RoundedPosition();
            MovementStamp = Time.Now;
            myTask = EnemyTask.GotoNoise;
            return;
        }
        isSleepy = false;
        myTask = EnemyTask.Wakeup;
        SetPitch(0.7f, 1.55f);
        if (PlayerWithin(DistanceSoundPlaying)) Voice("Zombie", VoiceName(me!.gender, "_Wakeup_", Rand.Range(0, 3)));
        GoOrLook(NavMeshVectDest);
    }

    /// <summary>After <paramref name="ReactionTime"/> s: look towards the noise, then go.</summary>
    public IEnumerator WaitingToAttack(float ReactionTime, bool isToRunStory)
    {
        isStandbyMode = false;
        yield return Wait.Seconds(ReactionTime);
        LookNow(0);
    }

    private void LookNow(int self)
    {
        StopOtherReflexes(self);
        myTask = EnemyTask.LookingTarget;
        Begin(Reflex.GoToNoise, 1f);
    }

    /// <summary>After <paramref name="RndTime"/> s: the quiet time after a bite sequence begins.</summary>
    public IEnumerator WaitingToEndSound(float RndTime)
    {
        isStandbyMode = false;
        yield return Wait.Seconds(RndTime);
        BeginQuiet();
    }

    private void BeginQuiet()
    {
        timeStamp = Time.Now;
        CancelInvoke("WaitingTimeToIdle");
        InvokeRepeating("WaitingTimeToIdle", 1f, 1f);
    }
}
