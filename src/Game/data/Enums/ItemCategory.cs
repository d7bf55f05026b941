/// <summary>Category of an item, derived from its kind; AllCategory selects every category in lists and filters. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum ItemCategory
{
    AllCategory = 0,
    Consumable = 1,
    Using = 2,
    Tools = 3,
    Stuff = 4,
    Weapon = 5,
    Item = 6,
    Files = 7,
    Product = 8,
}
