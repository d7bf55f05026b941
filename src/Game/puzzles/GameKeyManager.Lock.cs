using Dravik.Weapon.Item;

namespace Dravik.GameKey;

// The lock side: prerequisites, the test of a key, card, device or typed code, and generated codes.
public partial class GameKeyManager
{
    /// <summary>False while a locked cover lock sits over this one; with <paramref name="isCheckCoverOnly"/>
    /// that is all; otherwise every prerequisite door must have been opened once.</summary>
    public bool CheckPassDoor(bool isCheckCoverOnly)
    {
        if (CoverLocked) return false;
        if (isCheckCoverOnly) return true;
        // A locked lift door stays shut until something unlocks it; walking up to it does not.
        if (doorType == DoorType.Elevator && Locked && !isOpen) return false;
        foreach (var door in DoorOpen)
            if (door != null && !door.hasOpen) return false;
        return true;
    }

    /// <summary>Tests a key, card, blank device or typed code (<paramref name="ItemCode"/>, empty for none)
    /// and opens, closes, unlocks or takes the device in. Returns whether the lock accepted.</summary>
    public bool TestOpenLock(string? ItemCode, bool isOpenTheDoor, ItemInfo? itemInfo)
    {
        bool wasLocked = Locked;
        string? code = string.IsNullOrEmpty(ItemCode) ? null : ItemCode;
        if (string.IsNullOrEmpty(TheCode)) TheCode = null;
        HasCallAfter = false;
        bool result;
        bool cardTooLow = false;

        if (code is not null && IsBlankDevice(code))
        {
            TakeDevice(itemInfo);
            result = true;
        }
        else if (!isOpenTheDoor)
        {
            OpentheDoor(OpenIt: false, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
            result = true;
        }
        else if (TheCode is null)
        {
            result = code is null;
            if (result) OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
        }
        else result = TryTheCode(code, TheCode, ref cardTooLow);

        var (onSuccess, onFailure, message, askAgain) = Outcome(wasLocked, itemInfo);
        PlayKeySound(result ? onSuccess : onFailure);

        if (!result) TellRefusal(code, cardTooLow, message);
        else AfterUnlock(askAgain);
        return result;
    }

    // The item's code against the door's code (a card of the right kind and a level at least the door's fits a
    // card door): on a match the lock opens, or stays shut on a door in error.
    private bool TryTheCode(string? code, string doorCode, ref bool cardTooLow)
    {
        bool result;
        string given = code ?? "", wanted = doorCode;
        if (doorType == DoorType.PassPrintDoor && code is not null)
        {
            var card = code.Split('.');
            var door = doorCode.Split('.');
            if (card.Length >= 2 && card.Length == door.Length
                && card[0].Trim().ToUpperInvariant() == door[0].Trim().ToUpperInvariant())
            {
                // A level that is not a number is a card that does not fit, never a crash.
                if (int.TryParse(card[1].Trim(), NumberStyles.Integer, ff, out var cardLevel)
                    && int.TryParse(door[1].Trim(), NumberStyles.Integer, ff, out var doorLevel))
                {
                    if (cardLevel < doorLevel) cardTooLow = true;
                    else given = wanted = "PASS";
                }
                else Log.Warn($"door {Name}: access level of \"{code}\" or \"{doorCode}\" is not a number");
            }
        }
        bool mayMove = !(doorType == DoorType.Item && Locked && !PassAuto);
        if (code is not null && given == wanted)
        {
            if (OnError)
            {
                OpenOrder = false;
                Locked = true;
                isOpen = false;
                result = false;
            }
            else
            {
                Locked = false;
                result = true;
                if (mayMove) OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
                OpenOrder = true;
            }
        }
        else if (!Locked && code is null)
        {
            OpentheDoor(OpenIt: true, isUseInvoke: true, isOpenLockOnly: false, WaitingTime: 0, SetToNormal: false);
            result = true;
        }
        else result = false;
        return result;
    }

    // What a refused door says: a card of too low a level, the door's own words for a wrong item, else its message.
    private void TellRefusal(string? code, bool cardTooLow, string? message)
    {
        string? id = null;
        if (code is not null)
        {
            if (cardTooLow) id = "CARDNEEDHIGHLEVEL";
            else if (!string.IsNullOrEmpty(NotMatchIDLang))
            {
                var parts = NotMatchIDLang.Split('|');
                if (parts.Length >= 3) id = parts[2].Trim().ToUpperInvariant() == code.Trim().ToUpperInvariant() ? parts[0].Trim() : parts[1].Trim();
                else id = NotMatchIDLang;
            }
        }
        if (string.IsNullOrEmpty(id) || OnError) id = message;
        if (!string.IsNullOrEmpty(id) && gMgr != null)
            gMgr.ShowTextDialog(id, isShow: true, SoundFX: null, TimeShow: -1, isTransleting: true, isImportant: true);
    }

    private void AfterUnlock(bool askAgain)
    {
        if (askAgain) ShowOpenDirect();
        if (ItemPoint != null) ItemPoint.GameObject.SetActive(false);
        if (!isUseClose)
        {
            var control = MainControl();
            if (control != null) control.ShowOpenGameKey(doorType, isShow: false, IsOpenDoor: false, this);
        }
        if (doorType != DoorType.Handle) CheckAfterDone(-1);
    }

    private bool IsBlankDevice(string code)
    {
        string wanted = doorType switch
        {
            DoorType.USBInjectorCode => "UNGENERATEUSB",
            DoorType.CardInjectorCode => "UNGENERATECARD",
            _ => "",
        };
        if (wanted.Length == 0 || code.ToUpperInvariant() != wanted) return false;
        var parts = (TheCode ?? "").Split('|');
        return parts.Length > 1 && parts[1].Trim().ToUpperInvariant() == code.Trim().ToUpperInvariant();
    }

    /// <summary>Creates the device that an inserted blank becomes, in the socket's "Injector", and keeps
    /// its record for the save. An entry that cannot be read creates nothing and says so.</summary>
    private void TakeDevice(ItemInfo? itemInfo)
    {
        if (DoorLink.Length == 0 || DoorLink[0] is null) return;
        var link = DoorLink[0];
        if (!TryDeviceNames(link, out var name, out var parentPath)) return;
        var injector = Transform.Find("Injector");
        if (injector == null) injector = Transform;
        var made = LoadGameObject(link.StrTransform!.Trim(), injector, injector.Position, injector.EulerAngles, isLocal: false, name);
        if (made == null) return;
        if (gMgr != null && itemInfo is not null) gMgr.SetItemInfoToBehaviour(made.Transform, itemInfo, false);
        link.TransformObject = made.Transform;
        link.ObjectID = made.InstanceId;
        var parent = GetGameObject(parentPath);
        if (parent != null) made.Transform.SetParent(parent, true);
        link.PosRotParent = DeviceRecord(made.Transform, parentPath, itemInfo);
        if (gMgr != null) gMgr.ListingGameObjectStory(link, false);
    }

    private string DeviceRecord(Transform device, string parentPath, ItemInfo? item)
    {
        var p = device.LocalPosition;
        var r = device.LocalEulerAngles;
        string pose = string.Join("|", new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z }.Select(v => v.ToString(ff)));
        item ??= new ItemInfo(ItemTipe.None, null, 0, null, 0, 0, 0, ItemCategory.AllCategory, WeaponTipe.None, null, null, reusage: false);
        var fields = new[]
        {
            parentPath, item.TypeOfItem.ToString(), item.ItemID ?? "", item.SpecificIndex.ToString(ff), item.TheCode ?? "",
            item.Value.ToString(ff), "0", item.Category.ToString(), item.Weapon.ToString(), item.UniqueID ?? "", item.CustomIcon ?? "",
            item.Reusage ? "True" : "False",
        };
        return pose + "◊" + string.Join("♠", fields);
    }

