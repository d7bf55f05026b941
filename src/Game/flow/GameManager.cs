using Engine;

namespace Dravik.Manager;

/// <summary>
/// The central component of every game scene, on the scene object "GAMEMANAGER". This declaration
/// holds what the utilities reach: the sound registry and the language table with its lookup.
/// </summary>
public partial class GameManager : Behaviour
{
    private bool _useBahasa;
    private List<Transform> _soundOnGame = new();

    /// <summary>The second language is active.</summary>
    public bool UseBahasa
    {
        get => _useBahasa;
        set => _useBahasa = value;
    }

    /// <summary>Registry of playing sound sources (their nodes), capped by the preference "MaxSound".</summary>
    public List<Transform> SoundOnGame
    {
        get => _soundOnGame;
        set => _soundOnGame = value;
    }

    /// <summary>The language table: key, English, Bahasa; duplicates kept, lookups take the first.</summary>
    public List<DualLanguage> DualBahasa = new();

    /// <summary>Story-made object changes, saved and replayed.</summary>
    public List<StoryTriggerAction> GameObjectStory = new();
}
