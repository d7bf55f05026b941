/// <summary>Gender of a character. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum PlayerGender
{
    Male = 0,
    Female = 1,
}
