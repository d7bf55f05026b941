/*
 * Turns numeric order codes into the state the frame step later acts on: Commando holds the
 * current command, LastCommand the one to go back to, RunTargerPoint the target and SpotPoint the
 * exact place on it. FollowCommand is the entry, and it calls itself where one order resolves to
 * another. A walk order keeps its text in CommandStr and starts the agent; when the frame step has
 * walked and turned the character, AfterAdjustDone reads that text back and switches Commando to
 * the pose or climb it names. Orders 13, 14 and the fall work on the spot an earlier walk left
 * behind, so the walk has to come first.
 */
using Dravik.Vechile;
using Dravik.Controller;
using Dravik;

namespace Dravik.Player;

// The order entry and the small shared operations the orders use.
public partial class NPCBehaviour
{
    /// <summary>Gives an order by its code; <paramref name="PosVector"/> is the order's text, <paramref name="commandoLoad"/>
    /// a saved command that replaces the code, <paramref name="AdjustObject"/> the order's target.</summary>
    public virtual void FollowCommand(int Command, DKPlayerControl? Who, string? PosVector, myCommand commandoLoad, GameObject? AdjustObject)
    {
        // A character waiting to talk listens to nobody until the conversation takes it over; only a
        // conversation, a knock-down and a release still reach it, or a released one would go on asking.
        if (Commando == myCommand.StopToTalk && Command is not (9 or 10 or 12 or 19)) return;
        // Runs set-up on demand, so an order may come before the character has found its manager.
        if (gMgr == null) SetUp();
        // A saved command outranks the code: code 12 with Follow runs as 1. Free leaves the code
        // as it is, which is why the calls from inside the class pass Free. The waiting test above
        // has already looked at the code as it was passed in.
        Command = commandoLoad switch
        {
            myCommand.Follow => 1,
            myCommand.StayHere => 3,
            myCommand.StayClose => 2,
            myCommand.GotoPoint => 6,
            _ => Command,
        };
        var target = AdjustObject == null ? null : AdjustObject.Transform;
        // Orders end by showing the indicator unless their case clears this flag. A case that
        // returns early leaves the indicator as it was, and a code without a case does nothing
        // except show it.
        bool showIndicator = true;
        switch (Command)
        {
            case 1:
                // The distance also sets the pace in FollowStep, which runs from twice its value:
                // Follow stops at 3 and runs from 6, StayClose in order 2 stops at 1.25 and runs
                // from 2.5.
                Moving(3f, myCommand.Follow, Who);
                break;
            case 2:
                Moving(1.25f, myCommand.StayClose, Who);
                break;
            case 3:
                Moving(3f, myCommand.StayHere, Who);
                if (Anim != null) Anim.SetFloat("Motion", 0f);
                // StayHere has no movement step of its own, so the agent must be stopped here or
                // it would keep its last destination.
                SetNavmesh(false, null);
                break;
            case 4:
                // GoSafe heads for this point and not for the player, though Who is still stored
                // as the followed player.
                RunTargerPoint = target;
                Moving(1.25f, myCommand.GoSafe, Who);
                break;
            case 6:
                GoToPoint(PosVector, target);
                break;
            case 7:
                SetDistanceFromPlayer = 3f;
                // Set directly and not through Moving, so LastCommand keeps the command from
                // before the wait and LeaveWait can return to it.
                Commando = myCommand.StopToTalk;
                FollowingPlayer = Who;
                ShowNode(MyPowerIndicator == null ? null : MyPowerIndicator.Find("Sign"), show: true);
                if (Who != null) Who.SetFollower(15, this, "NPCWANTTOTALK");
                break;
            case 8:
            {
                // Resumes the last movement; commands not listed, such as GoSafe, resume as
                // StayHere. Code 6 is passed on without a target, so GoToPoint turns it into
                // StayHere as well.
                int next = LastCommand switch
                {
                    myCommand.Follow => 1,
                    myCommand.StayClose => 2,
                    myCommand.GotoPoint => 6,
                    _ => 3,
                };
                FollowCommand(next, Who, PosVector, myCommand.Free, null);
                break;
            }
            case 9:
                LeaveWait();
                if (FirstChild(RHandIK) != null) FirstChild(RHandIK)!.LocalPosition = Vector3.Zero;
                if (FirstChild(LHandIK) != null) FirstChild(LHandIK)!.LocalPosition = Vector3.Zero;
                if (IKAnim != null) IKAnim.Enabled = false;
                // While this is set, Update switches the agent off and skips Step, so no command
                // moves the character. Order 10 clears it, and so does an order that goes through
                // Moving.
                isConversation = true;
                IkLookWeight = 0f;
                ShowIndicator(false);
                showIndicator = false;
                break;
            case 10:
                isConversation = false;
                // CheckMission runs the story kept here, so it has to be called before this order;
                // afterwards it could only end a wait.
                CurrentGameStory = null;
                if (IKAnim != null) IKAnim.Enabled = true;
                if (Anim != null) Anim.SetFloat("Motion", 0f);
                break;
            case 11:
                GoToSeat(PosVector, target);
                break;
            case 12:
                // A body already down gets no second push, and its indicator stays as it was.
                if (Me != null && Me.isOnRagdoll) return;
                FallDown();
                break;
            case 13:
            case 14:
                // Both orders act on the target of an earlier walk or seat order; without one
                // nothing changes.
                if (RunTargerPoint == null) return;
                TakeSeat(Command == 13);
                showIndicator = Command == 14;
                if (!showIndicator) ShowIndicator(false);
                break;
            case 15:
                SetSpeeds(PosVector);
                break;
            case 16:
                // The sign shows only when there is a followed player and its SetFollower answers
                // true; with no player it is hidden.
                ShowNode(cmdGive, FollowingPlayer != null && FollowingPlayer.SetFollower(10, this, null));
                break;
            case 17:
                if (FollowingPlayer != null) FollowingPlayer.SetFollower(9, this, null);
                ShowNode(cmdGive, show: false);
                break;
            case 18:
                if (Me != null)
                {
                    // Capped at 100: health 80 with an item of power 30 ends at 100, not 110. The
                    // order's text names the item.
                    Me.Healty = MathF.Min(100f, Me.Healty + DKUtils.FindItemPower(PosVector == null ? null : PosVector.Trim()));
                    DKUtils.PlayClipsound(DKUtils.FindAudio(null, "UI/Healt"), MainAudio, ContinueSound: false, Looping: false, isListing: false);
                }
                break;
            case 19:
                LeaveWait();
                ShowNode(cmdGive, show: false);
                FollowingPlayer = null;
                ShowIndicator(false);
                showIndicator = false;
                break;
        }
        if (showIndicator) ShowIndicator(true);
    }

