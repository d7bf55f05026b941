using Dravik.Weapon.Item;
using Engine.UI;

namespace Dravik.Controller;

// Moving the selected row between the backpack and the storage box, and using the selected backpack row.
public partial class DKJoystick
{
    /// <summary>The largest count of one stack.</summary>
    public const int StackCap = 99_999_999;

    // An ammunition row names its stack by the family's identifier ("RIFLE.AMMO"); a stack filed under
    // another name (a gun taken again turned into its rounds) is still found by its family.
    internal static BulletItem? FindAmmo(List<BulletItem> list, string id) =>
        list.FirstOrDefault(b => b.BulletID == id) ??
        list.FirstOrDefault(b => DKUtils.FindItemID(ItemTipe.Ammo, 0, DKUtils.WeaponTipeFromCategory(b.CateOfWeapon)) == id);

    internal static ItemInfo? FindItem(List<ItemInfo> list, string[] f)
    {
        string kind = f[3].ToUpperInvariant();
        string unique = f.Length > 4 ? f[4] : "";
        if (kind is "KEY" or "ITEM") return list.FirstOrDefault(i => i.ItemID == f[2] && (i.UniqueID ?? "") == unique);
        return list.FirstOrDefault(i => i.ItemID == f[2]);
    }

    // The entry a row was built from: rows carry the entry's unique id, and a bag can hold several entries of
    // one identifier (cards of one number), of which the first is not always the one chosen.
    private static ItemInfo? FindRow(List<ItemInfo> list, string[] f)
    {
        string unique = f.Length > 4 ? f[4] : "";
        return list.FirstOrDefault(i => i.ItemID == f[2] && (i.UniqueID ?? "") == unique) ?? FindItem(list, f);
    }

