using System.Numerics;

namespace LevelGen;

/// <summary>
/// The parts every floor of the office shares: slab, ceiling and outer walls on a 24 x 16 m footprint
/// (x -12..12, z -8..8, floor-local), the stairwell in the north-east corner, the elevator in the north-west
/// corner, and the named groups the game looks up under a floor object.
/// </summary>
public sealed class Building
{
    public const float HalfX = 12f, HalfZ = 8f, Height = 3.6f, Outer = 0.3f, Inner = 0.15f;

    // Elevator: door centre on the shaft's front wall; the trigger stands in front of the door.
    public static readonly Vector3 ElevatorDoorAt = new(-10.2f, 0, 5f);

    // Stairwell: the flight up runs along +z at x 10.2..11.7; the way down opens at x 8.3..9.8, z 4.2..7.6.
    public static readonly Vector3 StairUpTrigger = new(10.95f, 1f, 3.0f);
    public static readonly Vector3 StairDownTrigger = new(9.05f, 1f, 4.5f);
    public static readonly Vector3 StairArrival = new(9.05f, 0f, 2.9f);
    public static readonly Vector3 ElevatorArrival = new(-10.2f, 0f, 1.9f);

    private readonly Kit _kit;

    public Building(Kit kit) => _kit = kit;

    /// <summary>
    /// A floor object with its groups, at height <paramref name="y"/>. <paramref name="start"/> is where a
    /// player lands when no arrival spot applies (floor-local).
    /// </summary>
    public Node Floor(string name, float y, string? tag, Rgb floorColor, Vector3 start, bool stairsUp, bool stairsDown)
    {
        var floor = new Node(name) { Position = new Vector3(0, y, 0) };
        // The floor's walls, slab and furniture are what its zombies walk on and around.
        var geometry = floor.Group("GEOMETRY").With("NavMeshSurface");
        var structure = geometry.Group("Structure");
        var slab = structure.Add(_kit.Box("FloorSlab", new Vector3(0, -0.1f, 0), new Vector3(HalfX * 2, 0.2f, HalfZ * 2), floorColor));
        if (tag is not null) slab.Tag = tag;
        // Bodies stand on the slab, and those that fall (a corpse, a knocked-down zombie) land on it.
        Kit.Solid(slab);
        structure.Add(_kit.Box("Ceiling", new Vector3(0, Height + 0.1f, 0), new Vector3(HalfX * 2, 0.2f, HalfZ * 2), Palette.Ceiling));

        floor.Group("ALL_PLAYER");
        floor.Group("ALL_ITEM").Also(g => { g.Group("ITEMS"); g.Group("WEAPONS"); g.Group("AMMO"); });
        var doors = floor.Group("ALL_DOORS");
        var transport = floor.Group("TRANSPORT");
        var startPoint = floor.Group("STARTPOINT", start);
        floor.Group("POINT_POS");
        floor.Group("ENVIRONTMENT_AUDIO");
        floor.Group("ALL_PLATFORM");
        floor.Group("ALL_COVER");
        floor.Group("ALL_NAVSTACLE");
        floor.Group("ALL_RIGID");
        floor.Group("TARGETPOINTS");
        // Whatever leaves the building through a gap (a player, a body, a thrown item) falls into this and is
        // taken as the floor's other kill zones take it, instead of falling for ever.
        floor.Add(Kit.Trigger("KillZoneBelow", new Vector3(0, -60f, 0), new Vector3(200f, 20f, 200f), "DIEZONE"));
        geometry.Group("Rooms");
        geometry.Group("Furniture");
        geometry.Group("LIGHTS");

        Stairwell(floor, stairsUp, stairsDown);
        Elevator(floor, doors);
        if (stairsUp) transport.Add(Kit.Trigger("StairUpPoint", StairUpTrigger, new Vector3(1.5f, 2f, 0.8f), "RESPAWN"));
        if (stairsDown) transport.Add(Kit.Trigger("StairDownPoint", StairDownTrigger, new Vector3(1.5f, 2f, 0.8f), "RESPAWN"));
        startPoint.Add(Kit.Spot("ArrivalElevator", ElevatorArrival - start, new Vector3(2.2f, 1f, 1.0f)));
        startPoint.Add(Kit.Spot("ArrivalStairs", StairArrival - start, new Vector3(1.2f, 1f, 0.6f), yaw: 180));
        return floor;
    }