    /// <summary>
    /// Writes Commando and LastCommand together, so order 8 and the end of a wait can return to
    /// this movement. The followed player is replaced even by null, so a caller that wants to keep
    /// it must pass it in again.
    /// </summary>
    private void Moving(float distance, myCommand command, DKPlayerControl? who)
    {
        SetDistanceFromPlayer = distance;
        Commando = command;
        FollowingPlayer = who;
        LastCommand = command;
        isConversation = false;
    }

    private void GoToPoint(string? text, Transform? target)
    {
        // A walk with nothing to walk to (a saved walk restored, a resume with no point) leaves the
        // character standing where it is instead of failing the mission for a missing spot.
        if (target == null)
        {
            // Hands the present followed player back in, because Moving would otherwise overwrite
            // it with null.
            FollowCommand(3, FollowingPlayer, null, myCommand.Free, null);
            return;
        }
        Commando = myCommand.GotoPoint;
        var trimmed = text == null ? "" : text.Trim();
        var sections = trimmed.Split('#');
        var fields = sections[0].Split('|');
        // Counts bars over the whole text, setting sections included. A text with fewer than two
        // fields is replaced by the character's id and "|GotoPoint", so AfterAdjustDone finds a
        // command in the second field.
        int allFields = trimmed.Split('|').Length;
        CommandStr = allFields >= 2 ? trimmed : (Me == null ? "" : Me.myID) + "|GotoPoint";
        // AdjustingRotation calls this when the turn at the spot is finished; the null text
        // selects the arrival step.
        AfterAdjustEvent = () => AfterAdjustDone(null);
        ClearLimbPoints();
        // A turn left over from an earlier spot would otherwise take up each free frame, and the
        // walk would not start.
        isAdjustRotation = false;
        targetTransform = null;
        RunTargerPoint = target;
        SpotPoint = target;
        // "7|SitInVehicle|POINT1#MOTIONANIM" walks to the child POINT1 under the target's
        // SEATPOINT, while "7|GotoPoint" walks to the target itself. If the named seat is not
        // found, SpotPoint becomes null and the next GotoStep fails the mission.
        if (sections.Length > 1 && fields.Length >= 3)
            SpotPoint = Seat(RunTargerPoint, fields[2].Trim());
        if (Me != null) Me.AdjusmentPosition = SpotPoint;
        SetDistanceFromPlayer = 0.1f;
        LastCommand = myCommand.GotoPoint;
        if (SpotPoint != null) SetNavmesh(true, SpotPoint.Position);
    }

