using Dravik.Weapon.Stuff;

namespace Dravik.Controller;

// Every way into the player's inventory: whether a pick-up fits the backpack, where it goes when it does
// not, how it stacks with what is carried, what a gun already owned turns into, and the capacity repair
// after a load.
public partial class DKJoystick
{
    /// <summary>No stack ever holds more than this.</summary>
    public const int MaxStack = 99_999_999;

    private void PlayerSound(string category, string clip) =>
        DKUtils.PlayClipsound(DKUtils.FindAudio(category, clip), PlayerAudio(), ContinueSound: false, Looping: false, isListing: false);

    private static int AddCapped(int old, int n) => (int)Math.Clamp((long)old + n, 0L, MaxStack);

    /// <summary>Takes a pick-up into the inventory. True when the backpack refused it (on a dialog: it went
    /// to storage instead); a refused or empty pick-up outside a dialog leaves the world object where it is.</summary>
    public bool PickupItem(Transform? ItemObject, ItemInfo? newItem, WeaponItem? nGun, bool isUseIt, bool isOnDialog, bool isListing)
    {
        if (newItem is null || dkPlayer == null) return true;
        var player = dkPlayer!;
        var cameAs = newItem.TypeOfItem;
        if (cameAs == ItemTipe.RubishStock)
        {
            newItem = new ItemInfo(ItemTipe.Trush, DKUtils.FindItemID(ItemTipe.Trush, newItem.SpecificIndex, WeaponTipe.None), newItem.SpecificIndex,
                newItem.TheCode, newItem.Value, newItem.Weight, 0f, newItem.Category, WeaponTipe.None, newItem.UniqueID, newItem.CustomIcon, newItem.Reusage);
        }
        var panel = PickupPanel(isOnDialog);
        player.SetFollower(18, null, "GETITEM|" + newItem.UniqueID);

        bool result = false;
        bool added = true;
        if (newItem.TypeOfItem == ItemTipe.Backpack)
        {
            TakeBackpack(newItem, player);
        }
        else
        {
            bool fits = CheckItemToBring(DKUtils.FindGroupFromType(newItem.TypeOfItem), newItem.ItemID, newItem.TypeOfItem);
            if (!fits && !(isUseIt && newItem.Value == 1 && newItem.TypeOfItem is ItemTipe.Medicin or ItemTipe.AntiInfection or ItemTipe.Trush or ItemTipe.Grenade))
            {
                string key = player.MaxColumn == 0 || player.BagLevel == LevelOf.Level0 ? "NOTHAVEBAG" : isOnDialog ? "OVERWEIGHTTOBOX" : "OVERWEIGHT";
                if (gMgr != null) gMgr.ShowTextDialog(key, isShow: true, "UI/Reject", -1f, isTransleting: true, isImportant: false);
                result = true;
                if (!isOnDialog) return true;
            }
            added = File(newItem, nGun, ItemObject, toStorage: result, isUseIt, ref result);
        }

        // A pick-up that added nothing (or whose use failed) stays in the world, its panel open for another choice.
        if (!added && !isOnDialog) return true;

        InitializeWeaponButton();
        if (ItemObject != null && panel != null)
        {
            var item = ItemObject.GameObject.GetComponent<ItemBehavior>();
            if (item != null && !string.IsNullOrEmpty(item.NextMission) && gMgr != null) gMgr.AddFilesAndNotif(item.NextMission!, "DK01", true, -1);
            if (newItem.TypeOfItem is ItemTipe.Grenade or ItemTipe.Trush && gMgr != null) gMgr.TutorialCheck("Tut_Throw", false);
        }
        ClosePickupPanel(panel);
        if (newItem.TypeOfItem != ItemTipe.Trush && isListing && gMgr != null)
        {
            bool story = false;
            if (ItemObject != null)
            {
                var parts = ItemObject.Name.Split('|');
                story = parts.Length > 1 && parts[1].ToUpperInvariant() == "RES";
            }
            gMgr.ListingGetItems(true, newItem.UniqueID, ItemObject, story);
        }
        if (ItemObject != null && cameAs != ItemTipe.RubishStock) Destroy(ItemObject.GameObject);
        if (isOnDialog) Time.Scale = 1f;
        return result;
    }

