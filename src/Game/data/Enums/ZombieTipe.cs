/// <summary>Gait of a zombie. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum ZombieTipe
{
    Walker = 0,
    Runner = 1,
    Slider = 2,
}
