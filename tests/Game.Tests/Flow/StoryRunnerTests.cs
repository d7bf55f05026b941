/*
 * Drives GameManager.RunStory through its ways of starting, being refused and ending. A start
 * passes the checks, becomes CurrentGameStory, plays what its entry type asks for, and then runs
 * its after-end tasks. Stories without lines finish inside the call, while conversations, fades
 * and chained stories need the host to run on. Many tasks name a marker object that does not
 * exist, so the log line each run leaves can be counted. CONVERSATIONACTIVE and MainCanvas show
 * whether the player has the game back.
 */
using Dravik.Manager;
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow;

/// <summary>The story runner on the office: what each entry type plays, when a start is refused, and that a
/// story's after-end tasks run once whichever way it ends.</summary>
public class StoryRunnerTests
{
    /// <summary>
    /// Tasks need the path with the floor's name in front; the checks that start from Floor(0) use
    /// the same path without it.
    /// </summary>
    private const string Reception = "Floor1_Lobby/GEOMETRY/Furniture/Reception/Monitor";

    [Fact]
    public void A_start_is_refused_before_play_for_an_unknown_id_a_finished_story_and_unmet_preconditions()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var before = f.Add("S_BEFORE", EnterSceneMission.PlayerOnPosition, 0, tasks: "UnactiveObject◊" + Reception);
        m.GameIsReady = false;
        // A start by id: the story argument is null and the runner looks the id up in the
        // manager's list.
        m.RunStory(true, null, "S_BEFORE", false);
        Assert.False(before.MissionComplete);
        Assert.True(f.Floor(0).Find("GEOMETRY/Furniture/Reception/Monitor")!.GameObject.ActiveSelf, "nothing runs before play");
        m.GameIsReady = true;

        var current = m.CurrentGameStory;
        m.RunStory(true, null, "NO_SUCH_STORY", false);
        // The refusal comes before the current story is replaced, so an unknown id leaves no
        // trace.
        Assert.Same(current, m.CurrentGameStory);

        var needs = f.Add("S_NEEDS", EnterSceneMission.PlayerOnPosition, 0, rules: new[] { "s_first" }, tasks: "OneMessage◊MSG_NEEDS");
        var first = f.Add("S_FIRST", EnterSceneMission.PlayerOnPosition, 0);
        m.RunStory(true, needs, (string?)null, false);
        Assert.False(needs.MissionComplete);
        // A refused start must not leave the game on hold or the display hidden, or the player
        // would be stuck without a story to end it.
        Assert.False(m.CONVERSATIONACTIVE);
        Assert.True(m.MainCanvas!.ActiveSelf);
        m.RunStory(true, first, (string?)null, false);
        m.RunStory(true, needs, (string?)null, false);
        Assert.True(needs.MissionComplete, "the precondition (any letter case) is met once its story is done");

        // A finished story never starts again: its task would hide the monitor.
        var done = f.Add("S_DONE", EnterSceneMission.PlayerOnPosition, 0, tasks: "UnactiveObject◊" + Reception);
        // Set by hand, so the refusal can come only from the finished flag: the story has no
        // preconditions.
        done.MissionComplete = true;
        m.RunStory(true, done, (string?)null, false);
        Assert.True(f.Floor(0).Find("GEOMETRY/Furniture/Reception/Monitor")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_given_back_to_a_hidden_player_brings_no_display_and_to_a_visible_one_it_does()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var body = m.MainPlayer!.GameObject;
        // The player put away aboard for a flight, the display off for it.
        body.SetActive(false);
        m.MainCanvas!.SetActive(false);
        // A request without a story only gives control back; so does the talk pose's end.
        m.RunStory(true, null, (string?)null, false);
        Assert.False(m.MainCanvas!.ActiveSelf, "the display came back over the hidden player");
        m.DkControl!.SetFollower(3, null, null);
        Assert.False(m.MainCanvas!.ActiveSelf);

        body.SetActive(true);
        // The same request as before; only the body's visibility has changed, so that is what
        // decides about the display.
        m.RunStory(true, null, (string?)null, false);
        Assert.True(m.MainCanvas!.ActiveSelf);
    }

