/*
 * Loads the two building scenes and compares what start-up built with the text records of
 * DataSceneItem and with the shipped resources. Load brings a scene to its ready state, while
 * Record cuts out the raw text of the same scene, so a test can hold both sides against each
 * other. Record fields are read by position: 0 is the scene name, 1 the item lines, 2 the spawn
 * lines, 3 the floor lines. The passage test reads both records first and then loads the scenes
 * they point to.
 */
using Dravik.Manager;
using Dravik.Weapon.Stuff;
using Engine;
using Engine.UI;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

/// <summary>The lint of the building's two scenes: every floor, transport, spawn line and item line of their
/// records names content that exists.</summary>
public sealed class BuildingContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees objects or log
    /// lines of another.
    /// </summary>
    private readonly ShippedContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The manager object must exist as soon as LoadScene returns; floors and spawn points are read
    /// only after GameIsReady, which has to come within the limit of 5.
    /// </summary>
    private GameManager Load(string scene)
    {
        _content.Host.LoadScene(scene);
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        _content.Host.RunUntil(() => m.GameIsReady, 5f, $"{scene} is ready");
        return m;
    }

    /// <summary>
    /// "∞" parts the records and "●" the fields of one record. First throws when no record starts
    /// with the scene's name.
    /// </summary>
    private static string[] Record(string scene) =>
        Separated.Split(ShippedContent.ReadData("DataSceneItem"), "∞").Select(r => Separated.Split(r, "●")).First(f => f[0] == scene);

    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void Floors_transports_spawn_lines_and_items_name_what_the_scene_holds(string scene)
    {
        var m = Load(scene);
        var record = Record(scene);
        Assert.Equal(Separated.Lines(record[3]).Length, m.GameFloors.Count);
        foreach (var floor in m.GameFloors)
        {
            var node = floor.SceneFloor!;
            var name = m.DualBahasa.FirstOrDefault(d => d.ID == floor.FloorName);
            Assert.True(name is { English.Length: > 0, Bahasa.Length: > 0 }, $"{floor.FloorName} has both texts");
            Assert.True(Resources.Load<Sprite>($"UIItems/Map/{scene}.{node.Name}") is not null, $"{node.Name} has a map picture");
            foreach (var t in floor.Transport!)
            {
                Assert.NotNull(t.TransformPoint);
                var trigger = t.TransformPoint!.GameObject.GetComponent<BoxCollider>();
                Assert.True(trigger is { IsTrigger: true }, $"{t.TransformPoint.GetPath()} is a trigger volume");
                Assert.NotEmpty(t.DestinationPoint!);
                // An elevator destination may carry just a PartName; any other destination must
                // already be resolved to an object.
                foreach (var d in t.DestinationPoint!)
                    Assert.True(d.PartObject is not null || (t.IsElev && d.PartName is not null), $"a destination of {t.TransformPoint.GetPath()} leads somewhere");
            }
            // Each floor needs at least one load position of pose 1 and one of pose 2, as
            // LoadPoseOf reads them from the object names.
            var spots = node.Find("POINT_POS/POSLOAD")!.Children.Select(c => c.Name).ToList();
            Assert.Contains(spots, s => GameManager.LoadPoseOf(s) == 1);
            Assert.Contains(spots, s => GameManager.LoadPoseOf(s) == 2);
        }

        var points = m.PointPos.SelectMany(p => p.PosPoint!).ToList();
        Assert.All(points, p => Assert.False(string.IsNullOrEmpty(p.Max_Enemy_Stdby_Idle_Walk_Sleep), $"{p.PosObject!.GetPath()} has a spawn line"));
        // Finds the point's own spawn line by its name and by the name of its grandparent at the
        // line's start, then counts the "¤" pieces of field 6. A field "a¤b¤c" thus demands three
        // PosLoad entries.
        Assert.All(points, p => Assert.Equal(Separated.Split(Separated.Lines(record[2]).First(l => l.Contains(p.PosObject!.Name) && l.StartsWith(p.PosObject.Parent!.Parent!.Name, StringComparison.Ordinal)), "◊")[6].Split('¤').Length, p.PosLoad!.Count));
        Assert.All(points, p => Assert.True(p.PosObject!.Find("PosStandby")!.ChildCount > 0));

        var lines = Separated.Lines(record[1]);
        Assert.NotEmpty(lines);
        // Counts direct children of the three groups on every floor, so an item line that placed
        // nothing, or an object without a line, breaks the equality below.
        int placed = m.GameFloors.Sum(f => new[] { "ITEMS", "WEAPONS", "AMMO" }.Sum(g => f.SceneFloor!.Find("ALL_ITEM/" + g)!.ChildCount));
        Assert.Equal(lines.Length, placed);
        foreach (var item in m.GameFloors.SelectMany(f => f.SceneFloor!.Find("ALL_ITEM")!.GetComponentsInChildren<ItemBehavior>(true)))
        {
            var icon = $"UIItems/Image/{item.itemInfo!.Category}/{item.itemInfo.ItemID}";
            Assert.True(Resources.Load<Sprite>(icon) is not null, $"{item.GameObject.Name} has its icon {icon}");
        }
        // Checked last, so that the log also holds whatever start-up and the lookups above wrote.
        Assert.DoesNotContain(_content.Engine.Log.Lines, l => l.Contains("TIDAK ADA") || l.Contains("left out"));
    }

    /// <summary>Every floor's slab is on "Floor" and every piece of its outer walls or parapets on a wall layer,
    /// and the rays that looked for them on the default layer (shots, sight lines, the camera's pull-in, the
    /// ground under a body) still see those layers.</summary>
    [Theory]
    [InlineData("DKOffice")]
    [InlineData("CarPark")]
    public void Slabs_and_outer_walls_sit_on_the_level_layers_that_every_ray_still_sees(string scene)
    {
        var m = Load(scene);
        foreach (var floor in m.GameFloors)
        {
            var structure = floor.SceneFloor!.Find("GEOMETRY/Structure")!;
            var slabs = structure.Children.Where(c => c.Name.EndsWith("Slab", StringComparison.Ordinal)).ToList();
            // Assert.All passes on an empty list, so a renamed slab would go unnoticed without
            // this check.
            Assert.NotEmpty(slabs);
            Assert.All(slabs, s => Assert.Equal(Dravik.LevelLayers.Floor, s.GameObject.Layer));
            // The Wall and Parapet nodes only group the pieces; the layer is checked on their
            // children.
            var walls = structure.Children.Where(c => c.Name.StartsWith("Wall", StringComparison.Ordinal) || c.Name.StartsWith("Parapet", StringComparison.Ordinal))
                .SelectMany(w => w.Children).ToList();
            Assert.True(walls.Count >= 4, $"{floor.SceneFloor.Name} has its outer walls");
            Assert.All(walls, w => Assert.True(Dravik.LevelLayers.IsWall(w.GameObject.Layer), $"{w.GetPath()} is on layer {w.GameObject.Layer}"));
        }
        // Three layers against three masks make nine checks. A mask sees layer n when bit 1 << n
        // is set, so layer 3 would need the bit of value 8.
        foreach (int layer in new[] { Dravik.LevelLayers.Floor, Dravik.LevelLayers.Wall, Dravik.LevelLayers.NonBakedWall })
            foreach (int mask in new[] { Physics.DefaultRaycastLayers, Dravik.Controller.DKThirdPersonCamera.SolidLayers, Dravik.Ragdoll.CharacterLayers.GroundMask })
                Assert.True((mask & (1 << layer)) != 0, $"a mask {mask:X8} leaves out layer {layer}");
    }

    [Fact]
    public void The_item_templates_carry_the_item_component_and_a_pick_up_volume()
    {
        foreach (var file in Directory.EnumerateFiles(ShippedContent.File("ItemPrefab"), "*.yaml", SearchOption.AllDirectories))
        {
            // Turns the file into a resource path: relative to the content root, with forward
            // slashes, and without the five characters of ".yaml".
            var path = Path.GetRelativePath(ShippedContent.Root, file).Replace('\\', '/')[..^5];
            // Only templates in a subfolder count: "ItemPrefab/A/B" has two slashes and is
            // checked, "ItemPrefab/A" has one and is skipped.
            if (path.Count(c => c == '/') < 2) continue;
            var template = Resources.Load<GameObject>(path);
            Assert.True(template is not null, path);
            // A thrown item (the hand grenade) flies from the hand; it is no placed item.
            if (template!.GetComponent<ThrowItemBehavior>() != null) continue;
            Assert.NotNull(template.GetComponent<ItemBehavior>());
            Assert.NotNull(template.GetComponent<BoxCollider>());
            Assert.True(template.GetComponentsInChildren<MeshRenderer>(true).Count >= 2, $"{path} is composed of parts");
        }
    }

    [Fact]
    public void The_passages_between_the_scenes_name_arrival_objects_that_exist_on_the_other_side()
    {
        // Unpacks floor line, transports (field 3, parted by "♠"), destinations (field 2, parted
        // by "↔") and their "|" parts. An empty first part marks a passage to another scene, and
        // the third part is its path: "|x|CarPark/Y" yields "CarPark/Y".
        var destinations = new[] { "DKOffice", "CarPark" }
            .SelectMany(scene => Separated.Lines(Record(scene)[3]))
            .SelectMany(l => Separated.Split(Separated.Split(l, "◊")[3], "♠"))
            .SelectMany(t => Separated.Split(Separated.Split(t, "ɸ")[2], "↔"))
            .Select(d => Separated.Split(d, "|"))
            .Where(d => d[0].Length == 0)
            .Select(d => d[2])
            .ToList();
        Assert.Equal(2, destinations.Count);
        foreach (var text in destinations)
        {
            // The path's first segment serves both as the scene to load and as the name of that
            // scene's root object.
            var scene = text.Split('/')[0];
            Load(scene);
            Assert.True(GameObject.Find(text) is not null, $"{text} exists in {scene}");
            Assert.True(_content.Resolve(scene) is not null, $"{scene} has a root object of its name");
        }
    }
}
