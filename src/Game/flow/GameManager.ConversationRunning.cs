namespace Dravik.Manager;

// Stand-in until the story runner's own conversation start and end are in: it hands the current story to
// the conversation player and, at the end, marks the story complete and stops the player.
public partial class GameManager
{
    /// <summary>Starts the conversation of <see cref="CurrentGameStory"/>, or ends it and the story.</summary>
    public void ConversationRunning(bool IsRun)
    {
        if (IsRun)
        {
            if (AnimManager) AnimManager!.InitializeScene(true, CurrentGameStory);
            return;
        }
        if (CurrentGameStory is not null) CurrentGameStory.MissionComplete = true;
        ConversationDialogMenu.OrNull()?.SetActive(false);
        StopAllCoroutinesInvoke();
    }
}
