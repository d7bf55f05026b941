/// <summary>How a weapon or a shop entry is obtained. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum ItemPuchasingType
{
    None = 0,
    BuyCoint = 1,
    GetOnGame = 4,
}
