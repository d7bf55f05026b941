/// <summary>A text in two languages with a number and an index; also the game's general keyed record (language table entries, carried documents, story tracks).</summary>
public class DualLanguage
{
    public string? ID;
    public string? English;
    public string? Bahasa;
    public float FloatTime;
    public int Index;

    public DualLanguage(string? iD, string? english, string? bahasa, float floatTime, int index)
    {
        ID = iD;
        English = english;
        Bahasa = bahasa;
        FloatTime = floatTime;
        Index = index;
    }
}
