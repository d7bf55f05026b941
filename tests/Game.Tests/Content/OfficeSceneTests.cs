/*
 * Loads DKOffice, runs three frames, and checks the resulting object tree: lights, drawn pieces,
 * the named groups under each floor, and the stair points that join the floors. The constructor
 * does the loading, so each test case starts from its own fresh scene and Dispose releases it.
 * Groups are found by path, so renaming or moving one in the scene breaks these tests.
 */
using Engine;
using Game.Tests.Fixtures;

namespace Game.Tests.Content;

public sealed class OfficeSceneTests : IDisposable
{
    private readonly ShippedContent _content = new();

    /// <summary>
    /// Floor root names with their expected heights, 4 units apart. A floor added here is held to
    /// the full list of groups below.
    /// </summary>
    public static readonly TheoryData<string, float> Floors = new()
    {
        { "Floor1_Lobby", 0f },
        { "Floor2_Office", 4f },
        { "Floor3_Upper", 8f },
    };

    public OfficeSceneTests()
    {
        _content.Host.LoadScene("DKOffice");
        _content.Host.RunFrames(3);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Scene_starts_with_the_game_manager_floors_and_lights()
    {
        var roots = _content.Engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name).ToList();
        Assert.Contains("GAMEMANAGER", roots);
        Assert.Contains(_content.Engine.Live<Light>().Items, l => l.Type == LightType.Directional);
        // The counts are lower bounds, so pieces and lamps can be added without touching the test.
        Assert.True(_content.Engine.Live<Light>().Items.Count(l => l.Type == LightType.Point) >= 20, "ceiling lights");
        Assert.True(_content.Engine.Live<MeshRenderer>().Count > 250, "the building's pieces are drawn");
        Assert.True(_content.Engine.RenderSettings.Fog);
    }

    [Theory]
    [MemberData(nameof(Floors))]
    public void Every_floor_has_the_named_groups(string floorName, float height)
    {
        var floor = _content.Resolve(floorName);
        Assert.NotNull(floor);
        // The height is compared to three decimal places, which leaves room for float rounding.
        Assert.Equal(height, floor.Transform.Position.Y, 3);
        foreach (var group in new[]
                 {
                     "ALL_PLAYER", "POINT_POS", "POINT_POS/POSLOAD", "ALL_ITEM/ITEMS", "ALL_ITEM/WEAPONS", "ALL_ITEM/AMMO",
                     "ALL_DOORS", "STARTPOINT", "ENVIRONTMENT_AUDIO", "ALL_PLATFORM", "ALL_COVER", "ALL_NAVSTACLE", "ALL_RIGID",
                 })
            Assert.True(floor.Transform.Find(group) is not null, $"{floorName} has {group}");

        Assert.True(floor.Transform.Find("STARTPOINT")!.ChildCount > 0, "an arrival spot");
        var emitters = floor.Transform.Find("ENVIRONTMENT_AUDIO")!.Children;
        Assert.NotEmpty(emitters);
        Assert.All(emitters, e => Assert.True(e.GameObject.GetComponent<AudioSource>() is { Clip: not null, Loop: true }, $"{e.GetPath()} loops a clip"));
        Assert.True(floor.Transform.Find("POINT_POS/POSLOAD")!.ChildCount > 0, "load spots");

        // POSLOAD sits among the spawn points but holds load spots, so it is taken out, ignoring
        // case, before the walking and standby spots are demanded.
        var spawnPoints = floor.Transform.Find("POINT_POS")!.Children.Where(c => c.GameObject.Name.ToUpperInvariant() != "POSLOAD").ToList();
        Assert.NotEmpty(spawnPoints);
        foreach (var p in spawnPoints)
        {
            Assert.True(p.Find("PosWalk") is { ChildCount: > 0 }, $"{p.GetPath()} has walking spots");
            Assert.True(p.Find("PosStandby") is not null, $"{p.GetPath()} has PosStandby");
        }

        var rigid = floor.Transform.Find("ALL_RIGID")!.Children;
        Assert.NotEmpty(rigid);
        Assert.All(rigid, r => Assert.NotNull(r.Find("Desc")));

        // Beside the obstacles the group holds the floor's safe point, a trigger slab the followers' probe finds.
        var safe = floor.Transform.Find("ALL_NAVSTACLE/SAFE_POINT");
        Assert.True(safe != null && safe.GameObject.GetComponent<BoxCollider>() is { IsTrigger: true }, $"{floorName} has its safe point");
        // The safe point is skipped because it is a trigger, not an obstacle. An obstacle must not
        // be drawn: having no renderer passes, as does a renderer that is switched off, but it
        // must carry a NavMeshObstacle.
        Assert.All(floor.Transform.Find("ALL_NAVSTACLE")!.Children.Where(o => o.Name != "SAFE_POINT"), o =>
        {
            Assert.False(o.GameObject.GetComponent<MeshRenderer>()?.IsActiveAndEnabled ?? false);
            Assert.NotNull(o.GameObject.GetComponent<NavMeshObstacle>());
        });

        // The tag matches the one that the data file test demands of transport points, so the
        // elevator point can serve as one.
        var elevator = floor.Transform.Find("ALL_DOORS/ElevatorDoor/ElevatorPoint");
        Assert.NotNull(elevator);
        Assert.Equal("Respawn", elevator.GameObject.Tag);
    }

    [Fact]
    public void Floors_are_joined_by_stair_passages_both_ways()
    {
        // If a path does not resolve, the tag is null and the comparison fails, so presence and
        // tag are checked in one step.
        Assert.Equal("Respawn", _content.Resolve("Floor1_Lobby/TRANSPORT/StairUpPoint")?.Tag);
        Assert.Equal("Respawn", _content.Resolve("Floor2_Office/TRANSPORT/StairDownPoint")?.Tag);
        Assert.Equal("Respawn", _content.Resolve("Floor2_Office/TRANSPORT/StairUpPoint")?.Tag);
        Assert.Equal("Respawn", _content.Resolve("Floor3_Upper/TRANSPORT/StairDownPoint")?.Tag);
        // The top floor has no way further up, so a stair point there would be an error.
        Assert.Null(_content.Resolve("Floor3_Upper/TRANSPORT/StairUpPoint"));
    }
}
