/*
 * Supplies the shop's goods and their terms. StoreItem lists the items in a fixed order, MakeEntry
 * joins one item to its row in the Offers table, and InitilializeStoreData runs both as a routine
 * that fills playStoreItem piece by piece. The screen then finds entries in that list by id, and
 * the buying code reads price, count and type from the entry or from the chosen offer. The list is
 * complete only when the routine ends, so a lookup before that can come back empty.
 */
using Dravik.Manager;

namespace Dravik.Store;

/// <summary>The shop's catalogue: what is on sale, how it is had, and for how much.</summary>
public partial class PlayStoreItemBehaviour
{
    /// <summary>One offer: a quantity of an item for a price.</summary>
    public class StoreItemPart
    {
        /// <summary>
        /// MakeEntry builds this from item id, count and type name, so ten of GRENADE1 give
        /// "GRENADE1_10_BuyCoint"; the buy question uses it as its translation key. The offer that
        /// BuyItem makes carries the plain item id here instead.
        /// </summary>
        public string? PartID;
        public ItemPuchasingType PurchaseType;
        public float PurchasePrice;
        public int ItemCount;

        public StoreItemPart(string? partID, ItemPuchasingType purchaseType, float purchasePrice, int itemCount)
        {
            PartID = partID;
            PurchaseType = purchaseType;
            PurchasePrice = purchasePrice;
            ItemCount = itemCount;
        }
    }

    /// <summary>One catalogue entry; entries sold one at a time carry no offers.</summary>
    public class PlayStoreItem
    {
        public string? ItemID;
        public bool Available;
        /// <summary>
        /// Charged only when the entry has no offers; otherwise the chosen offer's PurchasePrice
        /// counts. A GetOnGame entry shows "IN GAME" in place of this figure.
        /// </summary>
        public float CointPrice;
        public ItemPuchasingType PurchaseType;
        public ItemInfo ThisItemInfo;
        /// <summary>
        /// An empty list, not null, means the entry is sold alone: ItemSelect reads Count without a
        /// null check.
        /// </summary>
        public List<StoreItemPart> ItemPart;

        public PlayStoreItem(string? itemID, bool available, float cointPrice, ItemPuchasingType purchaseType, ItemInfo thisItemInfo, List<StoreItemPart> itemPart)
        {
            ItemID = itemID;
            Available = available;
            CointPrice = cointPrice;
            PurchaseType = purchaseType;
            ThisItemInfo = thisItemInfo;
            ItemPart = itemPart;
        }
    }

