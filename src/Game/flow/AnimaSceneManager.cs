namespace Dravik.Manager;

/// <summary>The conversation player on "GAMEMANAGER".</summary>
public class AnimaSceneManager : Behaviour
{
    /// <summary>A conversation is being played.</summary>
    [NonSerialized] public bool isPlaying;

    /// <summary>With <paramref name="isStart"/> false ends any conversation that plays.</summary>
    public void InitializeScene(bool isStart, GameStory? story)
    {
        if (isStart) return;
        StopAllRoutines();
        isPlaying = false;
    }
}
