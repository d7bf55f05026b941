namespace Dravik.Manager;

/// <summary>The arcade menu's manager; also present in the title scene. This declaration holds the menu's
/// language table and its lookup.</summary>
public partial class ArcadeManager : Behaviour
{
    /// <summary>The menu's language table: key, English, Bahasa.</summary>
    public List<DualLanguage> DualBahasa = new();

    /// <summary>Texts are taken in Indonesian.</summary>
    public bool UseBahasa;

    /// <summary>The text of a key (ignoring case) in the chosen language, "♠" as a line feed and "~" as a
    /// blank; "" when the key has no entry, null when the entry has no text.</summary>
    public string? GetKeyWord(string? LinkID)
    {
        if (LinkID is null) return "";
        var entry = DualBahasa.Find(e => string.Equals(e.ID, LinkID, StringComparison.OrdinalIgnoreCase));
        if (entry is null) return "";
        var text = UseBahasa ? entry.Bahasa : entry.English;
        return text?.Replace('♠', '\n').Replace('~', ' ');
    }
}
