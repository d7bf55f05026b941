/*
 * Feeds mission events, written as task strings, to a running GameManager and checks the
 * characters, objects, sound and display they leave behind. Run adds a story with the given tasks,
 * starts it and demands that it completes within the call, so most effects can be asserted on the
 * next line. Destruction, chains, talks and clips need frames or seconds from the host first.
 * Within a test the steps share one fixture and build on each other, so their order matters.
 * GameObjectStory is the manager's list of event records, checked along with the scene itself.
 */
using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Engine;

namespace Game.Tests.Flow;

/// <summary>Every mission event the stories use, run by a story's end on the office with its real characters,
/// doors and display.</summary>
public class MissionEventTests
{
    private const string Lobby = "Floor1_Lobby";

    private static Player_RagdollManager Body(GameManager m, string id) =>
        m.CheckPlayerInAllLocation(id)!.GameObject.GetComponent<Player_RagdollManager>()!;

    /// <summary>
    /// Only for stories that complete inside RunStory itself. A talk or a clip takes time, so the
    /// tests start those with RunStory directly and wait for MissionComplete.
    /// </summary>
    private static void Run(StoryFixture f, string id, params string[] tasks)
    {
        var story = f.Add(id, EnterSceneMission.PlayerOnPosition, 0, tasks: tasks);
        f.M.RunStory(true, story, (string?)null, false);
        Assert.True(story.MissionComplete, id);
    }

    [Fact]
    public void Characters_are_loaded_ordered_moved_set_on_each_other_and_removed()
    {
        using var f = new StoryFixture();
        var m = f.M;
        // After the event name, ◊ parts the arguments, here one for each character. In each, the
        // part before # holds the id, the floor and a flag, and the part after it the position and
        // rotation: -3|0|-5|0|90|0 is position (-3, 0, -5) with 90 degrees about Y.
        Run(f, "E_LOAD",
            $"LoadCharacter◊SRV01|{Lobby}|True#-3|0|-5|0|90|0◊SRV02|{Lobby}|True#3|-1|-5|0|0|0",
            $"LoadCharacter◊ZOFFICE01|{Lobby}|True#-6|0|2|0|180|0");
        f.Host.RunFrames(5);
        var budi = m.CheckPlayerInAllLocation("SRV01")!.GameObject.GetComponent<NPCBehaviour>()!;
        var arif = m.CheckPlayerInAllLocation("SRV02")!.GameObject.GetComponent<NPCBehaviour>()!;
        Assert.Equal(new Vector3(-3, 0, -5), budi.Transform.Position);
        // SRV02 was asked for at height -1 and yet stands just above zero, so the given height is
        // not taken blindly.
        Assert.Equal(0.025f, arif.Transform.Position.Y, 3);
        // Three characters were asked for, but only two load records are expected.
        Assert.Equal(2, m.GameObjectStory.Count(r => r.Action == MissionEvent.LoadCharacter));
        // Loading a character that is alive uses it.
        Run(f, "E_LOAD_AGAIN", $"LoadCharacter◊SRV01|{Lobby}|True#5|0|5|0|0|0");
        Assert.Single(m.GameFloors[0].SceneFloor!.Find("ALL_PLAYER")!.Children, c => c.Name == "SRV01");

        Run(f, "E_FOLLOW", "FollowMainPlayer◊SRV01");
        Assert.Contains(budi, m.DkControl!.Follower);
        Assert.Equal(myCommand.Follow, budi.Commando);
        Assert.DoesNotContain(m.GameObjectStory, r => r.TransformObject == budi.Transform); // a follower is saved as one
        Run(f, "E_STAY", "StayHere◊SRV02");
        Assert.Equal(myCommand.StayHere, arif.Commando);
        Assert.DoesNotContain(arif, m.DkControl.Follower);
        // Nothing is asserted on the hiding itself; Run only checks that the story completes.
        Run(f, "E_HIDE", "HideFollow◊SRV01");
        Run(f, "E_STOP", "StopFollow◊SRV01");
        Assert.DoesNotContain(budi, m.DkControl.Follower);
        Assert.Equal(myCommand.StayHere, budi.Commando);
        // The destination comes first and the character second. LastCommand below keeps the same
        // places, which is why its first argument is left empty.
        Run(f, "E_GOTO", $"GotoPoint◊{Lobby}/STARTPOINT◊SRV02");
        Assert.Equal(myCommand.GotoPoint, arif.Commando);
        Run(f, "E_LAST", "LastCommand◊◊SRV02");

        Run(f, "E_MOVE_CHAR", "MoveCharacter◊SRV02|1|0|-6|0|45|0");
        Assert.Equal(new Vector3(1, 0, -6), arif.Transform.Position);
        // Single also proves that the move changed the existing load record and did not add a
        // second one.
        var load = m.GameObjectStory.Single(r => r.Action == MissionEvent.LoadCharacter && r.TransformObject == arif.Transform);
        // The saved load record places it where it now stands.
        var placed = load.PosRotParent!.Split('|').Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Rounding to three decimals absorbs the float error that an angle such as 45 can pick up
        // on its way into the record.
        Assert.Equal(new[] { 1f, 0f, -6f, 0f, 45f, 0f }, placed.Select(v => MathF.Round(v, 3)).ToArray());

        var zombie = Body(m, "ZOFFICE01");
        // The attacker is named before the first >, and ♠ parts the further pairs. ZOFFICE01 must
        // end on SRV02, although DK01 is named before it and the unknown NOBODY after it.
        Run(f, "E_ATTACK", "EnemyAutoAttack◊ZOFFICE01>DK01◊x>SRV02♠x>NOBODY");
        Assert.Same(arif.GetComponent<Player_RagdollManager>(), zombie.AttackPlayer);
        Assert.Equal(EnemyTask.Attack, zombie.GetComponent<EnemyBehavior>()!.myTask);
        Run(f, "E_RAGDOLL", "ActiveRagdoll◊ZOFFICE01|2");
        Run(f, "E_DESTROY_CHAR", "DestroyCharacter◊ZOFFICE01◊SRV02");
        f.Host.RunFrames(2);
        Assert.True(m.CheckPlayerInAllLocation("ZOFFICE01") == null);
        Assert.True(m.CheckPlayerInAllLocation("SRV02") == null);
        Assert.DoesNotContain(m.AllPlayer, e => e.PlayerID == "SRV02");
        // A record left here would still name a character that is gone from the scene.
        Assert.DoesNotContain(m.GameObjectStory, r => r.Action == MissionEvent.LoadCharacter && r.StrTransform!.StartsWith("SRV02"));
    }

