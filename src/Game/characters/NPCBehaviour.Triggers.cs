using Dravik.Controller;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Player;

// What the character notices around it (elevator zones, the player walking up, story target zones,
// fire), its own missions, the tap on it, and the climb and job animation events with their IK.
public partial class NPCBehaviour : IPointerClickHandler
{
    private bool Dead => Me == null || Me.isDie;

    private bool HasAttackers => Me != null && Me.EnemyPosition.Count > 0;

    private static bool HasAttackersOn(Component other)
    {
        var body = other.GetComponent<Player_RagdollManager>();
        return body != null && body.EnemyPosition.Count > 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Dead || (gMgr != null && gMgr.CONVERSATIONACTIVE)) return;
        switch (other.GameObject.Tag.ToUpperInvariant())
        {
            case "RESPAWN":
                isOnElevator = true;
                break;
            case "PLAYER":
                PlayerWalkedUp(other.GameObject.GetComponent<DKPlayerControl>());
                break;
            case "TARGETPOINT":
                ReachedTarget(other.GameObject.Name);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        switch (other.GameObject.Tag.ToUpperInvariant())
        {
            case "FIRE":
                if (Time.Now - TimeTrigStay > 1f)
                {
                    TimeTrigStay = Time.Now;
                    GetAttack(null, PositionOnVector.Front, isExplotion: false, 5f, null, JustGetHit: true);
                }
                break;
            case "PLAYER":
                PlayerStaysNear(other.GameObject.GetComponent<DKPlayerControl>());
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (string.Equals(other.GameObject.Tag.ToUpperInvariant(), "RESPAWN", StringComparison.Ordinal)) isOnElevator = false;
    }

    // The player coming face to face to talk may stand in a zone (a save point's, a door's, a story zone) or by
    // a zombie's senses: a volume is no wall between the two, so these looks pass trigger volumes.
    private void PlayerWalkedUp(DKPlayerControl? player)
    {
        if (Commando == myCommand.AdjustPos || HasAttackers) return;
        if (player == null || !CheckFaceToFace(player.Transform, QueryTriggerInteraction.Ignore)) return;
        isAdjustRotation = false;
        if (!CheckMyMission(isRunning: false, EnterSceneMission.ByPeopleTalk, null, isCheckAll: false)) return;
        if (!CheckIsStoryPass(true) || HasAttackersOn(player) || HasAttackers) return;
        if (CheckIsStoryPass(false))
        {
            StartMission();
            return;
        }
        TimeStamp = Time.Now;
        AfterAdjustEvent = StartMission;
        player.SetFollower(2, this, null);
        isAdjustRotation = true;
        targetTransform = player.Transform;
        Commando = myCommand.AdjustPos;
    }

    private void ReachedTarget(string zone)
    {
        if (!CheckMyMission(isRunning: false, EnterSceneMission.PlayerOnPosition, zone, isCheckAll: false)) return;
        if (!CheckIsStoryPass(true)) return;
        if (CheckIsStoryPass(false))
        {
            StartMission();
            return;
        }
        var player = FollowingPlayer;
        if (player == null) return;
        isAdjustRotation = false;
        targetTransform = player.Transform;
        if (CheckFaceToFace(player.Transform, QueryTriggerInteraction.Ignore))
        {
            TimeStamp = Time.Now;
            AfterAdjustEvent = StartMission;
            FollowCommand(3, player, null, myCommand.Free, null);
            player.SetFollower(2, this, null);
            isAdjustRotation = true;
            return;
        }
        if (Commando == myCommand.StopToTalk) return;
        LastCommand = Commando;
        FollowCommand(7, player, null, myCommand.Free, null);
    }

    private void PlayerStaysNear(DKPlayerControl? player)
    {
        if (Commando != myCommand.StopToTalk || HasAttackers || player == null || FollowingPlayer == null) return;
        if (Time.Now - TimeStamp <= 1f) return;
        if (CheckIsStoryPass(false))
        {
            StartMission();
            return;
        }
        TimeStamp = Time.Now;
        if (CurrentGameStory == null) return;
        var followed = FollowingPlayer!;
        targetTransform = followed.Transform;
        if (!CheckFaceToFace(followed.Transform, QueryTriggerInteraction.Ignore)) return;
        TimeStamp = Time.Now;
        AfterAdjustEvent = StartMission;
        followed.SetFollower(2, this, null);
        isAdjustRotation = true;
        Commando = myCommand.AdjustPos;
    }

    private void StartMission() => AfterAdjustDone("CHECKMISSION");

    /// <summary>Finds this character's first open mission of kind <paramref name="enterMission"/> on the current
    /// floor (for a target zone, the one named <paramref name="Desc"/>) whose preconditions hold; with
    /// <paramref name="isRunning"/> runs it, else keeps it as <see cref="CurrentGameStory"/>. With
    /// <paramref name="isCheckAll"/> only answers whether any mission is still open.</summary>
    public bool CheckMyMission(bool isRunning, EnterSceneMission enterMission, string? Desc, bool isCheckAll)
    {
        if (isCheckAll) return myGameMission.Any(m => m != null && !m.MissionComplete);
        if (gMgr == null) return false;
        var floors = gMgr.GameFloors;
        int index = gMgr.CurrentFloorIndex;
        var floorNode = index >= 0 && index < floors.Count ? floors[index].SceneFloor : null;
        string floorText = gMgr.SceneID + "." + (floorNode == null ? "" : floorNode.Name);
        string wanted = (Desc ?? "").Trim().ToUpperInvariant();
        var mission = myGameMission.FirstOrDefault(m => m != null && m.EnterMission == enterMission && !m.MissionComplete
            && string.Equals(m.SceneID, floorText, StringComparison.Ordinal)
            && (enterMission == EnterSceneMission.ByPeopleTalk || string.Equals((m.MissionDesc ?? "").Trim().ToUpperInvariant(), wanted, StringComparison.Ordinal)));
        if (mission == null || !gMgr.CheckGameStoryPass(mission, null)) return false;
        if (isRunning)
        {
            ShowNode(MyPowerIndicator == null ? null : MyPowerIndicator.Find("Sign"), show: false);
            gMgr.RunStory(true, mission, (string?)null, false);
            CurrentGameStory = null;
        }
        else CurrentGameStory = mission;
        return true;
    }

    /// <summary>With <paramref name="CheckRule"/>: the kept mission's preconditions hold. Without: the kept
    /// mission is bare (no conversation, audio, camera, IK or items), so it starts without the turn.</summary>
    public bool CheckIsStoryPass(bool CheckRule)
    {
        var story = CurrentGameStory;
        if (CheckRule && story != null)
        {
            bool noRules = (story.RuleOfTheDoor == null || story.RuleOfTheDoor.Count == 0) && (story.RuleOfStory == null || story.RuleOfStory.Count == 0);
            return noRules || (gMgr != null && gMgr.CheckGameStoryPass(story, null));
        }
        return story != null && IsBare(story);
    }

    private static bool IsBare(GameStory s) => Empty(s.Conversation) && Empty(s.AudioTrack) && Empty(s.CameraSetting) && Empty(s.IKSetting)
        && (s.ItemOnConvers == null || s.ItemOnConvers.Count == 0);

    private static bool Empty<T>(List<T>? list) => list == null || list.Count == 0;

    /// <summary>A tap on the character: its follower's give menu while the give button is up.</summary>
    public void TapCharacter()
    {
        if (cmdGive == null || !cmdGive.GameObject.ActiveSelf) return;
        if (FollowingPlayer != null) FollowingPlayer.SetFollower(8, this, null);
        else cmdGive.GameObject.SetActive(false);
    }

    public void OnPointerClick(PointerEventData eventData) => TapCharacter();

    /// <summary>An event of the climb and job clips: BODY_MOVE walks the body point by point, IK_HAND_R_START
    /// and the like move a hand or foot to its next hold, IK_..._END lets it go.</summary>
    public void SetMotionEvent(string StepCommand)
    {
        var parts = (StepCommand ?? "").Split('_');
        switch (parts[0].Trim().ToUpperInvariant())
        {
            case "BODY":
                isMoveBody = parts.Length > 1 && string.Equals(parts[1].Trim().ToUpperInvariant(), "MOVE", StringComparison.Ordinal);
                if (isMoveBody) NextBodyPoint();
                break;
            case "IK":
                if (!isReachPoint && parts.Length >= 4) IkEvent(parts);
                break;
        }
    }

    private static int NextIndex(Transform? t)
    {
        if (t == null) return 0;
        var name = t.Name;
        int at = name.IndexOf('_', StringComparison.Ordinal);
        if (at < 0) return 0;
        var rest = name[(at + 1)..];
        int end = rest.IndexOf('_', StringComparison.Ordinal);
        if (end >= 0) rest = rest[..end];
        // A point whose number cannot be read is no path point (the enter point at the path's end): the
        // next one lies beyond the path, so a body that is through stays at its end.
        return int.TryParse(rest.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < int.MaxValue ? n + 1 : int.MaxValue;
    }

    private void NextBodyPoint()
    {
        var body = SpotPoint == null ? null : SpotPoint.Find("Body");
        int next = NextIndex(targetTransform);
        int count = body == null ? 0 : body.ChildCount;
        if (next > count - 1)
        {
            isReachPoint = true;
            UseIKRHand = UseIKLHand = UseIKRFoot = UseIKLFoot = false;
            targetTransform = SpotPoint == null ? null : SpotPoint.Find("BODY_ENTERPOINT");
            if (Anim != null) Anim.SetBool("isReachPoint", true);
            return;
        }
        isReachPoint = false;
        if (Anim != null) Anim.SetBool("isReachPoint", false);
        targetTransform = body!.Find("Body_" + next.ToString(ff));
    }

    private void IkEvent(string[] parts)
    {
        bool hand = string.Equals(parts[1].Trim().ToUpperInvariant(), "HAND", StringComparison.Ordinal);
        string side = parts[2].Trim();
        bool start = string.Equals(parts[3].Trim().ToUpperInvariant(), "START", StringComparison.Ordinal);
        bool once = parts.Length > 4;
        var upper = side.ToUpperInvariant();
        bool right = side == "R";
        var current = hand ? (right ? IKRightPosAdj : IKLeftPosAdj) : (right ? IKFootRPosAdj : IKFootLPosAdj);
        switch (upper)
        {
            case "R":
            case "L":
                if (start)
                {
                    if (once && current != null) return;
                    SetIKClimb(hand, right ? "R" : "L", current);
                }
                else SetLimb(hand, right, on: false);
                break;
            case "RL":
                if (start)
                {
                    if (once && current != null) return;
                    SetIKClimb(hand, "R", current);
                    SetIKClimb(hand, "L", current);
                }
                else
                {
                    SetLimb(hand, right: true, on: false);
                    SetLimb(hand, right: false, on: false);
                }
                break;
        }
    }

    private void SetLimb(bool hand, bool right, bool on)
    {
        if (hand && right) UseIKRHand = on;
        else if (hand) UseIKLHand = on;
        else if (right) UseIKRFoot = on;
        else UseIKLFoot = on;
    }

    /// <summary>Moves one limb to its next hold under the spot's "Hand" or "Foot" (HandR_0, HandR_1, ...,
    /// FootL_0, ...); a hold that is not there leaves the limb as it is.</summary>
    public void SetIKClimb(bool isHand, string SetSide, Transform? IKTransform)
    {
        bool right = SetSide == "R";
        string name = (isHand ? "Hand" : "Foot") + (right ? "R_" : "L_") + NextIndex(IKTransform).ToString(ff);
        var group = SpotPoint == null ? null : SpotPoint.Find(isHand ? "Hand" : "Foot");
        var hold = group == null ? null : group.Find(name);
        if (hold == null) return;
        if (isHand && right) IKRightPosAdj = hold;
        else if (isHand) IKLeftPosAdj = hold;
        else if (right) IKFootRPosAdj = hold;
        else IKFootLPosAdj = hold;
        SetLimb(isHand, right, on: true);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (Anim == null) return;
        float dt = Time.Delta;
        Limb(AvatarIKGoal.RightHand, RHandIK, IKRightPosAdj, RH_IKweight, dt);
        Limb(AvatarIKGoal.LeftHand, LHandIK, IKLeftPosAdj, LH_IKweight, dt);
        Limb(AvatarIKGoal.RightFoot, RFootIK, IKFootRPosAdj, RF_IKweight, dt);
        Limb(AvatarIKGoal.LeftFoot, LFootIK, IKFootLPosAdj, LF_IKweight, dt);

        float target = 0f;
        if (UseIKHead && IKViewPoint != null)
        {
            Anim.SetLookAtPosition(IKViewPoint.Position);
            target = 1f;
        }
        else if (!UseIKHead) IkLookBodyWeight = IKBodyWeight = 0f;
        IkLookWeight = MathX.MoveTowards(IkLookWeight, target, 2f * dt);
        IkLookBodyWeight = MathX.Lerp(IkLookBodyWeight, IKBodyWeight, 4f * dt);
        Anim.SetLookAtWeight(IkLookWeight, IkLookBodyWeight, IkLookWeight);
    }

    private void Limb(AvatarIKGoal limb, Transform? node, Transform? point, float weight, float dt)
    {
        var goal = FirstChild(node);
        if (goal == null) return;
        if (point != null) goal.Position = MathX.MoveTowards(goal.Position, point.Position, 10f * dt);
        Anim!.SetIKPosition(limb, goal.Position);
        Anim.SetIKPositionWeight(limb, weight);
    }
}
