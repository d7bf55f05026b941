using Dravik.GameKey;
using Dravik.VideoPlayer;
using Engine.UI;

namespace Dravik.Manager;

// The story runner: starts a story by its entry type, holds the game while it plays, ends it and hands
// its after-end tasks to the mission events; and the precondition test other parts ask about stories.
public partial class GameManager
{
    /// <summary>The story starter and ender for callers that have no mission id at hand.</summary>
    public void RunStory(bool isRun, GameStory? story, Transform? trigger, bool isFromTrigger) =>
        RunStory(isRun, story, (string?)null, isFromTrigger);

    /// <summary>
    /// With <paramref name="isRun"/> starts <paramref name="NewMissionIndex"/>, or when that is null the story whose
    /// mission id is exactly <paramref name="findMission"/>; without it ends the current story.
    /// <paramref name="LewatiConverRun"/> (ending only) says the conversation part is already closed.
    /// </summary>
    public void RunStory(bool isRun, GameStory? NewMissionIndex, string? findMission, bool LewatiConverRun)
    {
        if (!GameIsReady) return;
        var story = NewMissionIndex;
        if (story is null && findMission is not null)
        {
            story = gameStory.Find(s => s.MissionID == findMission);
            if (story is null)
            {
                Log.Warn($"GameManager: no story '{findMission}' in this scene");
                PlayerControl(3);
                return;
            }
        }
        if (isRun) StartStory(story);
        else EndStory(story, LewatiConverRun);
    }

    private void StartStory(GameStory? story)
    {
        if (FailMission)
        {
            ConversationRunning(false);
            return;
        }
        // A request without a story names nothing the starters could mean: it only gives control back.
        if (story is null || story.MissionComplete || !CheckGameStoryPass(story, null))
        {
            MainCanvas.OrNull()?.SetActive(!PlayerHidden);
            ConversationDialogMenu.OrNull()?.SetActive(false);
            CONVERSATIONACTIVE = false;
            EnableCamera(true);
            PlayerControl(3);
            return;
        }
        DialogMenu.OrNull()?.Transform.Find("cmdKey").OrNull()?.GameObject.SetActive(false);
        DialogMenu.OrNull()?.Transform.Find("cmdPoint").OrNull()?.GameObject.SetActive(false);
        // A fade cut short here would leave the screen dark, or a floor change undone, for good.
        StopAllButFinishFade();
        DialogText.OrNull()?.SetActive(false);
        PlayerControl(5);

        switch (story.EnterMission)
        {
            case EnterSceneMission.CutScene:
                StartCutScene(story);
                break;
            case EnterSceneMission.SwitchLight:
                CurrentGameStory = story;
                StartOnLightMap = story.MissionDesc ?? "";
                if (lightMapSwitcher) lightMapSwitcher!.SetToLightMap(story.MissionDesc ?? "", -1, false);
                CheckAfterMission();
                break;
            case EnterSceneMission.Story:
            {
                var floor = CurrentFloorObject();
                if (floor == null || floor.GameObject.GetComponent<Animator>() == null) break;
                CurrentGameStory = story;
                if (story.UseFade) FadingScreen(false, "FADETOSTORY", 1f, -1);
                else SetAnimationAttribut(true, true);
                break;
            }
            default:
                CurrentGameStory = story;
                if (story.Conversation is null || story.Conversation.Count == 0)
                {
                    story.MissionComplete = true;
                    CheckAfterMission();
                    break;
                }
                bool hold = story.EnterMission != EnterSceneMission.Event || story.UseFade;
                CONVERSATIONACTIVE = hold;
                if (hold) MainCanvas.OrNull()?.SetActive(false);
                ConversationRunning(true);
                break;
        }
        if (GameControl) GameControl!.OpenDialog(isShow: false, ItemCategory.AllCategory, isDirectKey: false, isOpen: true, isdigital: false, ForceHiden: true);
        if (TheENDGame) CONVERSATIONACTIVE = true;
    }

    private void StartCutScene(GameStory story)
    {
        CurrentGameStory = story;
        if (audioSource) audioSource!.Stop();
        MainCanvas.OrNull()?.SetActive(false);
        ImgFadeScreen.OrNull()?.GameObject.SetActive(true);
        foreach (var f in GameFloors)
            if (f.SceneFloor != null) f.SceneFloor.GameObject.SetActive(false);
        // Without the player's template (a build without videos) the cutscene is a missing clip, not a broken scene.
        var holder = Resources.Load<GameObject>("UI/VideoPlayer") == null
            ? null
            : LoadGameObject("UI/VideoPlayer", CanvasControl.OrNull()?.Transform, Vector3.Zero, Vector3.Zero, "VideoPlayer", true);
        if (MainCamera) MainCamera!.AdjustCamera(7);
        if (ImgFadeScreen) ImgFadeScreen!.Color = ImgFadeScreen.Color with { A = 1f };
        var player = holder == null ? null : holder.GetComponent<VideoPlayerBehaviour>();
        if (player == null)
        {
            // Without a player to show the clip the story would hold the game with every floor hidden.
            Log.Warn($"GameManager: no video player for the cutscene '{story.MissionID}'; it ends at once");
            if (holder != null) Destroy(holder!);
            RunStory(false, null, story.MissionID, true);
            return;
        }
        player.PlayCutScene(true, story.MissionID, story.MissionDesc, 3f);
    }