    [Fact]
    public void Objects_doors_sound_messages_and_the_player_change_by_a_storys_end()
    {
        using var f = new StoryFixture();
        var m = f.M;
        var lobby = f.Floor(0);
        // These references are taken before the tasks run, because the plant can no longer be
        // found by its path once it is destroyed.
        var monitor = lobby.Find("GEOMETRY/Furniture/Reception/Monitor")!;
        var crate = lobby.Find("ALL_RIGID/Crate01")!;
        var plant = lobby.Find("GEOMETRY/Furniture/WaitingArea/PlantAPot")!.GameObject;

        Run(f, "E_OBJECTS",
            $"UnactiveObject◊{Lobby}/GEOMETRY/Furniture/Reception/Monitor",
            $"MoveTransform◊{Lobby}/ALL_RIGID/Crate01|-6|0|4.5|0|30|0",
            $"DestroyObject◊{Lobby}/GEOMETRY/Furniture/WaitingArea/PlantAPot");
        Assert.False(monitor.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-6, 0, 4.5f), crate.Position);
        f.Host.RunFrames(1);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality counts a destroyed object as null. Assert.Null would look at the reference
        // alone and fail.
        Assert.True(plant == null, "the story's destruction is carried out");
        Assert.Contains(m.GameObjectStory, r => r.Action == MissionEvent.DestroyObject && r.StrTransform == "Floor1_Lobby/GEOMETRY/Furniture/WaitingArea/PlantAPot");

        var door = lobby.Find("ALL_DOORS/SecurityDoor")!.GameObject.GetComponent<GameKeyManager>()!;
        Run(f, "E_UNLOCK", $"Unlock◊{Lobby}/ALL_DOORS/SecurityDoor");
        // Unlocking only clears the lock; the door must stay shut.
        Assert.False(door.Locked);
        Assert.False(door.isOpen);

        Run(f, "E_SOUND", "PlaySound◊WarOfZombie");
        Assert.Equal("WarOfZombie", m.OSTPlayMusic);
        // With |False a track that is already playing is kept; without it, as in the next step,
        // the new track takes over.
        Run(f, "E_SOUND_KEEP", "PlaySound◊DKMiddleOST|False");
        Assert.Equal("WarOfZombie", m.OSTPlayMusic);
        Run(f, "E_SOUND_NEXT", "PlaySound◊DKMiddleOST");
        Assert.Equal("DKMiddleOST", m.OSTPlayMusic);
        Run(f, "E_SOUND_STOP", "StopSound◊");
        // Stopping leaves an empty string, not null, as the name of the track.
        Assert.Equal("", m.OSTPlayMusic);

        Run(f, "E_PARASITE", "SetParasiteOnBody◊x|0.5|STORY_BITE");
        Assert.True(m.MainPlayer!.isParasiteOnBody);
        Assert.Equal(0.5f, m.MainPlayer.ParasiteLevel);

