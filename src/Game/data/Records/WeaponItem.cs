/// <summary>One weapon instance: carried, stored, offered in the shop, or a row of the default weapon
/// table. Times are seconds, <see cref="SoundRadius"/> metres, <see cref="KillingLevel"/> 0 to 100.</summary>
public class WeaponItem
{
    public string? WeaponID;
    public WeaponTipe TypeOfWeapon;
    public WeaponCategory Category { get; set; }
    public int BulletValue;
    public int MaxBullet { get; set; }
    public float Weight { get; set; }
    public float RifleSpeed { get; set; }
    public float ShotPower { get; set; }
    public float KillingLevel { get; set; }
    public float SoundRadius { get; set; }
    public bool ShotBulletRifle { get; set; }
    public float ReloadTime { get; set; }

    /// <summary>The weapon's model in the character's hand while it is held; null otherwise.</summary>
    public GameObject? WeaponObject { get; set; }

    public ItemPuchasingType PurchaseType;

    public WeaponItem(string? weaponID, WeaponTipe typeOfWeapon, WeaponCategory category, float weight, int bulletValue, int maxBullet,
        float rifleSpeed, float shotPower, float killingLevel, float soundRadius, bool shotBulletRifle, float reloadTime,
        GameObject? weaponObject, ItemPuchasingType purchaseType)
    {
        WeaponID = weaponID;
        TypeOfWeapon = typeOfWeapon;
        Category = category;
        Weight = weight;
        BulletValue = bulletValue;
        MaxBullet = maxBullet;
        RifleSpeed = rifleSpeed;
        ShotPower = shotPower;
        KillingLevel = killingLevel;
        SoundRadius = soundRadius;
        ShotBulletRifle = shotBulletRifle;
        ReloadTime = reloadTime;
        WeaponObject = weaponObject;
        PurchaseType = purchaseType;
    }
}
