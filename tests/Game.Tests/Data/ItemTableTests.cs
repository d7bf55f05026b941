/*
 * Pins the DKUtils lookups that turn item and weapon enum values into identifiers, categories,
 * groups, healing power and bag sizes, and the weapon records filled from them. The lookup tests
 * call DKUtils directly, while the two weapon record tests first open a DataHost and run
 * InitializeUtilities. That order matters to them, because DefaultWeapon and SetWeaponItem are
 * exercised only after the utilities are set up. DKUtils is static, so each of those tests
 * initialises it again and does not lean on the other's run.
 */
using Dravik;

namespace Game.Tests.Data;

public class ItemTableTests
{
    /// <summary>
    /// The index is kept at 0 for Item (ITEM0) but dropped at 0 for Key and Files. A gun takes its
    /// weapon's name and ignores the index, so index 5 leaves BARETTAM9 unchanged. Ammo is named by
    /// weapon group, and a weapon outside those groups yields the bare suffix ".AMMO".
    /// </summary>
    [Theory]
    [InlineData(ItemTipe.Item, 0, WeaponTipe.None, "ITEM0")]
    [InlineData(ItemTipe.Item, 12, WeaponTipe.M16, "ITEM12")]
    [InlineData(ItemTipe.Key, 0, WeaponTipe.None, "KEY")]
    [InlineData(ItemTipe.Medicin, 1, WeaponTipe.None, "MEDICIN1")]
    [InlineData(ItemTipe.Files, 0, WeaponTipe.None, "FILES")]
    [InlineData(ItemTipe.Gun, 5, WeaponTipe.BarettaM9, "BARETTAM9")]
    [InlineData(ItemTipe.Ammo, 0, WeaponTipe.UziPro, "HANDGUN.AMMO")]
    [InlineData(ItemTipe.Ammo, 0, WeaponTipe.MP5KA4, "RIFLE.AMMO")]
    [InlineData(ItemTipe.Ammo, 0, WeaponTipe.ShotgunM87, "SHOTGUN.AMMO")]
    [InlineData(ItemTipe.Ammo, 0, WeaponTipe.Magnum, "MAGNUM.AMMO")]
    [InlineData(ItemTipe.Ammo, 7, WeaponTipe.GrenadeLauncher, ".AMMO")]
    [InlineData(ItemTipe.Ammo, 0, WeaponTipe.Granade, ".AMMO")]
    public void Item_identifiers(ItemTipe kind, int index, WeaponTipe weapon, string expected) =>
        Assert.Equal(expected, DKUtils.FindItemID(kind, index, weapon));

    [Fact]
    public void Categories_groups_power_and_capacity()
    {
        Assert.Equal(ItemCategory.Item, DKUtils.ItemCategoryFromType(ItemTipe.AccessCard));
        Assert.Equal(ItemCategory.Using, DKUtils.ItemCategoryFromType(ItemTipe.Key));
        Assert.Equal(ItemCategory.Weapon, DKUtils.ItemCategoryFromType(ItemTipe.Grenade));
        Assert.Equal(ItemCategory.Stuff, DKUtils.ItemCategoryFromType(ItemTipe.RubishStock));
        // A value outside the enum falls back to Item and does not raise.
        Assert.Equal(ItemCategory.Item, DKUtils.ItemCategoryFromType((ItemTipe)99));
        Assert.Equal(WeaponCategory.Handgun, DKUtils.CategoryOfWeapon(WeaponTipe.UziPro));
        Assert.Equal(WeaponCategory.None, DKUtils.CategoryOfWeapon(WeaponTipe.STW25));
        Assert.Equal(WeaponTipe.ShotgunM87, DKUtils.WeaponTipeFromCategory(WeaponCategory.Shotgun));
        // The reverse lookup gives one representative weapon per category, and None for a category
        // that has none.
        Assert.Equal(WeaponTipe.None, DKUtils.WeaponTipeFromCategory(WeaponCategory.Grenade));
        Assert.Equal(new[] { "M16", "AK47", "HKG36C", "MP5KA4" }, DKUtils.CategoryWeaponBullet("RIFLE.AMMO"));
        // The ammo key is matched in exact letter case, and an unmatched or null key gives an
        // empty result, not null.
        Assert.Empty(DKUtils.CategoryWeaponBullet("rifle.ammo"));
        Assert.Empty(DKUtils.CategoryWeaponBullet(null));
        Assert.Equal("PRODUCT", DKUtils.FindGroupFromType(ItemTipe.Backpack));
        Assert.Equal("ITEMS", DKUtils.FindGroupFromType(ItemTipe.Key));
        // Unlike the ammo key, the identifier matches in any letter case. An unlisted one such as
        // MEDICIN3, or null, has power 0.
        Assert.Equal((30f, 100f, 100f, 0f, 0f), (DKUtils.FindItemPower("medicin1"), DKUtils.FindItemPower("ANTIINFECTION1"),
            DKUtils.FindItemPower("Medicin2"), DKUtils.FindItemPower("MEDICIN3"), DKUtils.FindItemPower(null)));
        // Level1 gives 5 and Level5 gives 25, but the undefined level 6 gives 5, not 30.
        Assert.Equal((0, 5, 25, 5), (DKUtils.InitBagLevel(LevelOf.Level0), DKUtils.InitBagLevel(LevelOf.Level1),
            DKUtils.InitBagLevel(LevelOf.Level5), DKUtils.InitBagLevel((LevelOf)6)));
    }

