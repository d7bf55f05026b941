/*
 * Assembles the node tree of the top floor and returns its root. The Building helper supplies the
 * floor node with its named groups and outer walls, and Build then hangs rooms, furniture, lights,
 * cover, loose crates, triggers and spawn points into those groups. Positions share one frame: y
 * is height, +Z is north and +X is east, so the server room has positive z and the break room and
 * storage negative z. Pieces are placed by literal coordinates, and several depend on each other,
 * so moving a wall or rack means moving its lights, obstacle and points too.
 */
using System.Numerics;

namespace LevelGen;

/// <summary>Top floor: the server room, a break room and storage; dimmer, damaged, a leak from the roof.</summary>
public static class UpperFloor
{
    public const string Name = "Floor3_Upper";

    /// <summary>
    /// Nothing is written to disk here; the caller gets the finished root.
    /// </summary>
    public static Node Build(Kit kit, Building b)
    {
        // This has to run first, because the groups looked up below hang from the node it returns.
        // The lookups use "!", so a misspelt group name shows up as a null reference at run time,
        // not as a compile error.
        var floor = b.Floor(Name, 8f, null, Palette.UpperFloor, new Vector3(-6f, 0, 2f), stairsUp: false, stairsDown: true);
        b.OuterWalls(floor, Palette.Concrete, windows: true);
        var g = floor.Child("GEOMETRY")!;
        var rooms = g.Child("Rooms")!;
        var f = g.Child("Furniture")!;

        // Server room in the middle of the north side.
        var server = rooms.Group("ServerRoom");
        // The trailing pair begins at 4 along a wall that is 8 long, which is x = 0, in line with
        // the TP_ServerRoom trigger at z 1.4.
        server.Add(kit.Wall("ServerWallSouth", -4f, 2f, 4f, 2f, Building.Height, Building.Inner, Palette.InnerWall, (4f, 1.4f)));
        // The side walls start at the south wall's two ends and run north to a literal 7.85, so
        // unlike the southern rooms they do not follow a change to Building.HalfZ.
        server.Add(kit.Wall("ServerWallWest", -4f, 2f, -4f, 7.85f, Building.Height, Building.Inner, Palette.InnerWall));
        server.Add(kit.Wall("ServerWallEast", 4f, 2f, 4f, 7.85f, Building.Height, Building.Inner, Palette.InnerWall));
        var racks = f.Group("Racks");
        // Counts across both rows, so the names run from Rack01 to Rack08 without repeating.
        int n = 1;
        foreach (var x in new[] { -2.5f, 2.5f })
        {
            for (int i = 0; i < 4; i++)
            {
                // Gives z 3.6, 4.6, 5.6 and 6.6. With racks 0.9 deep, that leaves a gap of 0.1
                // between neighbours.
                var at = new Vector3(x, 0, 3.6f + i * 1.0f);
                racks.Add(kit.Block($"Rack{n:00}", at, new Vector3(0.8f, 2.1f, 0.9f), Palette.DarkMetal));
                // The minus sign turns the lights towards the aisle: the row at x -2.5 gets +0.41,
                // the row at 2.5 gets -0.41. A rack is 0.4 from centre to side, so a strip 0.02
                // thick centred at 0.41 sits just on its face.
                racks.Add(kit.Box($"RackLeds{n:00}", at + new Vector3(-Math.Sign(x) * 0.41f, 1.4f, 0), new Vector3(0.02f, 0.6f, 0.6f), Palette.Screen, new Rgb(0.05f, 0.5f, 0.15f)));
                n++;
            }
        }

        // Break room in the south-west corner.
        var brk = rooms.Group("BreakRoom");
        brk.Add(kit.Wall("BreakWallEast", -6f, -Building.HalfZ + Building.Outer, -6f, -2f, Building.Height, Building.Inner, Palette.InnerWall, (3.4f, 1.2f)));
        brk.Add(kit.Wall("BreakWallNorth", -Building.HalfX + Building.Outer, -2f, -6f, -2f, Building.Height, Building.Inner, Palette.InnerWall));
        f.Add(kit.Block("BreakTable", new Vector3(-9f, 0, -5f), new Vector3(1.6f, 0.75f, 1.0f), Palette.Wood));
        f.Add(kit.Block("Fridge", new Vector3(-11.3f, 0, -2.8f), new Vector3(0.7f, 1.8f, 0.7f), Palette.Ceiling));
        f.Add(kit.Block("VendingMachine", new Vector3(-7f, 0, -7.3f), new Vector3(1.0f, 1.9f, 0.7f), new Rgb(0.6f, 0.1f, 0.1f)));
        // The machine's front face is at z -7.3 + 0.35 = -6.95; the panel's centre at -6.93 keeps
        // it just proud of that face.
        f.Add(kit.Box("VendingFront", new Vector3(-7f, 1.1f, -6.93f), new Vector3(0.7f, 1.0f, 0.03f), Palette.Screen, new Rgb(0.35f, 0.35f, 0.3f)));

        // Storage in the south-east: shelves and stacked boxes.
        var store = rooms.Group("Storage");
        store.Add(kit.Wall("StorageWallWest", 4f, -Building.HalfZ + Building.Outer, 4f, -2f, Building.Height, Building.Inner, Palette.Concrete, (1.5f, 1.4f)));
        store.Add(kit.Wall("StorageWallNorth", 4f, -2f, Building.HalfX - Building.Outer, -2f, Building.Height, Building.Inner, Palette.Concrete));
        for (int i = 0; i < 3; i++)
            f.Add(kit.Block($"Shelf{i + 1}", new Vector3(6.5f + i * 2f, 0, -4.5f), new Vector3(0.5f, 2.0f, 3f), Palette.Metal));
        f.Add(kit.Block("BoxStackA", new Vector3(10.8f, 0, -7f), new Vector3(1f, 1.2f, 0.8f), Palette.Cardboard));
        // Its y of 1.2 is the height of BoxStackA, so the smaller box rests on top; change the two
        // together.
        f.Add(kit.Block("BoxStackB", new Vector3(10.8f, 1.2f, -7f), new Vector3(0.7f, 0.5f, 0.6f), Palette.Cardboard, 20f));

        // Damage: a desk on its side, stains and a puddle under the leak.
        f.Add(new Node("ToppledDesk") { Position = new Vector3(-1f, 0.4f, -3.5f), Rotation = new Vector3(0, 30f, 90f), Scale = new Vector3(0.8f, 1.6f, 0.8f) }
            .With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.Wood)));
        // A centre at 0.006 and a thickness of 0.01 put the underside at 0.001, just clear of the
        // floor, so the two surfaces do not coincide and flicker.
        f.Add(kit.Box("Stain01", new Vector3(1.5f, 0.006f, -1f), new Vector3(1.6f, 0.01f, 0.9f), Palette.Blood, yaw: 25f));
        f.Add(kit.Box("Stain02", new Vector3(-4.5f, 0.006f, 0.5f), new Vector3(0.8f, 0.01f, 1.4f), Palette.Blood, yaw: -10f));
        var puddle = f.Add(kit.Box("Puddle01", new Vector3(2f, 0.008f, -5.5f), new Vector3(2.2f, 0.01f, 1.6f), new Rgb(0.12f, 0.14f, 0.17f)));
        puddle.Tag = "PUDDLE";

        var lights = g.Child("LIGHTS")!;
        lights.Add(kit.CeilingLight("Lamp01", -8f, 4f, Building.Height, 0.6f, Palette.WarmLight));
        lights.Add(kit.CeilingLight("Lamp02", -2f, -4f, Building.Height, 0.6f, Palette.WarmLight));
        lights.Add(kit.CeilingLight("Lamp03", 2f, -4f, Building.Height, 0.6f, Palette.WarmLight, broken: true));
        lights.Add(kit.CeilingLight("ServerLamp", 0f, 5f, Building.Height, 0.5f, new Rgb(0.6f, 0.9f, 0.7f), 7f));
        lights.Add(kit.CeilingLight("BreakLamp", -9f, -5f, Building.Height, 0.6f, Palette.WarmLight, 7f));
        lights.Add(kit.CeilingLight("StorageLamp", 8f, -5f, Building.Height, 0.5f, Palette.ColdLight, 7f));

        floor.Child("ALL_COVER")!.Also(c =>
        {
            c.Add(kit.Block("CoverCrates01", new Vector3(-4f, 0, -4.5f), new Vector3(1.2f, 1.0f, 1.0f), Palette.Cardboard));
            // South of the walk along the server room's front.
            c.Add(kit.Block("CoverCrates02", new Vector3(5f, 0, -1.1f), new Vector3(1.0f, 1.0f, 1.2f), Palette.Cardboard));
        });
        // One obstacle covers both rack rows and the aisle between them: x -3 to 3 and z 3.0 to
        // 7.2, around racks that reach from -2.9 to 2.9 and from 3.15 to 7.05.
        floor.Child("ALL_NAVSTACLE")!.Add(Kit.Obstacle("NavServerRacks", new Vector3(0, 0, 5.1f), new Vector3(6f, 2.2f, 4.2f)));
        floor.Child("ALL_RIGID")!.Also(r =>
        {
            r.Add(b.RigidProp("Crate01", new Vector3(-2f, 0, -6.5f), new Vector3(0.8f, 0.8f, 0.8f), Palette.Cardboard, 40f));
            r.Add(b.RigidProp("Crate02", new Vector3(6.5f, 0, -0.8f), new Vector3(0.6f, 0.6f, 0.6f), Palette.Cardboard, -15f));
        });
        floor.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_ServerRoom", new Vector3(0, 1f, 1.4f), new Vector3(1.6f, 2f, 1f), "TARGETPOINT"));

        Building.Emitter(floor, "ServerHum", new Vector3(0, 1.5f, 5f), 3f, 16f, 0.8f);

        var pos = floor.Child("POINT_POS")!;
        pos.Add(Building.SpawnPoint("PosPoint01", new Vector3(0, 0, -4f),
            new[] { new Vector3(0, 0, 0), new Vector3(-3f, 0, 2.5f), new Vector3(3f, 0, 2f), new Vector3(-2f, 0, -2.5f) },
            new[] { new Vector3(1f, 0, -1f) }));
        pos.Add(Building.SpawnPoint("PosPoint02", new Vector3(8f, 0, -1f),
            new[] { new Vector3(0, 0, 0), new Vector3(-1.5f, 0, -4.5f), new Vector3(1.5f, 0, -4.5f) },
            new[] { new Vector3(2f, 0, -6f) }));
        pos.Group("POSLOAD").Also(l =>
        {
            l.Add(Kit.Spot("CLIMBWALL_01", new Vector3(-11.5f, 0, 3f), yaw: 90));
            // Stands 0.3 west of the server room's west wall at x -4, so it has to move with that
            // wall.
            l.Add(Kit.Spot("RAGDOLLWALL_01", new Vector3(-4.3f, 0, 5f), yaw: 90));
            // Lies in the aisle between the second shelf at x 8.5 and the third at 10.5.
            l.Add(Kit.Spot("LoadStorage", new Vector3(9f, 0, -6f)));
        });
        return floor;
    }
}
