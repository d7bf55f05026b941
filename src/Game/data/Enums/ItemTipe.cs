/// <summary>Kind of an item. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum ItemTipe
{
    None = 0,
    Unknow = 1,
    Item = 2,
    Key = 3,
    Medicin = 4,
    AntiInfection = 5,
    GunPowder = 6,
    Trush = 7,
    Ammo = 8,
    Gun = 9,
    ExploderBarrel = 10,
    Grenade = 11,
    Backpack = 12,
    RubishStock = 13,
    Files = 14,
    AccessCard = 15,
}
