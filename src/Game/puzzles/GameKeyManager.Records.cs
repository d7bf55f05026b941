using Dravik.Weapon.Item;

namespace Dravik.GameKey;

// What a door leaves for the save and the story: its state record, the resets, the follow-up actions
// and the marking of a document done.
public partial class GameKeyManager
{
    /// <summary>Hands the door's state to the game manager's door list: "floor|door" and four flags.</summary>
    public void ListingToGameDoor()
    {
        if (FloorParent == null && Transform.Parent != null) FloorParent = Transform.Parent.Parent;
        if (gMgr == null) return;
        // The record's "floor|door" is split at its bar when the save is read back: a name with a bar of its
        // own would restore another door, or none, so such a door keeps no record (its load said why).
        if (!RecordableName()) return;
        // A vehicle's seat door is put back by the vehicle's reset at every start and restart, and a vehicle
        // keeps nothing across a save: its door has no record either.
        if (IsSeatDoor()) return;
        bool locked = Locked || (doorType == DoorType.PassPrintDoor && PassAuto);
        string flags = string.Join("|", new[] { locked, OpenOrder, OnError, hasOpen }.Select(b => b ? "True" : "False"));
        string floor = FloorParent == null ? "" : FloorParent.Name.Trim();
        var record = new StoryTriggerAction(-1, Transform, floor + "|" + Name.Trim(), flags, true, MissionEvent.None);
        gMgr.ListingGameObjectStory(record, true);
    }

    private bool IsSeatDoor() =>
        Transform.Parent != null && Transform.Parent.Name == "SEATPOINT" && Transform.Parent.Parent != null
        && Transform.Parent.Parent.GameObject.GetComponent<Dravik.Vechile.TransporterBehaviour>() != null;

    /// <summary>Whether the door's name and its floor's name can stand in a door record (no "|" in either).</summary>
    public bool RecordableName()
    {
        string floor = FloorParent == null ? "" : FloorParent.Name;
        return !Name.Contains('|', StringComparison.Ordinal) && !floor.Contains('|', StringComparison.Ordinal);
    }

