/// <summary>A precondition that a door has reached a state.</summary>
public class RuleOfTheDoor
{
    public Transform? DoorRule;
    public AfterDone DoorDone;

    public RuleOfTheDoor(Transform? doorRule, AfterDone doorDone)
    {
        DoorRule = doorRule;
        DoorDone = doorDone;
    }
}
