namespace Dravik.Manager;

/// <summary>The conversation player on "GAMEMANAGER".</summary>
public class AnimaSceneManager : Behaviour
{
    /// <summary>A conversation is being played.</summary>
    [NonSerialized] public bool isPlaying;

    /// <summary>With <paramref name="isStart"/> false ends any conversation that plays. Until the conversation
    /// box plays the lines, a started conversation is over on the next frame, so the story goes on.</summary>
    public void InitializeScene(bool isStart, GameStory? story)
    {
        StopAllRoutines();
        isPlaying = isStart;
        if (isStart) StartRoutine(EndNextFrame());
    }

    private IEnumerator EndNextFrame()
    {
        yield return null;
        isPlaying = false;
        var manager = GetComponent<GameManager>();
        if (manager != null) manager!.ConversationRunning(false);
    }
}
