using Dravik.GameKey;
using Dravik.Ragdoll;

namespace Dravik.Player;

// The task machine: one step of the current task each frame. Wandering between the spots of the
// zombie's spawn point, going to a noise and waiting there, chasing, queueing behind a crowd and biting.
public partial class EnemyBehavior
{
    private float _motion;
    private bool _attacking, _biting;

    /// <summary>One step of task <paramref name="TaskIs"/>.</summary>
    public void SetPlayerDestination(EnemyTask TaskIs)
    {
        if (me == null) return;
        if (me.isOnRagdoll)
        {
            if (navMesh != null && navMesh.Enabled && navMesh.IsOnNavMesh)
            {
                navMesh.Stop();
                navMesh.Enabled = false;
            }
            return;
        }
        if (StoppingDistance == 0f) StoppingDistance = Rand.Range(0.1f, 2.25f);
        if (IKAnim != null && !IKAnim.Enabled) IKAnim.Enabled = true;
        _motion = 0f;
        _attacking = _biting = false;
        bool close = TaskIs switch
        {
            EnemyTask.WalkingAway => WalkingAwayStep(),
            EnemyTask.GotoPos => GotoPosStep(),
            EnemyTask.GotoNoise => GotoNoiseStep(),
            EnemyTask.WaitingFewSecond => WaitingFewSecondStep(),
            EnemyTask.WaitingToAttack => WaitingToAttackStep(),
            EnemyTask.Attack => AttackStep(),
            EnemyTask.BiteAttack => BiteStep(),
            _ => true,
        };
        if (close) SetMotion(_motion, _attacking, _biting, false);
    }

    /// <summary>Forget the target and walk to a fresh spot of the wander area.</summary>
    private void GiveUp()
    {
        me!.AttackPlayer = null;
        isStandbyMode = true;
        MovementStamp = Time.Now;
        FindNextPosToWalkAway();
        StillHotFromMyMind = null;
        myTask = EnemyTask.GotoPos;
    }

    /// <summary>The path from here to <paramref name="to"/> into <see cref="NavPath"/>. Asked again in the same
    /// frame, the navigation service answers from what it found the first time.</summary>
    private NavMeshPathStatus QueryPath(Vector3 to)
    {
        NavMesh.CalculatePath(Transform.Position, to, NavMesh.AllAreas, NavPath);
        return NavPath.Status;
    }

    private bool SpotInvalid() => NavMeshDestination == null || NavMeshVectDest == Vector3.Zero || NavStatus != NavMeshPathStatus.Complete;

    private bool WalkingAwayStep()
    {
        IhearaSound = false;
        isStandbyMode = true;
        NavStatus = QueryPath(NavMeshVectDest);
        if (SpotInvalid()) FindNextPosToWalkAway();
        distanceFrom = Vector3.Distance(Transform.Position, NavMeshVectDest);
        HoldIKLeft = HoldIKRight = false;
        NavStatus = QueryPath(NavMeshVectDest);
        if (NavMeshVectDest == Vector3.Zero) FindNextPosToWalkAway();
        if (distanceFrom > StoppingDistance)
        {
            ResumeNavmesh(NavMeshVectDest, NavMeshDestination);
            SetNavMeshSpeed(ZombieTipe.Walker, false, false, null);
            _motion = 0.5f;
        }
        else
        {
            FindNextPosToWalkAway();
        }
        return true;
    }

    private bool GotoPosStep()
    {
        isStandbyMode = true;
        IhearaSound = false;
        HoldIKLeft = HoldIKRight = false;
        NavStatus = QueryPath(NavMeshVectDest);
        if (SpotInvalid()) FindNextPosToWalkAway();
        distanceFrom = Vector3.Distance(Transform.Position, NavMeshVectDest);
        SetNavMeshSpeed(ZombieTipe.Walker, false, false, null);
        if (distanceFrom <= StoppingDistance) myTask = BasicTask;
        else ResumeNavmesh(NavMeshVectDest, NavMeshDestination);
        _motion = 0.5f;
        return true;
    }

