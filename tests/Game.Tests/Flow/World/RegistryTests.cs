/*
 * Checks how characters enter and leave the manager's registry and what follows from it: ids,
 * object names, map dots and spawn point membership. Body builds a character on a floor and
 * Register passes it to ListingPlayers with the map, player list and spawn point flags set, while
 * removals call ListingPlayers directly with its first argument false. The remaining tests cover
 * finding a character by id, random points in an area and the list of taken items. Each test has a
 * fresh scene host, so the id counters begin at 001.
 */
using System.Numerics;
using Dravik.Manager;
using Dravik.Ragdoll;
using Engine;
using Engine.UI;
using Game.Tests.Flow;
using Game.Tests.Fixtures;

namespace Game.Tests.Flow.World;

/// <summary>The registry of live characters, its map dots and the small services beside it.</summary>
public sealed class RegistryTests : IDisposable
{
    private readonly GameSceneHost _g = new();

    public void Dispose() => _g.Dispose();

    private GameManager M => _g.Manager;

    private Transform Floor(int i) => M.GameFloors[i].SceneFloor!;

    /// <summary>
    /// Builds an unregistered character. Its floor is set as parent and as BaseFloor, and the
    /// position is in world space, set after parenting. A posId names the spawn point it belongs
    /// to.
    /// </summary>
    private Player_RagdollManager Body(string name, CharacterRole role, int floor, Vector3 at, string? posId = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Floor(floor).Find("ALL_PLAYER"), false);
        go.Transform.Position = at;
        var body = go.AddComponent<Player_RagdollManager>();
        body.myRole = role;
        body.BaseFloor = Floor(floor);
        body.myPosID = posId;
        return body;
    }

    private Transform? Dot(string id) => M.MainMap!.Transform.Find(id);

    /// <summary>
    /// With makeId true the manager gives out a new id; with false the body keeps the one it has.
    /// The id in force is returned either way.
    /// </summary>
    private string? Register(Player_RagdollManager body, bool makeId, Vector3? pos = null, Vector3? rot = null) =>
        M.ListingPlayers(true, body, "TEST", makeId, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, pos, rot);

    [Fact]
    public void New_ids_count_up_per_role_and_name_the_body_and_its_dot_coloured_by_role()
    {
        var a = Body("a", CharacterRole.Zombie, 0, new Vector3(1, 0, 2));
        var b = Body("b", CharacterRole.Zombie, 0, new Vector3(-3, 0, 1));
        var friend = Body("c", CharacterRole.SupportCharacter, 0, Vector3.Zero);
        var player = Body("d", CharacterRole.MainPlayer, 0, new Vector3(2.5f, 0, -1.5f));
        player.myID = "DK01";

        Assert.Equal("Zombie.001", Register(a, true));
        Assert.Equal("Zombie.002", Register(b, true));
        Assert.Equal("SupportCharacter.001", Register(friend, true));
        // The player passes its position and heading along, and the dot checks below rest on
        // these: (2.5, -1.5) becomes (25, -15), and a heading of 90 degrees becomes -90, read back
        // as 270.
        Assert.Equal("DK01", Register(player, false, player.Transform.Position, new Vector3(0, 90f, 0)));
        Assert.Equal(new[] { "Zombie.001", "Zombie.002" }, new[] { a.GameObject.Name, b.GameObject.Name });

        Color DotColour(string id) => Dot(id)!.Find("Point")!.GameObject.GetComponent<Image>()!.Color;
        Assert.Equal(new Color(1, 0, 0, 1), DotColour("Zombie.002"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), DotColour("SupportCharacter.001"));
        Assert.Equal(new Color(0, 1, 0, 1), DotColour("DK01"));
        // 10 map units a metre from the floor's origin; the dot turns against the heading.
        var rect = (RectTransform)Dot("DK01")!;
        Assert.Equal(new Vector2(25f, -15f), rect.AnchoredPosition);
        Assert.Equal(270f, rect.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Registering_again_keeps_one_entry_and_one_dot_and_an_unchanged_id()
    {
        var z = Body("z", CharacterRole.Zombie, 0, Vector3.Zero);
        var id = Register(z, true);
        Register(z, false);
        Register(z, false);
        // One frame lets any pending destruction finish, so the count below sees the dots that
        // really remain.
        _g.Host.RunFrames(1);
        Assert.Single(M.AllPlayer, e => e.ThePlayer == z);
        Assert.Single(M.MainMap!.Transform.Children, c => c.Name == id);

        // Keeping the id keeps even an empty one, and the object takes it as its name.
        var nameless = Body("nameless", CharacterRole.Zombie, 0, Vector3.Zero);
        nameless.myID = "";
        Assert.Equal("", Register(nameless, false));
        Assert.Equal("", nameless.GameObject.Name);
    }

    [Fact]
    public void A_character_on_another_floor_is_registered_without_a_dot()
    {
        var up = Body("up", CharacterRole.Zombie, 2, new Vector3(0, 8, 0));
        var id = Register(up, true)!;
        Assert.Contains(M.AllPlayer, e => e.ThePlayer == up);
        Assert.Null(Dot(id));
    }

    [Fact]
    public void Spawn_point_membership_joins_once_and_leaving_counts_a_death_even_for_a_stranger()
    {
        // The spawn point is found by the name of its object, the same text the bodies carry as
        // myPosID.
        var point = M.PointPos[0].PosPoint!.First(p => p.PosObject!.Name == "PosPoint01");
        var member = Body("m", CharacterRole.Zombie, 0, Vector3.Zero, "PosPoint01");
        Register(member, true);
        Register(member, false);
        Assert.Single(point.Players!, p => p == member);

        // The stranger names the spawn point but is not registered, so it is not in the point's
        // list when it leaves. Its death still counts, and the member's death then brings the
        // total to 2.
        var stranger = Body("s", CharacterRole.Zombie, 0, Vector3.Zero, "PosPoint01");
        M.ListingPlayers(false, stranger, "ENEMYDIE", false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: false, null, null);
        Assert.Equal(1, point.DeathEnemy);
        M.ListingPlayers(false, member, "ENEMYDIE", false, isOnMap: true, isOnPlayerList: true, isOnPos: true, isDestroyObject: true, null, null);
        Assert.Equal(2, point.DeathEnemy);
        Assert.Empty(point.Players!);
        Assert.DoesNotContain(M.AllPlayer, e => e.ThePlayer == member);
        _g.Host.RunFrames(1);
        // Comparing with null is how the engine tells that an object has been destroyed, which is
        // why a frame has to run first.
        Assert.True(member.GameObject == null, "the body's object is destroyed");
        Assert.Null(M.CheckPlayerInAllLocation(" Zombie.001 "));
    }

    [Fact]
    public void A_character_is_found_by_its_trimmed_id_on_any_floor()
    {
        var up = Body("up", CharacterRole.Zombie, 2, new Vector3(0, 8, 0));
        var id = Register(up, true)!;
        Assert.Same(up.Transform, M.CheckPlayerInAllLocation("  " + id + " "));
        Assert.Null(M.CheckPlayerInAllLocation("Zombie.999"));
    }

    /// <summary>
    /// The cases cover a turned area and a dropped axis, given as "z" or "X" to show that the
    /// letter's case does not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, null)]
    [InlineData(35f, null)]
    [InlineData(35f, "z")]
    [InlineData(-90f, "X")]
    public void Random_points_fall_inside_the_footprint_and_a_dropped_axis_stays_on_the_centre_line(float yaw, string? unused)
    {
        var area = new GameObject("Area").Transform;
        area.Position = new Vector3(4f, 1.5f, -2f);
        area.Rotation = MathX.Euler(0, yaw, 0);
        area.LocalScale = new Vector3(3f, 1f, 1.2f);
        for (int i = 0; i < 200; i++)
        {
            var p = M.RandomAtPosision(area, unused);
            // Back in the area's local space the bounds are 0.5 each way, whatever the turn and
            // scale. At a scale of 3 that means up to 1.5 m from the centre along X.
            var local = area.InverseTransformPoint(p);
            Assert.Equal(1.5f, p.Y, 4);
            Assert.InRange(MathF.Abs(local.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(local.Z), 0f, 0.5001f);
            if (unused == "z") Assert.Equal(0f, local.Z, 3);
            if (unused == "X") Assert.Equal(0f, local.X, 3);
        }
        var flat = new GameObject("Flat").Transform;
        flat.Position = new Vector3(1f, 2f, 3f);
        // Zero scale on X and Z shrinks the footprint to one point, so the result must be the
        // centre itself.
        flat.LocalScale = new Vector3(0, 1, 0);
        Assert.Equal(flat.Position, M.RandomAtPosision(flat, null));
    }

    [Fact]
    public void Taken_items_match_trimmed_and_in_any_case_and_still_record_the_removal()
    {
        var item = new GameObject("Medicin_MEDICIN1").Transform;
        M.ListingGetItems(true, "DKOffice.Floor1_Lobby.ITEM1", null, false);
        // The same id, padded and in lower case, adds no second entry. The object handed over with
        // it is still recorded as destroyed in GameObjectStory.
        M.ListingGetItems(true, " dkoffice.floor1_lobby.item1 ", item, true);
        Assert.Equal(new[] { "DKOffice.Floor1_Lobby.ITEM1" }, M.GetItem);
        Assert.Contains(M.GameObjectStory, r => r.TransformObject == item && r.Action == MissionEvent.DestroyObject);
        M.ListingGetItems(true, "DKOffice.Floor1_Lobby.AMMO1", null, false);
        M.ListingGetItems(false, "DKOFFICE.FLOOR1_LOBBY.ITEM1", null, false);
        Assert.Equal(new[] { "DKOffice.Floor1_Lobby.AMMO1" }, M.GetItem);
        // An empty id is not taken into the list, which still holds the ammunition alone.
        M.ListingGetItems(true, "", null, false);
        Assert.Single(M.GetItem);
    }
}
