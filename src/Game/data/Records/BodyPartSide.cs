/// <summary>A body part with its object, index and name; also the destination of a transport.</summary>
public class BodyPartSide
{
    public BodyParts BodyPart;
    public Transform? PartObject;
    public int Index;
    public string? PartName;

    public BodyPartSide(BodyParts bodyPart, Transform? partObject, int index, string? partName)
    {
        BodyPart = bodyPart;
        PartObject = partObject;
        Index = index;
        PartName = partName;
    }
}
