using Dravik.Manager;

namespace Dravik.UIMenu;

// The save probe: whether a save exists, whether it goes on a game, and the scene it was made in.
public partial class MainMenuBehaviour
{
    /// <summary>What the save text says to the menu: it exists, its game button starts a new game, and the scene
    /// named by its player line ("" for none).</summary>
    public readonly record struct SaveProbe(bool Exists, bool IsNewGame, string SceneID);

    /// <summary>Reads a deciphered save text: absent or empty is no save; a save whose company section holds no
    /// block (one written at the game's end) starts a new game; the scene is field 0 of the player line.</summary>
    public static SaveProbe ReadProbe(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new SaveProbe(false, true, "");
        var sections = text.Split(SaveText.Section);
        bool goesOn = sections.Length > 1 && sections[1].Contains(SaveText.Block);
        var blocks = sections[0].Split(SaveText.Block);
        var scene = "";
        if (blocks.Length > 7)
        {
            var player = blocks[7].Split(SaveText.Key, 2);
            if (player.Length == 2) scene = player[1].Split(SaveText.Field)[0].Trim();
        }
        return new SaveProbe(true, !goesOn, scene);
    }

    /// <summary>Whether a saved scene name may be loaded: a plain name of a shipped game scene. A save comes from
    /// outside the game, so a path, a menu or a scene that does not ship is refused.</summary>
    public static bool IsPlayableScene(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\', ':' }) < 0 && !name.Contains("..", StringComparison.Ordinal) &&
        name != "MainMenu" && name != ArcadeScene && GameEngine.Current.Scenes.Exists(name);

    /// <summary>Start-up's save probe: sets <see cref="isGameDataExist"/>, <see cref="isNewGame"/> and
    /// <see cref="SceneID"/>. A save that does not read counts as none (the game keeps it aside when it loads).</summary>
    private void ProbeSave()
    {
        var text = GameManager.ReadSaveFile(DKUtils.FileNameFix("GameData", true), out _);
        var probe = ReadProbe(text);
        isGameDataExist = probe.Exists;
        isNewGame = probe.IsNewGame;
        SceneID = probe.SceneID;
        if (SceneID.Length > 0 && !IsPlayableScene(SceneID))
        {
            Log.Warn($"Title: the save names the scene '{SceneID}', which this game does not have; the game goes on in {FirstScene}");
            SceneID = "";
        }
    }

    /// <summary>Command 8: the time of the last gift, block 10 of the save's game section.</summary>
    private void ReadGiftTime()
    {
        var stored = DKUtils.GetDataFile(DKUtils.FileNameFix("GameData", true), isPersistentData: true, useUniquePass: true, GetDataPart: true, 0, "_GETVALUE", 10, '∞', '¤');
        if (string.IsNullOrEmpty(stored)) return;
        if (SaveText.TryClock(stored, out var time)) RewardTime = time;
        else Log.Warn($"Title: the gift time '{stored}' of the save does not read as a time; a gift is offered as if none was given");
    }
}
