using System.Numerics;
using Dravik;
using Dravik.Manager;
using Dravik.Player;
using Dravik.Ragdoll;
using Dravik.Vechile;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests.Play;

/// <summary>
/// The committed input script StoryRun.input played on "DKOffice" headless from a new game: the story runs
/// from its opening cutscene through the missions of every floor, in order, to the radio talk that sends the
/// player for the roof key, past the two zombies that come after it, down in the elevator for Budi and the
/// backpack, back up for Sari's second talk, and into the storage room through its number wheels, where the
/// rifle is taken, the zombies inside are shot down and the roof key goes into the backpack; out again for the
/// rifle's bullets on the corridor's crate while Sari holds off a zombie by the storage door, back to shoot the
/// two that come at the group, and with the four survivors up the stairwell to the roof door, which the key opens; on the roof the talk, the survivors and the
/// player climbing into the helicopter, and the flight into the ending.
/// </summary>
public sealed class StoryRunTests
{
    /// <summary>The office's main missions in the order the walk reaches them.</summary>
    public static readonly string[] MissionOrder =
    {
        "OPENING_DKOFFICE", "M01_WAKE", "DK01_ARRIVE", "DK01_OFFICE", "CUT_POWERCUT", "L01_EMERGENCY", "DK01_MANAGER", "DK01_UPPER", "DK01_SERVER",
        "SRV04_RADIO",
    };