    [Fact]
    public void Each_entry_type_plays_what_it_names_and_gives_play_back()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var monitor = f.Floor(0).Find("GEOMETRY/Furniture/Reception/Monitor")!.GameObject;

        // No lines: complete and both tasks done inside the start call.
        var silent = f.Add("S_SILENT", EnterSceneMission.PlayerOnPosition, 0, tasks: new[] { "UnactiveObject◊" + Reception, "OneMessage◊MSG_SILENT" });
        m.RunStory(true, silent, (string?)null, false);
        Assert.True(silent.MissionComplete);
        Assert.False(monitor.ActiveSelf);

        // A conversation holds the game until it ends; an event without a fade plays over live play.
        foreach (var (type, fade, holds) in new[] { (EnterSceneMission.ByPeopleTalk, false, true), (EnterSceneMission.Event, false, false), (EnterSceneMission.Event, true, true) })
        {
            // Type and fade are part of the id, which gives the three stories different ids, such
            // as S_TALK_EventFalse and S_TALK_EventTrue.
            var talk = f.Add("S_TALK_" + type + fade, type, 2, useFade: fade, tasks: "ActiveObject◊" + Reception);
            // Hidden again on each round, so that the ActiveObject task has something to change.
            monitor.SetActive(false);
            m.RunStory(true, talk, (string?)null, false);
            Assert.Same(talk, m.CurrentGameStory);
            Assert.Equal(holds, m.CONVERSATIONACTIVE);
            // Display and hold are opposites: a story that holds the game hides the display, one
            // over live play leaves it on.
            Assert.Equal(!holds, m.MainCanvas!.ActiveSelf);
            f.Host.RunUntil(() => talk.MissionComplete, 30f, $"the conversation of {type} ends");
            Assert.False(m.CONVERSATIONACTIVE);
            Assert.True(m.MainCanvas.ActiveSelf);
            Assert.True(monitor.ActiveSelf, $"{type}: the task ran");
        }

        // A cutscene without its clip ends at once: the floor comes back, the screen fades in, and a cutscene
        // that is neither skippable nor chained stays to be seen again.
        var cut = f.Add("S_CUT", EnterSceneMission.CutScene, 0, desc: "NoSuchClip", tasks: "UnactiveObject◊" + Reception);
        m.RunStory(true, cut, (string?)null, false);
        // The tasks have run all the same, as the hidden monitor shows, so completion and tasks
        // must be checked apart.
        Assert.False(cut.MissionComplete);
        Assert.False(monitor.ActiveSelf);
        Assert.True(f.Floor(0).GameObject.ActiveSelf);
        Assert.True(m.ImgFadeScreen!.GameObject.ActiveSelf);
        f.Host.RunUntil(() => !m.ImgFadeScreen.GameObject.ActiveSelf && m.GameIsReady, 3f, "the scene fades back in");