        Run(f, "E_MESSAGE", "OneMessage◊STORY_MSG_START");
        Assert.True(m.DialogText!.ActiveSelf);
        Run(f, "E_LOOP", "LoopMessage◊STORY_HINT_RECEPTION");

        // A chain: the object changes at once, the next story 1.5 s later, and the message after the chain never shows.
        var next = f.Add("E_NEXT", EnterSceneMission.PlayerOnPosition, 0, tasks: $"ActiveObject◊{Lobby}/GEOMETRY/Furniture/Reception/Monitor");
        // The Marker_ names are traces: f.Logged counts how often each was reported, which tells
        // whether its task was reached.
        var chain = f.Add("E_CHAIN", EnterSceneMission.PlayerOnPosition, 0,
            tasks: new[] { "ActiveObject◊Marker_Chain", "GotoGameStory◊E_NEXT", "ActiveObject◊Marker_Never" });
        m.RunStory(true, chain, (string?)null, false);
        Assert.Equal(1, f.Logged("Marker_Chain"));
        // Covers the 1.5 s pause before the chained story with 0.2 s to spare.
        f.Host.RunSeconds(1.7f);
        Assert.True(next.MissionComplete);
        Assert.True(monitor.GameObject.ActiveSelf);
        Assert.Equal(0, f.Logged("Marker_Never"));

        // A talk chained to a cutscene keeps the display hidden over the pause before the clip.
        f.Add("E_CLIP", EnterSceneMission.CutScene, 0, desc: "CutScene_DKOffice_Ending");
        var talk = f.Add("E_TALK", EnterSceneMission.Event, 1, useFade: true, tasks: "GotoGameStory◊E_CLIP");
        m.RunStory(true, talk, (string?)null, false);
        f.Host.RunUntil(() => talk.MissionComplete, 30f, "the talk ends");
        // Looks at every frame, since a display that flashes up for one frame would slip past a
        // single check at the end. All these frames must fall within the pause before the clip.
        for (int i = 0; i < 60; i++)
        {
            f.Host.RunFrames(1);
            Assert.False(m.MainCanvas!.ActiveSelf, $"the display shows {i} frames after the talk");
        }
        f.Host.RunUntil(() => GameObject.Find("VideoPlayer") != null, 3f, "the clip starts");
        // Ends the clip at once, so the test need not play it through before the display returns.
        GameObject.Find("VideoPlayer")!.GetComponent<Dravik.VideoPlayer.VideoPlayerBehaviour>()!.SkipScene(false);
        f.Host.RunFrames(3);
        Assert.True(m.MainCanvas!.ActiveSelf);

        // A chain to a story that is not there gives play back.
        Run(f, "E_CHAIN_NOWHERE", "GotoGameStory◊NO_SUCH_STORY");
        Assert.False(m.CONVERSATIONACTIVE);
        Assert.True(m.MainCanvas!.ActiveSelf);

        // A story started by a task runs at once and ends the list.
        var played = f.Add("E_PLAYED", EnterSceneMission.PlayerOnPosition, 0, tasks: "ActiveObject◊Marker_Played");
        Run(f, "E_PLAY", "PlayerAnimation◊E_PLAYED", "ActiveObject◊Marker_AfterPlay");
        Assert.True(played.MissionComplete);
        Assert.Equal(1, f.Logged("Marker_Played"));
        Assert.Equal(0, f.Logged("Marker_AfterPlay"));

        // A skippable story is complete and remembered as seen after its tasks.
        var seen = f.Add("E_SEEN", EnterSceneMission.ByPeopleTalk, 1, canSkip: true);
        m.RunStory(true, seen, (string?)null, false);
        f.Host.RunUntil(() => seen.MissionComplete, 30f, "the conversation ends");
        // The second check, two frames later, catches a completion that is undone again after the
        // tasks.
        f.Host.RunFrames(2);
        Assert.True(seen.MissionComplete);
        // The call is made for what it returns: the stored settings, whose CutSceneList holds the
        // stories already seen.
        Assert.Contains("E_SEEN", Dravik.DKUtils.SaveJsonSetting(false, -1f, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, null, -1f, -1f, -1).CutSceneList!);
    }

    [Fact]
    public void A_collected_file_is_marked_done()
    {
        using var f = new StoryFixture();
        var m = f.M;
        m.DkControl!.FilesOnBag.Add(new DualLanguage("DOC_VISITORS", "DK01", "", 1f, 0));
        // The id is given in lower case and must still match DOC_VISITORS. Done is kept in
        // FloatTime, which goes from 1 to 2.
        Run(f, "E_FILE", "FileComplete◊doc_visitors");
        Assert.Equal(2f, m.DkControl.FilesOnBag.Single(d => d.ID == "DOC_VISITORS").FloatTime);
    }
}
