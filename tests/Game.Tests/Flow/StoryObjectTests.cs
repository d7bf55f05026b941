/*
 * Checks how GameManager.ListingGameObjectStory applies a change to an object and records it at
 * the same time. Object changes go to GameObjectStory, door states to AllOpenDoors. The first test
 * feeds single changes in and compares object and record after each one. The second lets a story
 * make the changes, keeps the records as plain values, and feeds them to a new office.
 */
using System.Numerics;
using Dravik.GameKey;
using Dravik.Manager;
using Engine;

namespace Game.Tests.Flow;

/// <summary>Story-made object changes on the office: one record per object, kept in step with the object,
/// and a record list that, handed to a freshly started office, gives the same world again.</summary>
public class StoryObjectTests
{
    private const string Monitor = "Floor1_Lobby/GEOMETRY/Furniture/Reception/Monitor";
    private const string Crate = "Floor1_Lobby/ALL_RIGID/Crate01";

    /// <summary>
    /// Builds the request as a caller would: the node is looked up first and its instance id goes
    /// along with its path. An unknown path fails here with a null reference.
    /// </summary>
    private static StoryTriggerAction Change(GameManager m, string path, MissionEvent action, string? place = null)
    {
        // With true the lookup also finds switched-off objects, which the monitor is after its
        // second change.
        var node = m.ResolvePath(path, true)!;
        return new StoryTriggerAction(node.GameObject.InstanceId, node, path, place, false, action);
    }

    [Fact]
    public void Each_changed_object_keeps_one_record_and_characters_and_created_objects_keep_none()
    {
        using var f = new StoryFixture();
        var m = f.M;
        m.ListingGameObjectStory(Change(m, Monitor, MissionEvent.ActiveObject), false);
        // The same object again, so the second change overwrites the first record instead of
        // adding one.
        m.ListingGameObjectStory(Change(m, Monitor, MissionEvent.UnactiveObject), false);
        var record = Assert.Single(m.GameObjectStory);
        Assert.Equal(MissionEvent.UnactiveObject, record.Action);
        Assert.False(record.isActive);
        Assert.False(m.ResolvePath(Monitor, true)!.GameObject.ActiveSelf);

        // The player is a character: changed, not recorded.
        var player = m.DkControl!.Transform;
        m.ListingGameObjectStory(new StoryTriggerAction(player.GameObject.InstanceId, player, "DK01", null, false, MissionEvent.UnactiveObject), false);
        Assert.Single(m.GameObjectStory);
        // Undoes the change by hand, so the rest of the test runs with the player visible.
        player.GameObject.SetActive(true);

        // A move of a recorded object changes its record; six numbers are world values, a seventh part makes them local.
        m.ListingGameObjectStory(Change(m, Crate, MissionEvent.MoveTransform, "-6|0|4.5|0|30|0"), false);
        var crate = m.ResolvePath(Crate, true)!;
        Assert.Equal(new Vector3(-6, 0, 4.5f), crate.Position);
        // The same kind of text with "L" as seventh part: 1, 0, 1 is now read against the crate's
        // parent, and the record keeps the text as given.
        m.ListingGameObjectStory(Change(m, Crate, MissionEvent.MoveTransform, "1|0|1|0|0|0|L"), false);
        Assert.Equal(new Vector3(1, 0, 1), crate.LocalPosition);
        Assert.Equal("1|0|1|0|0|0|L", m.GameObjectStory.Single(r => r.TransformObject == crate).PosRotParent);
        // A damaged position is refused with a log line; the crate stays.
        m.ListingGameObjectStory(Change(m, Crate, MissionEvent.MoveTransform, "1|zero|1"), false);
        Assert.Equal(new Vector3(1, 0, 1), crate.LocalPosition);

        // An object made from a record ("|Res") that is picked up drops its creation record.
        var made = new GameObject("BOTTLE|Res");
        made.Transform.SetParent(f.Floor(0).Find("ALL_ITEM/ITEMS"), false);
        // The creation record is put in by hand, as if the bottle had been loaded by a story.
        m.GameObjectStory.Add(new StoryTriggerAction(made.InstanceId, made.Transform, "ItemPrefab/Throw/BOTTLE", "0|0|0◊x", true, MissionEvent.LoadObject));
        int before = m.GameObjectStory.Count;
        m.ListingGameObjectStory(new StoryTriggerAction(made.InstanceId, made.Transform, null, null, true, MissionEvent.DestroyObject), false);
        // Creating and destroying cancel out, so nothing is left to replay. A scene object such as
        // the plant in the next test does keep its destruction as a record.
        Assert.Equal(before - 1, m.GameObjectStory.Count);

        // Door states and codes.
        m.ListingGameObjectStory(new StoryTriggerAction(-1, null, " Floor1_Lobby|SecurityDoor ", "Open", false, MissionEvent.None), true);
        m.ListingGameObjectStory(new StoryTriggerAction(-1, null, "FLOOR1_LOBBY|SECURITYDOOR", "Close", false, MissionEvent.None), true);
        Assert.Equal("Close", Assert.Single(m.AllOpenDoors, d => d.ID == "FLOOR1_LOBBY|SECURITYDOOR").CharGroup);
        const string Door = "Floor1_Lobby/ALL_DOORS/SecurityDoor";
        // Here the place text is the code itself: it goes to the door's key component and can then
        // be looked up by the door's name, in any letter case and with spaces around it.
        m.ListingGameObjectStory(Change(m, Door, MissionEvent.GenerateNumber, "9031"), false);
        Assert.Equal("9031", m.ResolvePath(Door, true)!.GameObject.GetComponent<GameKeyManager>()!.TheCode);
        Assert.Equal("9031", m.GetKeyWord(" securitydoor ", true));
    }