    [Fact]
    public void The_scripted_run_plays_the_office_story_from_its_opening_to_its_ending_mission_by_mission()
    {
        using var run = new ScriptedRun("StoryRun.input", withOpening: true);
        var host = run.Host;
        var m = run.Manager;
        // A mission is reached when it becomes the current story or is complete; should several be reached in
        // one frame they count in the story file's order.
        var reached = new List<string>();
        var floorReached = new Dictionary<string, int>();
        // Who dies, where and when: the story's end wants all four survivors and the player alive.
        var deaths = new List<string>();
        // The orders lesson opens as Arif's talk ends, made while the talk hid the display: whether its video plays
        // on the first frame the panel shows.
        bool? lessonPlaysAtOnce = null;
        // Each talk with a survivor, line by line: whether the survivor speaking is in the picture.
        var unseen = new List<string>();
        host.AfterFrame = () =>
        {
            if (SurvivorOutOfSight(m) is { } why && !unseen.Exists(u => u.StartsWith(why[..why.IndexOf(':')], StringComparison.Ordinal)))
                unseen.Add($"{why} (frame {host.Engine.Time.FrameCount})");
            var lesson = lessonPlaysAtOnce is null ? GameObject.Find("Tutorial") : null;
            var tutor = lesson == null ? null : lesson.GetComponent<Dravik.Controller.TutorialBehaviour>();
            if (tutor != null && tutor.videoPlayer != null) lessonPlaysAtOnce = tutor.Playing == "Tut_Command" && tutor.videoPlayer.IsPlaying;
            foreach (var body in m.AllPlayer.Select(e => e.ThePlayer).Where(b => b != null && !b.isZombie && b.isDie))
            {
                var what = $"{body!.myID} at frame {host.Engine.Time.FrameCount}, {body.Transform.Position}";
                if (!deaths.Exists(d => d.StartsWith(body.myID + " ", StringComparison.Ordinal))) deaths.Add(what);
            }
            foreach (var s in m.gameStory)
            {
                var id = s.MissionID!;
                if (reached.Contains(id) || !(s.MissionComplete || m.CurrentGameStory == s)) continue;
                reached.Add(id);
                floorReached[id] = m.CurrentFloorIndex;
            }
        };
        var radio = m.gameStory.Find(s => s.MissionID == "SRV04_RADIO")!;
        host.RunUntil(() => radio.MissionComplete && !m.CONVERSATIONACTIVE, 170f, "the story reaches the radio talk's end");
        host.RunFrames(30);

        Assert.Equal(MissionOrder, reached);
        Assert.True(lessonPlaysAtOnce, "the orders lesson shows its video as its panel opens");
        Assert.True(unseen.Count == 0, "a survivor speaks out of the picture:\n" + string.Join("\n", unseen));
        // The light switch stays to be played again; every other mission is done.
        Assert.All(MissionOrder.Where(id => id != "L01_EMERGENCY"), id => Assert.True(m.gameStory.Find(s => s.MissionID == id)!.MissionComplete, $"{id} is complete"));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 2, 2, 2 }, MissionOrder.Select(id => floorReached[id]));

        // No ending yet: the way out is over the roof, and the game plays on.
        Assert.False(m.TheENDGame);
        Assert.False(m.FailMission);
        Assert.True(m.MainPlayer!.Healty > 0f);

        // What the missions left in the world: the survivors on their floors, Arif sent to guard the stairs, the
        // server room open, the barricade gone and the lights the story switched.
        var top = m.GameFloors[2].SceneFloor!;
        var budi = m.CheckPlayerInAllLocation("SRV01")!;
        Assert.Same(m.GameFloors[0].SceneFloor!.Find("ALL_PLAYER"), budi.Parent);
        // Arif, told to stay close on the offices' stairs, came up with the player and was sent to guard the
        // stairs; the radio talk calls everyone on the floor, so Maya, Arif and Sari follow the player now that
        // everyone is to go up.
        foreach (var id in new[] { "SRV02", "SRV03", "SRV04" })
        {
            var body = m.CheckPlayerInAllLocation(id)!;
            Assert.Same(top.Find("ALL_PLAYER"), body.Parent);
            var npc = body.GameObject.GetComponent<NPCBehaviour>()!;
            Assert.Equal(myCommand.Follow, npc.Commando);
            Assert.Contains(npc, m.DkControl!.Follower);
            // Sari was bitten where she lay and moved by the story: the zombie went on to others, and no
            // survivor is kept on the spot by a zombie that is after somebody else.
            Assert.All(npc.Me!.EnemyPosition, e => Assert.Same(npc.Me, e.ThePlayer!.AttackPlayer));
        }
        Assert.False(top.Find("ALL_DOORS/ServerDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!.Locked);
        Assert.True(top.Find("STORY/RoofBarricade") == null);
        Assert.False(m.GameFloors[1].SceneFloor!.Find("GEOMETRY/LIGHTS/CorridorLamp")!.GameObject.ActiveSelf);
        Assert.Equal("DKOfficeEmergency", m.StartOnLightMap);
        Assert.Contains(m.GameObjectStory, r => r.Action == MissionEvent.DestroyObject && r.StrTransform == "Floor3_Upper/STORY/RoofBarricade");
        Assert.Contains(m.DkControl!.FilesOnBag, f => f.ID == "DK01_SERVER");

        // The two zombies that come after the talk are pushed down as they reach the player and Maya; the second
        // push leaves the player beside Sari, whose talk plays while they lie. Nobody is bitten, and the three
        // still follow.
        var hurt = m.gameStory.Find(s => s.MissionID == "SRV03_HURT")!;
        host.RunUntil(() => m.CurrentGameStory == hurt && m.CONVERSATIONACTIVE, 20f, "Sari's talk begins");
        host.RunUntil(() => !m.CONVERSATIONACTIVE, 30f, "Sari's talk ends");
        Assert.True(m.MainPlayer!.Healty > 80f, $"the player keeps his health ({m.MainPlayer.Healty})");
        foreach (var id in new[] { "SRV02", "SRV03", "SRV04" })
        {
            var npc = m.CheckPlayerInAllLocation(id)!.GameObject.GetComponent<NPCBehaviour>()!;
            Assert.True(npc.Me!.Healty > 80f, $"{id} is not bitten ({npc.Me.Healty})");
            Assert.Contains(npc, m.DkControl!.Follower);
        }
        // Sari stays where she lies until she is seen to again.
        var sari = m.CheckPlayerInAllLocation("SRV03")!.GameObject.GetComponent<NPCBehaviour>()!;
        Assert.Equal(myCommand.StayHere, sari.Commando);

        // Down in the elevator with Maya and Arif: Budi's talk in the lobby, after which he follows too, and the
        // backpack by the planters.
        var budiTalk = m.gameStory.Find(s => s.MissionID == "SRV01_TALK")!;
        host.RunUntil(() => budiTalk.MissionComplete && !m.CONVERSATIONACTIVE, 40f, "Budi's talk is played in the lobby");
        Assert.Equal(0, floorReached["SRV01_TALK"]);
        foreach (var id in new[] { "SRV01", "SRV02", "SRV04" })
            Assert.Contains(m.CheckPlayerInAllLocation(id)!.GameObject.GetComponent<NPCBehaviour>()!, m.DkControl!.Follower);
        host.RunUntil(() => m.DkControl!.BagLevel != LevelOf.Level0, 10f, "the backpack is picked up");

        // Back up with the three, who come along in the elevator; Sari's second talk, after which she follows.
        host.RunUntil(() => m.CurrentFloorIndex == 2, 25f, "the elevator takes the group back to the top floor");
        host.RunFrames(60);
        foreach (var id in new[] { "SRV01", "SRV02", "SRV04" })
            Assert.Same(top.Find("ALL_PLAYER"), m.CheckPlayerInAllLocation(id)!.Parent);
        var healed = m.gameStory.Find(s => s.MissionID == "SRV03_HEALED")!;
        host.RunUntil(() => healed.MissionComplete && !m.CONVERSATIONACTIVE, 25f, "Sari's second talk is played");
        Assert.Equal(myCommand.Follow, sari.Commando);
        Assert.Contains(sari, m.DkControl!.Follower);

        // The storage room's wheels take 372; inside, the rifle is picked up and the zombies there are shot down.
        var storage = top.Find("ALL_DOORS/StorageDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
        host.RunUntil(() => !storage.Locked, 15f, "the storage room's wheels open");
        host.RunUntil(() => m.DkControl!.WeaponOnBag.Exists(w => w.TypeOfWeapon == WeaponTipe.M16), 10f, "the rifle is picked up");
        var storeZombies = m.AllPlayer.Where(e => e.ThePlayer != null && e.ThePlayer.isZombie
            && Vector2.Distance(new Vector2(e.ThePlayer.Transform.Position.X - top.Position.X, e.ThePlayer.Transform.Position.Z - top.Position.Z), new Vector2(8.8f, -6.3f)) < 2f)
            .Select(e => e.ThePlayer!).ToList();
        Assert.NotEmpty(storeZombies);
        host.RunUntil(() => storeZombies.All(z => z.isDie || z.Healty < 50f), 10f, "the storage room's zombies are shot down");
        // Then the roof key between the shelves, into the backpack.
        host.RunUntil(() => m.DkControl!.ItemsOnBag.Exists(i => i.TypeOfItem == ItemTipe.Key && i.TheCode == "KEY.ROOF"), 10f, "the roof key is in the backpack");
        // Out of the storage room, the survivors told from its doorway to stay where they are (the order reaches all
        // four, Budi too, though a zombie lies beside him), west to the crate by the corridor's wall, where the
        // rifle's bullets lie: into the backpack.
        var storeRoomEast = top.Position.X + 4f;
        host.RunUntil(() => m.MainPlayer!.Transform.Position.X < storeRoomEast - 1f, 10f, "the player leaves the storage room through its door");
        host.RunUntil(() => m.DkControl!.BulletOnBag.Exists(b => b.CateOfWeapon == WeaponCategory.LongRifle && b.BulletValue > 0), 10f, "the rifle's bullets are picked up");
        // The zombie from the talk, up again by the storage room's door, holds Sari (from about frame 15450) while the
        // bullets are taken; she faces it and pushes it off, while the rifle, loaded, brings down the two others
        // that come at the group.
        var sariBody = sari.GameObject.GetComponent<Player_RagdollManager>()!;
        var biter = sariBody.EnemyPosition.Select(e => e.ThePlayer).FirstOrDefault(z => z != null && z.isZombie);
        Assert.NotNull(biter);
        host.RunUntil(() => biter!.isDie || biter.isOnRagdoll, 10f, "Sari's zombie is pushed off or shot down");
        Assert.False(sariBody.isDie);
        Assert.DoesNotContain(sariBody.EnemyPosition, e => e.ThePlayer == biter);

        // North, east along the open floor, into the stairwell, to the roof door: the key from the backpack opens it.
        var roofDoor = top.Find("ALL_DOORS/RoofDoor")!.GameObject.GetComponent<Dravik.GameKey.GameKeyManager>()!;
        host.RunUntil(() => !roofDoor.Locked, 30f, "the roof door is opened with the key from the backpack");
        // The four gather at the door and go up with the player; the roof's talk; the player climbs into the cabin.
        int roof = m.GameFloors.FindIndex(f => f.SceneFloor!.Name == "Floor4_Roof");
        host.RunUntil(() => m.CurrentFloorIndex == roof, 30f, "the way up to the roof is taken");
        foreach (var id in new[] { "SRV01", "SRV02", "SRV03", "SRV04" })
            Assert.Same(m.GameFloors[roof].SceneFloor!.Find("ALL_PLAYER"), m.CheckPlayerInAllLocation(id)!.Parent);
        host.RunUntil(() => m.gameStory.Find(s => s.MissionID == "DK01_ROOF")!.MissionComplete, 40f, "the roof's talk plays");
        var heli = GameObject.Find("Helicopter")!.GetComponent<TransporterBehaviour>()!;
        var playerBody = m.MainPlayer!.GameObject;
        host.RunUntil(() => !playerBody.ActiveSelf, 60f, "the player climbs aboard");
        Assert.False(heli.Done);
        host.RunUntil(() => heli.Done, 90f, "the survivors take their seats and the helicopter departs");
        Assert.All(heli.Pessager, seat => Assert.Equal(1, seat.PosObject!.Find("PESSAGER")!.ChildCount));
        Assert.False(m.MainCanvas!.ActiveSelf);
        host.RunUntil(() => m.TheENDGame, 150f, "the flight leads into the ending");

        // Nobody has died on the way.
        Assert.Empty(deaths);
        Assert.True(unseen.Count == 0, "a survivor speaks out of the picture:\n" + string.Join("\n", unseen));
        Assert.False(m.MainPlayer!.isDie);
        Assert.True(m.MainPlayer.Healty > 50f, $"the player keeps his health ({m.MainPlayer.Healty})");
        Assert.False(m.FailMission);
    }

    /// <summary>While a survivor's line of a talk with a survivor shows in the conversation box, and the talk has no
    /// camera track of its own (the talk is framed by the play camera): what keeps the survivor speaking out of the
    /// picture, as "MISSION SPEAKER: reason", or null when the survivor's eyes are in the picture: in front of the
    /// camera and a metre or more from it, between the cinematic bars and above the conversation box, with no wall
    /// and not the player's head on the way.</summary>
    private static string? SurvivorOutOfSight(GameManager m)
    {
        var talk = m.AnimManager;
        var story = m.CurrentGameStory;
        if (talk == null || story == null || !m.CONVERSATIONACTIVE || story.EnterMission != EnterSceneMission.ByPeopleTalk) return null;
        if (talk.ConversationDialogMenu == null || !talk.ConversationDialogMenu.ActiveInHierarchy || talk.lblText == null || talk.lblText.Value.Length == 0) return null;
        var name = talk.lblPlayerName == null ? "" : talk.lblPlayerName.Value;
        var speaker = m.AllPlayer.Select(e => e.ThePlayer).FirstOrDefault(b => b != null && !b.isZombie && b != m.MainPlayer && b.MyName == name);
        var camera = Camera.Main;
        if (speaker == null || speaker.MyDetector == null || camera == null || m.MainPlayer == null) return null;
        var what = $"{story.MissionID} {name}:";
        var eyes = speaker.MyDetector.Position;
        var seen = camera.WorldToScreenPoint(eyes);
        if (seen.Z < 1f) return $"{what} {seen.Z:F2} m before the camera";
        // The display's canvas is laid out in screen pixels, as the camera's screen points are.
        float Edge(Transform node, Func<IEnumerable<float>, float> pick) => pick(node.GameObject.GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners().Select(c => c.Y));
        float above = Edge(talk.ConversationDialogMenu.Transform, ys => ys.Max());
        float below = Edge(GameObject.Find("ControllerDKThirdPerson")!.Transform.Find("CinematicFrame/Top")!, ys => ys.Min());
        if (seen.X < 0f || seen.X > GameEngine.Current.Screen.Width || seen.Y < above || seen.Y > below)
            return $"{what} eyes at ({seen.X:F0}, {seen.Y:F0}) px, off the picture above the conversation box";
        var from = camera.Transform.Position;
        var line = eyes - from;
        if (Physics.Raycast(from, Vector3.Normalize(line), out var wall, line.Length() - 0.3f, Dravik.Controller.DKThirdPersonCamera.SolidLayers, QueryTriggerInteraction.Ignore))
            return $"{what} behind {wall.Collider!.GameObject.Name}";
        var head = m.MainPlayer.MyDetector!.Position;
        float along = Vector3.Dot(head - from, line) / line.LengthSquared();
        if (along > 0f && along < 1f && Vector3.Distance(from + along * line, head) < 0.25f) return $"{what} behind the player's head";
        return null;
    }
}
