/// <summary>A side of a body with the parts that belong to it.</summary>
public class BodyPartItem
{
    public PositionOnVector Position;
    public List<BodyPartSide>? PartSideItem;

    public BodyPartItem(PositionOnVector position, List<BodyPartSide>? partSideItem)
    {
        Position = position;
        PartSideItem = partSideItem;
    }
}