    // Prices stay texts, read with the invariant culture, so a player's locale never moves a decimal point.
    private static readonly Dictionary<string, (bool Available, ItemPuchasingType Type, float Price, (int Count, string Price)[] Offers)> Offers = new()
    {
        ["BARETTAM9"] = (true, ItemPuchasingType.GetOnGame, 15000f, Array.Empty<(int, string)>()),
        ["DEAGLE"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "150000") }),
        ["MAGNUM"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "350000") }),
        ["M16"] = (true, ItemPuchasingType.GetOnGame, 1555000f, Array.Empty<(int, string)>()),
        ["HKG36C"] = (false, ItemPuchasingType.None, 0f, Array.Empty<(int, string)>()),
        ["MP5KA4"] = (false, ItemPuchasingType.None, 0f, Array.Empty<(int, string)>()),
        ["GRENADELAUNCHER"] = (false, ItemPuchasingType.None, 0f, Array.Empty<(int, string)>()),
        ["GRENADE1"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "500"), (10, "5000") }),
        ["RIFLE.AMMO"] = (true, ItemPuchasingType.None, 0f, new[] { (200, "1500"), (1000, "7000") }),
        ["SHOTGUN.AMMO"] = (true, ItemPuchasingType.None, 0f, new[] { (50, "100"), (250, "500") }),
        ["MAGNUM.AMMO"] = (true, ItemPuchasingType.None, 0f, new[] { (50, "500"), (250, "2500") }),
        ["HANDGUN.AMMO"] = (true, ItemPuchasingType.None, 0f, new[] { (100, "1000"), (500, "5000") }),
        ["MEDICIN1"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "150"), (10, "1400") }),
        ["MEDICIN2"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "500"), (10, "4800") }),
        ["ANTIINFECTION1"] = (true, ItemPuchasingType.None, 0f, new[] { (1, "10000") }),
    };

    /// <summary>The fifteen items the shop lists, in shelf order.</summary>
    public static List<ItemInfo> StoreItem()
    {
        (ItemTipe Type, WeaponTipe Weapon, int Index)[] rows =
        {
            (ItemTipe.Gun, WeaponTipe.BarettaM9, 0), (ItemTipe.Gun, WeaponTipe.Deagle, 0), (ItemTipe.Gun, WeaponTipe.Magnum, 0),
            (ItemTipe.Gun, WeaponTipe.M16, 0), (ItemTipe.Gun, WeaponTipe.HKG36C, 0), (ItemTipe.Gun, WeaponTipe.MP5KA4, 0),
            (ItemTipe.Gun, WeaponTipe.GrenadeLauncher, 0), (ItemTipe.Grenade, WeaponTipe.Granade, 1),
            (ItemTipe.Ammo, WeaponTipe.M16, 0), (ItemTipe.Ammo, WeaponTipe.ShotgunM87, 0), (ItemTipe.Ammo, WeaponTipe.Magnum, 0),
            (ItemTipe.Ammo, WeaponTipe.BarettaM9, 0),
            (ItemTipe.Medicin, WeaponTipe.None, 1), (ItemTipe.Medicin, WeaponTipe.None, 2), (ItemTipe.AntiInfection, WeaponTipe.None, 1),
        };
        // The index goes both into the id lookup and into the item, and the id found then yields
        // the power. The 1 after the null is the quantity, which PurchasingItem replaces with the
        // offer's count.
        return rows.Select(r =>
        {
            var id = DKUtils.FindItemID(r.Type, r.Index, r.Weapon);
            return new ItemInfo(r.Type, id, r.Index, null, 1, 0f, DKUtils.FindItemPower(id), DKUtils.ItemCategoryFromType(r.Type), r.Weapon, null, null, false);
        }).ToList();
    }

    /// <summary>The catalogue entry an item would have; an id without a row is listed, available, with no offers.</summary>
    public static PlayStoreItem MakeEntry(ItemInfo item)
    {
        // The table's keys are upper case and compared exactly, so the id is raised first; a null
        // id becomes an empty key and takes the no-row path.
        var key = (item.ItemID ?? "").ToUpperInvariant();
        if (!Offers.TryGetValue(key, out var row))
            return new PlayStoreItem(item.ItemID, true, 0f, ItemPuchasingType.None, item, new List<StoreItemPart>());
        // Each offer price is for the whole quantity, not per piece: the RIFLE.AMMO row gives 200
        // for 1500 and 1000 for 7000.
        var parts = row.Offers.Select(o => new StoreItemPart(
            item.ItemID + "_" + o.Count.ToString(CultureInfo.InvariantCulture) + "_" + nameof(ItemPuchasingType.BuyCoint),
            ItemPuchasingType.BuyCoint, float.Parse(o.Price, CultureInfo.InvariantCulture), o.Count)).ToList();
        return new PlayStoreItem(item.ItemID, row.Available, row.Price, row.Type, item, parts);
    }

    /// <summary>Builds the catalogue over a few frames, then opens the weapon shelf.</summary>
    public IEnumerator InitilializeStoreData()
    {
        foreach (var item in StoreItem())
        {
            // The two waits come to 0.11 seconds an item, so fifteen items take at least about
            // 1.65 seconds.
            yield return Wait.Seconds(0.01f);
            var entry = MakeEntry(item);
            yield return Wait.Seconds(0.1f);
            playStoreItem.Add(entry);
        }
        // Cleared before the shelf opens, as the routine has nothing left to build. SelectMenu
        // must come after the loop because it reads each entry's availability while it lays out
        // the buttons.
        _task = null;
        SelectMenu(0);
    }
}
