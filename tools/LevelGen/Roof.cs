using System.Numerics;

namespace LevelGen;

/// <summary>
/// The office's roof: a floor of its own on top of the upper floor's slab, with a low parapet, the stair
/// housing over the stairwell corner and the helipad where the rescue helicopter stands. It is reached
/// through the upper floor's roof door (locked; the roof key opens it), whose point works as a lift's does:
/// the player waits in it with the followers gathered, and goes. The roof's own door leads back down.
/// </summary>
public static class Roof
{
    public const string Name = "Floor4_Roof";

    /// <summary>World height of the roof: the top of the upper floor's ceiling slab.</summary>
    public const float Y = 8f + Building.Height + 0.2f;

    public const string RoofKey = "KEY.ROOF";

    // The roof door in the upper floor's stairwell corner, against the north wall behind the barricade.
    private static readonly Vector3 RoofDoorAt = new(10.95f, 0, 7.45f);

    // The stair housing's doorway on the roof, facing south.
    private static readonly Vector3 HousingDoorAt = new(10.95f, 0, 2f);

    public static Node Build(Kit kit, Node upper)
    {
        var floor = new Node(Name) { Position = new Vector3(0, Y, 0) };
        var geometry = floor.Group("GEOMETRY").With("NavMeshSurface");
        var structure = geometry.Group("Structure");
        var slab = structure.Add(kit.Box("RoofSlab", new Vector3(0, -0.1f, 0), new Vector3(Building.HalfX * 2, 0.2f, Building.HalfZ * 2), new Rgb(0.32f, 0.33f, 0.34f)));
        slab.Tag = "Concrete";
        Kit.Solid(slab);
        // A parapet waist high round the edge.
        var parapet = new Rgb(0.42f, 0.42f, 0.43f);
        float x0 = -Building.HalfX + 0.15f, x1 = Building.HalfX - 0.15f, z0 = -Building.HalfZ + 0.15f, z1 = Building.HalfZ - 0.15f;
        structure.Add(kit.Wall("ParapetSouth", -Building.HalfX, z0, Building.HalfX, z0, 1.0f, 0.3f, parapet));
        structure.Add(kit.Wall("ParapetNorth", -Building.HalfX, z1, Building.HalfX, z1, 1.0f, 0.3f, parapet));
        structure.Add(kit.Wall("ParapetWest", x0, -Building.HalfZ + 0.3f, x0, Building.HalfZ - 0.3f, 1.0f, 0.3f, parapet));
        structure.Add(kit.Wall("ParapetEast", x1, -Building.HalfZ + 0.3f, x1, Building.HalfZ - 0.3f, 1.0f, 0.3f, parapet));

        // The stair housing over the stairwell, its doorway on the south side.
        var rooms = geometry.Group("Rooms");
        var housing = rooms.Group("StairHousing");
        const float h = 2.7f;
        housing.Add(kit.Wall("HousingSouth", 8f, HousingDoorAt.Z, x1 - 0.15f, HousingDoorAt.Z, h, 0.2f, Palette.Concrete, (HousingDoorAt.X - 8f, 1.4f)));
        housing.Add(kit.Wall("HousingWest", 8f, HousingDoorAt.Z + 0.1f, 8f, z1 - 0.15f, h, 0.2f, Palette.Concrete));
        housing.Add(kit.Box("HousingTop", new Vector3(9.85f, h + 0.1f, 4.85f), new Vector3(3.9f, 0.2f, 5.9f), Palette.Concrete));
        housing.Add(kit.Box("Stairwell", new Vector3(10.95f, 0.005f, 4.5f), new Vector3(1.4f, 0.01f, 3.6f), new Rgb(0.03f, 0.03f, 0.035f)));
        housing.Add(kit.Box("HousingSign", new Vector3(HousingDoorAt.X, 2.35f, HousingDoorAt.Z - 0.12f), new Vector3(0.6f, 0.22f, 0.04f), new Rgb(0.1f, 0.6f, 0.2f), new Rgb(0.1f, 0.7f, 0.2f)));

        // The helipad: a painted circle and its letter, flat on the slab, kept out of the walkable geometry (a
        // disc would bake as a hole in it).
        var furniture = geometry.Group("Furniture");
        var marks = floor.Group("HELIPAD");
        var pad = Helicopter.At;
        marks.Add(new Node("PadRing") { Position = pad with { Y = 0.004f }, Scale = new Vector3(8.6f, 0.008f, 8.6f) }
            .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(0.75f, 0.7f, 0.2f))));
        marks.Add(new Node("PadInner") { Position = pad with { Y = 0.007f }, Scale = new Vector3(8.0f, 0.008f, 8.0f) }
            .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(0.22f, 0.24f, 0.26f))));
        marks.Add(kit.Box("PadH1", pad with { Y = 0.012f } + new Vector3(-1.1f, 0, 0), new Vector3(0.4f, 0.008f, 3f), Palette.Marble));
        marks.Add(kit.Box("PadH2", pad with { Y = 0.012f } + new Vector3(1.1f, 0, 0), new Vector3(0.4f, 0.008f, 3f), Palette.Marble));
        marks.Add(kit.Box("PadH3", pad with { Y = 0.012f }, new Vector3(1.8f, 0.008f, 0.4f), Palette.Marble));
        furniture.Add(kit.Block("AirCon01", new Vector3(-9.5f, 0, -5.5f), new Vector3(1.6f, 1.1f, 1.2f), Palette.Metal));
        furniture.Add(kit.Block("AirCon02", new Vector3(-9.5f, 0, 5.5f), new Vector3(1.6f, 1.1f, 1.2f), Palette.Metal));

        var lights = geometry.Group("LIGHTS");
        foreach (var (name, at) in new[] { ("PadLight01", new Vector3(pad.X - 4.8f, 0, pad.Z - 4.8f)), ("PadLight02", new Vector3(pad.X + 4.8f, 0, pad.Z + 4.8f)), ("DoorLight", new Vector3(HousingDoorAt.X - 1.2f, 0, HousingDoorAt.Z - 0.3f)) })
        {
            var lamp = lights.Add(new Node(name) { Position = at });
            lamp.Add(kit.Box("Pole", new Vector3(0, 1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f), Palette.DarkMetal));
            lamp.Add(kit.Box("Head", new Vector3(0, 2.25f, 0), new Vector3(0.3f, 0.12f, 0.3f), Palette.LampPanel, Palette.LampGlow));
            lamp.Add(new Node("Light") { Position = new Vector3(0, 2.0f, 0) }.With("Light", ("Type", "Point"), ("Color", Palette.ColdLight), ("Intensity", 0.9f), ("Range", 11f)));
        }

        floor.Group("ALL_PLAYER");
        floor.Group("ALL_ITEM").Also(g => { g.Group("ITEMS"); g.Group("WEAPONS"); g.Group("AMMO"); });
        floor.Group("ALL_DOORS");
        var transport = floor.Group("TRANSPORT");
        transport.Add(Kit.Trigger("RoofStairDownPoint", HousingDoorAt + new Vector3(0, 1f, 0.7f), new Vector3(1.3f, 2f, 0.8f), "RESPAWN"));
        var start = floor.Group("STARTPOINT", new Vector3(6f, 0, 0));
        start.Add(Kit.Spot("ArrivalStairs", HousingDoorAt + new Vector3(0, 0, -1.1f) - start.Position, new Vector3(1.2f, 1f, 0.6f), yaw: 180));
        // Where a zombie that the story brings up would lie or climb in from.
        floor.Group("POINT_POS").Group("POSLOAD").Also(l =>
        {
            l.Add(Kit.Spot("CLIMBWALL_01", new Vector3(-11.5f, 0, -3f), yaw: 90));
            l.Add(Kit.Spot("RAGDOLLWALL_01", new Vector3(4f, 0, -7.3f)));
        });
        floor.Group("ENVIRONTMENT_AUDIO");
        floor.Group("ALL_PLATFORM");
        floor.Group("ALL_COVER");
        floor.Group("ALL_NAVSTACLE");
        floor.Group("ALL_RIGID");
        // A band across the way from the stair housing to the helipad.
        var targets = floor.Group("TARGETPOINTS");
        targets.Add(Kit.Trigger("TP_RoofArrival", new Vector3(8.6f, 1f, -2.5f), new Vector3(0.8f, 2f, 10.4f), "TARGETPOINT"));
        // The helicopter's cabin (it stands nose to the west): the player who walks into it has climbed aboard.
        targets.Add(Kit.Trigger("TP_HeliBoard", Helicopter.At with { X = Helicopter.At.X - 0.2f, Y = 1f }, new Vector3(3.2f, 2f, 1.9f), "TARGETPOINT"));
        floor.Add(Kit.Trigger("KillZoneBelow", new Vector3(0, -60f, 0), new Vector3(200f, 20f, 200f), "DIEZONE"));
        Building.Emitter(floor, "LobbyAmbience", new Vector3(0, 2f, -6f), 4f, 30f, 0.5f);

        RoofDoor(kit, upper);
        return floor;
    }

    /// <summary>The upper floor's roof door with its point to the roof, and the spot a player coming down lands on.</summary>
    private static void RoofDoor(Kit kit, Node upper)
    {
        // Its reach is felt only right at the door, clear of the point in front of it, so that the key is used
        // at the door and the way up is taken a step back.
        var door = Doors.Door(kit, upper.Name, "RoofDoor", RoofDoorAt, 0f,
            new (string, object)[] { ("doorType", "WoodDoor"), ("Locked", true), ("TheCode", RoofKey), ("NamePlate", "PLATE_ROOF"), ("DescLocked", "HINT_ROOF_LOCKED|HINT_DOOR_OPEN") },
            trigger: new Vector3(1.6f, 2f, 1.0f));
        upper.Child("ALL_DOORS")!.Add(door);
        // Not under the door: a point's door is opened by walking into the point, and this one takes its key.
        // The roof's door rule names it instead, so the way up is refused while it is locked.
        upper.Child("TRANSPORT")!.Add(Kit.Trigger("RoofPoint", RoofDoorAt + new Vector3(0.1f, 1f, -1.15f), new Vector3(0.5f, 2f, 1.2f), "RESPAWN"));
        upper.Child("STARTPOINT")!.Add(Kit.Spot("ArrivalRoof", RoofDoorAt + new Vector3(0, 0, -2.3f) - upper.Child("STARTPOINT")!.Position, new Vector3(1.0f, 1f, 0.6f), yaw: 180));
    }
}
