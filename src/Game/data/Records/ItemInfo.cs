/// <summary>One stack of an item: an inventory entry, a placed item of the scene data, an item shown in a conversation.</summary>
public class ItemInfo
{
    public ItemTipe TypeOfItem;
    public string? ItemID;
    public int SpecificIndex;
    public string? TheCode;
    public int Value;
    public float Weight;
    public float ItemPower;
    public ItemCategory Category;
    public WeaponTipe Weapon;
    public string? UniqueID;
    public string? CustomIcon;
    public bool Reusage;

    /// <summary>A blank record, for templates that name only a kind and an index.</summary>
    public ItemInfo()
    {
    }

    public ItemInfo(ItemTipe typeofItem, string? itemId, int specificIndex, string? theCode, int value, float weight, float itemPower, ItemCategory category, WeaponTipe weapon, string? uniqueID, string? customIcon, bool reusage)
    {
        TypeOfItem = typeofItem;
        ItemID = itemId;
        SpecificIndex = specificIndex;
        TheCode = theCode;
        Value = value;
        Weight = weight;
        ItemPower = itemPower;
        Category = category;
        Weapon = weapon;
        UniqueID = uniqueID;
        CustomIcon = customIcon;
        Reusage = reusage;
    }
}
