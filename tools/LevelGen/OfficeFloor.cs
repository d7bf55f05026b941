/*
 * Builds the office storey as a tree of nodes measured in metres in the floor's own space, with x
 * growing to the east and z to the north. Build takes a shell from Building, looks up the named
 * groups inside it and fills them in turn with furniture, rooms, lights, cover, obstacles, props,
 * hazards and spawn points. Pieces are placed by hand against each other, so moving a desk, door
 * or lamp can mean moving the obstacle, trigger or sound that belongs to it. The finished tree
 * goes back to the caller.
 */
using System.Numerics;

namespace LevelGen;

/// <summary>Second floor: open-plan desks on carpet, a meeting room and the manager's office.</summary>
public static class OfficeFloor
{
    /// <summary>
    /// NewGameZombies matches this name to choose the office's sleeper, and also spells it out
    /// inside a target path, so a rename has to reach that text too.
    /// </summary>
    public const string Name = "Floor2_Office";

    public static Node Build(Kit kit, Building b)
    {
        var floor = b.Floor(Name, 4f, "CARPET", Palette.Carpet, new Vector3(-6f, 0, 2f), stairsUp: true, stairsDown: true);
        b.OuterWalls(floor, Palette.OuterWall, windows: true);
        // The groups fetched with Child must come from the shell under exactly these names. Child
        // returns null for an unknown name and the "!" checks nothing at run time, so a missing
        // group fails at its first use.
        var g = floor.Child("GEOMETRY")!;
        var rooms = g.Child("Rooms")!;
        var f = g.Child("Furniture")!;

        // Open plan: two rows of paired desks with low partitions between the pairs.
        var desks = f.Group("Desks");
        int n = 1;
        foreach (var x in new[] { -8f, -4.5f, -1f })
        {
            foreach (var z in new[] { -5.5f, -2f })
            {
                // The number runs through z before x: DeskPair01 is at (-8, -5.5), DeskPair02 at
                // (-8, -2), DeskPair03 at (-4.5, -5.5), up to 06.
                var d = desks.Group($"DeskPair{n:00}", new Vector3(x, 0, z));
                foreach (var side in new[] { -1f, 1f })
                {
                    // Side mirrors the pair about its partition. For side 1 the desk's centre is
                    // at z 0.45, the screen at 0.45 - 0.25 = 0.2 near the partition, and the chair
                    // at 0.45 + 0.8 = 1.25 on the outside.
                    var o = new Vector3(0, 0, side * 0.45f);
                    d.Add(kit.Block($"Desk{(side < 0 ? "A" : "B")}", o, new Vector3(1.6f, 0.75f, 0.8f), Palette.Wood));
                    d.Add(kit.Box($"Screen{(side < 0 ? "A" : "B")}", o + new Vector3(0.2f, 1.0f, side * -0.25f), new Vector3(0.55f, 0.34f, 0.04f), Palette.Screen, Palette.ScreenGlow));
                    d.Add(kit.Block($"Chair{(side < 0 ? "A" : "B")}", o + new Vector3(0, 0, side * 0.8f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric));
                }
                d.Add(kit.Block("Partition", Vector3.Zero, new Vector3(1.6f, 1.25f, 0.06f), Palette.Partition));
                n++;
            }
        }
        // MapSprite paints a shape in the wall colour when its path contains "Wall", so what it
        // draws from this group gets that colour rather than the furniture one.
        var back = f.Group("BackWall");
        for (int i = 0; i < 4; i++) back.Add(kit.Block($"Cabinet{i + 1}", new Vector3(-6.8f + i * 0.9f, 0, 7.45f), new Vector3(0.8f, 1.3f, 0.5f), Palette.Metal));
        back.Add(kit.Block("Printer", new Vector3(-2.5f, 0, 7.3f), new Vector3(0.9f, 1.0f, 0.7f), Palette.Ceiling));
        back.Add(kit.Cylinder("WaterCooler", new Vector3(-1.2f, 0, 7.4f), 0.2f, 1.3f, new Rgb(0.5f, 0.7f, 0.9f)));
        f.Add(kit.Cylinder("PillarA", new Vector3(-2.8f, 0, 2.5f), 0.35f, Building.Height, Palette.Concrete));
        f.Add(kit.Cylinder("PillarB", new Vector3(-2.8f, 0, -3.8f), 0.35f, Building.Height, Palette.Concrete));

        // Meeting room in the north, beside the stairwell.
        var meet = rooms.Group("MeetingRoom");
        meet.Add(kit.Wall("MeetingWallWest", 2f, 7.85f, 2f, 2f, Building.Height, Building.Inner, Palette.InnerWall));
        // The last pair is the doorway: its middle measured from the wall's start, then its width.
        // Here 2 + 1.2 puts the middle at x 3.2, open from 2.6 to 3.8.
        meet.Add(kit.Wall("MeetingWallSouth", 2f, 2f, 8f, 2f, Building.Height, Building.Inner, Palette.Partition, (1.2f, 1.2f)));
        f.Add(kit.Block("MeetingTable", new Vector3(5f, 0, 5f), new Vector3(3.6f, 0.75f, 1.4f), Palette.DarkWood));
        for (int i = 0; i < 4; i++)
        {
            f.Add(kit.Block($"MeetingChairN{i + 1}", new Vector3(3.7f + i * 0.9f, 0, 6.1f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric));
            f.Add(kit.Block($"MeetingChairS{i + 1}", new Vector3(3.7f + i * 0.9f, 0, 3.9f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric));
        }
        f.Add(kit.Box("WallScreen", new Vector3(2.1f, 1.7f, 5f), new Vector3(0.04f, 1f, 1.8f), Palette.Screen, new Rgb(0.05f, 0.08f, 0.12f)));

        // Manager's office in the south-east corner.
        var mgr = rooms.Group("ManagerOffice");
        mgr.Add(kit.Wall("ManagerWallWest", 4f, -Building.HalfZ + Building.Outer, 4f, -3f, Building.Height, Building.Inner, Palette.InnerWall));
        // The doorway's middle is at x 4 + 1.5 = 5.5, which the TP_ManagerOffice trigger shares;
        // move them together.
        mgr.Add(kit.Wall("ManagerWallNorth", 4f, -3f, Building.HalfX - Building.Outer, -3f, Building.Height, Building.Inner, Palette.InnerWall, (1.5f, 1.2f)));
        f.Add(kit.Block("ManagerDesk", new Vector3(8.5f, 0, -6f), new Vector3(2.2f, 0.78f, 1f), Palette.DarkWood));
        f.Add(kit.Block("ManagerChair", new Vector3(8.5f, 0, -7f), new Vector3(0.6f, 1.1f, 0.6f), Palette.Fabric));
        f.Add(kit.Block("Bookshelf", new Vector3(11.4f, 0, -5f), new Vector3(0.5f, 2.2f, 2.4f), Palette.Wood));
        // Against the south wall, clear of the door's leaf as it swings in.
        f.Add(kit.Block("ManagerSofa", new Vector3(5f, 0, -6.4f), new Vector3(0.8f, 0.8f, 2.2f), Palette.Fabric));

        var lights = g.Child("LIGHTS")!;
        // The counter starts again for the lamps, and n++ in the name steps it once per lamp,
        // giving Lamp01 to Lamp09.
        n = 1;
        foreach (var x in new[] { -8f, -4.5f, -1f })
            foreach (var z in new[] { -4f, 1f, 5f })
                lights.Add(kit.CeilingLight($"Lamp{n++:00}", x, z, Building.Height, 0.8f, Palette.ColdLight));
        lights.Add(kit.CeilingLight("MeetingLamp", 5f, 5f, Building.Height, 0.7f, Palette.WarmLight, 7f));
        lights.Add(kit.CeilingLight("ManagerLamp", 8f, -5.5f, Building.Height, 0.7f, Palette.WarmLight, 7f));
        lights.Add(kit.CeilingLight("CorridorLamp", 6f, -0.5f, Building.Height, 0.6f, Palette.ColdLight, 7f, broken: true));

        floor.Child("ALL_COVER")!.Also(c =>
        {
            c.Add(kit.Block("CoverCabinet01", new Vector3(1.8f, 0, -1f), new Vector3(0.5f, 1.1f, 1.6f), Palette.Metal));
            // East of the way from the stairs to the man's door, beside the puddle.
            c.Add(kit.Block("CoverCabinet02", new Vector3(7.4f, 0, 0.4f), new Vector3(1.6f, 1.1f, 0.5f), Palette.Metal));
        });
        floor.Child("ALL_NAVSTACLE")!.Also(nav =>
        {
            // One obstacle spans a whole row, closing the gaps between pairs as well: x -4.5 ± 4.3
            // runs from -8.8 to -0.2, the outer edges of the first and last desks. The two rows
            // leave a lane from z -4.2 to -3.3.
            nav.Add(Kit.Obstacle("NavDesksSouth", new Vector3(-4.5f, 0, -5.5f), new Vector3(8.6f, 1.2f, 2.6f)));
            nav.Add(Kit.Obstacle("NavDesksNorth", new Vector3(-4.5f, 0, -2f), new Vector3(8.6f, 1.2f, 2.6f)));
        });
        floor.Child("ALL_RIGID")!.Also(r =>
        {
            r.Add(b.RigidProp("OfficeChair01", new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0.9f, 0.5f), Palette.Fabric, 35f));
            r.Add(b.RigidProp("PaperBox01", new Vector3(-7f, 0, 4.5f), new Vector3(0.6f, 0.4f, 0.4f), Palette.Cardboard));
        });
        // Stands on the corridor side of the manager's doorway, so it is reached before the room
        // is entered.
        floor.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_ManagerOffice", new Vector3(5.5f, 1f, -2.4f), new Vector3(1.4f, 2f, 1f), "TARGETPOINT"));

        // Hangs at the broken CorridorLamp's x and z, so the buzz comes from that lamp.
        Building.Emitter(floor, "LampBuzz", new Vector3(6f, 3.4f, -0.5f), 1f, 9f, 0.6f);

        // Hazards: a live cable in a puddle in the corridor (its "Point" names the killing level), a burning
        // waste bin by the manager's door, and a kill zone at the broken window a body can fall out of.
        var hazards = floor.Group("HAZARDS");
        var trap = hazards.Add(Kit.Trigger("ElectricPuddle", new Vector3(7.5f, 0.3f, -1.2f), new Vector3(1.6f, 0.6f, 1.2f), "STRIKEKILLER"));
        // Add returns the child, not the parent, so the second call hangs "500" under "Point" and
        // not under the trigger.
        trap.Add(new Node("Point") { Position = new Vector3(0.35f, -0.4f, 0f) }).Add(new Node("500"));
        // The water has the trigger's centre and footprint, 1.6 by 1.2, so the visible puddle
        // shows where the hazard volume is.
        hazards.Add(kit.Box("PuddleWater", new Vector3(7.5f, 0.01f, -1.2f), new Vector3(1.6f, 0.02f, 1.2f), new Rgb(0.25f, 0.32f, 0.4f), new Rgb(0.05f, 0.08f, 0.12f)));
        hazards.Add(kit.Box("LiveCable", new Vector3(8.0f, 0.03f, -1.2f), new Vector3(0.9f, 0.04f, 0.04f), new Rgb(0.1f, 0.1f, 0.1f), new Rgb(0.3f, 0.5f, 1.0f)));
        hazards.Add(Kit.Trigger("BurningBin", new Vector3(3.2f, 0.6f, -4.2f), new Vector3(0.9f, 1.2f, 0.9f), "FIRE"));
        hazards.Add(kit.Cylinder("WasteBin", new Vector3(3.2f, 0, -4.2f), 0.25f, 0.6f, new Rgb(0.25f, 0.25f, 0.27f)));
        // Turning -90 degrees about X points the node's local z axis straight up, and the start
        // height of 0.65 is just above the bin's 0.6 rim.
        hazards.Add(new Node("BinFlames") { Position = new Vector3(3.2f, 0.65f, -4.2f), Rotation = new Vector3(-90, 0, 0) }
            .With("ParticleSystem", ("StartLifetime", new Vector2(0.4f, 0.8f)), ("StartSpeed", new Vector2(0.6f, 1.2f)), ("StartSize", new Vector2(0.2f, 0.4f)),
                ("StartColor", new Rgb(1.0f, 0.5f, 0.12f)), ("GravityModifier", -0.15f), ("RateOverTime", 40f), ("ShapeAngle", 15f), ("ShapeRadius", 0.2f),
                ("SimulationSpace", "World"), ("Blend", "Additive")));
        hazards.Add(Kit.Trigger("KillZoneWindow", new Vector3(-11.3f, 1.5f, -6.6f), new Vector3(1f, 3f, 1.4f), "DIEZONE"));

        var pos = floor.Child("POINT_POS")!;
        // The walk spots are offsets from the point. They come to z -0.2 or more, north of the
        // desk obstacle's edge at -0.7.
        pos.Add(Building.SpawnPoint("PosPoint01", new Vector3(-4.5f, 0, 0f),
            new[] { new Vector3(0, 0, 0), new Vector3(-3.5f, 0, 0.2f), new Vector3(3.5f, 0, -0.2f), new Vector3(0, 0, 3f) },
            new[] { new Vector3(-1f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f) }));
        // The order of the walk spots matters: NewGameZombies sends its meeting room sleeper to
        // Walk02, the second entry, at (5 - 2, 3.2 + 3.5) = (3, 6.7) by the west wall.
        pos.Add(Building.SpawnPoint("PosPoint02", new Vector3(5f, 0, 3.2f),
            new[] { new Vector3(0, 0, 0), new Vector3(-2f, 0, 3.5f), new Vector3(2f, 0, 3.5f) },
            new[] { new Vector3(0, 0, 4f) }));
        pos.Group("POSLOAD").Also(l =>
        {
            // Yaw 90 faces east, into the room from the west wall.
            l.Add(Kit.Spot("RAGDOLLWALL_01", new Vector3(-11.5f, 0, 0.5f), yaw: 90));
            l.Add(Kit.Spot("LoadMeetingRoom", new Vector3(5f, 0, 7f)));
            l.Add(Kit.Spot("CLIMBWALL_01", new Vector3(-2.8f, 0, -7.5f)));
        });
        return floor;
    }
}
