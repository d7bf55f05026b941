/// <summary>One task run at the end of a story.</summary>
public class InteractionTask
{
    public MissionEvent GameEvent;
    public string? DestinationTag;
    public string[]? PlayerInterAction;

    public InteractionTask(MissionEvent gameEvent, string? destinationTag, string[]? playerInterAction)
    {
        GameEvent = gameEvent;
        DestinationTag = destinationTag;
        PlayerInterAction = playerInterAction;
    }
}
