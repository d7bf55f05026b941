/*
 * Runs a friendly character frame by frame. Update deals with failure, death and talk first, each
 * ending the frame; otherwise Step picks FreeBranch when EnemyPosition is empty and AttackedBranch
 * when it is not. FreeBranch leads to MoveMotion, which moves by Commando and turns the result
 * into agent speed, MyMotion and the animator's Motion. A walk to a spot passes from GotoStep to
 * AdjustingRotation over later frames, and then to AfterAdjustEvent, which chooses the next
 * command. TimeStamp is one clock shared by the turn, the time under attack and the repeated
 * request to talk, so a new use of it must not overlap these.
 */
using Dravik.Vechile;
using Dravik.Controller;
using Dravik.Ragdoll;

namespace Dravik.Player;

// What a friendly character does each frame: its death, its safety, the attackers and its command's movement.
public partial class NPCBehaviour
{
    /// <summary>
    /// The result of a movement step, which MoveMotion translates into speed and motion. Failed
    /// means the mission has already been failed, and the motion is then left alone.
    /// </summary>
    private enum Outcome { Run, Walk, Idle, Seated, Posed, Failed }

    protected override void Update()
    {
        if (Me == null) return;
        if (Me.isDie || isFailMission)
        {
            RaiseMissionFailure();
            return;
        }
        float dt = Time.Delta;
        // Hands blend in or out at 5 per second, a full change in 0.2 s, and feet at 3 per second,
        // in about 0.33 s. This stands before the talk check, so limbs go on fading during a
        // conversation.
        RH_IKweight = MathX.MoveTowards(RH_IKweight, UseIKRHand ? 1f : 0f, 5f * dt);
        LH_IKweight = MathX.MoveTowards(LH_IKweight, UseIKLHand ? 1f : 0f, 5f * dt);
        RF_IKweight = MathX.MoveTowards(RF_IKweight, UseIKRFoot ? 1f : 0f, 3f * dt);
        LF_IKweight = MathX.MoveTowards(LF_IKweight, UseIKLFoot ? 1f : 0f, 3f * dt);

        if (Me.Healty <= 0f)
        {
            Die();
            return;
        }
        // A talk with anyone holds this character too, through the manager's flag. Attackers and
        // commands wait meanwhile, and the bite and defence poses are cleared so they do not last
        // through the talk.
        if (isConversation || (gMgr != null && gMgr.CONVERSATIONACTIVE))
        {
            if (navMesh != null) navMesh.Enabled = false;
            ShowIndicator(false);
            if (Anim != null)
            {
                Anim.SetBool("IsGetBite", false);
                Anim.SetBool("isDefend", false);
            }
            return;
        }
        // FollowStep, for one, uses the followed player without a check and relies on this guard.
        // What the frame had changed before the exception stays changed.
        try
        {
            Step(dt);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException)
        {
            // A missing followed player or vehicle ends this frame's work for this character only.
        }
    }

    private void Step(float dt)
    {
        isSafe = ProbeSafe();
        if (myPower != null) myPower.Value = MathX.Lerp(myPower.Value, Me!.Healty / 100f, Time.Now * 0.01f);
        // A body on the ground only has its agent stopped; range, attackers and commands wait
        // until MyMotion changes.
        if (Me!.MyMotion == PlayerMotion.OnRagdoll)
        {
            SetNavmesh(false, null);
            return;
        }
        GiveRange();
        // A branch answers true when the frame is over, during a turn or after a failed mission;
        // the health and defence values below are then not sent to the animator.
        bool ended = Me.EnemyPosition.Count == 0 ? FreeBranch(dt) : AttackedBranch(dt);
        if (ended) return;
        if (Anim != null)
        {
            Anim.SetFloat("Healty", Me.Healty / 100f);
            Anim.SetBool("isDefend", Me.isDefend);
        }
    }

    private void RaiseMissionFailure()
    {
        // Update calls this each frame after a death, so the manager's flag is tested to report
        // the failure once.
        if (gMgr != null && !gMgr.FailMission) gMgr.HitMe(isPlayerDeath: false, isMain: true, isEnd: false, isQuitGame: 0);
    }

    /// <summary>Fails the mission because of this character and knocks it down for good.</summary>
    public void MissionFail()
    {
        RaiseMissionFailure();
        // From the next frame Update stops at this flag, so no command takes the body over again.
        isFailMission = true;
        HitRagdoll(isHit: true, 1000f, null);
    }

