/*
 * Changes the player at the request of other code. SetFollower maps a numeric code to one action
 * on the follower list, the conversation state, the bag, the give menu or the looping hint, with
 * the longer actions in private methods. Several codes merely set fields, such as OnConversation,
 * ShotOnTarget and LoopMessageStr, and ControlStep acts on them in its next pass. ConversationOn
 * and ConversationOff work as a pair, since the first stores the animator controller that the
 * second puts back. MyCommand is the way in for the order panel and passes orders on through
 * FollowCommand to the followers in sight.
 */
using Dravik.Player;
using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Controller;

// The player's follower list, the command dispatcher other parts change the player through, and the order panel.
public partial class DKPlayerControl
{
    // The controller the player wore before a conversation, put back when it ends.
    [NonSerialized] private AnimatorController? _beforeConversation;

    /// <summary>Applies command code <paramref name="SetCommand"/>; <paramref name="NewFollower"/> and <paramref name="CodeStr"/>
    /// are read only by the codes that name them. True, except code 10, which answers whether a consumable is in the bag.</summary>
    public bool SetFollower(int SetCommand, NPCBehaviour? NewFollower, string? CodeStr)
    {
        // The order button is optional: without cmdCommand the follower list still changes and
        // just the showing and hiding is skipped.
        var button = cmdCommand == null ? null : cmdCommand.GameObject;
        switch (SetCommand)
        {
            case 0:
                if (NewFollower != null)
                {
                    // Two numberings meet here: 19 given to SetFollower closes the give menu,
                    // while 19 given to FollowCommand is an order to the follower itself.
                    SetFollower(19, null, null);
                    NewFollower.FollowCommand(19, this, null, myCommand.Free, null);
                    Follower.Remove(NewFollower);
                }
                // Runs for a null NewFollower too, so code 0 without a follower serves to prune
                // dead entries. Pruning before the count lets the button vanish with the last live
                // follower.
                Follower.RemoveAll(f => f == null);
                if (Follower.Count == 0)
                {
                    if (button != null) button.SetActive(false);
                    Follower = new();
                }
                break;
            case 1:
                // Shown before the null check, so code 1 without a follower brings the button back
                // and leaves the list as it is.
                if (button != null) button.SetActive(true);
                if (NewFollower == null) break;
                // Keeps the list free of duplicates; MyCommand loops over it, so a second entry
                // would receive each order twice.
                if (!Follower.Contains(NewFollower!)) Follower.Add(NewFollower!);
                if (gMgr != null)
                {
                    // Saved as a follower from now on, not as the character the story placed.
                    var record = new StoryTriggerAction(NewFollower.GameObject.InstanceId, NewFollower.Transform, null, null, isActive: false, MissionEvent.UnloadCharacter);
                    gMgr.ListingGameObjectStory(record, isListingDoor: false);
                }
                break;
            case 2:
                ConversationOn(NewFollower);
                break;
            case 3:
                ConversationOff();
                break;
            case 4:
                SnappingShot();
                break;
            case 5:
                ShotOnTarget = null;
                break;
            case 6:
            {
                var bag = Transform.Find("Backpack");
                if (BagLevel != LevelOf.Level0 && bag != null) bag.GameObject.SetActive(true);
                // Recomputed for Level0 as well, although the pack model is switched on for the
                // other levels only.
                MaxColumn = DKUtils.InitBagLevel(BagLevel);
                break;
            }
            case 7:
                if (button != null) button.SetActive(false);
                break;
            case 8:
                if (NewFollower != null && NewFollower.MyPowerIndicator != null)
                    GiveMenu(true, NewFollower, NewFollower.MyPowerIndicator.Find("cmdGive"));
                break;
            case 9:
                GiveMenu(false, NewFollower, null);
                break;
            case 10:
                return ItemsOnBag.Any(i => i.Category == ItemCategory.Consumable);
            case 11:
                HandOver(NewFollower, CodeStr);
                break;
            case 12:
                // _lastMove is the camera-relative move vector that ControlStep stored in its last
                // full pass. A pass that ended early, in a talk or a stun for instance, leaves the
                // older value here.
                LastMotion = _lastMove;
                MotionSmoothTime = Time.Now;
                adjustPosCam = true;
                break;
            case 13:
                // Text that is null or does not parse leaves SnapDegree as it was, and the call
                // still answers true. Code 20 treats ControlType the same way.
                if (CodeStr != null && float.TryParse(CodeStr.Trim(), NumberStyles.Float, ff, out var snap)) SnapDegree = snap;
                break;
            case 14:
                // The toggle is set before SnappingShot runs; code 4 calls the same method with
                // the toggle in whatever state it has.
                if (cmdSnap != null) cmdSnap.IsOn = true;
                SnappingShot();
                break;
            case 15:
            {
                var sign = Transform.Find("Sign");
                if (sign != null) sign.GameObject.SetActive(true);
                if (gMgr != null) gMgr.ShowTextDialog(CodeStr, isShow: true, SoundFX: null, TimeShow: -1f, isTransleting: true, isImportant: false);
                break;
            }
            case 16:
            {
                var sign = Transform.Find("Sign");
                if (sign != null) sign.GameObject.SetActive(false);
                break;
            }
            case 17:
                LoopMessageStr = CodeStr;
                isMessageLoop = true;
                // ControlStep shows the hint once more than 20 seconds have passed since
                // msgLoopTime. Setting the time 100 seconds back makes the first showing due in
                // the next pass that reaches the hint, not 20 seconds later.
                msgLoopTime = Time.Now - 100f;
                break;
            case 18:
                StopLoopHint(CodeStr);
                break;
            case 19:
                GiveMenu(false, null, null);
                break;
            case 20:
                if (CodeStr != null && int.TryParse(CodeStr.Trim(), NumberStyles.Integer, ff, out var type)) ControlType = type;
                break;
        }
        // A code without a case also ends here, so true does not prove that anything was done.
        return true;
    }