    private (string Success, string Failure, string? Message, bool AskAgain) Outcome(bool wasLocked, ItemInfo? item)
    {
        string custom = CustomSound ?? "";
        bool hasCustom = custom.Length > 0;
        string kind = doorType.ToString();
        switch (doorType)
        {
            case DoorType.WoodDoor:
                return (hasCustom ? custom + "Open" : "Door/Unlocked", hasCustom ? custom + "Close" : "Door/Locked", "KEYNOTMATCH", true);
            case DoorType.Handle:
                return ("Door/HandleOpen", "Door/HandleClose", null, false);
            case DoorType.PanelDoor:
            case DoorType.LockerDoor:
                return ("Door/PenelDoorOpen", "Door/PenelDoorLocked", "KEYNOTMATCH", true);
            case DoorType.Item:
                return (wasLocked ? "UI/MoveItem" : "Door/Unlocked", "UI/Reject", "UCANTUSE", true);
            case DoorType.USBInjectorCode:
                return ("UI/MoveItem", "UI/Reject", SameDevice(item) ? "DONGLEDONE" : "INSERTDONGLE", false);
            case DoorType.CardInjectorCode:
                return ("UI/MoveItem", "UI/Reject", SameDevice(item) ? "CARDISDONE" : "INSERTFORMATCARD", false);
            case DoorType.PassPrintDoor:
            {
                var parts = (DescLocked ?? "").Split('|');
                string msg = OnError ? (parts.Length == 3 ? parts[2].Trim() : "DOORONERROR") : "ACCESSREJECT";
                return ("UI/AcceptAccess", "UI/RejectAccess", msg, false);
            }
            default:
                return ((hasCustom ? custom : kind) + "Open", (hasCustom ? custom : kind) + "Close", "KEYNOTMATCH", true);
        }
    }

