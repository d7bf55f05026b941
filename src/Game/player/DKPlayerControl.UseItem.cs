/*
 * Puts a gun in hand or spends one unit of a bag stack, making its checks first and reducing the
 * stack last. An item goes one of two ways: the Using and Item categories are tried on OnKey, the
 * lock that ShowOpenGameKey records, while the rest must be medicine or an anti-infection drug and
 * act on health. A refusal returns false before a unit is taken.
 */
using Dravik.GameKey;
using Dravik.Ragdoll;
using Dravik.Weapon.Item;

namespace Dravik.Controller;

// Using what the backpack holds: a gun taken in hand, medicine and anti-infection drugs, keys and cards
// on the lock in reach.
public partial class DKPlayerControl
{
    /// <summary>Uses <paramref name="weaponItem"/> (takes it in hand) or <paramref name="item"/>: the very bag stack, or
    /// with <paramref name="isDirect"/> an item to be matched in the bag. True when the use took place; one
    /// unit of a used item is taken from the bag.</summary>
    public bool UseItem(ItemInfo? item, WeaponItem? weaponItem, bool isDirect)
    {
        if (item is null && weaponItem is null) return false;
        if (myWeapon == null) myWeapon = GetComponent<WeaponBehavior>();
        var manager = Manager();
        // A gun wins when both arguments are given, and this branch returns by itself, so no bag
        // stack is reduced for it.
        if (weaponItem is not null)
        {
            if (myWeapon == null) return false;
            if (myWeapon!.OnReload)
            {
                if (manager != null) manager!.ShowTextDialog("CANTUSEONREALOD", isShow: true, "UI/Reject", -1, isTransleting: true, isImportant: false);
                return false;
            }
            // UsingWeapon gets no argument, so the wanted type is stored first.
            myWeapon.weaponTipe = weaponItem.TypeOfWeapon;
            myWeapon.UsingWeapon();
            return true;
        }
        var used = item!;
        // A direct item is compared by id, category and type and the first match is used;
        // otherwise only the same object counts, so an equal copy finds nothing.
        var entry = ItemsOnBag.FirstOrDefault(i => isDirect
            ? i.ItemID == used.ItemID && i.Category == used.Category && i.TypeOfItem == used.TypeOfItem
            : ReferenceEquals(i, used));
        if (used.TypeOfItem == ItemTipe.Trush && onHoldTools && ThrowItem != null)
        {
            if (manager != null) manager!.ShowTextDialog("STILLHOLDING", isShow: true, null, -1, isTransleting: true, isImportant: false);
            return false;
        }
        if (entry is null) return false;
        switch (entry.TypeOfItem)
        {
            case ItemTipe.Item or ItemTipe.AccessCard:
                if (OnKey == null || OnKey!.doorType is not (DoorType.Item or DoorType.USBInjectorCode or DoorType.PassPrintDoor or DoorType.CardInjectorCode)) return false;
                break;
            case ItemTipe.Key:
                if (OnKey == null || OnKey!.doorType is DoorType.NumberPanel or DoorType.Windows or DoorType.CPUCodeScreen) return false;
                break;
        }
        // Worked out before TestOpenLock, because OnKey may be null afterwards. The "or" belongs
        // to the type pattern, so both types still need the lock condition.
        bool cardFlag = entry.TypeOfItem is ItemTipe.Item or ItemTipe.AccessCard && OnKey != null && OnKey!.doorType == DoorType.CardInjectorCode;
        if (entry.Category is ItemCategory.Using or ItemCategory.Item)
        {
            if (OnKey == null) return false;
            bool passed = OnKey!.TestOpenLock(used.TheCode, true, entry);
            // A pass-print lock closes the bag even when the test fails; with other locks it stays
            // open after a failure.
            if (OnKey != null && OnKey!.doorType == DoorType.PassPrintDoor) CloseBackpack();
            if (!passed) return false;
        }
        else
        {
            switch (used.TypeOfItem)
            {
                case ItemTipe.Medicin or ItemTipe.AntiInfection:
                    DKUtils.PlayClipsound(DKUtils.FindAudio(null, "UI/Healt"), MainAudio, ContinueSound: false, Looping: false, isListing: false);
                    if (me == null) me = GetComponent<Player_RagdollManager>();
                    if (me != null)
                    {
                        // Health is capped at 100: 85 plus a power of 30 gives 100, not 115.
                        me!.Healty = MathF.Min(100f, me.Healty + DKUtils.FindItemPower(used.ItemID));
                        if (me.isParasiteOnBody && used.TypeOfItem == ItemTipe.AntiInfection)
                        {
                            if (manager != null) manager!.ShowTextDialog("PARASITE_DIE", isShow: true, null, -1, isTransleting: true, isImportant: true);
                            me.isParasiteOnBody = false;
                        }
                    }
                    break;
                default:
                    // Holding a grenade or trash for a throw comes with the throwing.
                    return false;
            }
        }
        // A card injector uses up even a reusable stack. Value 3 becomes 2 and stays; 1 becomes 0
        // and the stack leaves the bag.
        if (!entry.Reusage || cardFlag)
        {
            if (entry.Value > 0) entry.Value--;
            if (entry.Value <= 0) ItemsOnBag.Remove(entry);
        }
        CloseBackpack();
        return true;
    }

    private void CloseBackpack()
    {
        if (dkJoystick != null) dkJoystick!.OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
    }
}