    [Fact]
    public void The_default_weapon_table()
    {
        using var host = new DataHost("device-1");
        DKUtils.InitializeUtilities(false);
        var rows = DKUtils.DefaultWeapon.Select(w => (w.WeaponID, w.Category, w.PurchaseType)).ToArray();
        Assert.Equal(10, rows.Length);
        Assert.Equal(("BARETTAM9", WeaponCategory.Handgun, ItemPuchasingType.GetOnGame), rows[0]);
        Assert.Equal(("DEAGLE", WeaponCategory.Handgun, ItemPuchasingType.BuyCoint), rows[1]);
        Assert.Equal(("M16", WeaponCategory.LongRifle, ItemPuchasingType.GetOnGame), rows[3]);
        Assert.Equal(("STW25", WeaponCategory.None, ItemPuchasingType.None), rows[9]);
        // The table rows hold identity and purchase type with these stats at zero; SetWeaponItem
        // supplies numbers such as the M16's 60 rounds.
        Assert.All(DKUtils.DefaultWeapon, w => Assert.Equal((0, 0, 0f), (w.BulletValue, w.MaxBullet, w.KillingLevel)));
    }

    [Fact]
    public void Weapon_records_get_their_type_stats()
    {
        using var host = new DataHost("device-1");
        DKUtils.InitializeUtilities(false);

        WeaponItem? m16 = null;
        // A null reference is filled with a new record, and -1 leaves its BulletValue at 0.
        DKUtils.SetWeaponItem(WeaponTipe.M16, ref m16, -1);
        Assert.Equal(("M16", 0, 60, ItemPuchasingType.GetOnGame, WeaponCategory.LongRifle, true, 3.5f),
            (m16!.WeaponID, m16.BulletValue, m16.MaxBullet, m16.PurchaseType, m16.Category, m16.ShotBulletRifle, m16.ReloadTime));

        WeaponItem? uzi = null;
        // UziPro gets its identifier and category but zero stats and no purchase type, so the 10
        // passed in is the only number seen here, as BulletValue.
        DKUtils.SetWeaponItem(WeaponTipe.UziPro, ref uzi, 10);
        Assert.Equal(("UZIPRO", WeaponCategory.Handgun, 10, 0, 0f, ItemPuchasingType.None),
            (uzi!.WeaponID, uzi.Category, uzi.BulletValue, uzi.MaxBullet, uzi.KillingLevel, uzi.PurchaseType));

        // The lower-case identifier and the Shotgun category disagree with Deagle on purpose: they
        // show that an existing record keeps both, and its 12 rounds, while its type, stats and
        // purchase type are overwritten.
        WeaponItem? held = new("deagle", WeaponTipe.None, WeaponCategory.Shotgun, 3, 12, 0, 0, 0, 0, 0, false, 0, null, ItemPuchasingType.None);
        // The call takes the variable by ref and could swap the object, so the old reference is
        // kept for comparison.
        var same = held;
        DKUtils.SetWeaponItem(WeaponTipe.Deagle, ref held, 30);
        Assert.Same(same, held);
        Assert.Equal(("deagle", WeaponTipe.Deagle, WeaponCategory.Shotgun, 12, 0f, 30, 50f, ItemPuchasingType.BuyCoint),
            (held!.WeaponID, held.TypeOfWeapon, held.Category, held.BulletValue, held.Weight, held.MaxBullet, held.KillingLevel, held.PurchaseType));
    }
}
