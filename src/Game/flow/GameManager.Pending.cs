using Engine;

namespace Dravik.Manager;

// Floors and passages, spawn points, the story runner, mission events, story object changes and the
// save routine come with their own work; until then these entry points say so in the log and change
// nothing, so a fade or wait that names them ends cleanly.
public partial class GameManager
{
    /// <summary>Moves the game to floor <paramref name="Index"/>.</summary>
    public void ChangeLocation(int Index, bool isFade) => NotYet(nameof(ChangeLocation));

    /// <summary>The floor selector's buttons.</summary>
    public void ElevatorIndicatorButton(bool isUp, bool isGo, bool isShow, bool isAwake, Transform? point, int floorIndex) =>
        NotYet(nameof(ElevatorIndicatorButton));

    /// <summary>Casts and starts the floor-animation scene of the current story.</summary>
    public void SetAnimationAttribut(bool isStart, bool isCasting) => NotYet(nameof(SetAnimationAttribut));

    /// <summary>Runs a story.</summary>
    public void RunStory(bool isRun, GameStory? story, Transform? trigger, bool isFromTrigger) => NotYet(nameof(RunStory));

    /// <summary>Interprets the mission events of the story that ended.</summary>
    public void CheckAfterMission() => NotYet(nameof(CheckAfterMission));

    /// <summary>Saves the game.</summary>
    public void SaveGame(Transform? savePoint, bool isEnding, bool isPassage) => NotYet(nameof(SaveGame));

    /// <summary>The spawn scan over the current floor's spawn points; there are none before they are loaded.</summary>
    private void ScanSpawnPoints()
    {
    }

    private static void NotYet(string what) => Log.Warn($"GameManager.{what} is not available in this build");
}
