/// <summary>An object with an active flag and a set of doors.</summary>
public class PosAndDoors
{
    public Transform? PosObject;
    public bool isActive;
    public Transform[]? Doors;

    public PosAndDoors(Transform? posObject, bool isActive, Transform[]? doors)
    {
        PosObject = posObject;
        this.isActive = isActive;
        Doors = doors;
    }
}
