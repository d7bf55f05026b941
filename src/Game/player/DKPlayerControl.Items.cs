using Dravik.Weapon.Stuff;

namespace Dravik.Controller;

// Using what the backpack holds (a gun into the hand, medicine, a cure, a key or card on the lock in
// reach, a throwable into the left hand), throwing or putting back the held throwable, and the offer of
// items lying in reach.
public partial class DKPlayerControl
{
    /// <summary>The throwable in the left hand, if any.</summary>
    public ThrowItemBehavior? HeldThrowable => ThrowItem;

    private void PlayUseSound(string name) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(null, name), MainAudio, ContinueSound: false, Looping: false, isListing: false);

    private void CloseBackpack()
    {
        if (dkJoystick != null) dkJoystick.OpenDialog(isShow: false, ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
    }

    /// <summary>Uses a gun (<paramref name="weaponItem"/>) or an item: <paramref name="isDirect"/> false means
    /// <paramref name="item"/> is the bag's own stack, true an item matched in the bag. True when it was used.</summary>
    public bool UseItem(ItemInfo? item, WeaponItem? weaponItem, bool isDirect)
    {
        if (item is null && weaponItem is null) return false;
        if (weaponItem is not null)
        {
            if (Reloading)
            {
                if (gMgr != null) gMgr.ShowTextDialog("CANTUSEONREALOD", isShow: true, "UI/Reject", -1f, isTransleting: true, isImportant: false);
                return false;
            }
            if (myWeapon != null)
            {
                myWeapon.weaponTipe = weaponItem.TypeOfWeapon;
                myWeapon.UsingWeapon();
            }
            return true;
        }
        var it = item!;
        var entry = ItemsOnBag.FirstOrDefault(i => isDirect
            ? i.ItemID == it.ItemID && i.Category == it.Category && i.TypeOfItem == it.TypeOfItem
            : ReferenceEquals(i, it));
        // One throwable at a time: a second would push the first out of the hand and lose it.
        if (it.TypeOfItem is ItemTipe.Trush or ItemTipe.Grenade && onHoldTools && ThrowItem != null)
        {
            if (gMgr != null) gMgr.ShowTextDialog("STILLHOLDING", isShow: true, null, -1f, isTransleting: true, isImportant: false);
            return false;
        }
        if (entry is null) return false;

        bool card = false;
        switch (entry.TypeOfItem)
        {
            case ItemTipe.Item:
            case ItemTipe.AccessCard:
                if (OnKey == null) return false;
                switch (OnKey.doorType)
                {
                    case DoorType.Item:
                    case DoorType.USBInjectorCode:
                    case DoorType.PassPrintDoor:
                        break;
                    case DoorType.CardInjectorCode:
                        card = true;
                        break;
                    default:
                        return false;
                }
                break;
            case ItemTipe.Key:
                if (OnKey == null) return false;
                if (OnKey.doorType is DoorType.NumberPanel or DoorType.Windows or DoorType.CPUCodeScreen) return false;
                break;
        }

        if (entry.Category is ItemCategory.Using or ItemCategory.Item)
        {
            if (OnKey == null) return false;
            var door = OnKey!;
            bool opened = door.TestOpenLock(it.TheCode, true, entry);
            if (door.doorType == DoorType.PassPrintDoor) CloseBackpack();
            if (!opened) return false;
        }
        else
        {
            switch (it.TypeOfItem)
            {
                case ItemTipe.Medicin:
                case ItemTipe.AntiInfection:
                    PlayUseSound("UI/Healt");
                    break;
                case ItemTipe.Grenade:
                case ItemTipe.Trush:
                    if (Reloading)
                    {
                        PlayUseSound("UI/Reject");
                        if (gMgr != null) gMgr.ShowTextDialog("CANTUSEONREALOD", isShow: true, "UI/Reject", -1f, isTransleting: true, isImportant: false);
                        return false;
                    }
                    if (dkAxisJoystick != null)
                        dkAxisJoystick.ChangeControlAxis(it.TypeOfItem == ItemTipe.Trush ? DKAxisJoystick.ControlTipical.TrashThrow : DKAxisJoystick.ControlTipical.ThrowGrenade, -1);
                    PlayUseSound("UI/SelectWeapon");
                    break;
                default:
                    return false;
            }
            if (!Effect(it))
            {
                if (dkAxisJoystick != null) dkAxisJoystick.ChangeControlAxis(DKAxisJoystick.ControlTipical.GetFromData, -1);
                return false;
            }
        }

        if (!(entry.Reusage && !card))
        {
            if (entry.Value > 0) entry.Value -= 1;
            if (entry.Value <= 0) ItemsOnBag.Remove(entry);
        }
        CloseBackpack();
        return true;
    }

    // The effect of a consumable or a throwable; false when the throwable's template is missing (nothing
    // is then used up).
    private bool Effect(ItemInfo it)
    {
        if (it.TypeOfItem is ItemTipe.Medicin or ItemTipe.AntiInfection)
        {
            if (me == null) return true;
            me.Healty = MathF.Min(100f, me.Healty + DKUtils.FindItemPower(it.ItemID));
            if (me.isParasiteOnBody && it.TypeOfItem == ItemTipe.AntiInfection)
            {
                if (gMgr != null) gMgr.ShowTextDialog("PARASITE_DIE", isShow: true, null, -1f, isTransleting: true, isImportant: true);
                me.isParasiteOnBody = false;
            }
            return true;
        }
        var hand = me == null || me.LHand == null ? null : me.LHand.Find("HoldPos");
        if (hand == null) hand = me == null ? null : me.LHand;
        var made = LoadGameObject("ItemPrefab/" + EnumText.Name(it.Category) + "/" + it.ItemID, hand, Vector3.Zero, Vector3.Zero, true, null);
        var throwable = made == null ? null : made.GetComponent<ThrowItemBehavior>();
        if (throwable == null)
        {
            if (made != null) Destroy(made!);
            return false;
        }
        throwable.isGetting = false;
        throwable.Enabled = true;
        throwable.GetItem(hand);
        ThrowItem = throwable;
        onHoldTools = true;
        if (throwable.itemInfo is not null) throwable.itemInfo.UniqueID = it.UniqueID;
        if (ShotCollider != null) ShotCollider.Center = new Vector3(0f, 0.6f, 0f);
        if (string.IsNullOrEmpty(LoopMessageStr))
        {
            LoopMessageStr = "||STILLHOLDING";
            msgLoopTime = Time.Now + 10f;
            isMessageLoop = true;
        }
        return true;
    }

    /// <summary>With a world item, offers it for pick-up; without one, ends holding: throws the held
    /// throwable (<paramref name="isThrow"/>) or puts it back into the bag.</summary>
    public void IThrowItem(bool isThrow, ItemBehavior? newItem)
    {
        ShowButton(cmdCancelThrow, false);
        if (dkAxisJoystick != null) dkAxisJoystick.ChangeControlAxis(DKAxisJoystick.ControlTipical.GetFromData, -1);
        if (newItem != null)
        {
            itemToolsToPickup = newItem.Transform;
            ShowItemInfo(true, newItem.Transform, newItem.itemInfo);
            return;
        }
        DrawThrowLine(false);
        if (ThrowItem == null) return;
        var held = ThrowItem!;
        if (!isThrow)
        {
            // A bag that has filled up meanwhile refuses it: then it stays in the hand rather than being lost.
            if (dkJoystick == null || dkJoystick.PickupItem(held.Transform, held.itemInfo, null, isUseIt: false, isOnDialog: false, isListing: false)) return;
            ThrowItem = null;
            onHoldTools = false;
            if (IKanim != null) IKanim.SetInteger("HandMode", 0);
            EndHoldHint();
            return;
        }
        EndHoldHint();
        if (ThrowPower == 0f) ThrowPower = 1f;
        held.ThrowingItem(Transform.Forward, ThrowPower, Transform);
        ThrowItem = null;
    }

    private void EndHoldHint()
    {
        if (LoopMessageStr != "||STILLHOLDING") return;
        LoopMessageStr = null;
        isMessageLoop = false;
    }

    /// <summary>Shows or hides the pick-up offer over a world item (never for a barrel, never in a conversation).</summary>
    public void ShowItemInfo(bool isVisible, Transform? pickUpObject, ItemInfo? item)
    {
        if (item is not null && item.TypeOfItem == ItemTipe.ExploderBarrel) return;
        if (dkJoystick == null) return;
        if ((gMgr != null && gMgr.CONVERSATIONACTIVE) || pickUpObject == null)
        {
            dkJoystick.ShowGrabItemInfo(false, null, null, null, false);
            return;
        }
        var behaviour = pickUpObject.GameObject.GetComponent<ItemBehavior>();
        var gun = behaviour == null ? null : behaviour.weaponItem;
        if (Prefs.GetInt(PrefKeys.Vibration) == 1 && Prefs.GetInt(PrefKeys.VibrateOnNotice) == 1) Engine.Service<VibrationService>().Vibrate(0.05f);
        dkJoystick.ShowGrabItemInfo(isVisible, pickUpObject, item, gun, false);
    }
}
