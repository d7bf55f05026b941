using Dravik.Manager;
using Engine;

namespace Game.Tests.Data;

/// <summary>The scene repair tool on a small scene of its own: a tool object "TOOL" with three children
/// (a room holding a wall, a bare room, a concrete slab) and a wall outside it.</summary>
public class RepairToolTests
{
    private static DKRefixingAllObject Scene(DataHost host)
    {
        DKRefixingAllObject? tool = null;
        host.LoadEmpty(() =>
        {
            var root = new GameObject("TOOL");
            tool = root.AddComponent<DKRefixingAllObject>();
            GameObject Child(string name, Transform parent, string tag = "Untagged")
            {
                var go = new GameObject(name) { Tag = tag };
                go.Transform.SetParent(parent, false);
                return go;
            }
            var room = Child("RoomA", root.Transform);
            Child("WallA", Child("Shell", room.Transform).Transform, "Wall");
            Child("RoomB", root.Transform);
            Child("Slab", root.Transform, "Concrete");
            new GameObject("OUTSIDE") { Tag = "Wall" };
        });
        return tool!;
    }

    private static string[] Names(Transform t) => t.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void Found_objects_keep_their_tops_and_the_other_children_of_the_tool_are_deleted()
    {
        using var host = new DataHost();
        var tool = Scene(host);
        tool.fTag.Add(new DoubleString("Wall", "Brick", false, null));
        tool.fTag.Add(new DoubleString("NoSuchTag", "", false, null));
        tool.Debug01();

        Assert.Equal(new[] { "WallA", "OUTSIDE" }, tool.CARILIST.Select(g => g.Name));
        // Under the tool the top is the tool's child that holds the object; outside it, the scene root.
        Assert.Equal(new[] { "RoomA", "OUTSIDE" }, tool.ROOTONLYLIST.Select(g => g.Name));

        tool.Debug02();
        Assert.Equal(new[] { "RoomA" }, Names(tool.Transform));
        Assert.True(host.Engine.Log.Contains("DELETE : RoomB"));
        Assert.True(host.Engine.Log.Contains("DELETE : Slab"));
    }

    [Fact]
    public void Without_a_search_every_child_of_the_tool_is_deleted_but_the_tool_stays()
    {
        using var host = new DataHost();
        var tool = Scene(host);
        tool.Debug02();
        Assert.Empty(Names(tool.Transform));
        Assert.NotNull(GameObject.Find("TOOL"));
        Assert.NotNull(GameObject.Find("OUTSIDE"));
    }

    [Theory]
    [InlineData("WALL", "Brick")] // the pair's tag matches in any letter case
    [InlineData("Glass", "Untagged")] // a pair with no new tag
    [InlineData("Stone", "Untagged")] // no pair at all
    public void Retagging_gives_the_pairs_tag_or_untagged(string tag, string becomes)
    {
        using var host = new DataHost();
        var tool = Scene(host);
        tool.fTag.Add(new DoubleString("wall", "Brick", false, null));
        tool.fTag.Add(new DoubleString("Glass", "", false, null));
        var slab = tool.Transform.Find("Slab")!.GameObject;
        slab.Tag = tag;
        tool.CARILIST = new[] { slab };
        tool.Debug00();
        Assert.Equal(becomes, slab.Tag);
    }

    [Fact]
    public void The_concrete_objects_are_counted_in_the_log()
    {
        using var host = new DataHost();
        var tool = Scene(host);
        GameObject.Find("OUTSIDE")!.Tag = "Concrete";
        host.Engine.Log.Clear();
        tool.Debug04();
        Assert.Contains("2", host.Engine.Log.Lines);
    }

    /// <summary>A tool with colliders of its own and under it: its own wooden box, a bare box in a room, a box already
    /// of "metal (Instance)", a trigger, and a bare box outside the tool.</summary>
    private static (DKRefixingAllObject Tool, Dictionary<string, Collider> Colliders) MaterialScene(DataHost host)
    {
        DKRefixingAllObject? tool = null;
        var colliders = new Dictionary<string, Collider>();
        host.LoadEmpty(() =>
        {
            var root = new GameObject("TOOL");
            tool = root.AddComponent<DKRefixingAllObject>();
            Collider Box(string name, Transform? parent, PhysicsMaterial? material = null, bool trigger = false)
            {
                var go = new GameObject(name);
                if (parent != null) go.Transform.SetParent(parent, false);
                var c = go.AddComponent<BoxCollider>();
                c.IsTrigger = trigger;
                c.SharedMaterial = material;
                return colliders[name] = c;
            }
            colliders["TOOL"] = root.AddComponent<BoxCollider>();
            colliders["TOOL"].SharedMaterial = new PhysicsMaterial("Wood", 0.5f, 0f);
            var room = new GameObject("Room");
            room.Transform.SetParent(root.Transform, false);
            Box("Bare", room.Transform);
            Box("Plate", root.Transform, new PhysicsMaterial("metal (Instance)", 0.3f, 0f));
            Box("Zone", root.Transform, trigger: true);
            Box("Outside", null);
        });
        return (tool!, colliders);
    }

    [Fact]
    public void One_material_goes_on_every_solid_collider_under_the_tool_and_each_change_is_logged()
    {
        using var host = new DataHost();
        var (tool, c) = MaterialScene(host);
        var metal = new PhysicsMaterial("Metal", 0.4f, 0.1f);
        tool.physMaterial = metal;
        host.Engine.Log.Clear();
        tool.Debug03();

        Assert.Same(metal, c["TOOL"].SharedMaterial);
        Assert.Same(metal, c["Bare"].SharedMaterial);
        // Already bears the name (letter case and the part in parentheses aside); a trigger; outside the tool.
        Assert.Equal("metal (Instance)", c["Plate"].Material.Name);
        Assert.Null(c["Zone"].SharedMaterial);
        Assert.Null(c["Outside"].SharedMaterial);
        Assert.Equal(new[] { "WOOD = METAL", "DEFAULT = METAL" }, host.Engine.Log.Lines);
        // The changed objects are the found ones, the tool's own object never.
        Assert.Equal(new[] { "Bare" }, tool.CARILIST.Select(g => g.Name));
        Assert.Equal(new[] { "Room" }, tool.ROOTONLYLIST.Select(g => g.Name));

        // The lists it leaves drive the deletion as a search's do.
        tool.Debug02();
        Assert.Equal(new[] { "Room" }, Names(tool.Transform));
    }

    [Fact]
    public void Without_a_material_the_tool_says_so_and_changes_nothing()
    {
        using var host = new DataHost();
        var (tool, c) = MaterialScene(host);
        tool.Debug03();
        Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Masukkan Physic Material");
        Assert.Null(c["Bare"].SharedMaterial);
        Assert.Equal("Wood", c["TOOL"].Material.Name);
    }
}