        // For this type the description names the light map to switch to.
        var light = f.Add("S_LIGHT", EnterSceneMission.SwitchLight, 0, desc: "DKOfficeEmergency", tasks: "ActiveObject◊" + Reception);
        m.RunStory(true, light, (string?)null, false);
        Assert.Equal("DKOfficeEmergency", m.StartOnLightMap);
        Assert.True(monitor.ActiveSelf);
    }

    [Fact]
    public void A_floor_animation_story_needs_the_floors_animator_and_chains_its_next_story_after_a_pause()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var next = f.Add("S_NEXT", EnterSceneMission.PlayerOnPosition, 0, tasks: "OneMessage◊MSG_NEXT");
        // Marker_Anim is in no floor, so its task changes nothing but logs the path, and Logged
        // tells how often the tasks ran. GotoGameStory finds its target in any letter case.
        var scene = f.Add("S_SCENE", EnterSceneMission.Story, 1, desc: "StoryState◊DK01", tasks: new[] { "UnactiveObject◊Marker_Anim", "GotoGameStory◊s_next" });
        var before = m.CurrentGameStory;
        m.RunStory(true, scene, (string?)null, false);
        // Without an Animator on the floor the start is refused, and the earlier story stays
        // current.
        Assert.Same(before, m.CurrentGameStory);

        // The Animator is the only thing that was missing: the same story now starts.
        var anim = f.Floor(0).GameObject.AddComponent<Animator>();
        m.RunStory(true, scene, (string?)null, false);
        Assert.Same(scene, m.CurrentGameStory);
        Assert.True(anim.Enabled, "the floor animation plays");
        Assert.False(m.MainCanvas!.ActiveSelf, "the display gives way to the scene");

        // The end of its conversation stops the floor animation and runs the tasks once.
        f.Host.RunUntil(() => scene.MissionComplete, 30f, "the scene's conversation ends");
        Assert.False(anim.Enabled);
        Assert.Equal(1, f.Logged("Marker_Anim"));
        Assert.True(scene.MissionComplete);
        // The next story is already current when the first one ends, but its tasks wait. It is
        // unfinished after 1.3 s and finished after 1.7 s, which puts the 1.5 s pause in between.
        Assert.Same(next, m.CurrentGameStory);
        f.Host.RunSeconds(1.3f);
        Assert.False(next.MissionComplete, "the next story waits 1.5 s");
        f.Host.RunSeconds(0.4f);
        Assert.True(next.MissionComplete);
        // Counted again at the end, because the chained story must not run the first one's tasks a
        // second time.
        Assert.Equal(1, f.Logged("Marker_Anim"));
    }

    [Fact]
    public void Tasks_wait_while_the_floor_animation_plays()
    {
        using var f = new StoryFixture();
        var m = f.M;
        // A newly added Animator is enabled, and an enabled one on the current floor counts as a
        // playing floor animation.
        var anim = f.Floor(0).GameObject.AddComponent<Animator>();
        var light = f.Add("S_LIGHT_WAIT", EnterSceneMission.SwitchLight, 0, desc: "DKOfficeEmergency", tasks: "ActiveObject◊Marker_Wait");
        m.RunStory(true, light, (string?)null, false);
        f.Host.RunSeconds(1f);
        Assert.Equal(0, f.Logged("Marker_Wait"));
        // Switching the animator off ends the wait, and the task follows within 0.15 s without
        // another start.
        anim.Enabled = false;
        f.Host.RunSeconds(0.15f);
        Assert.Equal(1, f.Logged("Marker_Wait"));
    }

    [Fact]
    public void After_end_tasks_run_once_whichever_way_a_story_ends()
    {
        using var f = new StoryFixture();
        var m = f.M;
        // Ended by the conversation player.
        var talk = f.Add("S_ONCE_TALK", EnterSceneMission.ByPeopleTalk, 3, tasks: "ActiveObject◊Marker_Talk");
        m.RunStory(true, talk, (string?)null, false);
        f.Host.RunUntil(() => talk.MissionComplete, 30f, "the conversation ends");
        // Ten more frames give a second, late run of the tasks the chance to show up in the count.
        f.Host.RunFrames(10);
        Assert.Equal(1, f.Logged("Marker_Talk"));

        // Ended by the video player (its conversation part already closed).
        var cut = f.Add("S_ONCE_CUT", EnterSceneMission.CutScene, 0, desc: "NoSuchClip", tasks: "ActiveObject◊Marker_Cut");
        m.RunStory(true, cut, (string?)null, false);
        f.Host.RunFrames(10);
        Assert.Equal(1, f.Logged("Marker_Cut"));

        // A start while the mission has failed closes the current story instead: its tasks run once more for it.
        var failing = f.Add("S_ONCE_FAIL", EnterSceneMission.ByPeopleTalk, 3, tasks: "ActiveObject◊Marker_Fail");
        m.RunStory(true, failing, (string?)null, false);
        // Set while the third conversation is still running, so there is an open story for the
        // next start to close.
        m.FailMission = true;
        m.RunStory(true, talk, (string?)null, false);
        Assert.True(failing.MissionComplete);
        f.Host.RunFrames(10);
        Assert.Equal(1, f.Logged("Marker_Fail"));
    }

    [Fact]
    public void A_story_that_starts_during_a_fade_finishes_the_fade_first()
    {
        using var f = new StoryFixture();
        var m = f.M;
        // True fades to a bright screen and false to a dark one. The name says what is to follow
        // the fade, and the last number is the floor to go to.
        m.FadingScreen(true, "NONE", 1f, -1);
        f.Host.RunSeconds(0.3f);
        m.RunStory(true, f.Add("S_DURING_BRIGHT", EnterSceneMission.PlayerOnPosition, 0), (string?)null, false);
        // Read with no frame after RunStory, so the fade was finished inside the call.
        Assert.False(m.ImgFadeScreen!.GameObject.ActiveSelf, "the screen is bright, not stuck half dark");

        // A floor change waiting for the screen to go dark still happens.
        m.FadingScreen(false, "CHANGELOCATION", 1f, 1);
        f.Host.RunSeconds(0.3f);
        var story = f.Add("S_DURING_DARK", EnterSceneMission.PlayerOnPosition, 0);
        // Cutting the fade short must not drop the change to floor 1 that hangs on it, or the
        // player would stay on the old floor.
        m.RunStory(true, story, (string?)null, false);
        Assert.True(story.MissionComplete);
        f.Host.RunSeconds(3f);
        Assert.Equal(1, m.CurrentFloorIndex);
        Assert.False(m.ImgFadeScreen.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_target_point_touched_before_play_has_begun_leaves_the_player_free()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var player = m.DkControl!;
        var zone = f.Floor(0).Find("TARGETPOINTS/TP_Reception")!;
        var arrive = m.gameStory.Find(s => s.MissionID == "DK01_ARRIVE")!;
        // The zone's story is one of the player's own missions, which the office gives the player as play begins.
        player.InitializeMission(m.gameStory.FindAll(s => s.PlayerID == "DK01"));
        // Puts the manager back to the state before play, in which a story start is refused.
        m.GameIsReady = false;
        player.Transform.Position = zone.Position with { Y = 0 };
        f.Host.RunFrames(5);
        // The zone may not take the player's control for a story that was refused: with no story
        // running, nothing would give it back.
        Assert.True(player.MayToMove);
        Assert.False(arrive.MissionComplete);

        // The player has to leave the zone for some frames, so that coming back counts as a new
        // touch.
        player.Transform.Position = f.Floor(0).Position + new System.Numerics.Vector3(0, 0, -6f);
        f.Host.RunFrames(5);
        m.GameIsReady = true;
        player.Transform.Position = zone.Position with { Y = 0 };
        f.Host.RunUntil(() => arrive.MissionComplete, 30f, "once play has begun the zone starts its story");
    }

    [Fact]
    public void In_the_car_park_the_ramp_cuts_the_power_and_sets_a_zombie_on_the_player_that_comes_and_bites()
    {
        // This test needs the real CarPark scene, so it loads the shipped content instead of the
        // office fixture and finds the manager by its object's name.
        using var shipped = new Game.Tests.Fixtures.ShippedContent();
        shipped.Host.LoadScene("CarPark");
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        shipped.Host.RunUntil(() => m.GameIsReady, 5f, "play has begun");
        var zone = m.GameFloors[0].SceneFloor!.Find("TARGETPOINTS/TP_CarParkRamp")!;
        // The height comes from the floor, not from the zone, so the player stands on the ground.
        m.DkControl!.Transform.Position = zone.Position with { Y = m.GameFloors[0].SceneFloor!.Position.Y };
        shipped.Host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_CARPARK")!.MissionComplete, 30f, "the ramp's story ends");
        shipped.Host.RunFrames(2);
        Assert.Equal("CarParkPowerCut", m.StartOnLightMap);
        var zombie = m.CheckPlayerInAllLocation("ZOFFICE01")!.GameObject.GetComponent<Dravik.Ragdoll.Player_RagdollManager>()!;
        Assert.Same(m.MainPlayer, zombie.AttackPlayer);
        Assert.True(m.MainPlayer!.isParasiteOnBody);
        // Loaded off the walkable ground (under the ramp's slab) it would stand there for good.
        Assert.True(NavMesh.SamplePosition(zombie.Transform.Position, out _, 0.1f, NavMesh.AllAreas), $"the zombie stands off the walkable ground at {zombie.Transform.Position}");
        var player = m.MainPlayer;
        // The hold is read from the player's side: EnemyPosition has an entry for this very zombie
        // with IsHold set.
        shipped.Host.RunUntil(() => player.EnemyPosition.Any(e => e.ThePlayer == zombie && e.IsHold), 8f, "the zombie comes to the player at the ramp and takes hold");
        float held = player.Healty;
        // The scratch takes 0.2 a second: a bite takes more.
        shipped.Host.RunUntil(() => player.Healty < held - 1.5f, 3f, "the zombie bites");
    }

    [Fact]
    public void After_the_end_of_the_game_play_never_resumes()
    {
        using var f = new StoryFixture();
        var m = f.M;
        // The end comes first in the list, so a further task follows it in the same run.
        var end = f.Add("S_THE_END", EnterSceneMission.PlayerOnPosition, 0, tasks: new[] { "TheEnd◊", "OneMessage◊MSG_AFTER_END" });
        m.RunStory(true, end, (string?)null, false);
        Assert.True(m.TheENDGame);
        Assert.True(m.CONVERSATIONACTIVE);
        Assert.True(m.ImgFadeScreen!.GameObject.ActiveSelf);
        // The screen is fully dark as soon as the call returns, without a fade to wait for.
        Assert.Equal(1f, m.ImgFadeScreen.Color.A);
        // A conversation normally gives play back when it ends. This one still plays to its end,
        // but CONVERSATIONACTIVE must stay set.
        var later = f.Add("S_LATER", EnterSceneMission.ByPeopleTalk, 1);
        m.RunStory(true, later, (string?)null, false);
        f.Host.RunUntil(() => later.MissionComplete, 30f, "the conversation ends");
        f.Host.RunFrames(10);
        Assert.True(later.MissionComplete);
        Assert.True(m.CONVERSATIONACTIVE);
    }

    [Fact]
    public void A_precondition_on_an_item_holds_once_the_item_is_gone()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var item = new GameObject("StoryItem");
        item.Transform.SetParent(f.Floor(0).Find("ALL_ITEM/ITEMS"), false);
        // An item rule names an object's path after the bar and is met when nothing is found there
        // any more.
        var story = f.Add("S_ITEM", EnterSceneMission.PlayerOnPosition, 0, rules: new[] { "item | Floor1_Lobby/ALL_ITEM/ITEMS/StoryItem" });
        Assert.False(m.CheckGameStoryPass(story, null));
        // Removed at once: an ordinary destroy could leave the item to be found until the frame is
        // over.
        EngineObject.DestroyImmediate(item);
        Assert.True(m.CheckGameStoryPass(story, null));

        // The two ways of asking differ. With a story, its preconditions are checked; with an id,
        // the question is whether that story is finished. So S_ITEM passes as a story with its
        // item gone, yet fails by id until MissionComplete is set, and an id that matches no story
        // passes.
        Assert.True(m.CheckGameStoryPass(null, "NO_SUCH_STORY"));
        Assert.False(m.CheckGameStoryPass(null, " s_item "));
        story.MissionComplete = true;
        Assert.True(m.CheckGameStoryPass(null, "S_ITEM"));
    }
}