    [Fact]
    public void Recorded_changes_handed_to_a_fresh_office_give_the_same_world()
    {
        // Plain values only, because the transforms in the records belong to the first office and
        // are gone once it is disposed.
        List<(MissionEvent Action, string Path, string? Place, bool Active)> saved;
        using (var f = new StoryFixture())
        {
            var m = f.M;
            var story = f.Add("O_CHANGES", EnterSceneMission.PlayerOnPosition, 0, tasks: new[]
            {
                "UnactiveObject◊" + Monitor,
                "MoveTransform◊" + Crate + "|-6|0|4.5|0|30|0",
                "DestroyObject◊Floor1_Lobby/GEOMETRY/Furniture/WaitingArea/PlantAPot",
                "LoadCharacter◊SRV03|Floor1_Lobby|True#-2|0|-5|0|180|0",
            });
            m.RunStory(true, story, (string?)null, false);
            saved = m.GameObjectStory.Select(r => (r.Action, r.StrTransform!, r.PosRotParent, r.isActive)).ToList();
        }
        // One record for each task: the destroyed plant and the loaded character have theirs too,
        // unlike the changed player above.
        Assert.Equal(4, saved.Count);

        using var fresh = new StoryFixture();
        var n = fresh.M;
        foreach (var (action, path, place, active) in saved)
        {
            // A character to be loaded has no node yet, so it goes in with null and id 0. For the
            // others active objects are tried first, then switched-off ones as well.
            var node = action == MissionEvent.LoadCharacter ? null : n.ResolvePath(path, false) ?? n.ResolvePath(path, true);
            n.ListingGameObjectStory(new StoryTriggerAction(node == null ? 0 : node.GameObject.InstanceId, node, path, place, active, action), false);
        }
        fresh.Host.RunFrames(2);
        Assert.False(n.ResolvePath(Monitor, true)!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-6, 0, 4.5f), n.ResolvePath(Crate, true)!.Position);
        Assert.True(n.ResolvePath("Floor1_Lobby/GEOMETRY/Furniture/WaitingArea/PlantAPot", true) == null);
        Assert.Equal(new Vector3(-2, 0, -5), n.CheckPlayerInAllLocation("SRV03")!.Position);
        // Replaying builds the same list in the same order, so the new office could be saved and
        // replayed in turn.
        Assert.Equal(saved.Select(s => s.Action), n.GameObjectStory.Select(r => r.Action));
    }
}
