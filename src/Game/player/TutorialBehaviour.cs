namespace Dravik.Controller;

/// <summary>The tutorial panel made from "UIItems/Prefab/Tutorial".</summary>
public class TutorialBehaviour : Behaviour
{
    /// <summary>The tutorial entry being played, or null.</summary>
    [NonSerialized] public string? Playing;

    /// <summary>Plays the entry of the tutorial list whose name matches (trimmed, ignoring case); nothing when none does.</summary>
    public void PlaytTutorialString(string? Tutstr)
    {
        Playing = null;
        if (string.IsNullOrWhiteSpace(Tutstr)) return;
        var list = Resources.Load<TextAsset>("Files/Tutorial")?.Text;
        if (list is null) return;
        var wanted = Tutstr.Trim().ToUpperInvariant();
        foreach (var entry in list.Split('∞'))
        {
            var name = entry.Split('¤')[0].Trim();
            if (name.ToUpperInvariant() == wanted)
            {
                Playing = name;
                return;
            }
        }
    }
}