    private void GiveMenu(bool show, NPCBehaviour? follower, Transform? giveButton)
    {
        if (dkJoystick != null) dkJoystick.ShowGiveMenu(show, follower, giveButton);
    }

    /// <summary>
    /// Ends the looping hint if stop names it; null ends whichever hint is running. Code 17 stores
    /// the hint as fields split by '|', of which the first two identify it and the third is the
    /// text ControlStep shows.
    /// </summary>
    private void StopLoopHint(string? stop)
    {
        if (string.IsNullOrEmpty(LoopMessageStr)) return;
        bool clear;
        if (stop is null) clear = true;
        else
        {
            var a = LoopMessageStr.Trim().Split('|');
            var b = stop.Trim().Split('|');
            // Case is ignored, and a second field counts only when both sides have one. With
            // "Door|Key|Text" running, "door" and "DOOR|key" both clear it, while "door|lamp"
            // leaves it running.
            bool first = string.Equals(a[0].ToUpperInvariant(), b[0].ToUpperInvariant(), StringComparison.Ordinal);
            clear = first && (a.Length < 2 || b.Length < 2 ||
                              string.Equals(a[1].ToUpperInvariant(), b[1].ToUpperInvariant(), StringComparison.Ordinal));
        }
        if (!clear) return;
        LoopMessageStr = null;
        isMessageLoop = false;
    }

    private void HandOver(NPCBehaviour? follower, string? itemId)
    {
        // The first stack with this id decides, whatever its letter case: if that one is empty, a
        // later stack of the same item is not tried.
        var item = ItemsOnBag.FirstOrDefault(i => string.Equals(i.ItemID, itemId, StringComparison.OrdinalIgnoreCase));
        if (item == null || item.Value < 1)
        {
            if (gMgr != null) gMgr.ShowTextDialog("ITEM_NA", isShow: true, SoundFX: null, TimeShow: -1f, isTransleting: true, isImportant: false);
        }
        else if (follower != null)
        {
            // The count changes only when there is a follower to receive the item. With a null
            // follower the bag stays as it was and the call merely closes the menu.
            item.Value -= 1;
            // An empty stack would keep its slot in the bag for nothing.
            if (item.Value < 1) ItemsOnBag.Remove(item);
            follower.FollowCommand(18, this, itemId, myCommand.Free, null);
        }
        SetFollower(19, null, null);
    }