    /// <summary>
    /// Unlike GoToPoint, this takes the seat name from the first field, stores the text without a
    /// default, and leaves AfterAdjustEvent as it was. Without text or a matching seat SpotPoint is
    /// null, which GotoStep treats as a failed mission.
    /// </summary>
    private void GoToSeat(string? text, Transform? target)
    {
        var fields = string.IsNullOrEmpty(text) ? Array.Empty<string>() : text.Split('|');
        RunTargerPoint = target;
        LastCommand = myCommand.GotoPoint;
        SpotPoint = fields.Length > 0 ? Seat(target, fields[0].Trim()) : null;
        CommandStr = text;
        if (Me != null) Me.AdjusmentPosition = SpotPoint;
        // A spot at the world origin counts as not placed: the agent is not started here and the
        // previous stopping distance stays in force.
        if (SpotPoint != null && SpotPoint.Position != Vector3.Zero)
        {
            SetDistanceFromPlayer = 0.05f;
            SetNavmesh(true, SpotPoint.Position);
        }
        Commando = myCommand.GotoPoint;
    }

    private static Transform? Seat(Transform? holder, string name)
    {
        var seats = holder == null ? null : holder.Find("SEATPOINT");
        return seats == null ? null : seats.Find(name);
    }

    /// <summary>The vehicle (or job) of the current seat order, or none.</summary>
    public TransporterBehaviour? Vehicle() =>
        RunTargerPoint == null ? null : RunTargerPoint.GameObject.GetComponent<TransporterBehaviour>();

    private void ClearLimbPoints() => IKRightPosAdj = IKLeftPosAdj = IKFootRPosAdj = IKFootLPosAdj = null;

