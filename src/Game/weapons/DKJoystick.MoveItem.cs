/*
 * Transfers part of a stack, or one whole gun, between the lists the player carries and the
 * storage lists. The row key's group number picks the pair of lists, and the direction flag
 * decides which of the two is the source. Each case finds its source entry, checks bag capacity
 * when the move goes into the bag, fills the destination, then shrinks or removes the source.
 * Every early return comes before either list is touched, and it also skips the button, sound and
 * tab refresh that ends a move.
 */
namespace Dravik.Controller;

// Moving a row between the backpack and the storage box: the storage screen's move button and the
// capacity repair after a load both come through here.
public partial class DKJoystick
{
    /// <summary>Moves <see cref="CurrentValue"/> units of the row <paramref name="_itemID"/> (a gun whole)
    /// from storage to the bag (<paramref name="FromStorage"/>) or from the bag to storage.</summary>
    public void MoveItem(bool FromStorage, string? _itemID)
    {
        if (dkPlayer == null || _itemID is null) return;
        var player = dkPlayer!;
        // The capacity label is rewritten before the row key is checked, so it is brought up to
        // date even when the move is then refused.
        if (StorageDialog != null)
        {
            var capacity = StorageDialog!.Parent == null ? null : StorageDialog.Parent!.Find("MyStorageDialog/BagItem/BagInfoPanel/txtCapacity");
            var label = capacity == null ? null : capacity!.GameObject.GetComponent<Engine.UI.Text>();
            if (label != null) label!.Value = DKUtils.Translate("CAPACITY", false) + " :" + player.MaxColumn.ToString(CultureInfo.InvariantCulture) + " Item(s)";
        }
        // The first part of the key is ignored: "x¤2¤RIFLE.AMMO" gives group 2 and id
        // "RIFLE.AMMO". The type name and unique id are optional and default to empty.
        var f = _itemID.Split('¤');
        if (f.Length < 3 || !int.TryParse(f[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var group)) return;
        string id = f[2];
        string typeName = f.Length > 3 ? f[3] : "";
        string unique = f.Length > 4 ? f[4] : "";
        // With no DKWeapon, empty lists stand in, so taking a gun or rounds out of storage finds
        // no source and returns.
        var storeGuns = DKWeapon != null ? DKWeapon!.AllWeapon : new List<WeaponItem>();
        var storeRounds = DKWeapon != null ? DKWeapon!.myBullet : new List<BulletItem>();

        switch (group)
        {
            case 2:
            {
                var from = FromStorage ? storeRounds : player.BulletOnBag;
                var to = FromStorage ? player.BulletOnBag : storeRounds;
                var source = from.FirstOrDefault(b => b.BulletID == id);
                // There is no partial move: asking for 40 from a stack of 30 leaves both sides as
                // they were.
                if (source is null || source.BulletValue < CurrentValue) return;
                // Only the bag has a limit. A stack already there under this id gives its slot
                // back in the check, so with MaxColumn 10 and 11 entries carried, rounds can still
                // join it.
                if (FromStorage && !CheckItemToBring("AMMO", source.BulletID, ItemTipe.Ammo))
                {
                    Overweight();
                    return;
                }
                var dest = to.FirstOrDefault(b => b.BulletID == id);
                if (dest is not null) dest.BulletValue = AddCapped(dest.BulletValue, CurrentValue);
                else to.Add(new BulletItem(source.BulletID, source.CateOfWeapon, 0f, CurrentValue));
                source.BulletValue -= CurrentValue;
                // An emptied stack must go, because the capacity check counts entries, not units.
                if (source.BulletValue < 1) from.Remove(source);
                break;
            }
            case 1:
            {
                var from = FromStorage ? storeGuns : player.WeaponOnBag;
                var to = FromStorage ? player.WeaponOnBag : storeGuns;
                var source = from.FirstOrDefault(w => w.WeaponID == id);
                if (source is null) return;
                if (FromStorage && !CheckItemToBring("WEAPONS", source.WeaponID, ItemTipe.Gun))
                {
                    Overweight();
                    return;
                }
                if (!to.Any(w => w.WeaponID == id))
                {
                    // A gun with a live object has that object destroyed and the weapon type reset
                    // to None before UsingWeapon runs.
                    if (source.WeaponObject != null)
                    {
                        Destroy(source.WeaponObject!);
                        if (DKWeapon != null)
                        {
                            DKWeapon!.weaponTipe = WeaponTipe.None;
                            DKWeapon.UsingWeapon();
                        }
                    }
                    // The destination gets a fresh record built from type and rounds;
                    // SetWeaponItem is not given the purchase type, so it is copied afterwards.
                    WeaponItem? gun = null;
                    DKUtils.SetWeaponItem(source.TypeOfWeapon, ref gun, source.BulletValue);
                    gun!.PurchaseType = source.PurchaseType;
                    to.Add(gun);
                }
                from.Remove(source);
                break;
            }
            case 0:
            {
                var from = FromStorage ? player.MyItems : player.ItemsOnBag;
                var to = FromStorage ? player.ItemsOnBag : player.MyItems;
                // Keys and items can share an ItemID, so their unique id must match too; other
                // kinds take the first entry with the id.
                bool byUnique = typeName.ToUpperInvariant() is "KEY" or "ITEM";
                bool Match(ItemInfo i) => i.ItemID == id && (!byUnique || i.UniqueID == unique);
                var source = from.FirstOrDefault(Match);
                if (source is null || source.Value < CurrentValue) return;
                if (FromStorage && !CheckItemToBring("ITEMS", source.ItemID, source.TypeOfItem))
                {
                    Overweight();
                    return;
                }
                // A key never merges, so each one moved becomes an entry of its own.
                var dest = source.TypeOfItem == ItemTipe.Key ? null : to.FirstOrDefault(Match);
                if (dest is not null) dest.Value = AddCapped(dest.Value, CurrentValue);
                else
                    to.Add(new ItemInfo(source.TypeOfItem, source.ItemID, source.SpecificIndex, source.TheCode, CurrentValue, source.Weight, 0f, source.Category,
                        source.Weapon, source.UniqueID, source.CustomIcon, source.Reusage));
                source.Value -= CurrentValue;
                if (source.Value < 1) from.Remove(source);
                break;
            }
        }
        InitializeWeaponButton();
        if (cmdUp != null && cmdUp!.Transform.Parent != null) cmdUp.Transform.Parent!.GameObject.SetActive(false);
        if (cmdMoveItem != null) cmdMoveItem!.GameObject.SetActive(false);
        PlayerSound("UI", "MoveItem");
        // Comes last so that the tab is shown from the changed lists.
        SelectedTabDialogItem(0);
    }

    /// <summary>
    /// Only shows the refusal; the caller has to return by itself.
    /// </summary>
    private void Overweight()
    {
        if (gMgr != null) gMgr!.ShowTextDialog("OVERWEIGHT", isShow: true, "UI/Reject", -1f, isTransleting: true, isImportant: true);
    }
}
