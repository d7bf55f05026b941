using System.Numerics;

namespace LevelGen;

/// <summary>
/// The building's car park, a scene of its own: the root object "CarPark" holds two decks under the office
/// (P1 at 0 m, entered from the lobby's roller door, and P2 at -4 m), the same core as the office (stairwell
/// in the north-east, elevator in the north-west) and a door back up to the lobby on P1.
/// </summary>
public static class CarPark
{
    public const string SceneName = "CarPark";
    public const string Upper = "CarPark_P1";
    public const string Lower = "CarPark_P2";

    // The door to the lobby stairs on P1's north wall, and where a player coming down from the lobby lands.
    public static readonly Vector3 LobbyDoorAt = new(-4f, 0, 7.7f);
    public static readonly Vector3 LobbyArrival = new(-4f, 0, 5.6f);

    // Where a game started in the car park puts the player: in the open by the driving lane (a start among
    // the parked cars stood the player inside one, and the car pushed it down through the deck).
    public static readonly Vector3 Start = new(-1.5f, 0, 4.2f);

    public static Node Build(Kit kit, Building b)
    {
        var root = new Node(SceneName);
        root.Add(Deck(kit, b, Upper, 0f, stairsDown: true));
        root.Add(Deck(kit, b, Lower, -4f, stairsDown: false));
        return root;
    }

