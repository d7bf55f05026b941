using Dravik.GameKey;

namespace Dravik.Manager;

// The story runner, mission events and story object changes come with their own work;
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

    /// <summary>Runs the story with the mission id <paramref name="findMission"/> (a door's follow-up story).</summary>
    public void RunStory(bool isRun, GameStory? story, string? findMission, bool LewatiConverRun) => NotYet(nameof(RunStory) + " " + findMission);

    /// <summary>Interprets the mission events of the story that ended.</summary>
    public void CheckAfterMission() => NotYet(nameof(CheckAfterMission));

    /// <summary>Records a change for the save. A door record (<paramref name="isListingDoor"/>) keeps the
    /// door's state line in <see cref="AllOpenDoors"/>, one per "floor|door". Until story changes are in,
    /// other records are kept as given (one per object), so a later load can still see them; a generated
    /// code is also set on the object's lock.</summary>
    public void ListingGameObjectStory(StoryTriggerAction record, bool isListingDoor)
    {
        if (isListingDoor)
        {
            var id = (record.StrTransform ?? "").Trim();
            var entry = AllOpenDoors.Find(d => (d.ID ?? "").ToUpperInvariant() == id.ToUpperInvariant());
            if (entry is null) AllOpenDoors.Add(new DoubleString(id, record.PosRotParent, false, null));
            else
            {
                entry.ID = id;
                entry.CharGroup = record.PosRotParent;
            }
            return;
        }
        int at = GameObjectStory.FindIndex(r => r.ObjectID != 0 && r.ObjectID != -1 && r.ObjectID == record.ObjectID);
        // A character that became a follower is saved as a follower: its earlier story record goes.
        if (record.Action == MissionEvent.UnloadCharacter)
        {
            if (at >= 0) GameObjectStory.RemoveAt(at);
            return;
        }
        if (at < 0) GameObjectStory.Add(record);
        else if (record.Action is MissionEvent.GenerateNumber or MissionEvent.LoadObject)
        {
            GameObjectStory[at].StrTransform = record.StrTransform;
            GameObjectStory[at].PosRotParent = record.PosRotParent;
        }
        if (record.Action == MissionEvent.GenerateNumber)
        {
            var node = at >= 0 && GameObjectStory[at].TransformObject != null ? GameObjectStory[at].TransformObject : record.TransformObject;
            var key = node == null ? null : node!.GameObject.GetComponent<GameKeyManager>();
            if (key != null) key!.TheCode = record.PosRotParent;
        }
        else if (record.Action is MissionEvent.ActiveObject or MissionEvent.UnactiveObject && record.TransformObject != null)
            record.TransformObject!.GameObject.SetActive(record.Action == MissionEvent.ActiveObject);
    }

    private static void NotYet(string what) => Log.Warn($"GameManager.{what} is not available in this build");
}
