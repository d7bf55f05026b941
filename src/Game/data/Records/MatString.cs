/// <summary>An object whose materials change: the texture to give and the materials with their names
/// (each name cut at its first "(").</summary>
public class MatString
{
    public Transform? ObjectToChange;
    public string? ChangeTexture;
    public List<string> StrMatName;
    public List<Material> MatList;

    public MatString(Transform? objectToChange, string? changeTexture, List<string> strMatName, List<Material> matList)
    {
        ObjectToChange = objectToChange;
        ChangeTexture = changeTexture;
        StrMatName = strMatName;
        MatList = matList;
    }
}
