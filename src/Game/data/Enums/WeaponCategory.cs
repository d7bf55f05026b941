/// <summary>Category of a weapon, which is also the kind of ammunition it fires. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum WeaponCategory
{
    None = 0,
    LongRifle = 1,
    Handgun = 2,
    Shotgun = 3,
    Magnum = 4,
    Grenade = 5,
}