    private bool GotoNoiseStep()
    {
        if (Time.Now - MovementStamp >= 5f)
        {
            var p = RoundedPosition();
            if (Vector3.Distance(p, LastMovementPos) <= 1f)
            {
                TimeToDisapear = Time.Now;
                myTask = EnemyTask.WaitingFewSecond;
                return false;
            }
            LastMovementPos = p;
            MovementStamp = Time.Now;
        }
        IhearaSound = false;
        isStandbyMode = true;
        _motion = MotionFloat(zombieTipe, false, true, null);
        var player = gMgr == null ? null : gMgr.MainPlayer;
        if (player != null && player.isDie) GiveUp();
        if (NavMeshVectDest != Vector3.Zero && navMesh != null && navMesh.IsOnNavMesh)
        {
            NavMeshVectDest = LastNoiseVector;
            distanceFrom = Vector3.Distance(Transform.Position, NavMeshVectDest);
            if (navMesh.IsOnNavMesh)
            {
                ResumeNavmesh(NavMeshVectDest, NavMeshDestination);
                _motion = MotionFloat(zombieTipe, false, false, null);
            }
            if (distanceFrom > StoppingDistance) return true;
        }
        TimeToDisapear = Time.Now;
        myTask = EnemyTask.WaitingFewSecond;
        return true;
    }

    private bool WaitingFewSecondStep()
    {
        IhearaSound = false;
        isStandbyMode = true;
        SetMotion(0f, mIsAttack: false, isBitting: false, isForward: false);
        StopAgent();
        if (Time.Now - TimeToDisapear > 10f) GiveUp();
        return true;
    }

