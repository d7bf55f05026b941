namespace Dravik.Manager;

/// <summary>
/// The character loader on "GAMEMANAGER": it reads the two character tables when created, builds
/// characters from them (<see cref="LoadCharacterAssets"/>) and dresses them over the next frames in
/// its own tasks, which a scene reset stops so that no half-built character survives a restart.
/// </summary>
public partial class GameIntegrater : Behaviour
{
    /// <summary>The zombie-table recipes: ID, group, picked-in-this-cycle flag, whole entry text.</summary>
    [NonSerialized] public List<DoubleString> CharacterList = new();

    /// <summary>The character-table lines: ID, recipe ID, GEN flag, whole line.</summary>
    [NonSerialized] public List<DoubleString> SupportCharacterList = new();

    /// <summary>Puts worn parts onto a character's skeleton by bone names.</summary>
    [NonSerialized] public CharacterStitcher? stitcher;

    [NonSerialized] public GameObject? CanvasControl;
    [NonSerialized] public GameManager? gMgr;

    /// <summary>Every number of both tables is read in this culture.</summary>
    public readonly IFormatProvider ff = CultureInfo.InvariantCulture;

    protected override void Awake()
    {
        stitcher = new CharacterStitcher();
        CharacterList = CharacterTables.ReadZombies(GetData("Zombies"), Log.Warn);
        SupportCharacterList = CharacterTables.ReadCharacters(GetData("Characters"), Log.Warn);
        gMgr = GetComponent<GameManager>();
        CanvasControl = GameObject.Find("ControllerDKThirdPerson");
    }

    /// <summary>The text resource "Files/" + <paramref name="FileData"/>, or null.</summary>
    public string? GetData(string FileData) => Resources.Load<TextAsset>("Files/" + FileData)?.Text;
}
