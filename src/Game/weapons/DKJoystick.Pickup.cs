using Dravik.Weapon.Item;
using Dravik.Weapon.Stuff;

namespace Dravik.Controller;

// Taking an item into the inventory: whether it fits the backpack, how it stacks, and what is recorded
// of the world object taken. Using an item at once comes with item use; until then a pick-up-and-use
// only takes it.
public partial class DKJoystick
{
    private const int CountCap = 99_999_999;

    /// <summary>Takes <paramref name="newItem"/> (from <paramref name="ItemObject"/>, which may be none) into
    /// the bag, or on a dialog into storage when the bag is full. True when the bag refused it.</summary>
    public bool PickupItem(Transform? ItemObject, ItemInfo newItem, WeaponItem? nGun, bool isUseIt, bool isOnDialog, bool isListing)
    {
        if (dkPlayer == null) return true;
        var player = dkPlayer!;
        var cameAs = newItem.TypeOfItem;
        if (cameAs == ItemTipe.RubishStock)
        {
            newItem = new ItemInfo(ItemTipe.Trush, DKUtils.FindItemID(ItemTipe.Trush, newItem.SpecificIndex, WeaponTipe.None), newItem.SpecificIndex,
                newItem.TheCode, newItem.Value, 0f, 0f, newItem.Category, WeaponTipe.None, newItem.UniqueID, newItem.CustomIcon, newItem.Reusage);
        }
        Transform? panel = null;
        if (isOnDialog) panel = DialogMenu == null ? null : DialogMenu!.Find("GetItemInfoOnDialog");
        else if (MainCanvas != null) panel = MainCanvas!.Find("GetItemInfo");
        player.SetFollower(18, null, "GETITEM|" + newItem.UniqueID);

        bool result = false;
        if (newItem.TypeOfItem == ItemTipe.Backpack)
        {
            if (Enum.TryParse<LevelOf>("Level" + newItem.SpecificIndex.ToString(CultureInfo.InvariantCulture), out var level) && DKUtils.InitBagLevel(level) > player.MaxColumn)
            {
                player.BagLevel = level;
                player.MaxColumn = DKUtils.InitBagLevel(level);
            }
            DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "TakeItem"), PlayerAudio(), ContinueSound: false, Looping: false, isListing: false);
            if (gMgr != null)
                gMgr!.ShowTextDialog((DKUtils.Translate("HAVEABAG", false) ?? "") + " " + player.MaxColumn.ToString(CultureInfo.InvariantCulture) + " Items",
                    isShow: true, null, 3f, isTransleting: false, isImportant: false);
            if (cmdBag != null) cmdBag!.GameObject.SetActive(true);
        }
        else
        {
            bool fits = CheckItemToBring(DKUtils.FindGroupFromType(newItem.TypeOfItem), newItem.ItemID ?? "", newItem.TypeOfItem);
            bool passesThrough = isUseIt && newItem.Value == 1 && newItem.TypeOfItem is ItemTipe.Medicin or ItemTipe.AntiInfection or ItemTipe.Trush or ItemTipe.Grenade;
            if (!fits && !passesThrough)
            {
                string key = player.MaxColumn == 0 || player.BagLevel == LevelOf.Level0 ? "NOTHAVEBAG" : isOnDialog ? "OVERWEIGHTTOBOX" : "OVERWEIGHT";
                if (gMgr != null) gMgr!.ShowTextDialog(key, isShow: true, "UI/Reject", -1f, isTransleting: true, isImportant: false);
                result = true;
                if (!isOnDialog) return true;
            }
            FileByType(newItem, nGun, ItemObject, toStorage: result);
        }

        InitializeWeaponButton();
        if (ItemObject != null && panel != null)
        {
            var behaviour = ItemObject!.GameObject.GetComponent<ItemBehavior>();
            if (behaviour != null && !string.IsNullOrEmpty(behaviour!.NextMission) && gMgr != null)
                gMgr!.AddFilesAndNotif(behaviour.NextMission!, "DK01", isUseAnim: true, -1);
            if (newItem.TypeOfItem is ItemTipe.Grenade or ItemTipe.Trush && gMgr != null) gMgr!.TutorialCheck("Tut_Throw", false);
        }
        if (panel != null) Destroy(panel!.GameObject);
        Show(BagLoading, false);
        Show(ItemDialog, false);
        Show(BagMenu, false);
        if (newItem.TypeOfItem != ItemTipe.Trush && isListing && gMgr != null)
        {
            var parts = ItemObject == null ? Array.Empty<string>() : ItemObject!.Name.Split('|');
            bool story = parts.Length > 1 && string.Equals(parts[1], "RES", StringComparison.OrdinalIgnoreCase);
            gMgr!.ListingGetItems(true, newItem.UniqueID, ItemObject, story);
        }
        if (ItemObject != null && cameAs != ItemTipe.RubishStock) Destroy(ItemObject!.GameObject);
        if (isOnDialog) Time.Scale = 1f;
        return result;
    }

    private void FileByType(ItemInfo item, WeaponItem? nGun, Transform? itemObject, bool toStorage)
    {
        var player = dkPlayer!;
        var weapons = DKWeapon;
        switch (item.TypeOfItem)
        {
            case ItemTipe.Gun:
            {
                if (nGun is null) return;
                bool owned = player.WeaponOnBag.Any(w => w.TypeOfWeapon == nGun.TypeOfWeapon && w.WeaponID == nGun.WeaponID)
                             || (weapons != null && weapons!.AllWeapon.Any(w => w.TypeOfWeapon == nGun.TypeOfWeapon && w.WeaponID == nGun.WeaponID));
                if (owned)
                {
                    var rounds = new ItemInfo(ItemTipe.Ammo, DKUtils.FindItemID(ItemTipe.Ammo, 0, nGun.TypeOfWeapon), 0, item.TheCode, 500, 0f, 0f,
                        ItemCategory.Weapon, nGun.TypeOfWeapon, item.UniqueID, null, false);
                    FileByType(rounds, null, itemObject, toStorage);
                    return;
                }
                var list = toStorage && weapons != null ? weapons!.AllWeapon : player.WeaponOnBag;
                if (list.Any(w => w.TypeOfWeapon == nGun.TypeOfWeapon)) return;
                WeaponItem? gun = null;
                DKUtils.SetWeaponItem(nGun.TypeOfWeapon, ref gun, nGun.BulletValue);
                if (gun is null) return;
                gun.PurchaseType = nGun.PurchaseType;
                list.Add(gun);
                DKUtils.PlayClipsound(DKUtils.FindAudio("Weapon", "Kokang"), PlayerAudio(), ContinueSound: false, Looping: false, isListing: false);
                if (!toStorage) AddWeaponUI(gun.TypeOfWeapon, nGun.BulletValue, nGun.MaxBullet);
                return;
            }
            case ItemTipe.Files:
                AddFileToBag(item);
                return;
            case ItemTipe.Ammo:
            {
                var list = toStorage && weapons != null ? weapons!.myBullet : player.BulletOnBag;
                var category = DKUtils.CategoryOfWeapon(item.Weapon);
                var stack = list.Find(b => b.CateOfWeapon == category);
                if (stack is not null) stack.BulletValue = (int)Math.Min((long)stack.BulletValue + item.Value, CountCap);
                else list.Add(new BulletItem(DKUtils.FindItemID(ItemTipe.Ammo, 0, item.Weapon), category, 0f, Math.Min(item.Value, CountCap)));
                DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "TakeWeapon"), PlayerAudio(), ContinueSound: false, Looping: false, isListing: false);
                return;
            }
            default:
            {
                var list = toStorage ? player.MyItems : player.ItemsOnBag;
                var entry = list.Find(i => i.ItemID == item.ItemID);
                bool stacks = item.TypeOfItem != ItemTipe.Key && !(item.TypeOfItem == ItemTipe.Item && item.Weapon == WeaponTipe.None);
                // The sum is capped, so a stack never passes the limit nor overflows.
                if (entry is not null && stacks) entry.Value = (int)Math.Min((long)entry.Value + item.Value, CountCap);
                else
                    list.Add(new ItemInfo(item.TypeOfItem, item.ItemID, item.SpecificIndex, item.TheCode, item.Value, item.Weight, 0f, item.Category,
                        item.Weapon, item.UniqueID, item.CustomIcon, item.Reusage));
                DKUtils.PlayClipsound(DKUtils.FindAudio("UI", item.TypeOfItem == ItemTipe.Trush ? "Reject" : "TakeItem"), PlayerAudio(),
                    ContinueSound: false, Looping: false, isListing: false);
                return;
            }
        }
    }
}