    private Transform? PickupPanel(bool isOnDialog)
    {
        if (MainCanvas == null) return null;
        if (!isOnDialog) return MainCanvas.Find("GetItemInfo");
        var root = MainCanvas.Parent;
        var dialog = root == null ? null : root.Find("Dialog");
        return dialog == null ? null : dialog.Find("GetItemInfoOnDialog");
    }

    private void ClosePickupPanel(Transform? panel)
    {
        if (panel != null) Destroy(panel.GameObject);
        if (BagLoading != null) BagLoading.GameObject.SetActive(false);
        if (ItemDialog != null) ItemDialog.GameObject.SetActive(false);
        if (BagMenu != null) BagMenu.GameObject.SetActive(false);
    }

    private void TakeBackpack(ItemInfo pick, DKPlayerControl player)
    {
        if (EnumText.TryParse<LevelOf>("Level" + pick.SpecificIndex.ToString(CultureInfo.InvariantCulture), out var level))
        {
            int capacity = DKUtils.InitBagLevel(level);
            if (capacity > player.MaxColumn)
            {
                player.BagLevel = level;
                player.MaxColumn = capacity;
            }
        }
        PlayerSound("UI", "TakeItem");
        if (gMgr != null)
            gMgr.ShowTextDialog(DKUtils.Translate("HAVEABAG", false) + " " + player.MaxColumn.ToString(CultureInfo.InvariantCulture) + " Items", isShow: true,
                null, 3f, isTransleting: false, isImportant: false);
        if (cmdBag != null) cmdBag.GameObject.SetActive(true);
    }

    // Files the pick-up into the bag or (toStorage) the storage lists. False when nothing was added, or when
    // a pick-up to be used at once could not be used (the bag is then as it was).
    private bool File(ItemInfo pick, WeaponItem? nGun, Transform? ItemObject, bool toStorage, bool isUseIt, ref bool result)
    {
        var player = dkPlayer!;
        var items = toStorage ? player.MyItems : player.ItemsOnBag;
        var guns = toStorage ? (DKWeapon != null ? DKWeapon.AllWeapon : new List<WeaponItem>()) : player.WeaponOnBag;
        var rounds = toStorage ? (DKWeapon != null ? DKWeapon.myBullet : new List<BulletItem>()) : player.BulletOnBag;
        var kind = pick.TypeOfItem;

        if (kind == ItemTipe.Gun)
        {
            // A gun without its record still is that gun: it gets its type's stats and an empty magazine.
            if (nGun is null)
            {
                WeaponItem? made = null;
                DKUtils.SetWeaponItem(pick.Weapon, ref made, 0);
                nGun = made!;
            }
            if (ItemObject != null && gMgr != null) gMgr.TutorialCheck("Tut_Shot", false);
            bool owned = Owns(DKWeapon != null ? DKWeapon.AllWeapon : null, nGun) || Owns(player.WeaponOnBag, nGun);
            if (owned)
            {
                // A gun already owned becomes its rounds, filed under the ammunition's own id so the
                // screens and the reload find the stack.
                kind = ItemTipe.Ammo;
                pick = new ItemInfo(ItemTipe.Ammo, DKUtils.FindItemID(ItemTipe.Ammo, 0, nGun.TypeOfWeapon), pick.SpecificIndex, pick.TheCode, 500, 0f, 0f,
                    ItemCategory.Weapon, nGun.TypeOfWeapon, pick.UniqueID, pick.CustomIcon, pick.Reusage);
            }
            else
            {
                if (guns.Any(g => g.TypeOfWeapon == nGun.TypeOfWeapon)) return false;
                WeaponItem? gun = null;
                DKUtils.SetWeaponItem(nGun.TypeOfWeapon, ref gun, nGun.BulletValue);
                gun!.PurchaseType = nGun.PurchaseType;
                guns.Add(gun);
                PlayerSound("Weapon", "Kokang");
                // Only a gun the player carries gets a selector row and goes into the hand.
                if (!toStorage)
                {
                    AddWeaponUI(gun.TypeOfWeapon, nGun.BulletValue, nGun.MaxBullet);
                    player.UseItem(pick, gun, true);
                }
                return true;
            }
        }

        if (kind == ItemTipe.Files)
        {
            var id = FileId(pick);
            if (player.FilesOnBag.Any(f => string.Equals((f.ID ?? "").Trim(), id, StringComparison.OrdinalIgnoreCase))) return false;
            player.FilesOnBag.Add(new DualLanguage(id, pick.CustomIcon, pick.TheCode, 0f, pick.Value));
            return true;
        }

        if (kind == ItemTipe.Ammo)
        {
            if (ItemObject != null && gMgr != null) gMgr.TutorialCheck("Tut_PushDef", false);
            var category = DKUtils.CategoryOfWeapon(pick.Weapon);
            var stack = rounds.FirstOrDefault(b => b.CateOfWeapon == category);
            if (stack is not null) stack.BulletValue = AddCapped(stack.BulletValue, pick.Value);
            else rounds.Add(new BulletItem(pick.ItemID, category, 0f, Math.Clamp(pick.Value, 0, MaxStack)));
            PlayerSound("UI", "TakeWeapon");
            return true;
        }

        var entry = items.FirstOrDefault(i => i.ItemID == pick.ItemID);
        bool stacks = entry is not null && Stacks(pick);
        int before = entry is null ? 0 : entry.Value;
        ItemInfo? made2 = null;
        if (stacks) entry!.Value = AddCapped(entry.Value, pick.Value);
        else
        {
            made2 = new ItemInfo(pick.TypeOfItem, pick.ItemID, pick.SpecificIndex, pick.TheCode, pick.Value, pick.Weight, 0f, pick.Category, pick.Weapon,
                pick.UniqueID, pick.CustomIcon, pick.Reusage);
            items.Add(made2);
        }
        string key = "Reject";
        if (isUseIt)
        {
            UseItemID = pick.ItemID;
            bool used = player.UseItem(pick, null, true);
            key = used ? "Ceklik" : "Reject";
            if (!used)
            {
                // Taken to be used and not usable now: nothing changes but the refusal sound.
                if (made2 is not null) items.Remove(made2);
                else if (entry is not null) entry.Value = before;
                PlayerSound("UI", "Reject");
                result = true;
                return false;
            }
        }
        PlayerSound("UI", pick.TypeOfItem == ItemTipe.Trush ? key : "TakeItem");
        return true;
    }