    /// <summary>
    /// Puts the player into a talk: cut-scene animator, no arm layer, no display. A null follower
    /// gives a talk without a partner, in which ConversationStep does not turn the player.
    /// </summary>
    private void ConversationOn(NPCBehaviour? follower)
    {
        if (anim != null)
        {
            // Must be read before SetController replaces it, because ConversationOff restores the
            // controller from this field.
            _beforeConversation = anim.RuntimeAnimatorController;
            anim.SetController("Animator/MainCharCutSceneAnim");
            anim.ApplyRootMotion = false;
        }
        // These flags are just targets. ControlStep leaves the weights alone during a talk and
        // eases them toward the flags once it is over.
        HoldIKHead = HoldIKLeft = HoldIKRight = false;
        RespawnTransform = null;
        isOnRespawn = false;
        BodyWght = 0f;
        if (IKanim != null) IKanim.Enabled = false;
        // The heavy drag holds the body in place for the talk; ConversationOff sets it back to 0.
        if (m_Rigidbody != null) m_Rigidbody.Drag = 1000f;
        ResetGoals();
        if (MainCanvas != null) MainCanvas.GameObject.SetActive(false);
        OnConversation = true;
        // Serves as the start time of the talk: ConversationStep stops turning the player 3
        // seconds after it.
        wallHitStamp = Time.Now;
        ShotOnTarget = follower == null ? null : follower.Transform;
        if (anim != null) anim.SetFloat("Turn", 0f, 1f, 2f * Time.Delta);
        if (IKanim != null)
        {
            IKanim.SetBool("isShot", false);
            IKanim.SetInteger("HandMode", 0);
        }
        DrawThrowLine(false);
    }

    /// <summary>
    /// Also reached from ConversationStep when the partner comes under attack. Called with no talk
    /// running and no controller stored, it leaves the animator's controller alone.
    /// </summary>
    private void ConversationOff()
    {
        anim = GetComponent<Animator>();
        if (m_Rigidbody != null) m_Rigidbody.Drag = 0f;
        MayToMove = true;
        ResetGoals();
        if (anim != null)
        {
            // The player goes back to the controller it wore before the talk; one that started talking
            // before any was recorded takes the starring controller.
            if (_beforeConversation != null) anim.RuntimeAnimatorController = _beforeConversation;
            else if (OnConversation) anim.SetController("Animator/MaleStarring");
            // Forgotten once used, so a later call cannot bring back a stale controller.
            _beforeConversation = null;
            anim.ApplyRootMotion = true;
        }
        // A player the story put away (aboard for a flight) has nothing to steer: the display stays off.
        if (MainCanvas != null && GameObject.ActiveSelf) MainCanvas.GameObject.SetActive(true);
        // Has to come after the choice of controller above, which reads OnConversation to tell a
        // talk without a stored controller from no talk at all.
        OnConversation = false;
        ShotOnTarget = null;
        if (IKanim != null) IKanim.Enabled = true;
        BodyWght = 0f;
        HoldIKHead = false;
        if (anim != null) anim.SetBool("Adjust", false);
    }

    /// <summary>
    /// Moves the first child of each hand and eye target back onto its parent, dropping offsets
    /// left by the last pose. Targets without children are skipped.
    /// </summary>
    private void ResetGoals()
    {
        foreach (var t in new[] { RHandIK, LHandIK, EyesPoint })
            if (t != null && t.ChildCount > 0) t.GetChild(0).LocalPosition = Vector3.Zero;
    }

