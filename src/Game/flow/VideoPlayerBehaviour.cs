namespace Dravik.Manager;

/// <summary>The cutscene video player made from "UI/VideoPlayer". Until the video work is in, it has no clip to
/// show: a cutscene ends at once, as one with a missing clip does.</summary>
public class VideoPlayerBehaviour : Behaviour
{
    /// <summary>Plays the clip <paramref name="ClipName"/> of story <paramref name="MissionID"/> after
    /// <paramref name="WaitToPlay"/> seconds; here it ends the story at once.</summary>
    public void PlayCutScene(bool isPlay, string? MissionID, string? ClipName, float WaitToPlay)
    {
        var manager = FindObjectOfType<GameManager>();
        Destroy(GameObject);
        if (isPlay && manager != null) manager!.RunStory(false, null, MissionID, true);
    }
}
