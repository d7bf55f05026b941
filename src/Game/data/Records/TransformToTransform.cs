/// <summary>A transport point of a floor: an elevator or a passage with its destinations.</summary>
public class TransformToTransform
{
    public Transform? TransformPoint;
    public bool IsElev;
    public List<BodyPartSide>? DestinationPoint;

    public TransformToTransform(Transform? transformPoint, bool isElev, List<BodyPartSide>? destinationPoint)
    {
        TransformPoint = transformPoint;
        IsElev = isElev;
        DestinationPoint = destinationPoint;
    }
}
