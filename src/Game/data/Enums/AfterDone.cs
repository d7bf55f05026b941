/// <summary>State of a door or lock, also the state a story precondition requires. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum AfterDone
{
    None = 0,
    Locked = 1,
    Unlocked = 2,
    Open = 3,
    Close = 4,
    HasOpen = 5,
}
