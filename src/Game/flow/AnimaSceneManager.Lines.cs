using Dravik.Ragdoll;
using Engine.UI;

namespace Dravik.Manager;

// The conversation task and its lines: letters typed one per step, "*" pauses, the hold at the end of a
// line, the speaker's name and photo, and the item handed over after a line.
public partial class AnimaSceneManager
{
    /// <summary>Seconds of game time between two steps of the task: at most one step per frame.</summary>
    public const float StepSeconds = 0.005f;

    /// <summary>Seconds of game time after the start before the skip button may show.</summary>
    public const float SkipAfterSeconds = 2f;

    /// <summary>Name of the pick-up panel the display opens on its dialog layer for a handed-over item.</summary>
    public const string ItemPanelName = "GetItemInfoOnDialog";

    private int curSubtitleIndex, IdxAbjad, Jeda;
    private float TimeShow, ChatTimeStamp, TimeToSkip;
    private bool GiveJeda, Finish;
    private string? CurrentPlayer;

    /// <summary>The conversation task; <paramref name="isCantSkip"/> true lets the skip button show (the name
    /// notwithstanding). Started only by <see cref="InitializeScene"/>.</summary>
    public IEnumerator ConversationText(bool isCantSkip)
    {
        var story = CurrentGameStory!;
        var lines = story.Conversation ?? new List<DualLanguage>();
        IdxAbjad = 0;
        Jeda = -1;
        TimeShow = 0f;
        GiveJeda = false;
        ChatTimeStamp = Time.Now;
        if (lblText != null) lblText.Value = "";
        isConversationRunning = lines.Count > 0;
        curSubtitleIndex = isConversationRunning ? 0 : -1;
        Finish = false;
        TimeToSkip = Time.Now;
        CurrentPlayer = null;
        StartTracks(story);
        SetDescription("Audio", -1, null);
        SetDescription("Camera", -1, null);
        SetDescription("IK", -1, null);
        if (!isConversationRunning && !isCamRunning && !isAudioRunning && !isIKRunning)
        {
            ShowSkip(false);
            EndConversation();
            yield break;
        }
        PrepareTracks();
        while (true)
        {
            if (Finish) yield break;
            ShowSkip(isCantSkip && Time.Now - TimeToSkip > SkipAfterSeconds);
            if (gMgr != null && gMgr.FailMission) yield break;
            yield return Wait.Seconds(StepSeconds);

            if (!isConversationRunning && !isCamRunning && !isAudioRunning && !isIKRunning)
            {
                ShowSkip(false);
                Finish = true;
                EndConversation();
            }
            StepLines(story, lines);
            if (IdxAbjad == 0) ShowBox(false);
            StopLoopingClips();
            StepAudio(story);
            StepCamera(story);
            StepIK(story);
        }
    }

    private void StepLines(GameStory story, List<DualLanguage> lines)
    {
        if (!isConversationRunning || Time.Now - ChatTimeStamp < TimeShow) return;
        if (curSubtitleIndex < 0 || curSubtitleIndex >= lines.Count)
        {
            isConversationRunning = false;
            return;
        }
        var line = lines[curSubtitleIndex];
        var text = LineText(line);
        var shown = TrackText.Shown(text);
        if (line.ID != CurrentPlayer) ShowSpeaker(line.ID);
        bool closing = shown.EndsWith('*') || GiveJeda;
        bool paused = false;
        if (IdxAbjad <= shown.Length - 1)
        {
            char letter = shown[IdxAbjad];
            IdxAbjad++;
            if (letter == '*')
            {
                Jeda++;
                TimeShow = TrackText.PauseSeconds(text, Jeda);
                ChatTimeStamp = Time.Now;
                paused = true;
            }
            else
            {
                var source = DkControl != null ? DkControl.GetComponent<AudioSource>() : null;
                // A player hidden aboard a vehicle has no source to tick from: his letters type in silence.
                if (source != null && !source.IsActiveAndEnabled) source = null;
                DKUtils.PlayClipsound(DKUtils.FindAudio("UI", "ComputerTextType"), source, ContinueSound: false, Looping: false, isListing: false);
                ShowBox(Time.Scale > 0f);
                if (lblText != null) lblText.Value += letter;
            }
        }
        if (paused || IdxAbjad <= shown.Length - 1) return;
        if (!closing)
        {
            // The whole line stays readable for a second.
            TimeShow = 1f;
            ChatTimeStamp = Time.Now;
            GiveJeda = true;
            return;
        }
        if (lblText != null) lblText.Value = "";
        if (line.Index >= 1) OfferItem(story, line.Index);
        IdxAbjad = 0;
        Jeda = -1;
        GiveJeda = false;
        curSubtitleIndex++;
        if (curSubtitleIndex > lines.Count - 1) isConversationRunning = false;
    }

