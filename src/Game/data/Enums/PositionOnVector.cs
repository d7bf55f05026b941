/// <summary>Side of one character relative to another, in eight sectors. Files store members by name (see <see cref="EnumText"/>).</summary>
public enum PositionOnVector
{
    Front = 0,
    Rear = 1,
    Left = 2,
    Right = 3,
    RightFront = 4,
    LeftFront = 5,
    RightBack = 6,
    LeftBack = 7,
}