    /// <summary>A player order: 1 to 5 to every follower in sight, 6 opens the order panel, 7 the flashlight.</summary>
    public void MyCommand(int CommandInt)
    {
        if (CommandInt == 7)
        {
            // The toggle already holds the wanted state, so this order copies it to the light and
            // does not flip anything itself.
            bool on = cmdLight != null && cmdLight.IsOn;
            if (gMgr != null) gMgr.ShowTextDialog(on ? "LIGHTON" : "LIGHTOFF", isShow: true, SoundFX: null, TimeShow: 0.1f, isTransleting: true, isImportant: false);
            DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "UIButton2"), MainAudio, ContinueSound: false, Looping: false, isListing: false);
            var light = Transform.Find("Spotlight");
            if (light != null) light.GameObject.SetActive(on);
            return;
        }
        var panel = cmdCommand == null ? null : cmdCommand.Transform.Find("PlayerCommand");
        if (CommandInt == 6)
        {
            if (panel != null) panel.GameObject.SetActive(true);
            return;
        }
        // Orders 6 and 7 have returned above, so 1 to 5 are what goes on from here.
        if (CommandInt < 1 || CommandInt > 7) return;

        bool delivered = false, noSafe = false;
        // Loops over a copy, because SetFollower can add to or remove from Follower, and changing
        // a list while it is being enumerated throws.
        foreach (var follower in Follower.ToArray())
        {
            if (follower == null) continue;
            var start = me == null || me.MyDetector == null ? Vector3.Zero : me.MyDetector.Position;
            var other = follower.GetComponent<Player_RagdollManager>();
            var end = other == null || other.MyDetector == null ? Vector3.Zero : other.MyDetector.Position;
            // A zombie lying beside a follower still has its senses' sphere about it, and the floors' story and
            // save zones are volumes too: none of them hides a follower from an order.
            if (!NPCBehaviour.InSight(start, end, Transform, QueryTriggerInteraction.Ignore)) continue;
            GameObject? target = null;
            if (CommandInt == 4)
            {
                // Looked up only after a follower in sight is found. Order 4 with nobody in sight
                // therefore stays silent and does not report NOGOSAFE.
                var safe = SafePoint();
                if (safe == null)
                {
                    noSafe = true;
                    break;
                }
                target = safe.GameObject;
            }
            follower.FollowCommand(CommandInt, this, null, myCommand.None, target);
            delivered = true;
        }
        // Closed before the check below, so the panel goes away even if no follower saw the order.
        if (panel != null) panel.GameObject.SetActive(false);
        if (!delivered && !noSafe) return;
        // Order 5 has no text of its own: it is delivered and changes the logo, but shows no
        // dialog.
        string? text = noSafe ? "NOGOSAFE" : CommandInt switch { 1 => "FOLLOWME", 2 => "STAYCLOSE", 3 => "STAYHERE", 4 => "GOSAFE", _ => null };
        if (text != null && gMgr != null) gMgr.ShowTextDialog(text, isShow: true, SoundFX: null, TimeShow: 0.75f, isTransleting: true, isImportant: false);
        var logo = cmdCommand!.Transform.Find("Logo");
        var logoImage = logo == null ? null : logo.GameObject.GetComponent<Image>();
        if (logoImage == null || panel == null || CommandInt - 1 >= panel.ChildCount) return;
        // The panel's children must stand in the order of the command numbers: order 3 takes child
        // 2, and the logo copies the sprite from that button's first child.
        var orderButton = panel.GetChild(CommandInt - 1);
        var icon = orderButton.ChildCount == 0 ? null : orderButton.GetChild(0).GameObject.GetComponent<Image>();
        if (icon != null) logoImage.Sprite = icon.Sprite;
    }

    /// <summary>The current floor's "SAFE_POINT" in its "ALL_NAVSTACLE", or none.</summary>
    private Transform? SafePoint()
    {
        // Each missing link, be it no manager, an index outside the list or a floor without a
        // scene, gives null, which MyCommand reports as NOGOSAFE.
        if (gMgr == null) return null;
        var floors = gMgr.GameFloors;
        int i = gMgr.CurrentFloorIndex;
        if (floors == null || i < 0 || i >= floors.Count || floors[i].SceneFloor == null) return null;
        return floors[i].SceneFloor!.Find("ALL_NAVSTACLE/SAFE_POINT");
    }
}