    /// <summary>Outer walls; <paramref name="southGaps"/> are openings in the south wall (the street side).</summary>
    public void OuterWalls(Node floor, Rgb color, bool windows, params (float At, float Width)[] southGaps)
    {
        var s = floor.Child("GEOMETRY")!.Child("Structure")!;
        float x0 = -HalfX + Outer / 2, x1 = HalfX - Outer / 2, z0 = -HalfZ + Outer / 2, z1 = HalfZ - Outer / 2;
        s.Add(_kit.Wall("WallSouth", -HalfX, z0, HalfX, z0, Height, Outer, color, southGaps));
        s.Add(_kit.Wall("WallNorth", -HalfX, z1, HalfX, z1, Height, Outer, color));
        s.Add(_kit.Wall("WallWest", x0, -HalfZ + Outer, x0, HalfZ - Outer, Height, Outer, color));
        s.Add(_kit.Wall("WallEast", x1, -HalfZ + Outer, x1, HalfZ - Outer, Height, Outer, color));
        if (!windows) return;
        // Window bands: dark glass with a faint night sky, set into the inside of the south and west walls.
        var glass = new Rgb(0.10f, 0.13f, 0.18f);
        var sky = new Rgb(0.04f, 0.06f, 0.10f);
        var w = s.Group("Windows");
        for (int i = 0; i < 4; i++)
            w.Add(_kit.Box($"WindowSouth{i + 1}", new Vector3(-9f + i * 5f, 1.9f, z0 + 0.16f), new Vector3(3.4f, 1.4f, 0.04f), glass, sky));
        for (int i = 0; i < 2; i++)
            w.Add(_kit.Box($"WindowWest{i + 1}", new Vector3(x0 + 0.16f, 1.9f, -4f + i * 5f), new Vector3(0.04f, 1.4f, 3f), glass, sky));
    }

    private void Stairwell(Node floor, bool up, bool down)
    {
        var rooms = floor.Child("GEOMETRY")!.Child("Rooms")!;
        var well = rooms.Group("Stairwell");
        well.Add(_kit.Wall("StairWallSouth", 8f, 2f, HalfX - Outer, 2f, Height, Inner, Palette.Concrete, (1.5f, 1.8f)));
        well.Add(_kit.Wall("StairWallWest", 8f, 2f + Inner / 2, 8f, HalfZ - Outer, Height, Inner, Palette.Concrete));
        well.Add(_kit.Box("StairSign", new Vector3(9.5f, 2.55f, 1.9f), new Vector3(0.6f, 0.22f, 0.04f), new Rgb(0.1f, 0.6f, 0.2f), new Rgb(0.1f, 0.7f, 0.2f)));
        var platform = floor.Child("ALL_PLATFORM")!;
        if (up)
        {
            var flight = platform.Group("StairsUp");
            for (int i = 0; i < 12; i++)
                flight.Add(_kit.Block($"Step{i + 1:00}", new Vector3(10.95f, 0, 2.8f + 0.4f * i), new Vector3(1.5f, 0.3f * (i + 1), 0.4f), Palette.Concrete));
            well.Add(_kit.Box("RailUp", new Vector3(10.15f, 1.0f + 0.6f, 5.2f), new Vector3(0.06f, 0.06f, 4.8f), Palette.Metal));
        }
        else
        {
            // The top floor: the flight ends here; a locked roof door closes the corner.
            well.Add(_kit.Block("RoofDoorFrame", new Vector3(10.95f, 0, HalfZ - Outer - 0.1f), new Vector3(1.6f, 2.4f, 0.12f), Palette.DarkMetal));
            well.Add(_kit.Box("RoofDoorSign", new Vector3(10.95f, 2.6f, HalfZ - Outer - 0.2f), new Vector3(0.8f, 0.2f, 0.04f), Palette.Warning, new Rgb(0.3f, 0.22f, 0.02f)));
        }
        if (down)
        {
            var hole = well.Group("StairsDown");
            hole.Add(_kit.Box("Opening", new Vector3(9.05f, 0.005f, 5.9f), new Vector3(1.5f, 0.01f, 3.4f), new Rgb(0.03f, 0.03f, 0.035f)));
            hole.Add(_kit.Box("RailWest", new Vector3(8.3f, 1.0f, 5.9f), new Vector3(0.06f, 1.0f, 3.4f), Palette.Metal));
            hole.Add(_kit.Box("RailEast", new Vector3(9.8f, 1.0f, 5.9f), new Vector3(0.06f, 1.0f, 3.4f), Palette.Metal));
        }
        floor.Child("GEOMETRY")!.Child("LIGHTS")!.Add(_kit.CeilingLight("StairLight", 10f, 5f, Height, 0.7f, Palette.ColdLight, 7f));
    }