    /// <summary>The id a document is kept under: the first "#" part of its code.</summary>
    public static string FileId(ItemInfo pick) => ((pick.TheCode ?? "").Trim().Split('#')[0]).Trim();

    private static bool Owns(List<WeaponItem>? list, WeaponItem gun) =>
        list is not null && list.Any(w => w.TypeOfWeapon == gun.TypeOfWeapon && string.Equals(w.WeaponID, gun.WeaponID, StringComparison.Ordinal));

    /// <summary>Whether a pick-up adds to a carried entry of its id: never a key, an item only with a weapon set.</summary>
    public static bool Stacks(ItemInfo pick) =>
        pick.TypeOfItem != ItemTipe.Key && !(pick.TypeOfItem == ItemTipe.Item && pick.Weapon == WeaponTipe.None);

    /// <summary>Whether one more entry of this kind fits the backpack (documents always do).</summary>
    public bool CheckItemToBring(string? GroupType, string? ItemID, ItemTipe typeItem)
    {
        if (typeItem == ItemTipe.Files) return true;
        if (dkPlayer == null) return false;
        var player = dkPlayer!;
        int n = player.ItemsOnBag.Count + player.BulletOnBag.Count + player.WeaponOnBag.Count;
        switch ((GroupType ?? "").ToUpperInvariant())
        {
            case "ITEMS":
                // An entry it would stack onto needs no new slot.
                var entry = player.ItemsOnBag.FirstOrDefault(i => i.ItemID == ItemID);
                if (entry is not null && typeItem != ItemTipe.Key && (typeItem != ItemTipe.Item || entry.Weapon != WeaponTipe.None)) n -= 1;
                break;
            case "WEAPONS":
                break;
            case "AMMO":
                if (player.BulletOnBag.Any(b => b.BulletID == ItemID)) n -= 1;
                break;
            default:
                n -= 1;
                break;
        }
        return player.MaxColumn >= n;
    }

    /// <summary>The type-level stacking rule: every type but Item and Key.</summary>
    public bool FindisMergeItem(ItemTipe tipeItem) => tipeItem is not (ItemTipe.Item or ItemTipe.Key);

    private int SlotsInUse()
    {
        var p = dkPlayer!;
        return p.ItemsOnBag.Count + p.BulletOnBag.Count + p.WeaponOnBag.Count - 1;
    }

