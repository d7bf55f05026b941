namespace Dravik.Manager;

// The save routine comes with its own work; until then this entry point says so in the log and changes
// nothing, so a fade or wait that names it ends cleanly.
public partial class GameManager
{
    /// <summary>Saves the game.</summary>
    public void SaveGame(Transform? savePoint, bool isEnding, bool isPassage) => NotYet(nameof(SaveGame));

    private static void NotYet(string what) => Log.Warn($"GameManager.{what} is not available in this build");
}