    private void EndStory(GameStory? found, bool conversationClosed)
    {
        var floor = CurrentFloorObject();
        var anim = floor == null ? null : floor.GameObject.GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        if (!conversationClosed)
        {
            SetAnimationAttribut(false, false);
            ConversationRunning(false);
        }
        else CheckAfterMission();
        ConversationDialogMenu.OrNull()?.SetActive(false);
        // A talk chained to a cutscene keeps the display hidden over the pause between the two.
        bool cutsceneNext = CurrentGameStory is { EnterMission: EnterSceneMission.CutScene, MissionComplete: false } next && next != found;
        if (!FailMission && !cutsceneNext && !PlayerHidden) MainCanvas.OrNull()?.SetActive(true);
        CONVERSATIONACTIVE = false;
        EnableCamera(true);
        if (found is not null && found.EnterMission == EnterSceneMission.CutScene)
        {
            // An ending cutscene whose tasks ended the game keeps the black screen behind the end title.
            if (!TheENDGame) FadingScreen(true, "GAMEBEGIN", 1f, -1);
            // The cutscene hid every floor; only the current one comes back, as after a floor change.
            var current = CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count ? GameFloors[CurrentFloorIndex].SceneFloor : null;
            if (current != null) current.GameObject.SetActive(true);
        }
        if (TheENDGame) CONVERSATIONACTIVE = true;
    }

    /// <summary>True when the door and story preconditions of <paramref name="WhatStory"/> hold (when given) and
    /// the story named <paramref name="byName"/> is complete or absent (when given).</summary>
    public bool CheckGameStoryPass(GameStory? WhatStory, string? byName)
    {
        if (WhatStory is not null)
        {
            foreach (var rule in WhatStory.RuleOfTheDoor ?? new List<RuleOfTheDoor>())
            {
                var door = rule.DoorRule == null ? null : rule.DoorRule.GameObject.GetComponent<GameKeyManager>();
                if (door == null) continue;
                bool fails = rule.DoorDone switch
                {
                    AfterDone.Locked => !door.Locked,
                    AfterDone.Unlocked => door.Locked,
                    AfterDone.Open => !door.isOpen,
                    AfterDone.Close => door.isOpen,
                    AfterDone.HasOpen => !door.hasOpen,
                    _ => false,
                };
                if (fails) return false;
            }
            foreach (var raw in WhatStory.RuleOfStory ?? new List<string>())
            {
                var entry = raw.Trim();
                var parts = entry.Split('|');
                if (parts[0].Trim().ToUpperInvariant() == "ITEM" && parts.Length > 1 && ResolvePath(parts[1].Trim(), true) != null) return false;
                var wanted = entry.ToUpperInvariant();
                var needed = gameStory.Find(s => (s.MissionID ?? "").ToUpperInvariant() == wanted);
                if (needed is not null && !needed.MissionComplete) return false;
            }
        }
        if (byName is not null)
        {
            var wanted = byName.Trim().ToUpperInvariant();
            var named = gameStory.Find(s => (s.MissionID ?? "").Trim().ToUpperInvariant() == wanted);
            return named is null || named.MissionComplete;
        }
        return true;
    }

    /// <summary>The game counts as ready. The log says when, in game time, for anyone timing a start.</summary>
    private void PlayBegins()
    {
        GameIsReady = true;
        Log.Info($"GameManager: play has begun in '{SceneID}', {Time.UnscaledNow.ToString("0.000", CultureInfo.InvariantCulture)} s of game time after the start");
    }

    /// <summary>The end of loading: the player's own missions are the stories of "DK01", and an unfinished opening
    /// cutscene of the current floor plays; otherwise the scene fades in.</summary>
    public void StartStoryAfterLoad()
    {
        if (DkControl) DkControl!.InitializeMission(gameStory.FindAll(s => s.PlayerID == "DK01"));
        var first = gameStory.Count > 0 ? gameStory[0] : null;
        if (first is not null && string.Equals(first.SceneID, CurrentFloorKey(), StringComparison.OrdinalIgnoreCase)
            && first.EnterMission == EnterSceneMission.CutScene && !first.MissionComplete)
        {
            ImgFadeScreen.OrNull()?.GameObject.SetActive(true);
            PlayBegins();
            RunStory(true, first, (string?)null, false);
            GameisLoad = false;
            return;
        }
        GameisLoad = false;
        FadingScreen(true, "GAMEBEGIN", 1f, -1);
    }

    /// <summary>The current floor as stories name it: the scene id, "." and the floor object's name.</summary>
    public string CurrentFloorKey()
    {
        var floor = CurrentFloorObject();
        return floor == null ? SceneID + "." : SceneID + "." + floor.Name;
    }

    private Transform? CurrentFloorObject() =>
        CurrentFloorIndex >= 0 && CurrentFloorIndex < GameFloors.Count ? GameFloors[CurrentFloorIndex].SceneFloor : null;

    private void PlayerControl(int command)
    {
        if (DkControl) DkControl!.SetFollower(command, null, null);
    }
}
