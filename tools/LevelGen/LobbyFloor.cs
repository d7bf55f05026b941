using System.Numerics;

namespace LevelGen;

/// <summary>Ground floor: the street entrance, reception counter, pillars, waiting area and the security room.</summary>
public static class LobbyFloor
{
    public const string Name = "Floor1_Lobby";

    public static Node Build(Kit kit, Building b)
    {
        var floor = b.Floor(Name, 0f, null, Palette.LobbyFloor, new Vector3(0, 0, -6f), stairsUp: true, stairsDown: false);
        b.OuterWalls(floor, Palette.OuterWall, windows: false, (12f, 3f));
        var g = floor.Child("GEOMETRY")!;
        var rooms = g.Child("Rooms")!;
        var f = g.Child("Furniture")!;

        // Entrance: glass door leaves pushed open out onto the street (inside they would stand across the walk
        // along the south wall), a mat.
        f.Add(kit.Box("EntranceDoorLeft", new Vector3(-1.9f, 1.15f, -8.65f), new Vector3(0.06f, 2.3f, 1.2f), new Rgb(0.35f, 0.45f, 0.5f)));
        f.Add(kit.Box("EntranceDoorRight", new Vector3(1.9f, 1.15f, -8.65f), new Vector3(0.06f, 2.3f, 1.2f), new Rgb(0.35f, 0.45f, 0.5f)));
        f.Add(kit.Box("EntranceMat", new Vector3(0, 0.01f, -6.8f), new Vector3(2.8f, 0.02f, 1.6f), Palette.Fabric));
        // Outside the entrance: a strip of pavement closed off by a barricade of concrete blocks, so a player
        // who steps out of the door stands on something and can go no further than the street's edge. Outside
        // the floor's geometry, so the zombies' navigation keeps to the building.
        var street = floor.Group("STREET");
        street.Add(Kit.Solid(kit.Box("Pavement", new Vector3(0, -0.1f, -9.55f), new Vector3(7f, 0.2f, 2.9f), Palette.Concrete)));
        street.Add(Kit.Solid(kit.Block("BarricadeFront", new Vector3(0, 0, -10.75f), new Vector3(7f, 1.3f, 0.5f), Palette.Concrete)));
        street.Add(Kit.Solid(kit.Block("BarricadeWest", new Vector3(-3.25f, 0, -9.45f), new Vector3(0.5f, 1.3f, 2.1f), Palette.Concrete)));
        street.Add(Kit.Solid(kit.Block("BarricadeEast", new Vector3(3.25f, 0, -9.45f), new Vector3(0.5f, 1.3f, 2.1f), Palette.Concrete)));

        // Reception: a counter with a marble top, a wall behind it with the company sign.
        var desk = f.Group("Reception");
        desk.Add(kit.Block("CounterFront", new Vector3(0, 0, 1f), new Vector3(4f, 1.1f, 0.6f), Palette.DarkWood));
        desk.Add(kit.Block("CounterLeft", new Vector3(-1.7f, 0, 1.9f), new Vector3(0.6f, 1.1f, 1.4f), Palette.DarkWood));
        desk.Add(kit.Block("CounterRight", new Vector3(1.7f, 0, 1.9f), new Vector3(0.6f, 1.1f, 1.4f), Palette.DarkWood));
        desk.Add(kit.Box("CounterTop", new Vector3(0, 1.13f, 1f), new Vector3(4.2f, 0.06f, 0.8f), Palette.Marble));
        desk.Add(kit.Box("Monitor", new Vector3(0.8f, 1.35f, 1.5f), new Vector3(0.5f, 0.32f, 0.04f), Palette.Screen, Palette.ScreenGlow, yaw: 180));
        desk.Add(kit.Block("Chair", new Vector3(0, 0, 2.4f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric));
        rooms.Add(kit.Wall("SignWall", -3f, 4.5f, 3f, 4.5f, 3.0f, 0.3f, Palette.InnerWall));
        f.Add(kit.Box("CompanySign", new Vector3(0, 2.1f, 4.33f), new Vector3(2.4f, 0.5f, 0.04f), new Rgb(0.6f, 0.1f, 0.08f), new Rgb(0.45f, 0.06f, 0.04f)));

        var pillars = f.Group("Pillars");
        int n = 1;
        foreach (var x in new[] { -5f, 5f })
            foreach (var z in new[] { -4f, 3f })
                pillars.Add(kit.Cylinder($"Pillar{n++}", new Vector3(x, 0, z), 0.35f, Building.Height, Palette.Marble));

        // Waiting area on the west side.
        var wait = f.Group("WaitingArea");
        wait.Add(kit.Block("SofaA", new Vector3(-8f, 0, -5.5f), new Vector3(2.4f, 0.8f, 0.8f), Palette.Fabric));
        wait.Add(kit.Block("SofaB", new Vector3(-10.8f, 0, -3.5f), new Vector3(0.8f, 0.8f, 2.4f), Palette.Fabric));
        wait.Add(kit.Block("CoffeeTable", new Vector3(-8.5f, 0, -3.5f), new Vector3(1.2f, 0.45f, 0.8f), Palette.Wood));
        foreach (var (name, at) in new[] { ("PlantA", new Vector3(-11f, 0, -7f)), ("PlantB", new Vector3(-3f, 0, -7.2f)), ("PlantC", new Vector3(3f, 0, 4f)) })
        {
            wait.Add(kit.Cylinder(name + "Pot", at, 0.3f, 0.5f, Palette.Pot));
            wait.Add(kit.Sphere(name + "Leaves", at + new Vector3(0, 0.95f, 0), 0.9f, Palette.Plant));
        }

        // Security room in the south-east corner.
        var sec = rooms.Group("SecurityRoom");
        sec.Add(kit.Wall("SecurityWallWest", 4f, -Building.HalfZ + Building.Outer, 4f, -2f, Building.Height, Building.Inner, Palette.InnerWall, (3.2f, 1.2f)));
        sec.Add(kit.Wall("SecurityWallNorth", 4f, -2f, Building.HalfX - Building.Outer, -2f, Building.Height, Building.Inner, Palette.InnerWall));
        f.Add(kit.Block("SecurityDesk", new Vector3(8f, 0, -6.8f), new Vector3(3f, 0.75f, 0.8f), Palette.Wood));
        for (int i = 0; i < 3; i++)
            f.Add(kit.Box($"CctvScreen{i + 1}", new Vector3(7f + i, 1.1f, -7.1f), new Vector3(0.8f, 0.5f, 0.05f), Palette.Screen, new Rgb(0.15f, 0.25f, 0.2f)));
        f.Add(kit.Block("Lockers", new Vector3(11.3f, 0, -4.5f), new Vector3(0.6f, 2f, 2.4f), Palette.Metal));

        var lights = g.Child("LIGHTS")!;
        n = 1;
        foreach (var x in new[] { -8f, -2.5f, 2.5f })
            foreach (var z in new[] { -5f, 0f, 5f })
                lights.Add(kit.CeilingLight($"Lamp{n++:00}", x, z, Building.Height, 0.9f, Palette.WarmLight));
        lights.Add(kit.CeilingLight("SecurityLamp", 8f, -5f, Building.Height, 0.8f, Palette.ColdLight, 7f));

        floor.Child("ALL_COVER")!.Also(c =>
        {
            c.Add(kit.Block("PlanterLeft", new Vector3(-2.5f, 0, -4f), new Vector3(1.4f, 0.9f, 0.5f), Palette.Concrete));
            c.Add(kit.Block("PlanterRight", new Vector3(2.5f, 0, -4f), new Vector3(1.4f, 0.9f, 0.5f), Palette.Concrete));
            foreach (var x in new[] { -2.9f, -2.1f, 2.1f, 2.9f })
                f.Add(kit.Sphere($"Shrub{(x < 0 ? "L" : "R")}{(MathF.Abs(x) < 2.5f ? 1 : 2)}", new Vector3(x, 1.05f, -4f), 0.6f, Palette.Plant));
        });
        floor.Child("ALL_NAVSTACLE")!.Add(Kit.Obstacle("NavReception", new Vector3(0, 0, 1.7f), new Vector3(4.4f, 1.2f, 2.0f)));
        floor.Child("ALL_RIGID")!.Also(r =>
        {
            r.Add(b.RigidProp("TrashBin01", new Vector3(3.3f, 0, -6.6f), new Vector3(0.45f, 0.8f, 0.45f), Palette.DarkMetal));
            r.Add(b.RigidProp("Crate01", new Vector3(-6.5f, 0, 5.5f), new Vector3(0.8f, 0.8f, 0.8f), Palette.Cardboard, 15f));
        });
        floor.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_Reception", new Vector3(0, 1f, -0.2f), new Vector3(3f, 2f, 1f), "TARGETPOINT"));

        // The car park door on the east wall: a roller door under a parking sign; walking up to it offers the
        // way down to the car park (one destination in the floor selector).
        f.Add(kit.Box("CarParkDoor", new Vector3(11.68f, 1.2f, 0.3f), new Vector3(0.06f, 2.4f, 2.0f), Palette.DarkMetal));
        for (int i = 0; i < 4; i++)
            f.Add(kit.Box($"CarParkDoorStripe{i + 1}", new Vector3(11.64f, 0.3f + i * 0.6f, 0.3f), new Vector3(0.02f, 0.08f, 2.0f), Palette.Warning));
        f.Add(kit.Box("CarParkSign", new Vector3(11.64f, 2.75f, 0.3f), new Vector3(0.04f, 0.45f, 0.45f), new Rgb(0.1f, 0.25f, 0.7f), new Rgb(0.08f, 0.18f, 0.55f)));
        f.Add(kit.Box("CarParkSignP", new Vector3(11.61f, 2.75f, 0.3f), new Vector3(0.02f, 0.3f, 0.08f), Palette.Marble, new Rgb(0.6f, 0.6f, 0.6f)));
        floor.Child("TRANSPORT")!.Add(Kit.Trigger("CarParkPoint", new Vector3(11.0f, 1f, 0.3f), new Vector3(1.2f, 2f, 1.8f), "RESPAWN"));

        Building.Emitter(floor, "StreetNoise", new Vector3(0, 1.8f, -7.6f), 2f, 16f, 0.8f);

        var pos = floor.Child("POINT_POS")!;
        pos.Add(Building.SpawnPoint("PosPoint01", new Vector3(-7f, 0, 0f),
            new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 0, -2f), new Vector3(-2f, 0, 2.5f), new Vector3(3f, 0, 3f) },
            new[] { new Vector3(-1f, 0, -1f), new Vector3(1f, 0, 1f) }));
        // The east side of the hall, between the security room and the stairwell, where the zombies that climb in
        // by the east wall roam (the security room behind its locked door is out of their reach).
        pos.Add(Building.SpawnPoint("PosPoint02", new Vector3(7.5f, 0, 0f),
            new[] { new Vector3(0, 0, 0), new Vector3(2f, 0, -0.5f), new Vector3(-2f, 0, 1.5f) },
            new[] { new Vector3(0, 0, -1f) }));
        pos.Group("POSLOAD").Also(l =>
        {
            l.Add(Kit.Spot("RAGDOLLWALL_01", new Vector3(-11.5f, 0, -1f), yaw: 90));
            l.Add(Kit.Spot("CLIMBWALL_01", new Vector3(11.4f, 0, -1.2f), yaw: -90));
            l.Add(Kit.Spot("LoadEntrance", new Vector3(0, 0, -7.2f)));
        });
        // A burst pipe by the planters has flooded the floor over a live cable.
        var hazards = floor.Group("HAZARDS");
        var trap = hazards.Add(Kit.Trigger("ElectricPuddle", new Vector3(2.6f, 0.3f, -2.2f), new Vector3(1.8f, 0.6f, 1.4f), "STRIKEKILLER"));
        trap.Add(new Node("Point") { Position = new Vector3(0.3f, -0.4f, 0f) }).Add(new Node("500"));
        hazards.Add(kit.Box("PuddleWater", new Vector3(2.6f, 0.01f, -2.2f), new Vector3(1.8f, 0.02f, 1.4f), new Rgb(0.25f, 0.32f, 0.4f), new Rgb(0.05f, 0.08f, 0.12f)));
        hazards.Add(kit.Box("LiveCable", new Vector3(3.1f, 0.03f, -2.2f), new Vector3(1.0f, 0.04f, 0.04f), new Rgb(0.1f, 0.1f, 0.1f), new Rgb(0.3f, 0.5f, 1.0f)));
        return floor;
    }
}
