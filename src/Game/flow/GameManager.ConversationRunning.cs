namespace Dravik.Manager;

// The conversation part of a story: its start hands the story to the conversation player under the
// cinematic frame; its end releases the actors, marks the story complete and ends the story.
public partial class GameManager
{
    /// <summary>With <paramref name="IsRun"/> starts the conversation of the current story; without it ends the
    /// conversation and the story.</summary>
    public void ConversationRunning(bool IsRun)
    {
        MsgShowText = 0;
        var story = CurrentGameStory;
        if (IsRun)
        {
            bool frame = story is null || story.EnterMission != EnterSceneMission.Event || story.UseFade;
            CONVERSATIONACTIVE = frame;
            if (frame && CinematicFrameAnim)
            {
                CinematicFrameAnim!.GameObject.SetActive(true);
                CinematicFrameAnim.Enabled = true;
            }
            if (CinematicFrameAnim && CinematicFrameAnim!.GameObject.ActiveInHierarchy)
            {
                CinematicFrameAnim.Rebind();
                // A story that holds the game slides its bars in; a passing thought keeps them out of the way.
                CinematicFrameAnim.CrossFade(frame ? "FrameShow" : "FrameDefaultHide", 0f);
            }
            if (Prefs.GetInt(PrefKeys.LightShafts) == 1) EnableLightShaft(isEnable: false, foundIt: true, ClearArray: false);
            if (AnimManager) AnimManager!.InitializeScene(true, story);
            return;
        }
        if (CinematicFrameAnim)
        {
            CinematicFrameAnim!.Enabled = true;
            if (CinematicFrameAnim.GameObject.ActiveInHierarchy)
            {
                CinematicFrameAnim.Rebind();
                CinematicFrameAnim.CrossFade("FrameHide", 0f);
            }
        }
        bool soundFollows = story?.AfterEnd?.Exists(t => t.GameEvent == MissionEvent.PlaySound) == true;
        if (Prefs.GetInt(PrefKeys.LightShafts) == 1) EnableLightShaft(isEnable: true, foundIt: false, ClearArray: true);
        if (!soundFollows && string.IsNullOrEmpty(OSTPlayMusic))
        {
            var holder = GameObject.Find("AUDIO_OBJECT");
            if (holder != null) Destroy(holder!);
        }
        SetAnimationAttribut(false, false);
        if (story is not null) story.MissionComplete = true;
        ConversationDialogMenu.OrNull()?.SetActive(false);
        StopAllCoroutinesInvoke();
        RunStory(false, null, (string?)null, true);
    }
}
