namespace Dravik;

public static partial class DKUtils
{
    private readonly record struct WeaponStats(float KillingLevel, int MaxBullet, float RifleSpeed, float ShotPower, float SoundRadius, bool ShotBulletRifle, float ReloadTime);

    // Fixed stats per weapon type: damage 0-100, rounds per loading, seconds between shots, hit force,
    // noise radius in metres, automatic fire, reload seconds. Types without a row keep their values.
    private static readonly Dictionary<WeaponTipe, WeaponStats> s_weaponStats = new()
    {
        [WeaponTipe.BarettaM9] = new(20, 30, 0.7f, 0.5f, 5, false, 1.53f),
        [WeaponTipe.M16] = new(55, 60, 0.1f, 2, 13, true, 3.5f),
        [WeaponTipe.AK47] = new(100, 50, 0.2f, 3.5f, 20, true, 4.3f),
        [WeaponTipe.Deagle] = new(50, 30, 0.45f, 1, 10, false, 1.5f),
        [WeaponTipe.HKG36C] = new(60, 60, 0.12f, 3, 15, true, 4.3f),
        [WeaponTipe.MP5KA4] = new(40, 60, 0.16f, 2.5f, 30, true, 4.5f),
        [WeaponTipe.Magnum] = new(100, 6, 0.9f, 5, 25, false, 3.3f),
        [WeaponTipe.GrenadeLauncher] = new(100, 1, 0, 5, 35, false, 2),
        [WeaponTipe.ShotgunM87] = new(100, 6, 1.05f, 5, 35, false, 6),
    };

    /// <summary>The ten rows of the default weapon table, in order.</summary>
    internal static List<WeaponItem> BuildDefaultWeapons()
    {
        (WeaponTipe type, ItemPuchasingType purchase)[] rows =
        {
            (WeaponTipe.BarettaM9, ItemPuchasingType.GetOnGame), (WeaponTipe.Deagle, ItemPuchasingType.BuyCoint),
            (WeaponTipe.Magnum, ItemPuchasingType.None), (WeaponTipe.M16, ItemPuchasingType.GetOnGame),
            (WeaponTipe.AK47, ItemPuchasingType.None), (WeaponTipe.ShotgunM87, ItemPuchasingType.None),
            (WeaponTipe.HKG36C, ItemPuchasingType.None), (WeaponTipe.MP5KA4, ItemPuchasingType.None),
            (WeaponTipe.GrenadeLauncher, ItemPuchasingType.None), (WeaponTipe.STW25, ItemPuchasingType.None),
        };
        return rows.Select(r => new WeaponItem(FindItemID(ItemTipe.Gun, 0, r.type), r.type, CategoryOfWeapon(r.type), 0, 0, 0, 0, 0, 0, 0,
            false, 0, null, r.purchase)).ToList();
    }

    /// <summary>The item identifier of a kind: "ITEM3", "BARETTAM9", "RIFLE.AMMO", "MEDICIN1", "FILES".</summary>
    public static string FindItemID(ItemTipe tipeOfItem, int index, WeaponTipe weaponTipe)
    {
        string Upper<T>(T v) where T : struct, Enum => EnumText.Name(v).ToUpperInvariant();
        string Number() => index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return tipeOfItem switch
        {
            ItemTipe.Item => Upper(tipeOfItem) + Number(),
            ItemTipe.Gun => Upper(weaponTipe),
            ItemTipe.Ammo => weaponTipe switch
            {
                WeaponTipe.BarettaM9 or WeaponTipe.Deagle or WeaponTipe.UziPro => "HANDGUN.AMMO",
                WeaponTipe.M16 or WeaponTipe.AK47 or WeaponTipe.HKG36C or WeaponTipe.MP5KA4 => "RIFLE.AMMO",
                WeaponTipe.Magnum => "MAGNUM.AMMO",
                WeaponTipe.ShotgunM87 => "SHOTGUN.AMMO",
                _ => ".AMMO",
            },
            _ => Upper(tipeOfItem) + (index != 0 ? Number() : ""),
        };
    }

    public static WeaponCategory CategoryOfWeapon(WeaponTipe weaponTipe) => weaponTipe switch
    {
        WeaponTipe.BarettaM9 or WeaponTipe.Deagle or WeaponTipe.UziPro => WeaponCategory.Handgun,
        WeaponTipe.M16 or WeaponTipe.AK47 or WeaponTipe.HKG36C or WeaponTipe.MP5KA4 => WeaponCategory.LongRifle,
        WeaponTipe.Magnum => WeaponCategory.Magnum,
        WeaponTipe.GrenadeLauncher => WeaponCategory.Grenade,
        WeaponTipe.ShotgunM87 => WeaponCategory.Shotgun,
        _ => WeaponCategory.None,
    };