    private void Die()
    {
        // Takes the character off the player list a single time, even if Die is called again.
        if (!hasRemove)
        {
            hasRemove = true;
            if (gMgr != null)
                gMgr.ListingPlayers(isListing: false, Me, "REN", MakeID: false, isOnMap: false, isOnPlayerList: true, isOnPos: false,
                    isDestroyObject: false, null, null);
        }
        if (Anim != null) Anim.SetFloat("Motion", 0f);
        SetNavmesh(false, null);
        UseIKRFoot = UseIKLFoot = UseIKRHand = UseIKLHand = false;
        if (!Me!.isOnRagdoll)
        {
            // The speed of a run must not carry over into the fall.
            if (m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Zero;
            HitRagdoll(isHit: true, 10000f, null);
        }
        ShowIndicator(false);
        // From the next frame Update takes its failure path because of this flag, and that is
        // where the mission is failed for a death by lost health.
        Me.isDie = true;
    }

    // The probe skips the character's own bones: it starts among them.
    private bool ProbeSafe()
    {
        // Starts a little above the feet, so the ray does not begin inside the floor. With its
        // length of 1.6 it reaches 1.4 below an upright character, and the first thing it meets
        // must be SAFE_POINT.
        var start = Transform.Position + 0.2f * Vector3.UnitY;
        if (!Physics.Raycast(start, -Transform.Up, out var hit, 1.6f, exclude: Transform)) return false;
        return hit.Transform != null && string.Equals(hit.Transform.GameObject.Name.ToUpperInvariant(), "SAFE_POINT", StringComparison.Ordinal);
    }

    private void GiveRange()
    {
        if (FollowingPlayer == null || cmdGive == null) return;
        if (Vector3.Distance(FollowingPlayer.Transform.Position, Transform.Position) <= 2f) cmdGive.GameObject.SetActive(true);
        else if (cmdGive.GameObject.ActiveSelf)
        {
            // Sent once as the player goes beyond 2: the sign is hidden right after, so the next
            // frame does not come here.
            FollowCommand(17, null, null, myCommand.Free, null);
            // Needed besides the order, because FollowCommand ignores code 17 while the character
            // waits to talk.
            cmdGive.GameObject.SetActive(false);
        }
    }

    private bool FreeBranch(float dt)
    {
        // Clears what AttackedBranch may have left: the defence, the running attack clock and the
        // animator frozen at speed 0.
        Me!.isDefend = false;
        isGetAttack = false;
        if (Anim != null) Anim.Speed = 1f;
        if (isAdjustRotation)
        {
            // The turn takes the whole frame, including its last one; the command chosen at its
            // end starts to act in the next frame.
            isAdjustRotation = AdjustingRotation();
            return true;
        }
        switch (Commando)
        {
            case myCommand.None:
            case myCommand.Free:
                // After a fall, a character that is up again and still has its spot and target
                // returns to the command it had, usually the walk back. Without a spot it stays
                // Free and MoveMotion is not called.
                if (!Me.isOnRagdoll && SpotPoint != null && RunTargerPoint != null && Me.MyMotion != PlayerMotion.OnRagdoll)
                {
                    isAdjustRotation = false;
                    Commando = LastCommand;
                }
                break;
            case myCommand.AdjustPos:
                // Reached when a turn was cut short, for example by an attack, which clears
                // isAdjustRotation but leaves AdjustPos in place. Returning to GotoPoint repeats
                // the arrival and the turn.
                if (LastCommand is myCommand.GotoPoint or myCommand.StopToTalk) Commando = LastCommand;
                break;
            case myCommand.SitInVehicle:
            case myCommand.DoingJob:
                if (IKAnim != null) IKAnim.SetBool("Defend", false);
                isGetAttack = false;
                if (Anim != null) Anim.SetFloat("Turn", 0f, 1f, 5f * dt);
                var vehicle = Vehicle();
                if (vehicle != null)
                {
                    // While the vehicle reports trouble, the character reports itself back on its
                    // spot, which answers the code 2 sent during an attack.
                    if (vehicle.getTrouble && !Me.isOnRagdoll) vehicle.PilotCommando(1, SpotPoint);
                    if (vehicle.Done)
                    {
                        // The spot is forgotten and both commands become JobDone, so nothing leads
                        // the character back to a finished vehicle or job.
                        ResetIK(true);
                        LastCommand = Commando = myCommand.JobDone;
                    }
                }
                break;
            default:
                // Above 50 health the value is 0; from there down it goes from -0.75 at 50 through
                // -0.6 at 20 towards -0.5 near 0.
                if (Anim != null) Anim.SetFloat("Turn", Me.Healty <= 50f ? -(0.5f + Me.Healty / 50f * 0.25f) : 0f);
                break;
        }
        // Repeats the request every 5 s. Order 7 does not restart the clock, so the first repeat
        // can come sooner.
        if (Commando == myCommand.StopToTalk && Time.Now - TimeStamp > 5f)
        {
            TimeStamp = Time.Now;
            if (FollowingPlayer != null) FollowingPlayer.SetFollower(15, this, "NPCWANTTOTALK");
        }
        // Free is left out so that MoveMotion does not overwrite MyMotion during or after a fall.
        if (!isConversation && Commando != myCommand.Free) MoveMotion();
        return false;
    }

    private bool AttackedBranch(float dt)
    {
        // Drops a turn in progress; the AdjustPos case in FreeBranch starts it again once the
        // attackers are gone.
        isAdjustRotation = false;
        if (Commando == myCommand.StopToTalk) LastCommand = myCommand.StopToTalk;
        // A zombie that turned to another prey (the player, a survivor a story moved away from under its hands)
        // holds this one no longer; its entry would keep the survivor defending on the spot for good.
        Me!.EnemyPosition.RemoveAll(e => e.ThePlayer == null || e.ThePlayer.isOnRagdoll || (e.ThePlayer.AttackPlayer != null && e.ThePlayer.AttackPlayer != Me));
        // An attacked character does not walk, whatever its command.
        SetNavmesh(false, null);
        switch (Commando)
        {
            case myCommand.SitInVehicle:
                if (RunTargerPoint == null)
                {
                    MissionFail();
                    return true;
                }
                return SeatedUnderAttack(dt);
            case myCommand.Climbing:
            case myCommand.Crawling:
            case myCommand.DoingJob:
                if (RunTargerPoint == null)
                {
                    MissionFail();
                    return true;
                }
                if (IKAnim != null) IKAnim.Enabled = true;
                IkLookBodyWeight = IKBodyWeight = 1f;
                UseIKHead = true;
                var job = Vehicle();
                if (job != null) job.PilotCommando(2, SpotPoint);
                // The character holds its pose and falls after 3 s.
                if (Anim != null) Anim.Speed = 0f;
                // The clock starts on the first attacked frame and runs until FreeBranch clears
                // isGetAttack, so 3 s means attackers listed without a free frame between. Nobody
                // has to hold the character for this, unlike in a seat.
                if (!isGetAttack) TimeStamp = Time.Now;
                isGetAttack = true;
                if (IKAnim != null) IKAnim.SetBool("IsGetBite", true);
                if (Time.Now - TimeStamp >= 3f) FollowCommand(12, null, null, myCommand.Free, null);
                return false;
        }
        // The clean-up above may have emptied the list, and the fallback to its first entry below
        // would then throw.
        if (Me.EnemyPosition.Count == 0) return false;
        // An attacker in front is preferred, and the character defends only if there is one;
        // otherwise it turns to the first in the list.
        var front = Me.EnemyPosition.FirstOrDefault(e => e.EnemyPosition == PositionOnVector.Front && e.ThePlayer != null);
        var facing = front ?? Me.EnemyPosition[0];
        Me.isDefend = front != null;
        bool held = Me.EnemyPosition.Any(e => e.IsHold);
        if (!held && Anim != null) Anim.SetFloat("Motion", 0.5f);
        // Held from behind or the side only, it still wrestles round to face its attacker: its push reaches
        // only what is in front, and standing still it would be bitten to death.
        if ((!held || front == null) && facing.ThePlayer != null)
        {
            var to = facing.ThePlayer.Transform.Position - Transform.Position;
            // Only the heading counts. The length is tested because a zero vector cannot be
            // normalised, and the turn covers about half of the remaining angle per second.
            to.Y = 0f;
            if (to.LengthSquared() > 0f) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(to)), 0.5f * dt);
        }
        return false;
    }

    // A seated passenger pulled at sways harder the more zombies hold it, stops its vehicle, and falls out after
    // 3 s of being held.
    private bool SeatedUnderAttack(float dt)
    {
        // MoveMotion gives a seated character OnTransport, so Idle here means it is not really in
        // its seat. ResetIK(false) keeps the spot for the walk back and empties the attackers, so
        // the count below is 0 and the frame ends without a hold.
        if (Me!.MyMotion == PlayerMotion.Idle && SpotPoint != null)
        {
            ResetIK(false);
            Commando = myCommand.GotoPoint;
        }
        int holders = Me.EnemyPosition.Count(e => e.IsHold);
        // Two or more holders give 1, one gives 0.25 to 0.65, none 0 to 0.45. The value is drawn
        // anew each frame, and the animator's damping smooths the jumps.
        float turn = holders >= 2 ? 1f : holders == 1 ? Rand.Range(0.25f, 0.65f) : Rand.Range(0f, 0.45f);
        if (Anim != null) Anim.SetFloat("Turn", turn, 1f, (turn == 0f ? 15f : 5f) * dt);
        var vehicle = Vehicle();
        if (vehicle != null) vehicle.PilotCommando(2, SpotPoint);
        // Without a holder the clock is neither started nor reset. Held again while attackers are
        // still listed, the passenger falls 3 s after the first hold, not after the latest.
        if (holders == 0) return false;
        if (isGetAttack)
        {
            if (Time.Now - TimeStamp > 3f && !Me.isOnRagdoll)
            {
                FollowCommand(12, null, null, myCommand.Free, null);
                // Restarting the clock keeps the fall from being ordered again in the next frame.
                TimeStamp = Time.Now;
            }
        }
        else
        {
            isGetAttack = true;
            TimeStamp = Time.Now;
            if (IKAnim != null)
            {
                IKAnim.Enabled = true;
                IKAnim.SetBool("Defend", true);
            }
        }
        return false;
    }

    /// <summary>
    /// The heading to a point with height left out. A point straight above, below or at the
    /// character has no heading, so the present rotation is returned.
    /// </summary>
    private Quaternion YawToward(Vector3 target)
    {
        var to = target - Transform.Position;
        to.Y = 0f;
        return to.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(to)) : Transform.Rotation;
    }

    /// <summary>The movement step of the current command.</summary>
    public void MoveMotion()
    {
        // Commands without a case below, such as StayHere, StopToTalk and JobDone, stay Idle with
        // speed 0.
        var outcome = Outcome.Idle;
        switch (Commando)
        {
            case myCommand.Follow:
            case myCommand.StayClose:
            case myCommand.GoSafe:
                outcome = FollowStep();
                break;
            case myCommand.GotoPoint:
                outcome = GotoStep();
                break;
            case myCommand.SitInVehicle:
                // An active agent would pull the passenger back to the mesh while the vehicle
                // carries it.
                if (navMesh != null) navMesh.Enabled = false;
                isMoveBody = false;
                var obstacle = SpotPoint == null ? null : SpotPoint.Find("NAVSTACLE");
                if (!Me!.isOnRagdoll && obstacle != null) obstacle.GameObject.SetActive(true);
                outcome = Outcome.Seated;
                break;
            case myCommand.Climbing:
            case myCommand.Crawling:
            case myCommand.DoingJob:
                // These commands have no meaning without a spot. The return also leaves MyMotion
                // as it was.
                if (SpotPoint == null)
                {
                    MissionFail();
                    return;
                }
                var goal = SpotPoint.Find("BODY_GOALPOINT");
                // A crawler with no goal point is aimed at a point 5 ahead of itself, which keeps
                // its heading and takes out any tilt.
                if (Commando == myCommand.Climbing) ClimbStep(goal);
                else if (goal != null) Transform.Rotation = YawToward(goal.Position);
                else if (Commando == myCommand.Crawling) Transform.Rotation = YawToward(Transform.Position + 5f * Transform.Forward);
                outcome = Outcome.Posed;
                break;
        }
        if (outcome == Outcome.Failed) return;
        var (value, speed, motion) = outcome switch
        {
            Outcome.Run => (1f, RunSpeed, PlayerMotion.Run),
            Outcome.Walk => (0.5f, WalkSpeed, PlayerMotion.Walk),
            Outcome.Seated => (0f, 0f, PlayerMotion.OnTransport),
            Outcome.Posed => (0f, 0f, PlayerMotion.Dojob),
            _ => (0f, 0f, PlayerMotion.Idle),
        };
        if (navMesh != null) navMesh.Speed = speed;
        if (Me!.isDefend && Commando is not (myCommand.SitInVehicle or myCommand.DoingJob)) motion = PlayerMotion.Defending;
        Me.MyMotion = motion;
        if (Anim != null)
        {
            Anim.SetFloat("Motion", value, 0.1f, Time.Delta);
            Anim.SetBool("IsGetBite", false);
        }
    }

    // The climb clip's body events walk targetTransform along the spot's body points; the body follows it,
    // faster over the last stretch to the enter point.
    private void ClimbStep(Transform? goal)
    {
        if (Anim != null)
        {
            Anim.SetBool("EnterThePoint", true);
            Anim.Speed = 1f;
        }
        IkLookBodyWeight = IKBodyWeight = 0f;
        if (goal != null) Transform.Rotation = YawToward(goal.Position);
        // AfterAdjustDone sets both for a climb into a seat; a plain climb has no target and is
        // only turned and animated.
        if (!isMoveBody || targetTransform == null) return;
        UseIKHead = false;
        if (IKAnim != null) IKAnim.Enabled = false;
        // The share of the remaining way covered in this frame: at 0.02 s it is 0.03, or 0.07
        // after the reach point. The cap at 1 keeps a long frame from carrying the body past its
        // target.
        float k = MathF.Min(1f, (isReachPoint ? 3.5f : 1.5f) * Time.Delta);
        Transform.Position = Vector3.Lerp(Transform.Position, targetTransform.Position, k);
    }

    private Outcome FollowStep()
    {
        UseIKRFoot = UseIKLFoot = false;
        // The first following frame after work at a spot lets go of the spot and its pose. ResetIK
        // gets false because RunTargerPoint must survive: GoSafe walks to it.
        if (SpotPoint != null)
        {
            SpotPoint = null;
            ResetIK(false);
        }
        bool safe = Commando == myCommand.GoSafe;
        var player = FollowingPlayer;
        // While the player is on a respawn place, the character heads for that place and comes as
        // close as 0.25, whatever its usual distance.
        bool elevator = !safe && player != null && player.isOnRespawn && player.RespawnTransform != null;
        Vector3 dest;
        if (safe) dest = RunTargerPoint == null ? Vector3.Zero : RunTargerPoint.Position;
        else if (elevator) dest = player!.RespawnTransform!.Position;
        else dest = player!.Transform.Position; // no followed player: the guard ends the frame
        float distance = Vector3.Distance(Transform.Position, dest);
        if (safe && RunTargerPoint != null && NavPath != null)
        {
            NavMesh.CalculatePath(Transform.Position, dest, NavMesh.AllAreas, NavPath!);
            // If the safe point cannot be reached, the walk goes to the last corner that can. The
            // distance is not measured again, so arrival still depends on the real point.
            if (NavPath.Status != NavMeshPathStatus.Complete && NavPath.CornerCount >= 2) dest = NavPath.Corners[NavPath.CornerCount - 1];
        }
        float stop = safe ? SetDistanceFromPlayer : elevator ? 0.25f : SetDistanceFromPlayer;
        // With GoSafe's stopping distance of 1.25 and a run limit of 0.25, the character runs the
        // whole way.
        float run = safe ? 0.25f : 2f * SetDistanceFromPlayer;
        if (distance > stop)
        {
            SetNavmesh(true, dest);
            return distance >= run ? Outcome.Run : Outcome.Walk;
        }
        if (safe)
        {
            // Arrival turns the order into a stay, so the next frames no longer look for a path.
            Commando = myCommand.StayHere;
            SetNavmesh(false, null);
            return Outcome.Idle;
        }
        // Near enough but with no clear view, for example round a corner, the character keeps
        // walking until it sees the player.
        if (!CheckFaceToFace(player!.Transform))
        {
            SetNavmesh(true, dest);
            return distance >= 5f ? Outcome.Run : Outcome.Walk;
        }
        SetNavmesh(false, null);
        return Outcome.Idle;
    }

    private Outcome GotoStep()
    {
        UseIKRFoot = UseIKLFoot = false;
        if (SpotPoint == null)
        {
            MissionFail();
            return Outcome.Failed;
        }
        var spot = SpotPoint.Position;
        // Height is left out, so a spot above or below the feet still counts as reached.
        spot.Y = Transform.Position.Y;
        float distance = Vector3.Distance(Transform.Position, spot);
        if (distance <= SetDistanceFromPlayer)
        {
            // Done once per arrival, or the clock would restart each frame and the turn's time
            // limit would not run out. FreeBranch carries on with the turn from the next frame.
            if (!isAdjustRotation)
            {
                targetTransform = SpotPoint.Find("BODY_GOALPOINT");
                isAdjustRotation = true;
                TimeStamp = Time.Now;
            }
            SetNavmesh(false, null);
            return Outcome.Idle;
        }
        SetNavmesh(true, SpotPoint.Position);
        targetTransform = null;
        isAdjustRotation = false;
        return distance >= 5f ? Outcome.Run : Outcome.Walk;
    }

    /// <summary>One step of the turn toward <see cref="targetTransform"/>; true while the turn goes on.</summary>
    public bool AdjustingRotation()
    {
        // A spot without BODY_GOALPOINT gives nothing to turn to; the character stands there, and
        // the arrival event is not called, until something clears isAdjustRotation.
        if (targetTransform == null) return true;
        if (navMesh != null) navMesh.Enabled = false;
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, YawToward(targetTransform.Position), 100f * Time.Delta);
        Commando = myCommand.AdjustPos;
        // The turn ends when the character faces against the goal's own direction, within 5
        // degrees of 180. After 3 s it counts as done at any angle, so a goal that points
        // elsewhere cannot hold the character; at 100 degrees per second a half turn takes 1.8 s.
        float angle = Time.Now - TimeStamp > 3f ? 180f : MathX.Angle(Transform.Rotation, targetTransform.Rotation);
        if (angle is >= 175f and <= 185f)
        {
            // Cleared before the event, because AfterAdjustDone may set a new target for the
            // climb.
            targetTransform = null;
            if (Anim != null) Anim.SetFloat("Motion", 0f);
            if (AfterAdjustEvent != null) AfterAdjustEvent!();
            return false;
        }
        if (Anim != null) Anim.SetFloat("Motion", 0.5f);
        return true;
    }

    /// <summary>True when <paramref name="playerTarget"/> stands within 3, alive, and in sight eye to eye.</summary>
    public bool CheckFaceToFace(Transform? playerTarget, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (playerTarget == null || Vector3.Distance(playerTarget.Position, Transform.Position) > 3f) return false;
        var other = playerTarget.GameObject.GetComponent<Player_RagdollManager>();
        if (other != null && other.isDie) return false;
        // A missing detector gives the zero vector, which InSight answers with false, so no eye
        // point means no sight.
        var start = Me == null || Me.MyDetector == null ? Vector3.Zero : Me.MyDetector.Position;
        var end = other == null || other.MyDetector == null ? Vector3.Zero : other.MyDetector.Position;
        return InSight(start, end, Transform, triggers);
    }

    /// <summary>The first thing a ray from <paramref name="start"/> to <paramref name="end"/> meets, past the
    /// caster's own colliders, is tagged "Player"; with <paramref name="triggers"/> Ignore, the first solid thing
    /// (trigger volumes, a zombie's senses or a story zone, then hide nobody).</summary>
    public static bool InSight(Vector3 start, Vector3 end, Transform caster, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (start == Vector3.Zero || end == Vector3.Zero) return false;
        var d = end - start;
        float length = d.Length();
        // Two points in the same place give no direction, and the division below would fail to
        // make one.
        if (length <= 0f) return false;
        // A ray that meets nothing is no sight either: the target's own collider has to be hit.
        if (!Physics.Raycast(start, d / length, out var hit, length, triggers: triggers, exclude: caster)) return false;
        return hit.Transform != null && hit.Transform.GameObject.CompareTag("Player");
    }

    protected override void OnDisable()
    {
        // Leaves the character alone while the agent has it in hand or it is changing floors.
        if (isOnChangerFloor || (navMesh != null && navMesh.Enabled) || Me == null || Me.BaseFloor == null) return;
        float floor = Me.BaseFloor.Position.Y;
        var p = Transform.Position;
        // A character switched off high in a seat or on a climb would otherwise come back hanging
        // there. With the floor at 0, a height of 0.8 is left alone, while 1.5 is set down to
        // 0.25.
        if (MathF.Abs(p.Y - floor) <= 1f) return;
        if (navMesh != null) navMesh.Enabled = true;
        Transform.Position = new Vector3(p.X, floor + 0.25f, p.Z);
    }
}