    /// <summary>The arrival step of a go-to-point order (no text), or the start of the waiting mission ("CHECKMISSION").</summary>
    public void AfterAdjustDone(string? commandText)
    {
        if (commandText != null)
        {
            // The word must match in upper case, after trimming; other text is ignored.
            if (string.Equals(commandText.Trim(), "CHECKMISSION", StringComparison.Ordinal)) CheckMission();
            return;
        }
        targetTransform = null;
        ClearLimbPoints();
        // The agent must let go of the body before a climb or pose places it; SetNavmesh turns it
        // on again at the next walk.
        if (navMesh != null) navMesh.Enabled = false;
        UseIKRFoot = UseIKLFoot = UseIKLHand = UseIKRHand = false;
        var sections = (CommandStr ?? "").Trim().Split('#');
        var fields = sections[0].Split('|');
        // A missing or unknown command name counts as GotoPoint.
        var next = fields.Length > 1 && EnumText.TryParse(fields[1].Trim(), out myCommand parsed) ? parsed : myCommand.GotoPoint;
        if (sections.Length >= 2)
        {
            if (next == myCommand.SitInVehicle)
            {
                // With setting sections, a seat is not taken at once: the character climbs first,
                // led by targetTransform, and becomes SitInVehicle when order 13 reaches TakeSeat.
                next = myCommand.Climbing;
                isMoveBody = true;
                targetTransform = SpotPoint;
                // A climb starts at the foot of the seat's path, also after a fall out of the seat had reached its end.
                isReachPoint = false;
                if (Anim != null) Anim.SetBool("isReachPoint", false);
            }
            else if (next == myCommand.DoingJob)
            {
                targetTransform = SpotPoint == null ? null : SpotPoint.Find("BODY_GOALPOINT");
                // Order 14 goes through TakeSeat, which reports the character to the vehicle or
                // job and sets up the feet.
                FollowCommand(14, null, null, myCommand.Free, null);
            }
            else if (next == myCommand.Climbing) targetTransform = null;
            // Physics must not push the body while a climb or pose decides where it is.
            if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
            // The third section is a list of settings, such as "BOOL|Defend|true", split at the
            // character U+0278. Both animators get each one, since either may hold the parameter.
            if (string.Equals(sections[1].Trim().ToUpperInvariant(), "MOTIONANIM", StringComparison.Ordinal) && sections.Length > 2)
                foreach (var setting in sections[2].Split('\u0278'))
                {
                    ApplySetting(Anim, setting);
                    ApplySetting(IKAnim, setting);
                }
        }
        // Replaces the AdjustPos that the turn had set. LastCommand stays GotoPoint, so after a
        // fall the character walks back to the spot and goes through this step again.
        Commando = next;
    }

    /// <summary>
    /// Reads "FLOAT|Motion|0.5" as kind, parameter name and value. The kind may be in any case; a
    /// setting with fewer than three fields, an unknown kind or an unreadable value is skipped and
    /// the others still apply.
    /// </summary>
    private void ApplySetting(Animator? animator, string setting)
    {
        if (animator == null) return;
        var f = setting.Split('|');
        if (f.Length < 3) return;
        var name = f[1].Trim();
        var value = f[2].Trim();
        switch (f[0].Trim().ToUpperInvariant())
        {
            case "BOOL":
                if (bool.TryParse(value, out var b)) animator.SetBool(name, b);
                break;
            case "FLOAT":
                if (float.TryParse(value, NumberStyles.Float, ff, out var x)) animator.SetFloat(name, x);
                break;
            case "INT":
                if (int.TryParse(value, NumberStyles.Integer, ff, out var i)) animator.SetInteger(name, i);
                break;
        }
    }

    /// <summary>
    /// The push depends on the command the character falls from, so Commando is read before it is
    /// set to Free at the end.
    /// </summary>
    private void FallDown()
    {
        var push = Vector3.Zero;
        // Off a climb the body goes up and backwards: for an upright character about 0.78 up and
        // 0.62 back, a push of length 1.
        if (Commando == myCommand.Climbing) push = Vector3.Normalize(2.5f * Vector3.UnitY - 2f * Transform.Forward);
        if (Commando == myCommand.SitInVehicle)
        {
            bool first = SpotPoint != null && string.Equals(SpotPoint.GameObject.Name.ToUpperInvariant(), "POINT1", StringComparison.Ordinal);
            var vehicle = Vehicle();
            if (vehicle != null) vehicle.PilotCommando(2, SpotPoint);
            // POINT1 throws the passenger to its own right, other seats to its left, with strength
            // 4.
            push = Vector3.Normalize(Transform.Right) * (first ? 4f : -4f);
            var floors = gMgr == null ? null : gMgr.GameFloors;
            if (floors != null && gMgr!.CurrentFloorIndex >= 0 && gMgr.CurrentFloorIndex < floors.Count && floors[gMgr.CurrentFloorIndex].SceneFloor != null)
            {
                var all = floors[gMgr.CurrentFloorIndex].SceneFloor!.Find("ALL_PLAYER");
                // TakeSeat may have made the character a child of the vehicle; moved back under
                // the floor's players, the fallen body no longer travels with it. If the floor
                // index is out of range or a node is missing, the parent stays.
                if (all != null) Transform.SetParent(all);
            }
            var obstacle = SpotPoint == null ? null : SpotPoint.Find("NAVSTACLE");
            if (obstacle != null) obstacle.GameObject.SetActive(false);
        }
        // SpotPoint and RunTargerPoint are kept, which lets FreeBranch take up LastCommand once
        // the character is up again.
        Commando = myCommand.Free;
        HitRagdoll(isHit: true, 0f, push);
    }