    private static Node Deck(Kit kit, Building b, string name, float y, bool stairsDown)
    {
        bool upper = stairsDown;
        var floor = b.Floor(name, y, null, Palette.Asphalt, Start, stairsUp: !upper, stairsDown: stairsDown);
        b.OuterWalls(floor, Palette.Concrete, windows: false);
        var g = floor.Child("GEOMETRY")!;
        var f = g.Child("Furniture")!;

        // Bays: white lines along the south and the middle rows, a car in most of them.
        var bays = f.Group("Bays");
        var cars = f.Group("Cars");
        int n = 1;
        var carColours = new[] { new Rgb(0.45f, 0.05f, 0.05f), new Rgb(0.15f, 0.2f, 0.35f), new Rgb(0.7f, 0.7f, 0.68f), new Rgb(0.1f, 0.1f, 0.1f), new Rgb(0.3f, 0.35f, 0.2f) };
        foreach (var (rowZ, facing) in new[] { (-5.6f, 0f), (-0.4f, 180f) })
        {
            for (int i = 0; i < 7; i++)
            {
                float x = -7.5f + i * 2.6f;
                bays.Add(kit.Box($"BayLine{n:00}", new Vector3(x - 1.3f, 0.005f, rowZ), new Vector3(0.1f, 0.01f, 4.6f), Palette.LineWhite));
                bool empty = (i + (upper ? 0 : 3)) % 4 == 2;
                if (!empty) cars.Add(Car(kit, $"Car{n:00}", new Vector3(x, 0, rowZ), facing + (i % 2 == 0 ? 3f : -4f), carColours[(n + (upper ? 0 : 2)) % carColours.Length]));
                n++;
            }
        }
        // Driving lane arrows and the ramp (closed by a barrier) on the west side.
        f.Add(kit.Box("LaneLine", new Vector3(0.5f, 0.005f, 2.5f), new Vector3(17f, 0.01f, 0.12f), Palette.Warning));
        var ramp = f.Group("Ramp");
        ramp.Add(new Node("RampSlab") { Position = new Vector3(-10.2f, 0.9f, -4.5f), Rotation = new Vector3(-18f, 0, 0), Scale = new Vector3(2.6f, 0.2f, 6f) }
            .With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.Concrete)));
        ramp.Add(kit.Block("BarrierPost", new Vector3(-11.4f, 0, -0.8f), new Vector3(0.3f, 1.0f, 0.3f), Palette.Warning));
        ramp.Add(kit.Box("BarrierArm", new Vector3(-10.2f, 0.95f, -0.8f), new Vector3(2.4f, 0.08f, 0.08f), Palette.Warning));
        var pillars = f.Group("Pillars");
        n = 1;
        foreach (var x in new[] { -6f, 0f, 6f })
            foreach (var z in new[] { -3f, 2.5f })
                pillars.Add(kit.Block($"Pillar{n++}", new Vector3(x, 0, z), new Vector3(0.6f, Building.Height, 0.6f), Palette.Concrete));
        f.Add(kit.Box("LevelSign", new Vector3(-4f, 2.6f, 7.68f), new Vector3(0.9f, 0.45f, 0.04f), new Rgb(0.1f, 0.25f, 0.7f), new Rgb(0.08f, 0.18f, 0.55f)));

        if (upper)
        {
            // The door up to the lobby: a grey steel door in a frame; walking up to it offers the way back.
            f.Add(kit.Block("LobbyDoor", LobbyDoorAt, new Vector3(1.2f, 2.2f, 0.08f), Palette.Metal));
            f.Add(kit.Box("LobbyDoorSign", LobbyDoorAt + new Vector3(0, 2.45f, -0.05f), new Vector3(0.7f, 0.18f, 0.03f), new Rgb(0.1f, 0.6f, 0.2f), new Rgb(0.1f, 0.7f, 0.2f)));
            floor.Child("TRANSPORT")!.Add(Kit.Trigger("LobbyPoint", new Vector3(LobbyDoorAt.X, 1f, 7.0f), new Vector3(1.6f, 2f, 1.2f), "RESPAWN"));
            floor.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_CarParkRamp", new Vector3(-10.2f, 1f, 0.4f), new Vector3(2.4f, 2f, 1f), "TARGETPOINT"));
            floor.Child("STARTPOINT")!.Add(Kit.Spot("ArrivalLobby", LobbyArrival - Start, new Vector3(1.2f, 1f, 0.6f), yaw: 180));
        }

        var lights = g.Child("LIGHTS")!;
        n = 1;
        foreach (var x in new[] { -7f, -1f, 5f })
            foreach (var z in new[] { -5f, 1f })
                lights.Add(kit.CeilingLight($"Lamp{n++:00}", x, z, Building.Height, upper ? 1.0f : 0.8f, Palette.ColdLight, 10f, broken: !upper && n % 3 == 0));

        floor.Child("ALL_COVER")!.Add(kit.Block("CoverBarrier", new Vector3(3f, 0, 2.5f), new Vector3(2.4f, 0.9f, 0.4f), Palette.Concrete));
        floor.Child("ALL_NAVSTACLE")!.Also(nav =>
        {
            nav.Add(Kit.Obstacle("NavCarsSouth", new Vector3(0.3f, 0, -5.6f), new Vector3(18f, 1.5f, 4.4f)));
            nav.Add(Kit.Obstacle("NavCarsMiddle", new Vector3(0.3f, 0, -0.4f), new Vector3(18f, 1.5f, 4.4f)));
        });
        floor.Child("ALL_RIGID")!.Also(r =>
        {
            r.Add(b.RigidProp("Trolley01", new Vector3(8.5f, 0, 4f), new Vector3(0.6f, 1.0f, 0.9f), Palette.Metal, 20f));
            r.Add(b.RigidProp("Bin01", new Vector3(-9f, 0, 4.5f), new Vector3(0.5f, 0.9f, 0.5f), new Rgb(0.1f, 0.3f, 0.15f)));
        });
        Building.Emitter(floor, upper ? "StreetNoise" : "LampBuzz", upper ? new Vector3(-10.5f, 1.5f, -6.5f) : new Vector3(-1f, 3.3f, 1f), 2f, 14f, 0.6f);

        var pos = floor.Child("POINT_POS")!;
        pos.Add(Building.SpawnPoint("PosPoint01", new Vector3(3.5f, 0, 2f),
            new[] { new Vector3(0, 0, 0), new Vector3(-4f, 0, 0.5f), new Vector3(4f, 0, 0.5f) },
            new[] { new Vector3(-2f, 0, 0), new Vector3(2f, 0, 0) }));
        pos.Add(Building.SpawnPoint("PosPoint02", new Vector3(-6f, 0, 3f),
            new[] { new Vector3(0, 0, 0), new Vector3(3f, 0, 1.5f), new Vector3(-3f, 0, -1f) },
            new[] { new Vector3(1f, 0, 1f) }));
        pos.Group("POSLOAD").Also(l =>
        {
            l.Add(Kit.Spot("RAGDOLLWALL_01", new Vector3(11.5f, 0, -1.5f), yaw: -90));
            l.Add(Kit.Spot("CLIMBWALL_01", new Vector3(2f, 0, -7.5f), new Vector3(2f, 1f, 0.2f)));
            l.Add(Kit.Spot("LoadRamp", new Vector3(-10.2f, 0, -1.5f)));
        });
        return floor;
    }

    /// <summary>A parked car: body, cabin with dark windows, four wheels; <paramref name="at"/> on the ground.</summary>
    private static Node Car(Kit kit, string name, Vector3 at, float yaw, Rgb colour)
    {
        var car = new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) };
        car.Add(kit.Box("Body", new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), colour));
        car.Add(kit.Box("Cabin", new Vector3(0, 1.1f, -0.2f), new Vector3(1.6f, 0.55f, 2.2f), colour));
        car.Add(kit.Box("Windows", new Vector3(0, 1.1f, -0.2f), new Vector3(1.64f, 0.4f, 2.0f), new Rgb(0.05f, 0.07f, 0.1f)));
        car.Add(kit.Box("LampFront", new Vector3(0, 0.6f, 2.11f), new Vector3(1.5f, 0.12f, 0.03f), Palette.LampPanel));
        int w = 1;
        foreach (var x in new[] { -0.8f, 0.8f })
            foreach (var z in new[] { -1.35f, 1.35f })
                car.Add(new Node($"Wheel{w++}") { Position = new Vector3(x, 0.33f, z), Rotation = new Vector3(0, 0, 90f), Scale = new Vector3(0.66f, 0.12f, 0.66f) }
                    .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(0.05f, 0.05f, 0.05f))));
        return car;
    }
}
