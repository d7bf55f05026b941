/*
 * Checks the shop's base item list, the entry made from each item, and the way the open shop fills
 * its catalogue over frames. The expected rows live in one table: its ids in order test the base
 * list, and each full row tests one entry. Those two tests call static methods and open no scene.
 * The last one opens the shop in a hosted game scene without waiting, looks at the half-built
 * list, then runs on until the first shelf is chosen.
 */
using System.Globalization;
using Dravik.Manager;
using Dravik.Store;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Store;

/// <summary>The shop's catalogue: its fifteen entries, their offers and prices, built over frames.</summary>
public sealed class ShopCatalogueTests
{
    // id, available, entry type, single price, offers as "count:price" joined by spaces
    public static TheoryData<string, bool, ItemPuchasingType, float, string> Table => new()
    {
        { "BARETTAM9", true, ItemPuchasingType.GetOnGame, 15000f, "" },
        { "DEAGLE", true, ItemPuchasingType.None, 0f, "1:150000" },
        { "MAGNUM", true, ItemPuchasingType.None, 0f, "1:350000" },
        { "M16", true, ItemPuchasingType.GetOnGame, 1555000f, "" },
        { "HKG36C", false, ItemPuchasingType.None, 0f, "" },
        { "MP5KA4", false, ItemPuchasingType.None, 0f, "" },
        { "GRENADELAUNCHER", false, ItemPuchasingType.None, 0f, "" },
        { "GRENADE1", true, ItemPuchasingType.None, 0f, "1:500 10:5000" },
        { "RIFLE.AMMO", true, ItemPuchasingType.None, 0f, "200:1500 1000:7000" },
        { "SHOTGUN.AMMO", true, ItemPuchasingType.None, 0f, "50:100 250:500" },
        { "MAGNUM.AMMO", true, ItemPuchasingType.None, 0f, "50:500 250:2500" },
        { "HANDGUN.AMMO", true, ItemPuchasingType.None, 0f, "100:1000 500:5000" },
        { "MEDICIN1", true, ItemPuchasingType.None, 0f, "1:150 10:1400" },
        { "MEDICIN2", true, ItemPuchasingType.None, 0f, "1:500 10:4800" },
        { "ANTIINFECTION1", true, ItemPuchasingType.None, 0f, "1:10000" },
    };

    [Fact]
    public void The_base_list_holds_the_fifteen_items_in_shelf_order_with_their_categories_and_powers()
    {
        var list = PlayStoreItemBehaviour.StoreItem();
        // The comparison is in sequence, so the order of the table's rows is part of the
        // expectation and not just their ids.
        Assert.Equal(Table.Select(r => (string)r[0]), list.Select(i => i.ItemID));
        // The cut at 12 leaves the last three ids, MEDICIN1, MEDICIN2 and ANTIINFECTION1, as
        // consumables; the grenade and the ammunition count as weapons.
        Assert.All(list.Take(12), i => Assert.Equal(ItemCategory.Weapon, i.Category));
        Assert.All(list.Skip(12), i => Assert.Equal(ItemCategory.Consumable, i.Category));
        Assert.Equal(new[] { 30f, 100f, 100f }, list.Skip(12).Select(i => i.ItemPower));
        Assert.All(list.Take(12), i => Assert.Equal(0f, i.ItemPower));
        Assert.All(list, i => Assert.Equal(1, i.Value));
        // Counted from zero in table order, 7 is GRENADE1 and 11 is HANDGUN.AMMO.
        Assert.Equal(1, list[7].SpecificIndex);
        Assert.Equal(WeaponTipe.BarettaM9, list[11].Weapon);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_entry_has_the_offers_and_prices_of_the_table(string id, bool available, ItemPuchasingType type, float price, string offers)
    {
        // Single throws when an id is missing or listed twice, so ids have to stay unique.
        var item = PlayStoreItemBehaviour.StoreItem().Single(i => i.ItemID == id);
        var entry = PlayStoreItemBehaviour.MakeEntry(item);
        Assert.Equal(id, entry.ItemID);
        Assert.Same(item, entry.ThisItemInfo);
        Assert.Equal(available, entry.Available);
        Assert.Equal(type, entry.PurchaseType);
        Assert.Equal(price, entry.CointPrice);
        // Splitting an empty string gives one empty element, not none, so a row without offers
        // needs its own case.
        var expected = offers.Length == 0 ? Array.Empty<string>() : offers.Split(' ');
        // The invariant culture keeps the text equal to the table's on a machine with other number
        // formats.
        Assert.Equal(expected, entry.ItemPart.Select(p => p.ItemCount.ToString(CultureInfo.InvariantCulture) + ":" + p.PurchasePrice.ToString(CultureInfo.InvariantCulture)));
        Assert.All(entry.ItemPart, p =>
        {
            Assert.Equal(ItemPuchasingType.BuyCoint, p.PurchaseType);
            // Ten of GRENADE1 must give "GRENADE1_10_BuyCoint".
            Assert.Equal(id + "_" + p.ItemCount.ToString(CultureInfo.InvariantCulture) + "_BuyCoint", p.PartID);
        });
    }

    [Fact]
    public void The_catalogue_is_built_entry_by_entry_over_frames_and_ends_on_the_weapon_shelf()
    {
        using var g = new GameSceneHost();
        var shop = ShopPlay.Open(g, waitForCatalogue: false);
        // The index stays at -1 until the catalogue is complete, which lets 0 serve below as the
        // sign that it is done.
        Assert.Equal(-1, shop.CurIndex);
        g.Host.RunFrames(36);
        // The upper bound of 14 shows that the build is still running; a catalogue filled at once
        // would hold 15.
        Assert.InRange(shop.playStoreItem.Count, 1, 14);
        Assert.Equal(PlayStoreItemBehaviour.StoreItem().Take(shop.playStoreItem.Count).Select(i => i.ItemID), shop.playStoreItem.Select(p => p.ItemID));
        g.Host.RunUntil(() => shop.CurIndex == 0, 4f, "the weapon shelf opens");
        Assert.Equal(15, shop.playStoreItem.Count);
        Assert.StartsWith("Weapon", shop.ItemContent!.GetChild(0).GameObject.Name);
    }
}
