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
}
