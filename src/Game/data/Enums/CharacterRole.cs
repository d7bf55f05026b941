/// <summary>Role of a character's body. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum CharacterRole
{
    MainPlayer = 0,
    SupportCharacter = 1,
    Zombie = 2,
    ZombieBoss = 3,
}