    private bool SameDevice(ItemInfo? item)
    {
        if (item is null || item.ItemID is null) return false;
        string head = (TheCode ?? "").Split('♠')[0];
        return item.ItemID.Trim().ToUpperInvariant() == head.Trim().ToUpperInvariant();
    }

    // Key-test sounds are named "Door/Unlocked", "UI/Reject" or a bare "<prefix>Open". A bare name is looked
    // up under the doors' sounds first, where the slide and stop sounds of the same prefix live, then at
    // the root, so one custom prefix serves both.
    private void PlayKeySound(string name)
    {
        name = name.Trim();
        var clip = name.Contains('/') ? null : DKUtils.FindAudio("Door", name);
        clip ??= DKUtils.FindAudio(null, name);
        DKUtils.PlayClipsound(clip, myAudio, ContinueSound: false, Looping: false, isListing: false);
    }

    /// <summary>Draws a new code from <see cref="GeneratorCode"/> and records it, also for the linked
    /// objects named in its third part.</summary>
    public void GeneraterCodeKey()
    {
        var parts = (GeneratorCode ?? "").Trim().Split('|');
        string kind = parts[0].Trim().ToUpperInvariant();
        var patterns = parts.Length > 1 ? parts[1].Split('%') : Array.Empty<string>();
        var made = new List<string>();
        foreach (var pattern in patterns) made.Add(Generate(kind, pattern));
        TheCode = string.Join("|", made);
        if (gMgr == null) return;
        Transform? self = Transform;
        gMgr.ListingGameObjectStory(new StoryTriggerAction(GameObject.InstanceId, Transform, GetObjectHierarcy(ref self, null), TheCode, true, MissionEvent.GenerateNumber), false);
        if (parts.Length < 3) return;
        foreach (var path in parts[2].Split('%'))
        {
            var linked = GetGameObject(path);
            if (linked == null) continue;
            gMgr.ListingGameObjectStory(new StoryTriggerAction(linked.GameObject.InstanceId, linked, path, TheCode, true, MissionEvent.GenerateNumber), false);
        }
    }

    private static string Generate(string kind, string pattern)
    {
        if (pattern.ToUpperInvariant() == "UNGENERATE") return "UNGENERATE";
        switch (kind)
        {
            case "GENDATE":
            {
                var p = pattern.PadRight(6, '0');
                var pairs = new[] { p[..2], p.Substring(2, 2), p.Substring(4, 2) };
                // The generator has no year rule; a drawn year is two plain digits.
                int[] kinds = { 3, 4, 0 };
                int[] lengths = { 1, 1, 2 };
                for (int i = 0; i < 3; i++)
                {
                    if (pairs[i] == "##") pairs[i] = DKUtils.GenerateNumberStr(kinds[i], lengths[i], 0, null, null) ?? "01";
                    if (pairs[i] == "00") pairs[i] = "01";
                }
                return string.Concat(pairs);
            }
            case "GENFIRSTMID":
                if (int.TryParse(pattern, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return pattern;
                return DKUtils.GenerateNumberStr(6, pattern.Length, 0, null, null) ?? pattern;
            case "GEN":
                return DKUtils.GenerateNumberStr(0, pattern.Length, 0, pattern, null) ?? pattern;
            default:
                return "";
        }
    }
}