    /// <summary>The line's text in the chosen language; a line whose text is missing there is shown in the other
    /// language, so an authoring gap never holds the game.</summary>
    private string LineText(DualLanguage line)
    {
        var chosen = UseBahasa ? line.Bahasa : line.English;
        if (!string.IsNullOrWhiteSpace(chosen)) return chosen.Trim();
        var other = UseBahasa ? line.English : line.Bahasa;
        Log.Warn($"Conversation: line {curSubtitleIndex} of '{CurrentGameStory?.MissionID}' has no {(UseBahasa ? "Indonesian" : "English")} text");
        return (other ?? "").Trim();
    }

    private void ShowSpeaker(string? id)
    {
        var who = FindSpeaker(id);
        if (lblPlayerName != null) lblPlayerName.Value = who != null ? who.ShownName() : "";
        if (PlayerPhoto != null)
        {
            var photo = who != null ? Resources.Load<Sprite>(PhotoFolder + who.myID) : null;
            // A character without a photo of its own shows the stand-in, not an empty frame.
            PlayerPhoto.Sprite = photo ?? Resources.Load<Sprite>(PhotoFolder + "Unphoto");
        }
        CurrentPlayer = id;
    }

    /// <summary>The speaker: the registry entry with that id, else the child of that name under the current
    /// floor's "ALL_PLAYER".</summary>
    private Player_RagdollManager? FindSpeaker(string? id)
    {
        if (id is null) return null;
        foreach (var entry in AllPlayer)
            if (entry.PlayerID == id) return entry.ThePlayer ? entry.ThePlayer : null;
        var manager = gMgr;
        if (manager == null || manager.CurrentFloorIndex < 0 || manager.CurrentFloorIndex >= manager.GameFloors.Count) return null;
        var floor = manager.GameFloors[manager.CurrentFloorIndex].SceneFloor;
        var node = floor == null ? null : floor.Find("ALL_PLAYER/" + id);
        return node == null ? null : node.GameObject.GetComponent<Player_RagdollManager>();
    }

    /// <summary>Stops time and opens the display's pick-up panel for item <paramref name="n"/> (from 1) of the story;
    /// taking the item sets the time scale back to 1 and the conversation goes on.</summary>
    private void OfferItem(GameStory story, int n)
    {
        var items = story.ItemOnConvers;
        if (items is null || n > items.Count)
        {
            Log.Warn($"Conversation '{story.MissionID}': a line hands over item {n.ToString(ff)}, but the story has {(items?.Count ?? 0).ToString(ff)}");
            return;
        }
        Time.Scale = 0f;
        ShowBox(false);
        if (GameControl != null) GameControl.ShowGrabItemInfo(true, null, items[n - 1], null, true);
        // Without an open panel nobody can take the item, and a stopped clock would hold the game for good.
        if (!ItemPanelOpen())
        {
            Log.Warn($"Conversation '{story.MissionID}': the pick-up panel did not open for item {n.ToString(ff)}; the conversation goes on");
            Time.Scale = 1f;
        }
    }

    private bool ItemPanelOpen()
    {
        var dialog = ConversationDialogMenu != null ? ConversationDialogMenu.Transform.Parent : null;
        var panel = dialog == null ? null : dialog.Find(ItemPanelName);
        return panel != null && panel.GameObject.ActiveInHierarchy;
    }

    private void ShowBox(bool show)
    {
        if (ConversationDialogMenu != null && ConversationDialogMenu.ActiveSelf != show) ConversationDialogMenu.SetActive(show);
    }
}
