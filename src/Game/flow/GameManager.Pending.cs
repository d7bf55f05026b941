using Engine;

namespace Dravik.Manager;

// The story runner, mission events, story object changes and the save routine come with their own work;
// until then these entry points say so in the log and change nothing, so a fade or wait that names them
// ends cleanly.
public partial class GameManager
{
    /// <summary>Story-made object changes, saved and replayed.</summary>
    public List<StoryTriggerAction> GameObjectStory = new();


    /// <summary>Casts and starts the floor-animation scene of the current story.</summary>
    public void SetAnimationAttribut(bool isStart, bool isCasting) => NotYet(nameof(SetAnimationAttribut));

    /// <summary>Runs a story.</summary>
    public void RunStory(bool isRun, GameStory? story, Transform? trigger, bool isFromTrigger) => NotYet(nameof(RunStory));

    /// <summary>Interprets the mission events of the story that ended.</summary>
    public void CheckAfterMission() => NotYet(nameof(CheckAfterMission));

    /// <summary>Saves the game.</summary>
    public void SaveGame(Transform? savePoint, bool isEnding, bool isPassage) => NotYet(nameof(SaveGame));

    /// <summary>Records a story-made change for the save. Until story changes are in, the record is kept as
    /// given (one per object), so a later load can still see it.</summary>
    public void ListingGameObjectStory(StoryTriggerAction record, bool isRemove)
    {
        int at = GameObjectStory.FindIndex(r => r.ObjectID != 0 && r.ObjectID == record.ObjectID);
        if (isRemove)
        {
            if (at >= 0) GameObjectStory.RemoveAt(at);
            return;
        }
        if (at < 0) GameObjectStory.Add(record);
    }

    private static void NotYet(string what) => Log.Warn($"GameManager.{what} is not available in this build");
}
