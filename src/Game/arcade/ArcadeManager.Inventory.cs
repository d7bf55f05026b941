namespace Dravik.Manager;

// The arcade menu's inventory: the saved bag and storage lists, and the pick-up that files what the menu's
// shop sells straight into storage (there is no backpack to refuse it).
public partial class ArcadeManager
{
    // The six lists are the save's, read and written by the menus, not scene data.
    [NonSerialized] public List<ItemInfo> ItemsOnBox = new();
    [NonSerialized] public List<WeaponItem> WeaponOnBox = new();
    [NonSerialized] public List<BulletItem> BulletOnBox = new();
    [NonSerialized] public List<ItemInfo> ItemsOnBag = new();
    [NonSerialized] public List<WeaponItem> WeaponOnBag = new();
    [NonSerialized] public List<BulletItem> BulletOnBag = new();

    /// <summary>Capacity of the arcade bag in slots.</summary>
    public int MaxColumn;

    /// <summary>The menu's own audio source.</summary>
    [NonSerialized] public AudioSource? UIAudio;

    private void MenuSound(string? category, string clip) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(category, clip), UIAudio, ContinueSound: false, Looping: false, isListing: false);

    private static int AddCapped(int old, int n) => (int)Math.Clamp((long)old + n, 0L, Controller.DKJoystick.MaxStack);

    /// <summary>Files a purchase into the arcade storage: items stack, a gun already owned becomes its rounds.
    /// Always true (nothing is refused); <paramref name="isUseIt"/> and <paramref name="isListing"/> are not used here.</summary>
    public bool PickupItem(Transform? ItemObject, ItemInfo? newItem, WeaponItem? nGun, bool isUseIt, bool isOnDialog, bool isListing)
    {
        if (newItem is null) return true;
        var cameAs = newItem.TypeOfItem;
        if (cameAs == ItemTipe.RubishStock)
        {
            newItem = new ItemInfo(ItemTipe.Trush, DKUtils.FindItemID(ItemTipe.Trush, newItem.SpecificIndex, WeaponTipe.None), newItem.SpecificIndex,
                newItem.TheCode, newItem.Value, newItem.Weight, 0f, newItem.Category, WeaponTipe.None, newItem.UniqueID, newItem.CustomIcon, newItem.Reusage);
        }
        var pick = newItem;
        bool ammo = pick.TypeOfItem == ItemTipe.Ammo;
        if (pick.TypeOfItem == ItemTipe.Gun)
        {
            if (nGun is null)
            {
                WeaponItem? made = null;
                DKUtils.SetWeaponItem(pick.Weapon, ref made, 0);
                nGun = made!;
            }
            var gun = nGun;
            bool owned = WeaponOnBox.Any(w => w.TypeOfWeapon == gun.TypeOfWeapon && w.WeaponID == gun.WeaponID)
                         || WeaponOnBag.Any(w => w.TypeOfWeapon == gun.TypeOfWeapon && w.WeaponID == gun.WeaponID);
            if (owned)
            {
                // Filed under the ammunition's own id, as the storage dialog and the guns know it.
                pick = new ItemInfo(ItemTipe.Ammo, DKUtils.FindItemID(ItemTipe.Ammo, 0, gun.TypeOfWeapon), pick.SpecificIndex, pick.TheCode, 500, 0f, 0f,
                    ItemCategory.Weapon, gun.TypeOfWeapon, pick.UniqueID, pick.CustomIcon, pick.Reusage);
                ammo = true;
            }
            else if (!WeaponOnBox.Any(w => w.TypeOfWeapon == gun.TypeOfWeapon))
            {
                WeaponItem? stored = null;
                DKUtils.SetWeaponItem(gun.TypeOfWeapon, ref stored, gun.BulletValue);
                stored!.PurchaseType = gun.PurchaseType;
                WeaponOnBox.Add(stored);
                MenuSound("Weapon", "Kokang");
            }
        }
        if (ammo)
        {
            var category = DKUtils.CategoryOfWeapon(pick.Weapon);
            var stack = BulletOnBox.FirstOrDefault(b => b.CateOfWeapon == category);
            if (stack is not null) stack.BulletValue = AddCapped(stack.BulletValue, pick.Value);
            else BulletOnBox.Add(new BulletItem(pick.ItemID, category, 0f, Math.Clamp(pick.Value, 0, Controller.DKJoystick.MaxStack)));
            MenuSound("UI", "TakeWeapon");
        }
        else if (pick.TypeOfItem != ItemTipe.Gun)
        {
            var entry = ItemsOnBox.FirstOrDefault(i => i.ItemID == pick.ItemID);
            if (entry is not null && Controller.DKJoystick.Stacks(pick)) entry.Value = AddCapped(entry.Value, pick.Value);
            else
                ItemsOnBox.Add(new ItemInfo(pick.TypeOfItem, pick.ItemID, pick.SpecificIndex, pick.TheCode, pick.Value, pick.Weight, 0f, pick.Category, pick.Weapon,
                    pick.UniqueID, pick.CustomIcon, pick.Reusage));
            MenuSound("UI", pick.TypeOfItem == ItemTipe.Trush ? "Ceklik" : "TakeItem");
        }
        if (ItemObject != null && cameAs != ItemTipe.RubishStock) Destroy(ItemObject.GameObject);
        if (isOnDialog) Time.Scale = 1f;
        return true;
    }

    /// <summary>Whether one more entry of this kind fits the arcade bag (documents always do).</summary>
    public bool CheckItemToBring(string? GroupType, string? ItemID, ItemTipe typeItem)
    {
        if (typeItem == ItemTipe.Files) return true;
        int n = ItemsOnBag.Count + BulletOnBag.Count + WeaponOnBag.Count;
        switch ((GroupType ?? "").ToUpperInvariant())
        {
            case "ITEMS":
                // An entry it would stack onto needs no new slot.
                var entry = ItemsOnBag.FirstOrDefault(i => i.ItemID == ItemID);
                bool stacks = entry is not null && typeItem != ItemTipe.Key && (typeItem != ItemTipe.Item || entry.Weapon != WeaponTipe.None);
                if (!stacks) n += 1;
                break;
            case "WEAPONS":
                n += 1;
                break;
            case "AMMO":
                if (!BulletOnBag.Any(b => b.BulletID == ItemID)) n += 1;
                break;
        }
        return MaxColumn >= n;
    }

    /// <summary>The type-level stacking rule: every type but Item and Key.</summary>
    public bool FindisMergeItem(ItemTipe tipeItem) => tipeItem is not (ItemTipe.Item or ItemTipe.Key);
}
