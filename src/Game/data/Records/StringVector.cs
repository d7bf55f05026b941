/// <summary>A named object with a position, a rotation (Euler degrees) and a time in seconds.</summary>
[Serializable]
public class StringVector
{
    public StringVector()
    {
    }

    public string? StringName;
    public Transform? TheObject;
    public Vector3 VectPos;
    public Vector3 VectRot;
    public float FloatTime;

    public StringVector(string? stringName, Transform? theObject, Vector3 vectPos, Vector3 vectRot, float floatTime)
    {
        StringName = stringName;
        TheObject = theObject;
        VectPos = vectPos;
        VectRot = vectRot;
        FloatTime = floatTime;
    }
}
