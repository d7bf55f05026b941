/// <summary>Level of the player's backpack (capacity from DKUtils.InitBagLevel). Files store members by name (see <see cref="EnumText"/>).</summary>
public enum LevelOf
{
    Level0 = 0,
    Level1 = 1,
    Level2 = 2,
    Level3 = 3,
    Level4 = 4,
    Level5 = 5,
}