    private void TakeSeat(bool seated)
    {
        var vehicle = Vehicle();
        if (vehicle != null && vehicle.Done)
        {
            // The vehicle has already left: this survivor missed it.
            RaiseMissionFailure();
            FallDown();
            return;
        }
        Commando = seated ? myCommand.SitInVehicle : myCommand.DoingJob;
        if (IKAnim != null) IKAnim.Enabled = true;
        // Code 1 goes out when the spot is taken, code 2 when the character falls from its seat or
        // is attacked there.
        if (vehicle != null) vehicle.PilotCommando(1, SpotPoint);
        var obstacle = SpotPoint == null ? null : SpotPoint.Find("NAVSTACLE");
        if (obstacle != null && !obstacle.GameObject.ActiveSelf) obstacle.GameObject.SetActive(true);
        if (seated && SpotPoint != null)
        {
            // With its colliders off the body cannot push against the vehicle it sits in. It then
            // becomes a child of PESSAGER to move along, and takes the place and rotation of the
            // spot's first child.
            EnableDisableCoolider(false);
            var passenger = SpotPoint.Find("PESSAGER");
            if (passenger != null) Transform.SetParent(passenger);
            var first = FirstChild(SpotPoint);
            if (first != null)
            {
                Transform.Position = first.Position;
                Transform.Rotation = first.Rotation;
            }
            if (Me != null) Me.AdjusmentPosition = SpotPoint;
            foreach (var k in myKnocker) k.Enabled = true;
        }
        // Everything is cleared first, so a foot is held only if this spot has its own mark for it
        // and nothing stays from the last spot.
        UseIKRFoot = UseIKLFoot = UseIKRHand = UseIKLHand = UseIKHead = false;
        targetTransform = null;
        ClearLimbPoints();
        var rf = SpotPoint == null ? null : SpotPoint.Find("RFOOTIK");
        if (rf != null && RFootIK != null)
        {
            RFootIK.Position = rf.Position;
            UseIKRFoot = true;
        }
        var lf = SpotPoint == null ? null : SpotPoint.Find("LFOOTIK");
        if (lf != null && LFootIK != null)
        {
            LFootIK.Position = lf.Position;
            UseIKLFoot = true;
        }
    }

    // The speeds text stops at its first field that is not a number; the fields before it hold.
    private void SetSpeeds(string? text)
    {
        // Defaults come first and hold for each field not reached: "2|x|3" gives run 2, walk 0.4
        // and power 1, as reading stops at "x".
        RunSpeed = 1f;
        WalkSpeed = 0.4f;
        powerMultiplier = 1f;
        if (string.IsNullOrWhiteSpace(text)) return;
        var f = text.Split('|');
        if (!float.TryParse(f[0].Trim(), NumberStyles.Float, ff, out var run)) return;
        RunSpeed = run;
        if (f.Length < 2 || !float.TryParse(f[1].Trim(), NumberStyles.Float, ff, out var walk)) return;
        WalkSpeed = walk;
        if (f.Length < 3 || !float.TryParse(f[2].Trim(), NumberStyles.Float, ff, out var power)) return;
        powerMultiplier = power;
    }