    /// <summary>Kind 0: back to the scene values; kind 1: the saved state given by the flags; kind 2: the
    /// sign shown as the lock and its prerequisites stand.</summary>
    public void ResetTheDoor(int TipeOfReset, bool ResLocked, bool ResOpen, bool ResError, bool doorHasOpen)
    {
        string? floor = FloorParent == null ? null : FloorParent.Name;
        if (TipeOfReset == 0)
        {
            CancelInvoke();
            StopAllRoutines();
            isOpen = basicOpen;
            Locked = basicLocked;
            hasOpen = basicOpen;
            OnError = basicError;
            OpentheDoor(basicOpen, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
            if (gMgr != null) gMgr.OpenDoorsMap(basicOpen || !basicLocked, Name, floor);
            if (ItemPoint != null && Locked) ItemPoint.GameObject.SetActive(true);
            if (!string.IsNullOrEmpty(GeneratorCode)) GeneraterCodeKey();
            else if (!string.IsNullOrEmpty(StartCode)) TheCode = StartCode;
            if (doorType == DoorType.ObjectAdjuster) CheckAfterDone(-1);
            HasCallAfter = false;
        }
        else if (TipeOfReset == 1)
        {
            CancelInvoke();
            StopAllRoutines();
            hasOpen = doorHasOpen;
            OnError = ResError;
            Locked = ResLocked;
            OpentheDoor(ResOpen && doorType != DoorType.Elevator, isUseInvoke: false, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
            if (gMgr != null) gMgr.OpenDoorsMap(doorHasOpen || !ResLocked, Name, floor);
            if (ItemPoint != null) ItemPoint.GameObject.SetActive(Locked && !hasOpen);
            HasCallAfter = false;
        }
        else if (TipeOfReset == 2)
        {
            if (ItemPoint != null) ItemPoint.GameObject.SetActive(Locked && (CheckPassDoor(false) || AlwaysShowSign));
        }
        if (Platform != null) Platform.GameObject.SetActive(Locked && !hasOpen);
    }

    private bool AfterHolds(AfterDone condition, bool switchRule)
    {
        bool onOff = switchRule && doorType == DoorType.OnOff;
        return condition switch
        {
            AfterDone.Locked => Locked,
            AfterDone.Unlocked => !Locked,
            AfterDone.Open => onOff || OpenOrder,
            AfterDone.Close => onOff || !OpenOrder,
            _ => false,
        };
    }

    /// <summary>Runs the follow-up actions once the after-done condition holds: all of them for a negative
    /// <paramref name="CheckStart"/>, else only that entry; then the follow-up story.</summary>
    public void CheckAfterDone(int CheckStart)
    {
        if (HasCallAfter) return;
        if (!string.IsNullOrEmpty(fileComplete)) CheckAfterDoor();
        if (!AfterHolds(afterDone, switchRule: true)) return;

        for (int i = 0; i < AfterDoneObject.Length; i++)
        {
            if (CheckStart >= 0 && i != CheckStart) continue;
            var entry = AfterDoneObject[i];
            if (entry is null) continue;
            RunEntry(entry);
        }
        HasCallAfter = true;
        if (!string.IsNullOrEmpty(Goto_GameStory_After) && gMgr != null)
            gMgr.RunStory(true, null, Goto_GameStory_After, false);
    }

    private void RunEntry(StoryTriggerAction entry)
    {
        var record = new StoryTriggerAction(-1, null, null, entry.PosRotParent, false, entry.Action);
        switch (entry.Action)
        {
            case MissionEvent.None:
                return;
            case MissionEvent.ActiveObject or MissionEvent.UnactiveObject when doorType == DoorType.OnOff:
                ShowOnOffObject(entry);
                return;
            case MissionEvent.ActiveObject or MissionEvent.UnactiveObject:
                ActivateObject(entry);
                return;
            case MissionEvent.LoadObject:
                LoadFollowUpObject(entry, record);
                return;
            case MissionEvent.Unlock:
                UnlockOther(entry);
                return;
            case MissionEvent.FixError:
            {
                var other = entry.TransformObject == null ? null : entry.TransformObject.GameObject.GetComponent<GameKeyManager>();
                if (other != null) other.OnError = false;
                return;
            }
            case MissionEvent.MoveTransform:
            {
                if (entry.TransformObject == null) return;
                var obj = entry.TransformObject!;
                Record(new StoryTriggerAction(obj.GameObject.InstanceId, obj, PathOf(obj), entry.PosRotParent, true, MissionEvent.MoveTransform));
                return;
            }
            case MissionEvent.StopSound:
                if (gMgr != null) gMgr.PlayingOSTMusic(false, null);
                return;
            case MissionEvent.PlayParticle:
            {
                if (afterDone != AfterDone.Open || !OpenOrder || entry.TransformObject == null) return;
                var particles = entry.TransformObject.GameObject.GetComponent<ParticleSystem>();
                if (particles != null) particles.Play();
                return;
            }
            default:
                Record(record);
                return;
        }
    }

    // An on-off door shows or hides the object as its open state says.
    private void ShowOnOffObject(StoryTriggerAction entry)
    {
        if (entry.TransformObject == null) return;
        bool on = OpenOrder;
        bool show = afterDone == AfterDone.Open
            ? entry.Action == MissionEvent.ActiveObject && on
            : !(entry.Action == MissionEvent.ActiveObject && on);
        entry.TransformObject.GameObject.SetActive(show);
    }

    // The object is switched and recorded; an item point only switches.
    private void ActivateObject(StoryTriggerAction entry)
    {
        if (entry.TransformObject == null && !string.IsNullOrEmpty(entry.StrTransform) && !string.IsNullOrEmpty(entry.PosRotParent))
        {
            Transform? found = null;
            GetObjectHierarcy(ref found, entry.StrTransform.Trim());
            entry.TransformObject = found;
        }
        if (entry.TransformObject == null) return;
        var obj = entry.TransformObject!;
        if (obj.Name.ToUpperInvariant() == "ITEM_POINT")
        {
            obj.GameObject.SetActive(entry.Action != MissionEvent.UnactiveObject);
            return;
        }
        entry.ObjectID = obj.GameObject.InstanceId;
        var record = new StoryTriggerAction(entry.ObjectID, obj, PathOf(obj), entry.PosRotParent, entry.Action == MissionEvent.ActiveObject, entry.Action);
        Record(record);
    }

    // A follow-up object is made at its pose under its parent (once) and recorded.
    private void LoadFollowUpObject(StoryTriggerAction entry, StoryTriggerAction record)
    {
        var parts = (entry.PosRotParent ?? "").Split('◊');
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        Transform? parent = null;
        if (parts.Length >= 2)
        {
            parent = GetGameObject(parts[1].Trim());
            var n = parts[0].Split('|').Select(v => float.TryParse(v.Trim(), NumberStyles.Float, ff, out var f) ? f : 0f).ToArray();
            if (n.Length >= 6)
            {
                pos = new Vector3(n[0], n[1], n[2]);
                rot = new Vector3(n[3], n[4], n[5]);
            }
            else Log.Warn($"door {Name}: a follow-up object's pose \"{parts[0]}\" has fewer than six numbers");
        }
        if (string.IsNullOrEmpty(entry.StrTransform))
        {
            Record(record);
            return;
        }
        if (entry.TransformObject != null) return;
        string name = entry.StrTransform.Split('/')[^1] + "|Res";
        var made = LoadGameObject(entry.StrTransform!, parent, pos, rot, isLocal: false, name);
        if (made == null) return;
        made.Transform.LocalPosition = pos;
        made.Transform.LocalEulerAngles = rot;
        made.Name = name;
        made.SetActive(entry.isActive);
        entry.TransformObject = made.Transform;
        entry.ObjectID = made.InstanceId;
        Record(new StoryTriggerAction(made.InstanceId, made.Transform, entry.StrTransform, entry.PosRotParent, entry.isActive, MissionEvent.LoadObject));
    }

    // Another door opens: in this room with its door, else only its lock.
    private void UnlockOther(StoryTriggerAction entry)
    {
        var other = entry.TransformObject == null ? null : entry.TransformObject.GameObject.GetComponent<GameKeyManager>();
        if (other == null) return;
        bool sameRoom = other.Transform.Parent == Transform.Parent;
        if (sameRoom && other.DoorObject.Length > 0)
            other.OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        else
            other.OpentheDoor(OpenIt: true, isUseInvoke: false, isOpenLockOnly: true, WaitingTime: 0, SetToNormal: false);
    }

    private void Record(StoryTriggerAction record)
    {
        if (gMgr != null) gMgr.ListingGameObjectStory(record, false);
    }

    /// <summary>Marks the player's document <see cref="fileComplete"/> done once <see cref="afterDoor"/> holds.</summary>
    public void CheckAfterDoor()
    {
        if (string.IsNullOrEmpty(fileComplete) || gMgr == null) return;
        if (!AfterHolds(afterDoor, switchRule: false)) return;
        var info = new ItemInfo(ItemTipe.None, fileComplete, 1, null, 0, 0, 0, ItemCategory.AllCategory, WeaponTipe.None, null, null, reusage: false);
        gMgr.SetItemInfoToBehaviour(null, info, true);
    }

    /// <summary>A copy of the template at a world pose under <paramref name="ParentObject"/>; with
    /// <paramref name="isLocal"/> the pose is then taken as local.</summary>
    public GameObject? LoadGameObject(string Template, Transform? ParentObject, Vector3 Posision, Vector3 Rotation, bool isLocal, string? Rename) =>
        DKUtils.CopyTemplate(Template, ParentObject, Posision, MathX.Euler(Rotation), isLocal ? TemplatePose.Local : TemplatePose.World, rename: Rename,
            missingLine: $"door {Name}: no object template \"{Template}\"");
}
