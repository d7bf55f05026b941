/// <summary>Order a friendly character is following. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum myCommand
{
    None = 0,
    Free = 1,
    Follow = 2,
    StayHere = 3,
    StopToTalk = 4,
    AdjustPos = 5,
    StayClose = 6,
    GoSafe = 7,
    GotoPoint = 8,
    SitInVehicle = 9,
    Climbing = 10,
    Crawling = 11,
    DoingJob = 12,
    JobDone = 13,
}
