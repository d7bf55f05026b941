using Dravik.GameKey;

namespace Dravik.Manager;

public partial class GameManager
{
    private bool _useBahasa;

    /// <summary>The second language is active.</summary>
    public bool UseBahasa
    {
        get => _useBahasa;
        set => _useBahasa = value;
    }

    /// <summary>The language table: key, English, Bahasa; duplicates kept, lookups take the first.</summary>
    public List<DualLanguage> DualBahasa = new();


    /// <summary>
    /// Language mode: the first table entry whose key equals <paramref name="LinkID"/> ignoring case, in
    /// the active language, "♠" as a line feed and "~" as a blank; "" when no entry matches and null when
    /// the entry has no text. Door-code mode (<paramref name="isGetKeyMan"/>): the code of the door whose
    /// recorded object has the trimmed name (any case); "" without such a record, null when the object has
    /// no door. Never throws.
    /// </summary>
    public string? GetKeyWord(string? LinkID, bool isGetKeyMan)
    {
        if (LinkID is null) return "";
        try
        {
            if (isGetKeyMan)
            {
                var wanted = LinkID.Trim().ToUpperInvariant();
                var record = GameObjectStory.Find(r => r.TransformObject != null && r.TransformObject.GameObject.Name.ToUpperInvariant() == wanted);
                if (record is null) return "";
                var door = record.TransformObject!.GameObject.GetComponent<GameKeyManager>();
                return door == null ? null : door.TheCode;
            }
            var key = LinkID.ToLowerInvariant();
            var entry = DualBahasa.Find(e => e.ID is not null && e.ID.ToLowerInvariant() == key);
            if (entry is null) return "";
            var text = UseBahasa ? entry.Bahasa : entry.English;
            return text?.Replace('♠', '\n').Replace('~', ' ');
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException)
        {
            return "";
        }
    }
}