    /// <summary>The weapon type that stands for a category (used to name its ammunition).</summary>
    public static WeaponTipe WeaponTipeFromCategory(WeaponCategory category) => category switch
    {
        WeaponCategory.LongRifle => WeaponTipe.M16,
        WeaponCategory.Handgun => WeaponTipe.BarettaM9,
        WeaponCategory.Shotgun => WeaponTipe.ShotgunM87,
        WeaponCategory.Magnum => WeaponTipe.Magnum,
        _ => WeaponTipe.None,
    };

    /// <summary>A new list of the upper-case identifiers of the guns that fire an ammunition identifier
    /// (compared exactly); empty for anything else.</summary>
    public static List<string> CategoryWeaponBullet(string? IDbullet) => IDbullet switch
    {
        "RIFLE.AMMO" => new List<string> { "M16", "AK47", "HKG36C", "MP5KA4" },
        "HANDGUN.AMMO" => new List<string> { "BARETTAM9", "DEAGLE" },
        "SHOTGUN.AMMO" => new List<string> { "SHOTGUNM87" },
        "MAGNUM.AMMO" => new List<string> { "MAGNUM" },
        _ => new List<string>(),
    };

    public static ItemCategory ItemCategoryFromType(ItemTipe tipe) => tipe switch
    {
        ItemTipe.Key => ItemCategory.Using,
        ItemTipe.Medicin or ItemTipe.AntiInfection => ItemCategory.Consumable,
        ItemTipe.GunPowder => ItemCategory.Tools,
        ItemTipe.Trush or ItemTipe.ExploderBarrel or ItemTipe.RubishStock => ItemCategory.Stuff,
        ItemTipe.Ammo or ItemTipe.Gun or ItemTipe.Grenade => ItemCategory.Weapon,
        ItemTipe.Backpack => ItemCategory.Product,
        ItemTipe.Files => ItemCategory.Files,
        _ => ItemCategory.Item,
    };

    /// <summary>The shop group text of a kind.</summary>
    public static string FindGroupFromType(ItemTipe tipe) => tipe switch
    {
        ItemTipe.Ammo => "AMMO",
        ItemTipe.Gun => "WEAPONS",
        ItemTipe.Backpack => "PRODUCT",
        _ => "ITEMS",
    };

    /// <summary>Healing power of an item identifier (compared upper-cased); 0 for anything else.</summary>
    public static float FindItemPower(string? ItemID) => ItemID?.ToUpperInvariant() switch
    {
        "MEDICIN1" => 30,
        "MEDICIN2" or "ANTIINFECTION" or "ANTIINFECTION1" => 100,
        _ => 0,
    };

    /// <summary>Backpack capacity in slots: 5 per level, 5 for a value outside the levels.</summary>
    public static int InitBagLevel(LevelOf BagLevel) =>
        BagLevel is >= LevelOf.Level0 and <= LevelOf.Level5 ? 5 * (int)BagLevel : 5;

    /// <summary>
    /// Makes or completes a weapon record with its type's fixed data. A null <paramref name="wpn"/> gets
    /// a new record (<paramref name="bulletValue"/> -1 meaning 0 rounds); an existing one keeps its
    /// category and rounds. The purchase type comes from the default weapon table.
    /// </summary>
    public static void SetWeaponItem(WeaponTipe weaponType, ref WeaponItem? wpn, int bulletValue)
    {
        var id = wpn is not null && !string.IsNullOrEmpty(wpn.WeaponID) ? wpn.WeaponID : FindItemID(ItemTipe.Gun, 0, weaponType);
        var purchase = DefaultWeapon.FirstOrDefault(w => string.Equals(w.WeaponID, id, StringComparison.OrdinalIgnoreCase))?.PurchaseType
            ?? ItemPuchasingType.None;
        if (wpn is not null)
        {
            if (string.IsNullOrEmpty(wpn.WeaponID)) wpn.WeaponID = id;
            wpn.Weight = 0;
            wpn.TypeOfWeapon = weaponType;
            wpn.PurchaseType = purchase;
        }
        else
        {
            wpn = new WeaponItem(id, weaponType, CategoryOfWeapon(weaponType), 0, bulletValue == -1 ? 0 : bulletValue, 0, 0, 0, 0, 0, false, 0,
                null, purchase);
        }
        if (!s_weaponStats.TryGetValue(weaponType, out var s)) return;
        wpn.KillingLevel = s.KillingLevel;
        wpn.MaxBullet = s.MaxBullet;
        wpn.RifleSpeed = s.RifleSpeed;
        wpn.ShotPower = s.ShotPower;
        wpn.SoundRadius = s.SoundRadius;
        wpn.ShotBulletRifle = s.ShotBulletRifle;
        wpn.ReloadTime = s.ReloadTime;
    }
}
