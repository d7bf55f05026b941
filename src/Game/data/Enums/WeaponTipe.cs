/// <summary>Weapon type. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum WeaponTipe
{
    None = 0,
    BarettaM9 = 1,
    M16 = 2,
    AK47 = 3,
    Deagle = 4,
    UziPro = 5,
    HKG36C = 6,
    MP5KA4 = 7,
    Magnum = 8,
    GrenadeLauncher = 9,
    ShotgunM87 = 10,
    STW25 = 11,
    Granade = 12,
}
