namespace Dravik.Manager;

// The arcade menu's own storage comes with the arcade menu; until then its writer says so in the log.
public partial class ArcadeManager
{
    /// <summary>Writes the arcade data file: the coin balance and the stage records.</summary>
    public void SaveDataArcade() => Log.Warn("ArcadeManager.SaveDataArcade is not available in this build");
}
