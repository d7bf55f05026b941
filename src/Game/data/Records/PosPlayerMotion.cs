/// <summary>The spawn points of one floor.</summary>
public class PosPlayerMotion
{
    public Transform? Floor;
    public List<PosPointObject>? PosPoint;

    public PosPlayerMotion(Transform? floor, List<PosPointObject>? posPoint)
    {
        Floor = floor;
        PosPoint = posPoint;
    }
}
