/// <summary>A keyed pair of texts with a done flag.</summary>
public class DoubleString
{
    public string? ID;
    public string? CharGroup;
    public bool IsDone;
    public string? DataContent;

    public DoubleString(string? id, string? charGroup, bool isDone, string? dataContent)
    {
        ID = id;
        CharGroup = charGroup;
        IsDone = isDone;
        DataContent = dataContent;
    }
}