    /// <summary>With <paramref name="isMove"/> starts navigation (toward <paramref name="destPos"/> when given);
    /// without it stops the agent.</summary>
    public void SetNavmesh(bool isMove, Vector3? destPos)
    {
        if (navMesh == null) return;
        if (isMove)
        {
            // No walk starts while this is set; stopping still works.
            if (isOnChangerFloor) return;
            navMesh.Enabled = true;
            // Tested after the agent is enabled, because a disabled agent is not on the mesh.
            if (destPos.HasValue && navMesh.IsOnNavMesh)
            {
                navMesh.SetDestination(destPos.Value);
                // A stopped agent stays stopped even with a new destination, so it has to be
                // resumed.
                navMesh.Resume();
            }
        }
        else if (navMesh.Enabled && navMesh.IsOnNavMesh) navMesh.Stop();
    }

    public void EnableDisableCoolider(bool isEnable)
    {
        foreach (var c in AllCollider)
            if (c != null) c.Enabled = isEnable;
    }

    /// <summary>Returns the character to an unposed state; <paramref name="isResetAll"/> also forgets its spot and target.</summary>
    public void ResetIK(bool isResetAll)
    {
        foreach (var a in new[] { Anim, IKAnim })
        {
            if (a == null) continue;
            a.SetBool("EnterThePoint", false);
            a.SetInteger("PointIndex", 0);
            a.SetBool("IsGetBite", false);
        }
        if (Anim != null)
        {
            Anim.SetBool("isDefend", false);
            Anim.SetBool("isReachPoint", false);
        }
        if (IKAnim != null) IKAnim.SetBool("Defend", false);
        foreach (var k in myKnocker) k.Enabled = false;
        if (Anim != null)
        {
            // An attack on a working or climbing character freezes the animator at speed 0; this
            // sets it moving again.
            Anim.Speed = 1f;
            Anim.SetFloat("Motion", 0f);
        }
        ClearLimbPoints();
        targetTransform = null;
        isAdjustRotation = isMoveBody = isReachPoint = false;
        IkLookBodyWeight = IKBodyWeight = 0f;
        UseIKRFoot = UseIKLFoot = UseIKRHand = UseIKLHand = UseIKHead = false;
        foreach (var limb in new[] { RHandIK, LHandIK, RFootIK, LFootIK })
        {
            var goal = FirstChild(limb);
            if (goal != null) goal.LocalPosition = Vector3.Zero;
        }
        // Dropping the attackers sends the next frame through FreeBranch, unless new ones are
        // added before then.
        if (Me != null) Me.EnemyPosition = new();
        if (IKAnim != null) IKAnim.Enabled = false;
        if (isResetAll)
        {
            // Without these two the character cannot return to its spot, and Vehicle finds
            // nothing. Callers that still need the spot or target pass false.
            RunTargerPoint = null;
            SpotPoint = null;
        }
    }

    /// <summary>
    /// Keeps the caller's list itself, so later changes to it are seen here too.
    /// </summary>
    public void InitializeMission(List<GameStory> MyGameStory) => myGameMission = MyGameStory;

    // The kept mission is looked up again, as its floor or preconditions may have changed during the turn,
    // and run; a waiting character leaves its wait either way.
    private void CheckMission()
    {
        LeaveWait();
        var story = CurrentGameStory;
        // With no kept story, ending the wait is all that happens.
        if (story != null) CheckMyMission(isRunning: true, story.EnterMission, story.MissionDesc, isCheckAll: false);
    }

    /// <summary>Ends a wait to talk: the talk has begun or the character was let go. It goes back to the
    /// command it had before, or stays where it is.</summary>
    private void LeaveWait()
    {
        if (Commando != myCommand.StopToTalk) return;
        // LastCommand can itself be StopToTalk when the character was attacked while waiting;
        // going back to that would start the wait again, so it stays where it is. With Follow in
        // LastCommand it follows again.
        Commando = LastCommand is myCommand.StopToTalk or myCommand.None or myCommand.Free ? myCommand.StayHere : LastCommand;
        ShowNode(MyPowerIndicator == null ? null : MyPowerIndicator.Find("Sign"), show: false);
    }
}
