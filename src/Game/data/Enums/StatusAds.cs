/// <summary>State of one kind of ad. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum StatusAds
{
    None = 0,
    Request = 1,
    Ready = 2,
    Show = 3,
    Waiting = 4,
}