    /// <summary>Moves <see cref="CurrentValue"/> units of the row <paramref name="_itemID"/> (a gun whole) from the
    /// storage box to the backpack (<paramref name="FromStorage"/>) or back. A move into the backpack must fit
    /// its capacity.</summary>
    public void MoveItem(bool FromStorage, string? _itemID)
    {
        var capacity = Dialog("MyStorageDialog/BagItem/BagInfoPanel/txtCapacity");
        var capacityText = capacity == null ? null : capacity.GameObject.GetComponent<Text>();
        if (capacityText != null) capacityText.Value = Tr("CAPACITY") + " :" + Capacity() + " Item(s)";
        var player = Owner;
        var f = (_itemID ?? "").Split('¤');
        if (player == null || f.Length < 4) return;
        int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int group);
        var weapon = Weapon;
        var boxGuns = weapon != null ? weapon.AllWeapon : new List<WeaponItem>();
        var boxAmmo = weapon != null ? weapon.myBullet : new List<BulletItem>();
        int amount = CurrentValue;
        switch (group)
        {
            case 2:
            {
                var from = FromStorage ? boxAmmo : player.BulletOnBag;
                var to = FromStorage ? player.BulletOnBag : boxAmmo;
                var source = FindAmmo(from, f[2]);
                if (source is null || amount < 1 || source.BulletValue < amount) return;
                if (FromStorage && !CheckItemToBring(DKUtils.FindGroupFromType(ItemTipe.Ammo), source.BulletID, ItemTipe.Ammo))
                {
                    Refuse();
                    return;
                }
                // Only what the stack can hold moves; the rest stays where it was.
                source.BulletValue -= AddRounds(to, f[2], source.CateOfWeapon, amount, whole: false);
                if (source.BulletValue < 1) from.Remove(source);
                break;
            }
            case 1:
            {
                var from = FromStorage ? boxGuns : player.WeaponOnBag;
                var to = FromStorage ? player.WeaponOnBag : boxGuns;
                var gun = from.FirstOrDefault(g => g.WeaponID == f[2]);
                if (gun is null) return;
                if (FromStorage && !CheckItemToBring(DKUtils.FindGroupFromType(ItemTipe.Gun), gun.WeaponID, ItemTipe.Gun))
                {
                    Refuse();
                    return;
                }
                PutGun(gun, from, to, FromStorage ? player.BulletOnBag : boxAmmo, weapon, whole: false);
                break;
            }
            case 0:
            {
                var from = FromStorage ? player.MyItems : player.ItemsOnBag;
                var to = FromStorage ? player.ItemsOnBag : player.MyItems;
                var item = FindRow(from, f);
                if (item is null || amount < 1 || item.Value < amount) return;
                if (FromStorage && !CheckItemToBring(DKUtils.FindGroupFromType(item.TypeOfItem), item.ItemID, item.TypeOfItem))
                {
                    Refuse();
                    return;
                }
                // Onto a stack of the very same thing only: a card joining another card of its number would
                // lose its own code, and with it the door it opens.
                var dest = item.TypeOfItem == ItemTipe.Key ? null : to.FirstOrDefault(b => SameStack(b, item));
                item.Value -= PutItem(to, item, amount, dest, whole: false);
                if (item.Value < 1) from.Remove(item);
                break;
            }
        }
        // Moves made one after another in one go (the capacity repair after a load) show their result once.
        if (!_movesInBatch) AfterMove();
        else
        {
            _batchMoved = true;
            DropEmptyStacks(player!, boxAmmo);
        }
    }

    // What building the two storage lists after a move does to the lists themselves, so that a run of moves
    // counts the bag's slots as it did with the lists built after each move.
    private static void DropEmptyStacks(DKPlayerControl player, List<BulletItem> boxAmmo)
    {
        player.MyItems.RemoveAll(i => i.Value < 1);
        boxAmmo.RemoveAll(b => b.BulletValue < 1);
        player.ItemsOnBag.RemoveAll(i => i.Value < 1);
        player.BulletOnBag.RemoveAll(b => b.BulletValue < 1);
    }

    /// <summary>Adds <paramref name="count"/> rounds of <paramref name="category"/> to the stack <paramref name="id"/>
    /// names in <paramref name="to"/> (a new stack without one); the rounds that went in. A stack holds at most
    /// <see cref="StackCap"/>: the rest stays out, or with <paramref name="whole"/> starts a stack of its own.</summary>
    private static int AddRounds(List<BulletItem> to, string id, WeaponCategory category, int count, bool whole)
    {
        var family = DKUtils.FindItemID(ItemTipe.Ammo, 0, DKUtils.WeaponTipeFromCategory(category));
        var stack = FindAmmo(to, id);
        if (stack is null)
        {
            to.Add(new BulletItem(family, category, 0, count));
            return count;
        }
        int taken = Math.Min(count, StackCap - Math.Min(stack.BulletValue, StackCap));
        stack.BulletValue += taken;
        if (!whole || taken == count) return taken;
        to.Add(new BulletItem(family, category, 0, count - taken));
        return count;
    }

    /// <summary>Adds <paramref name="amount"/> units of <paramref name="item"/> to <paramref name="dest"/>, the
    /// destination entry it stacks onto (a new entry of <paramref name="to"/> without one); the units that went
    /// in. As <see cref="AddRounds"/>, what a full stack cannot hold stays out unless <paramref name="whole"/>.</summary>
    private static int PutItem(List<ItemInfo> to, ItemInfo item, int amount, ItemInfo? dest, bool whole)
    {
        int taken = amount;
        if (dest is not null)
        {
            taken = Math.Min(amount, StackCap - Math.Min(dest.Value, StackCap));
            dest.Value += taken;
            if (!whole || taken == amount) return taken;
        }
        to.Add(new ItemInfo(item.TypeOfItem, item.ItemID, item.SpecificIndex, item.TheCode, amount - (dest is null ? 0 : taken), item.Weight, 0,
            item.Category, item.Weapon, item.UniqueID, item.CustomIcon, item.Reusage));
        return amount;
    }

    /// <summary>Moves <paramref name="gun"/> from <paramref name="from"/> to <paramref name="to"/>, leaving the hand
    /// first when it is held. A side that already holds that gun keeps no second one, only its rounds, which go to
    /// <paramref name="ammoTo"/> (all of them with <paramref name="whole"/>, as <see cref="AddRounds"/>).</summary>
    private static void PutGun(WeaponItem gun, List<WeaponItem> from, List<WeaponItem> to, List<BulletItem> ammoTo, WeaponBehavior? weapon, bool whole)
    {
        // The gun leaves the hand whichever way it goes.
        if (gun.WeaponObject != null)
        {
            Destroy(gun.WeaponObject);
            gun.WeaponObject = null;
            if (weapon != null)
            {
                weapon.weaponTipe = WeaponTipe.None;
                weapon.UsingWeapon();
            }
        }
        if (!to.Any(g => g.WeaponID == gun.WeaponID))
        {
            WeaponItem? moved = null;
            DKUtils.SetWeaponItem(gun.TypeOfWeapon, ref moved, gun.BulletValue);
            moved!.PurchaseType = gun.PurchaseType;
            to.Add(moved);
        }
        else if (gun.BulletValue > 0)
        {
            // A second gun of a kind the other side already holds is not kept, but its rounds are.
            AddRounds(ammoTo, DKUtils.FindItemID(ItemTipe.Ammo, 0, gun.TypeOfWeapon), DKUtils.CategoryOfWeapon(gun.TypeOfWeapon), gun.BulletValue, whole);
        }
        from.Remove(gun);
    }

    // Set while a run of moves refreshes the screen only after its last move.
    [NonSerialized] private bool _movesInBatch, _batchMoved;

    /// <summary>The screen after a move: the weapon button and selector, the storage screen's two lists built
    /// anew on the "all" tab, the move's sound.</summary>
    private void AfterMove()
    {
        InitializeWeaponButton();
        // The selector lists only what the bag carries: a gun put into the box leaves it now.
        InitializeWeapon(WeaponTipe.None);
        if (cmdUp != null && cmdUp.Transform.Parent != null) cmdUp.Transform.Parent.GameObject.SetActive(false);
        if (cmdMoveItem != null) cmdMoveItem.GameObject.SetActive(false);
        PlayUi("MoveItem");
        ShowDialog("MyStorageDialog/StorageItem/InfoPanel", false);
        SelectedTabDialogItem(0);
    }

    /// <summary>Runs <paramref name="moves"/> (calls of <see cref="MoveItem"/>) with the screen refreshed once after
    /// the last of them that moved anything: each refresh builds every row of both storage lists, so a
    /// refresh per move made a long run cost the square of its length.</summary>
    private void MoveInBatch(Action moves)
    {
        _movesInBatch = true;
        _batchMoved = false;
        try
        {
            moves();
        }
        finally
        {
            _movesInBatch = false;
        }
        if (_batchMoved) AfterMove();
    }

    private void Refuse()
    {
        if (gMgr != null) gMgr.ShowTextDialog("OVERWEIGHT", isShow: true, "UI/Reject", -1, isTransleting: true, isImportant: true);
    }

    /// <summary>Uses the selected backpack row (<see cref="UseItemID"/>): a gun is taken in hand, an item does
    /// what its kind does; a use that took place closes the backpack.</summary>
    public void UseMyItem()
    {
        var player = Owner;
        var f = (UseItemID ?? "").Split('¤');
        if (player == null || f.Length < 4) return;
        var item = FindItem(player.ItemsOnBag, f);
        InitializeWeaponButton();
        if (item is not null && item.TypeOfItem == ItemTipe.Grenade && player.onHoldTools)
        {
            if (gMgr != null) gMgr.ShowTextDialog("BOMBINHAND", isShow: true, "UI/Reject", 0.25f, isTransleting: true, isImportant: false);
            return;
        }
        WeaponItem? gun = item is null ? player.WeaponOnBag.FirstOrDefault(w => w.WeaponID == f[2]) : null;
        if (!player.UseItem(item, gun, false)) return;
        OpenDialog(isShow: false, cate: ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: false);
        var icon = Dialog("MyItemDialog/Backpack/InfoPanel/imgItem/imgIcon");
        var image = icon == null ? null : icon.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = null;
    }
}