    private void Elevator(Node floor, Node doors)
    {
        var rooms = floor.Child("GEOMETRY")!.Child("Rooms")!;
        var shaft = rooms.Group("ElevatorShaft");
        float front = ElevatorDoorAt.Z, side = -8.6f;
        shaft.Add(_kit.Wall("ShaftFront", -HalfX + Outer, front, side, front, Height, 0.3f, Palette.Metal, (ElevatorDoorAt.X - (-HalfX + Outer), 1.4f)));
        shaft.Add(_kit.Wall("ShaftSide", side, front + 0.15f, side, HalfZ - Outer, Height, 0.3f, Palette.Metal));
        shaft.Add(_kit.Box("CallPanel", new Vector3(-9.1f, 1.2f, front - 0.17f), new Vector3(0.18f, 0.3f, 0.04f), Palette.DarkMetal, new Rgb(0.5f, 0.3f, 0.05f)));
        shaft.Add(_kit.Box("FloorDisplay", new Vector3(ElevatorDoorAt.X, 2.6f, front - 0.17f), new Vector3(0.5f, 0.16f, 0.04f), Palette.Screen, new Rgb(0.6f, 0.1f, 0.05f)));

        // The door object is the trigger's parent, where the elevator door component goes with the doors' issue.
        var door = doors.Add(new Node("ElevatorDoor") { Position = ElevatorDoorAt });
        door.Add(_kit.Box("DoorLeft", new Vector3(-0.35f, Kit.DoorHeight / 2, 0), new Vector3(0.7f, Kit.DoorHeight, 0.06f), Palette.Metal));
        door.Add(_kit.Box("DoorRight", new Vector3(0.35f, Kit.DoorHeight / 2, 0), new Vector3(0.7f, Kit.DoorHeight, 0.06f), Palette.Metal));
        // The point stays where followers gather and the map marks it (the landing); its box reaches on into the
        // car, so a player who walks in through the open doors keeps the floor selector.
        // Along z, from the door: the landing's edge, and the car's back short of the shaft wall.
        float point = -0.85f, landing = point - 0.6f, back = HalfZ - Outer - 0.2f - front;
        float depth = 1.2f, reach = back - landing, middle = (landing + back) / 2 - point;
        door.Add(Kit.Spot("ElevatorPoint", new Vector3(0, 1f, point), new Vector3(1.6f, 2f, depth), "RESPAWN")
            .With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 0, middle / depth)), ("Size", new Vector3(1, 1, reach / depth))));
    }

    /// <summary>
    /// A positional ambience emitter under the floor's "ENVIRONTMENT_AUDIO": a looping 3D source of the
    /// "Environment" clip <paramref name="clip"/>, full volume within <paramref name="near"/> metres, fading out
    /// to <paramref name="far"/>. The floor's own bed (its area settings' clip) plays on the game manager.
    /// </summary>
    public static Node Emitter(Node floor, string clip, Vector3 at, float near, float far, float volume)
    {
        var e = floor.Child("ENVIRONTMENT_AUDIO")!.Add(new Node(clip) { Position = at });
        e.With("AudioSource", ("Clip", "Sound/Environment/" + clip), ("Loop", true), ("PlayOnAwake", true), ("Volume", volume),
            ("SpatialBlend", 1f), ("MinDistance", near), ("MaxDistance", far));
        return e;
    }

    /// <summary>A spawn point at <paramref name="at"/> with walking spots (offsets from it) and standby spots.</summary>
    public static Node SpawnPoint(string name, Vector3 at, Vector3[] walk, Vector3[] standby)
    {
        var p = new Node(name) { Position = at };
        var w = p.Group("PosWalk");
        for (int i = 0; i < walk.Length; i++) w.Add(Kit.Spot($"Walk{i + 1:00}", walk[i]));
        var s = p.Group("PosStandby");
        for (int i = 0; i < standby.Length; i++) s.Add(Kit.Spot($"Standby{i + 1:00}", standby[i]));
        return p;
    }

    /// <summary>A movable prop with the "Desc" child that keeps its starting pose: a dynamic body that a
    /// walking body pushes aside rather than walks through.</summary>
    public Node RigidProp(string name, Vector3 at, Vector3 size, Rgb color, float yaw = 0)
    {
        var prop = new Node(name) { Position = at + new Vector3(0, size.Y / 2, 0), Rotation = new Vector3(0, yaw, 0) };
        var body = new Node("Body") { Scale = size };
        body.With("MeshRenderer", ("Shape", "Box"), ("Color", color));
        prop.Add(body);
        body.With("BoxCollider");
        // Mass in kilograms from the volume, light as packed cardboard or a bin.
        prop.With("Rigidbody", ("Mass", MathF.Max(2f, size.X * size.Y * size.Z * 40f)));
        // The pose label the scene start writes and every floor change reads back; never drawn.
        prop.Add(new Node("Desc") { Active = false }.With("TextMesh"));
        return prop;
    }
}
