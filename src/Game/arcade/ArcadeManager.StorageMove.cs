using Dravik.Controller;
using Engine.UI;

namespace Dravik.Manager;

// Moving the selected row of the arcade storage dialog between the storage box and the backpack, by the
// rules of the game's storage screen: into the backpack only within its capacity, into the box always.
public partial class ArcadeManager
{
    /// <summary>Moves <see cref="CurrentValue"/> units of the row <paramref name="_itemID"/> (a gun whole) from the box
    /// into the bag (<paramref name="FromStorage"/>) or back. A move that does not fit the bag says "OVERWEIGHT" and
    /// changes nothing; an amount larger than the stack, or an entry gone since its row was made, does nothing.</summary>
    public void MoveItem(bool FromStorage, string? _itemID)
    {
        ShowCapacity();
        var f = (_itemID ?? "").Split('¤');
        if (f.Length < 4) return;
        int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int group);
        var moved = group switch
        {
            2 => MoveAmmo(FromStorage, f[2]),
            1 => MoveGun(FromStorage, f[2]),
            0 => MoveStack(FromStorage, f),
            _ => Move.Done,
        };
        if (moved == Move.Refused)
        {
            ShowTextDialog("OVERWEIGHT", isShow: true, "UI/Reject", -1, isTransleting: true, isImportant: false);
            return;
        }
        if (moved == Move.Nothing) return;
        ShowAmountChooser(false);
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(false);
        MenuSound("UI", "MoveItem");
        ShowPart(StoragePart("StorageItem/InfoPanel"), false);
        SelectedTabDialogItem(0);
        hasMoving = true;
    }

    private enum Move { Done, Nothing, Refused }

    private Move MoveAmmo(bool fromBox, string id)
    {
        var from = fromBox ? BulletOnBox : BulletOnBag;
        var to = fromBox ? BulletOnBag : BulletOnBox;
        int amount = CurrentValue;
        var source = DKJoystick.FindAmmo(from, id);
        if (source is null || amount < 1 || source.BulletValue < amount) return Move.Nothing;
        if (fromBox && !CheckItemToBring(DKUtils.FindGroupFromType(ItemTipe.Ammo), source.BulletID, ItemTipe.Ammo)) return Move.Refused;
        var dest = DKJoystick.FindAmmo(to, id);
        if (dest is null) to.Add(new BulletItem(source.BulletID, source.CateOfWeapon, 0f, amount));
        else
        {
            // Only what the stack can hold moves; the rest stays where it was.
            amount = Math.Min(amount, DKJoystick.StackCap - Math.Min(dest.BulletValue, DKJoystick.StackCap));
            dest.BulletValue += amount;
        }
        source.BulletValue -= amount;
        if (source.BulletValue < 1) from.Remove(source);
        return Move.Done;
    }

    private Move MoveGun(bool fromBox, string id)
    {
        var from = fromBox ? WeaponOnBox : WeaponOnBag;
        var to = fromBox ? WeaponOnBag : WeaponOnBox;
        var gun = from.FirstOrDefault(g => g.WeaponID == id);
        if (gun is null) return Move.Nothing;
        if (fromBox && !CheckItemToBring(DKUtils.FindGroupFromType(ItemTipe.Gun), gun.WeaponID, ItemTipe.Gun)) return Move.Refused;
        if (!to.Any(g => g.WeaponID == gun.WeaponID))
        {
            WeaponItem? copy = null;
            DKUtils.SetWeaponItem(gun.TypeOfWeapon, ref copy, gun.BulletValue);
            copy!.PurchaseType = gun.PurchaseType;
            to.Add(copy);
        }
        else if (gun.BulletValue > 0)
        {
            // A second gun of a kind the other side holds is not kept, but the rounds in it are, as in the game.
            var ammoTo = fromBox ? BulletOnBag : BulletOnBox;
            var ammoId = DKUtils.FindItemID(ItemTipe.Ammo, 0, gun.TypeOfWeapon);
            var stack = DKJoystick.FindAmmo(ammoTo, ammoId);
            if (stack is null) ammoTo.Add(new BulletItem(ammoId, DKUtils.CategoryOfWeapon(gun.TypeOfWeapon), 0f, gun.BulletValue));
            else stack.BulletValue = (int)Math.Min((long)stack.BulletValue + gun.BulletValue, DKJoystick.StackCap);
        }
        from.Remove(gun);
        return Move.Done;
    }

    private Move MoveStack(bool fromBox, string[] f)
    {
        var from = fromBox ? ItemsOnBox : ItemsOnBag;
        var to = fromBox ? ItemsOnBag : ItemsOnBox;
        int amount = CurrentValue;
        var item = DKJoystick.FindItem(from, f);
        if (item is null || amount < 1 || item.Value < amount) return Move.Nothing;
        if (fromBox && !CheckItemToBring(DKUtils.FindGroupFromType(item.TypeOfItem), item.ItemID, item.TypeOfItem)) return Move.Refused;
        var dest = item.TypeOfItem == ItemTipe.Key ? null : DKJoystick.FindItem(to, f);
        if (dest is null)
        {
            to.Add(new ItemInfo(item.TypeOfItem, item.ItemID, item.SpecificIndex, item.TheCode, amount, 0f, 0f, item.Category, item.Weapon,
                item.UniqueID, item.CustomIcon, item.Reusage));
        }
        else
        {
            amount = Math.Min(amount, DKJoystick.StackCap - Math.Min(dest.Value, DKJoystick.StackCap));
            dest.Value += amount;
        }
        item.Value -= amount;
        if (item.Value < 1) from.Remove(item);
        return Move.Done;
    }
}