    /// <summary>Chooses a usable spot of the zombie's wander area and sends it there; Idle when there is none.</summary>
    public void FindNextPosToWalkAway()
    {
        if (me == null || gMgr == null) return;
        if (me.myRole == CharacterRole.ZombieBoss || string.IsNullOrEmpty(me.myPosID))
        {
            myTask = EnemyTask.Idle;
            return;
        }
        var key = me.myPosID;
        PosPointObject? area = null;
        foreach (var point in gMgr.CurrentPos)
        {
            if (point.PosObject != null && string.Equals(point.PosObject.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                area = point;
                break;
            }
        }
        if (area == null || area.PosDoor == null)
        {
            myTask = EnemyTask.Idle;
            return;
        }
        // Counted, then the chosen one found again: a zombie picks a spot every few seconds, and a list of
        // the usable ones each time was garbage.
        int count = 0;
        foreach (var spot in area.PosDoor)
            if (SpotUsable(spot)) count++;
        if (count == 0)
        {
            myTask = EnemyTask.Idle;
            return;
        }
        var chosen = NthUsableSpot(area.PosDoor, Rand.Range(0, count));
        NavMeshDestination = chosen.PosObject;
        var item = NavMeshDestination == null ? null : NavMeshDestination.GameObject.GetComponent<Dravik.Weapon.Stuff.ItemBehavior>();
        if (item != null)
        {
            isCheckingDoor = true;
            // A zombie picks a spot every few seconds: the array of the last pick is filled again when it fits.
            int n = item.GetRuleByDoor.Length;
            var doors = DoorsToCheck.Length == n ? DoorsToCheck : n == 0 ? Array.Empty<GameKeyManager?>() : new GameKeyManager?[n];
            for (int i = 0; i < doors.Length; i++)
            {
                var node = item.GetRuleByDoor[i];
                doors[i] = node == null ? null : node.GameObject.GetComponent<GameKeyManager>();
            }
            DoorsToCheck = doors;
        }
        else
        {
            isCheckingDoor = false;
            DoorsToCheck = Array.Empty<GameKeyManager?>();
        }
        var p = RandomAtPosision(NavMeshDestination);
        NavMeshVectDest = p;
        ResumeNavmesh(p, NavMeshDestination);
        StoppingDistance = Rand.Range(0.1f, 5.5f);
    }

    private static PosAndDoors NthUsableSpot(List<PosAndDoors> spots, int n)
    {
        foreach (var spot in spots)
            if (SpotUsable(spot) && n-- == 0) return spot;
        throw new InvalidOperationException("a usable spot was counted but not found again");
    }

    private static bool SpotUsable(PosAndDoors spot)
    {
        if (spot.Doors == null) return true;
        foreach (var node in spot.Doors)
        {
            var door = node == null ? null : node.GameObject.GetComponent<GameKeyManager>();
            if (door != null && !door.isOpen) return false;
        }
        return true;
    }

    /// <summary>Re-checks the doors of the current spot; a closed one sends the zombie to another spot.</summary>
    public void CheckMyRuleOfDestination()
    {
        foreach (var door in DoorsToCheck)
        {
            if (door == null) continue;
            if (!door.isOpen)
            {
                FindNextPosToWalkAway();
                return;
            }
        }
    }

    /// <summary>A random point of the node's extent on the ground, at the node's own height (so a spot on an
    /// upper floor is a point of that floor, not of the ground below it); zero without a node.</summary>
    public Vector3 RandomAtPosision(Transform? DestObject)
    {
        if (DestObject == null) return Vector3.Zero;
        var c = DestObject.Position;
        var s = DestObject.LossyScale;
        float x = Rand.Range(c.X - s.X / 2f, c.X + s.X / 2f);
        float z = Rand.Range(c.Z - s.Z / 2f, c.Z + s.Z / 2f);
        return new Vector3(x, c.Y, z);
    }

    /// <summary>Forgets the target and walks to a new wander spot.</summary>
    public void GotoBasicTask() => GiveUp();

    // ---- chase, waiting and bite ----

    private Transform TargetPoint(Player_RagdollManager target) =>
        target.MyMotion == PlayerMotion.OnTransport && target.AdjusmentPosition != null ? target.AdjusmentPosition : target.Transform;

    private static GameKeyManager? SeatDoorShut(Player_RagdollManager target)
    {
        if (target.MyMotion != PlayerMotion.OnTransport) return null;
        var npc = target.GetComponent<NPCBehaviour>();
        if (npc == null || npc.SpotPoint == null) return null;
        var door = npc.SpotPoint.GameObject.GetComponent<GameKeyManager>();
        return door != null && !door.isOpen ? door : null;
    }

    private bool AttackStep()
    {
        var target = me!.AttackPlayer;
        if (target == null || target.isDie)
        {
            GiveUp();
            return false;
        }
        if (IKAnim != null) IKAnim.SetBool("WaitingAttack", false);
        isCountingHold = false;
        Ending = false;
        IhearaSound = false;
        isStandbyMode = PlayerWantoKill.Count > 0;
        var d = TargetPoint(target);
        if (navMesh != null && navMesh.IsOnNavMesh) NavStatus = QueryPath(d.Position);
        distanceFrom = Vector3.Distance(Transform.Position, d.Position);
        GrowlAt(target);
        bool boss = me.myRole == CharacterRole.ZombieBoss;
        StoppingDistance = boss ? 1.1f : 0.8f;
        float motion;
        if (boss) motion = MotionFloat(zombieTipe, true, false, target.Transform.Position);
        else if (distanceFrom <= StoppingDistance)
        {
            SetNavMeshSpeed(ZombieTipe.Walker, true, false, null);
            motion = 0.5f;
        }
        else motion = MotionFloat(zombieTipe, true, false, null);

        if (NavStatus == NavMeshPathStatus.Complete) FaceNextCorner(d.Position);
        else if (Time.Now - TimeToDisapear >= 3f)
        {
            me.AttackPlayer = null;
            return false;
        }
        var aim = !target.isOnRagdoll ? target.MyDetector : target.RagdollBones.Count > 2 ? target.RagdollBones[2].TheObject : null;
        if (distanceFrom <= StoppingDistance)
        {
            if (!CloseIn(target, aim, boss)) return false;
        }
        else if (!Pursue(target, aim, d)) return false;
        if (!StillMoving(target)) return false;
        _motion = motion;
        return true;
    }

    /// <summary>The attack growl, now and then, when the target is within hearing.</summary>
    private void GrowlAt(Player_RagdollManager target)
    {
        if (myVoice != null && !myVoice.IsPlaying && Time.Now - bloodtStamp >= playSoundTime &&
            Vector3.Distance(target.Transform.Position, Transform.Position) <= DistanceSoundPlaying)
        {
            SetPitch(0.7f, 1.55f);
            bloodtStamp = Time.Now;
            playSoundTime = Rand.Range(2f, 7f);
            Voice("Zombie", VoiceName(null, "Attack_", Rand.Range(0, 5)));
        }
    }

    /// <summary>Turns towards the path's next corner, the target's place remembered.</summary>
    private void FaceNextCorner(Vector3 targetPosition)
    {
        LastEnemyPos = targetPosition;
        if (NavPath.CornerCount < 2) return;
        var to = NavPath.GetCorner(1) - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f)
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(to)), 100f * Time.Delta);
    }

    /// <summary>Within reach: a seated target's door is pulled open first, a standing target in view is
    /// grabbed for a bite. False when this step ends the attack's turn.</summary>
    private bool CloseIn(Player_RagdollManager target, Transform? aim, bool boss)
    {
        // A survivor seated behind a shut vehicle door: the zombie pulls the door open first.
        if (SeatDoorShut(target).OrNull() is { } seatDoor)
        {
            seatDoor.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0f, SetToNormal: false);
            return false;
        }
        if (!target.isOnRagdoll)
        {
            if (aim != null && LookingPlayerInRadius(aim))
            {
                TimeToAttack = boss ? 0.5f : Rand.Range(0.025f, 0.25f);
                timeStamp = Time.Now;
                HoldIKLeft = HoldIKRight = true;
                HoldPlayer(false);
                myTask = EnemyTask.BiteAttack;
                DKUtils.StopSound(myVoice);
            }
        }
        else HoldIKLeft = HoldIKRight = false;
        return true;
    }

    /// <summary>Out of reach: lets go of a held target, follows one in view, keeps after one out of sight for a
    /// while. False when the target is dropped.</summary>
    private bool Pursue(Player_RagdollManager target, Transform? aim, Transform d)
    {
        HoldIKLeft = HoldIKRight = false;
        if (isHoldPlayer)
        {
            target.GetAttack(isGetAttack: false, me, PositionOnVector.Front, isListing: false, isBite: false);
            iBite = false;
            isHoldPlayer = false;
        }
        bool seen = aim != null && LookingPlayerInRadius(aim);
        if (!seen)
        {
            var chase = NavStatus == NavMeshPathStatus.Complete || LastEnemyPos == Vector3.Zero ? d.Position : LastEnemyPos;
            // A hidden target is followed while it is remembered (12 s after the last bite or knock-down)
            // and otherwise for 3 s after it was last seen; then it is dropped.
            if (timeStamp > 0f && Time.Now - timeStamp <= 12f && me!.AttackPlayer != null)
            {
                ResumeNavmesh(chase, d);
            }
            else if (Time.Now - TimeToDisapear >= 3f)
            {
                StillHotFromMyMind = null;
                me!.AttackPlayer = null;
                return false;
            }
            else
            {
                distanceFrom = Vector3.Distance(Transform.Position, d.Position);
                if (distanceFrom >= StoppingDistance && NavMeshVectDest != Vector3.Zero) ResumeNavmesh(chase, d);
            }
        }
        else
        {
            TimeToDisapear = Time.Now;
            Vector3 chase;
            if (!target.isOnRagdoll)
                chase = NavStatus != NavMeshPathStatus.Complete && LastEnemyPos != Vector3.Zero ? LastEnemyPos : d.Position;
            else
                chase = aim!.Position + new Vector3(Rand.Range(1f, 2.5f), 0f, Rand.Range(1f, 2.5f));
            NavMeshVectDest = chase;
            ResumeNavmesh(chase, d);
        }
        return true;
    }

    /// <summary>Every 5 s: a zombie that has not moved waits its turn behind the others at the target, or gives
    /// up when it is the only one. False when it stopped attacking.</summary>
    private bool StillMoving(Player_RagdollManager target)
    {
        if (Time.Now - MovementStamp >= 5f)
        {
            var p = RoundedPosition();
            if (Vector3.Distance(p, LastMovementPos) > 0.25f)
            {
                LastMovementPos = p;
                MovementStamp = Time.Now;
            }
            else if (target.EnemyPosition.Count > 1)
            {
                isStandbyMode = false;
                if (IKAnim != null) IKAnim.SetBool("WaitingAttack", true);
                myTask = EnemyTask.WaitingToAttack;
                return false;
            }
            else
            {
                GiveUp();
                return false;
            }
        }
        return true;
    }

    private bool WaitingToAttackStep()
    {
        var target = me!.AttackPlayer;
        if (target == null || target.isDie)
        {
            GiveUp();
            return false;
        }
        IhearaSound = false;
        isStandbyMode = true;
        HoldIKLeft = HoldIKRight = true;
        MovementStamp = Time.Now;
        isCountingHold = false;
        if (target.EnemyPosition.Count < 3)
        {
            if (IKAnim != null) IKAnim.SetBool("WaitingAttack", false);
            myTask = EnemyTask.Attack;
            return true;
        }
        var d = TargetPoint(target);
        distanceFrom = Vector3.Distance(Transform.Position, d.Position);
        StoppingDistance = target.MyMotion == PlayerMotion.OnTransport ? 0.25f : 1f;
        if (distanceFrom <= StoppingDistance)
        {
            myTask = EnemyTask.BiteAttack;
            return true;
        }
        if (distanceFrom <= 2f * StoppingDistance)
        {
            if (HeldFromTheFront(target))
            {
                var look = EyesPoint == null || EyesPoint.ChildCount == 0 ? null : EyesPoint.GetChild(0);
                var head = GrabPoint(target, PositionOnVector.Front, BodyParts.Head);
                if (look != null && head != null) look.Position = head.Position;
                var to = target.Transform.Position - Transform.Position;
                to.Y = 0f;
                if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathX.Lerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(to)), 2f * Time.Delta);
                if (navMesh != null && navMesh.IsOnNavMesh) ResumeNavmesh(Vector3.Zero, null);
                return true;
            }
            NavMeshVectDest = target.Transform.Position + target.Transform.Forward * 0.5f;
            SetNavMeshSpeed(ZombieTipe.Walker, false, false, null);
            ResumeNavmesh(NavMeshVectDest, target.Transform);
            _motion = 0.5f;
            return true;
        }
        SetNavMeshSpeed(ZombieTipe.Walker, false, false, null);
        NavMeshVectDest = target.Transform.Position;
        ResumeNavmesh(NavMeshVectDest, NavMeshDestination);
        _motion = 0.5f;
        return true;
    }

    // A loop: the predicate's delegate was made on the first wait of a game, in the middle of a fight.
    private static bool HeldFromTheFront(Player_RagdollManager target)
    {
        foreach (var e in target.EnemyPosition)
            if (e.EnemyPosition == PositionOnVector.Front) return true;
        return false;
    }

    private bool BiteStep()
    {
        isAttackForce = false;
        var target = me!.AttackPlayer;
        if (target == null || target.isDie)
        {
            Ending = true;
            if (target == null) isCountingHold = false;
            Begin(Reflex.Quiet, Rand.Range(0.5f, 1f));
            SetPitch(0.6f, 1.15f);
            if (target != null && Vector3.Distance(target.Transform.Position, Transform.Position) <= DistanceSoundPlaying)
                Voice("Zombie", VoiceName(null, "EndAttack_", Rand.Range(0, 1)));
            GiveUp();
            return false;
        }
        IhearaSound = false;
        isStandbyMode = false;
        if (!isCountingHold)
        {
            isCountingHold = true;
            TimeToDisapear = Time.Now;
        }
        float limit = me.myRole == CharacterRole.ZombieBoss ? 1.55f : 3.5f;
        float held = Time.Now - TimeToDisapear;
        if (held < limit) me.isDefend = false;
        else
        {
            me.isDefend = true;
            if (held > limit + 1f) TimeToDisapear = Time.Now;
        }
        var d = TargetPoint(target);
        distanceFrom = Vector3.Distance(Transform.Position, d.Position);
        StoppingDistance = target.MyMotion == PlayerMotion.OnTransport ? 1.6f : 1f;
        if (distanceFrom > StoppingDistance)
        {
            myTask = EnemyTask.Attack;
            ResumeNavmesh(d.Position, d);
            return false;
        }
        if (target.isOnRagdoll)
        {
            HoldIKLeft = HoldIKRight = false;
            myTask = EnemyTask.Attack;
            return false;
        }
        HoldIKLeft = HoldIKRight = true;
        HoldPlayer(TimeToAttack <= 0.25f);
        bool biting = false;
        if (Time.Now - timeStamp >= TimeToAttack && !isOnIdleHand)
        {
            timeStamp = Time.Now;
            TimeToAttack = me.myRole == CharacterRole.ZombieBoss ? 0.5f : Rand.Range(0.15f, Respon * 2.5f);
            biting = true;
        }
        float motion = MotionFloat(zombieTipe, true, false, null);
        if (myVoice != null && !myVoice.IsPlaying)
        {
            SetPitch(0.7f, 1.55f);
            Voice("Zombie", VoiceName(me.gender, "_BiteAttack_", Rand.Range(0, 4)));
        }
        if (navMesh != null && !navMesh.IsOnNavMesh) ResumeNavmesh(d.Position, d);
        else if (ShortOfBite(target))
        {
            // It holds from up to 1 m, but a survivor is only bitten from within 0.75 m: standing still
            // out there it would gnaw the air for ever, so it shuffles in until its bites can land.
            SetNavMeshSpeed(ZombieTipe.Walker, true, false, null);
            ResumeNavmesh(d.Position, d);
        }
        else StopAgent();
        _motion = motion;
        _attacking = true;
        _biting = biting;
        return true;
    }

    // A little inside the survivor's reach, so that the bite still lands when either of them sways.
    private const float StepInMargin = 0.05f;

    /// <summary>The target is a survivor on its feet that stands beyond the distance its bites land from.</summary>
    private bool ShortOfBite(Player_RagdollManager target) =>
        target.myRole == CharacterRole.SupportCharacter && target.MyMotion != PlayerMotion.OnTransport &&
        Vector3.Distance(Transform.Position, target.Transform.Position) > NPCBehaviour.BiteReach - StepInMargin;
}