    /// <summary>After a load: whole stacks move from the bag to storage (items, then ammunition, then guns)
    /// until the bag fits its capacity; the message counts the stacks that went.</summary>
    public void CheckItemCapacity()
    {
        if (dkPlayer == null) return;
        var player = dkPlayer!;
        if (player.MaxColumn >= SlotsInUse()) return;
        int moves = 0;
        MoveInBatch(() => moves = MoveSurplusToStorage(player));
        if (moves > 0 && gMgr != null)
            gMgr.ShowTextDialog(moves.ToString(CultureInfo.InvariantCulture) + " " + DKUtils.Translate("MOVINGITEM", false), isShow: true, null, -1f,
                isTransleting: false, isImportant: true);
    }

    /// <summary>Moves whole stacks from the bag to storage, items, then ammunition, then guns, until the bag fits;
    /// the number of stacks moved.</summary>
    /// <remarks>Each pass walks a list by index, and the entry that slides into a moved one's place waits for the
    /// next pass. The repair moves the very entry it walks: a row key names the first entry of its kind, and a
    /// saved bag can hold several (stacks of one medicine, cards of one number), so moving by row key moved
    /// another stack, or nothing, while it counted a move.</remarks>
    private int MoveSurplusToStorage(DKPlayerControl player)
    {
        var weapon = Weapon;
        var boxGuns = weapon != null ? weapon.AllWeapon : new List<WeaponItem>();
        var boxAmmo = weapon != null ? weapon.myBullet : new List<BulletItem>();
        // An empty stack takes a slot until the lists are next built, which drops it: it goes first, and is no move.
        DropEmptyStacks(player, boxAmmo);
        int moves = 0;
        bool Fits() => player.MaxColumn >= SlotsInUse();
        if (Fits()) return 0;

        bool done = false;
        for (int pass = 0; pass < 51 && !done && player.ItemsOnBag.Count > 0; pass++)
        {
            for (int i = 0; i < player.ItemsOnBag.Count; i++)
            {
                var it = player.ItemsOnBag[i];
                // Into the box's stack of the very same thing only: a card of another code, a reusable medicine
                // beside a used-up one, keep their own entries.
                var dest = it.TypeOfItem == ItemTipe.Key ? null : player.MyItems.FirstOrDefault(b => SameStack(b, it));
                PutItem(player.MyItems, it, it.Value, dest, whole: true);
                player.ItemsOnBag.RemoveAt(i);
                _batchMoved = true;
                moves++;
                if (Fits())
                {
                    done = true;
                    break;
                }
            }
        }
        for (int pass = 0; pass < 51 && !done && player.BulletOnBag.Count > 0; pass++)
        {
            for (int i = 0; i < player.BulletOnBag.Count; i++)
            {
                var b = player.BulletOnBag[i];
                // Rounds are rounds: onto the box's stack of the family, whatever name the bag's stack was filed under.
                var family = DKUtils.FindItemID(ItemTipe.Ammo, 0, DKUtils.WeaponTipeFromCategory(b.CateOfWeapon));
                AddRounds(boxAmmo, family, b.CateOfWeapon, b.BulletValue, whole: true);
                player.BulletOnBag.RemoveAt(i);
                _batchMoved = true;
                moves++;
                if (Fits())
                {
                    done = true;
                    break;
                }
            }
        }
        for (int pass = 0; pass < 51 && !done && player.WeaponOnBag.Count > 1; pass++)
        {
            for (int i = 0; i < player.WeaponOnBag.Count; i++)
            {
                var w = player.WeaponOnBag[i];
                if (w.WeaponID == "Hand") continue;
                PutGun(w, player.WeaponOnBag, boxGuns, boxAmmo, weapon, whole: true);
                _batchMoved = true;
                moves++;
                if (Fits() || player.WeaponOnBag.Count <= 1)
                {
                    done = true;
                    break;
                }
            }
        }
        return moves;
    }

    private static bool SameStack(ItemInfo a, ItemInfo b) =>
        a.TypeOfItem == b.TypeOfItem && a.ItemID == b.ItemID && (a.TheCode ?? "") == (b.TheCode ?? "") && a.Reusage == b.Reusage &&
        (a.TypeOfItem != ItemTipe.Item || (a.UniqueID ?? "") == (b.UniqueID ?? ""));
}
