using System.Numerics;

namespace LevelGen;

/// <summary>A reference to another scene object by its path from a root, written as {ref: path}.</summary>
public sealed record Ref(string Path);

/// <summary>
/// The floors' lockable doors under "ALL_DOORS": leaves on a hinge (or sliding), a trigger volume on the
/// door object where the player's reach is felt, the "ITEM_POINT" sign of a usable lock, and for keypads
/// the panel box with its "KeyPoint" where the keypad opens on screen. The leaves and the posts of a doorway
/// are solid, and each moving part of a doorway carries a carving navigation obstacle: the door shrinks its
/// depth when it opens and gives it back when it closes, so nobody walks or plans through a closed door.
/// </summary>
public static class Doors
{
    /// <summary>Code of the meeting room's keypad; the memo on the office floor gives it.</summary>
    public const string MeetingCode = "4711";

    /// <summary>The manager's office takes an office card of level 2 or above.</summary>
    public const string ManagerCard = "OFFICE.2";

    /// <summary>The key of the security room in the lobby.</summary>
    public const string SecurityKey = "KEY_SECURITY";

    /// <summary>The numbers of the storage room's wheel lock (three wheels); a note on the upper floor gives them.</summary>
    public const string StorageWheels = "372";

    /// <summary>The dial of the security room's locker, turned to each digit in turn.</summary>
    public const string LockerDial = "518";

    /// <summary>The break room takes an office card of level 1, the server room one of level 3.</summary>
    public const string BreakCard = "OFFICE.1", ServerCard = "OFFICE.3";

    /// <summary>What the server room's card socket takes: a blank card to be written at the terminal.</summary>
    public const string ServerSocket = "ACCESSCARD|UNGENERATECARD|UNGENERATE";

    public static void Place(Kit kit, Node lobby, Node office, Node upper)
    {
        var lobbyDoors = lobby.Child("ALL_DOORS")!;
        lobbyDoors.Add(Door(kit, lobby.Name, "SecurityDoor", new Vector3(4f, 0, -4.5f), 90f,
            ("doorType", "WoodDoor"), ("Locked", true), ("TheCode", SecurityKey), ("NamePlate", "PLATE_SECURITY"), ("DescLocked", "HINT_SECURITY_LOCKED|HINT_DOOR_OPEN"),
            // Its key button shows the brass handle and key-hole (SpriteGen's KeyPictures) while it is locked.
            ("CustomImage", "SecurityKey")));
        // The lockers in the security room: a dial lock on the middle one.
        var locker = Door(kit, lobby.Name, "SecurityLocker", new Vector3(10.98f, 0, -4.5f), 90f, leaf: new Vector2(0.78f, 1.96f), swing: 100f, trigger: new Vector3(1.4f, 2f, 2.2f), doorway: false,
            fields: new (string, object)[] { ("doorType", "TurningKey"), ("Locked", true), ("TheCode", LockerDial), ("NamePlate", "PLATE_LOCKER"), ("DescLocked", "HINT_LOCKER_LOCKED|HINT_DOOR_OPEN") });
        locker.Add(kit.Cylinder("Dial", new Vector3(0.3f, 1.1f, -0.05f), 0.05f, 0.03f, Palette.DarkMetal).Also(d => d.Rotation = new Vector3(90f, 0, 0)));
        lobbyDoors.Add(locker);
        // The office's stairwell doors stand open (a scene value the reset puts back): the way up and down is
        // free, and a player or a zombie walks through as through any open door. Their leaves open out of the
        // stairwell, clear of the flight and of where a player arrives.
        lobbyDoors.Add(DoubleDoor(kit, lobby.Name, "StairDoor", StairGap, 0f, ("doorType", "DoubleDoor"), ("NamePlate", "PLATE_STAIRS"), ("isOpen", true)));

        var officeDoors = office.Child("ALL_DOORS")!;
        var meeting = Door(kit, office.Name, "MeetingDoor", new Vector3(3.2f, 0, 2f), 0f,
            ("doorType", "NumberPanel"), ("Locked", true), ("TheCode", MeetingCode), ("NamePlate", "PLATE_MEETING"), ("DescLocked", "HINT_MEETING_LOCKED|HINT_DOOR_OPEN"));
        // The keypad on the wall beside the frame, facing the open plan.
        meeting.Add(kit.Box("Keypad", new Vector3(0.95f, 1.3f, -0.12f), new Vector3(0.16f, 0.22f, 0.04f), Palette.DarkMetal, new Rgb(0.05f, 0.3f, 0.1f)));
        meeting.Child("KeyPoint")!.Position = new Vector3(0.95f, 1.3f, -0.2f);
        officeDoors.Add(meeting);

        // Turned to face the open plan it is reached from, so that its leaf swings into the office.
        var manager = Door(kit, office.Name, "ManagerDoor", new Vector3(5.5f, 0, -3f), 180f,
            ("doorType", "PassPrintDoor"), ("Locked", true), ("PassAuto", true), ("TheCode", ManagerCard), ("NamePlate", "PLATE_MANAGER"),
            ("DescLocked", "HINT_CARD_LOCKED|HINT_CARD_LOCKED"));
        manager.Add(CardReader(kit));
        officeDoors.Add(manager);
        officeDoors.Add(SlidingDoor(kit, office.Name, "StairDoor", StairGap, 0f, 1.8f, ("doorType", "ElectricAutomatic"), ("NamePlate", "PLATE_STAIRS"), ("CodeLine", "1.2"), ("isOpen", true)));

        var upperDoors = upper.Child("ALL_DOORS")!;
        var server = Door(kit, upper.Name, "ServerDoor", new Vector3(0, 0, 2f), 0f, gap: 1.4f,
            fields: new (string, object)[] { ("doorType", "PassPrintDoor"), ("Locked", true), ("PassAuto", true), ("TheCode", ServerCard), ("NamePlate", "PLATE_SERVER"),
                ("DescLocked", "HINT_CARD_LOCKED|HINT_CARD_LOCKED") });
        server.Add(CardReader(kit));
        upperDoors.Add(server);
        var breakRoom = Door(kit, upper.Name, "BreakDoor", new Vector3(-6f, 0, -4.3f), -90f,
            ("doorType", "PassPrintDoor"), ("Locked", true), ("PassAuto", true), ("TheCode", BreakCard), ("NamePlate", "PLATE_BREAK"),
            ("DescLocked", "HINT_CARD_LOCKED|HINT_CARD_LOCKED"));
        breakRoom.Add(CardReader(kit));
        upperDoors.Add(breakRoom);
        var storage = Door(kit, upper.Name, "StorageDoor", new Vector3(4f, 0, -6.2f), 90f, gap: 1.4f,
            fields: new (string, object)[] { ("doorType", "PassLockNumber"), ("Locked", true), ("TheCode", "000|" + StorageWheels), ("NamePlate", "PLATE_STORAGE"),
                ("DescLocked", "HINT_STORAGE_LOCKED|HINT_DOOR_OPEN") });
        storage.Add(kit.Box("WheelLock", new Vector3(0.9f, 1.1f, -0.08f), new Vector3(0.14f, 0.1f, 0.06f), Palette.Metal, new Rgb(0.25f, 0.22f, 0.1f)));
        upperDoors.Add(storage);
        upperDoors.Add(Door(kit, upper.Name, "StairDoor", StairGap, 180f, gap: 1.8f, fields: new (string, object)[] { ("doorType", "WoodDoor"), ("NamePlate", "PLATE_STAIRS"), ("isOpen", true) }));
        // A card socket by the racks: a blank card goes in, to be written at the server terminal.
        var socket = new Node("ServerSocket") { Position = new Vector3(-1.2f, 0, 2.3f), Rotation = new Vector3(0, 180f, 0) };
        socket.Add(kit.Box("SocketBox", new Vector3(0, 1.2f, 0), new Vector3(0.24f, 0.3f, 0.08f), Palette.DarkMetal, new Rgb(0.05f, 0.15f, 0.35f)));
        socket.Add(new Node("Injector") { Position = new Vector3(0, 1.25f, -0.05f) });
        socket.Add(Sign(kit, new Vector3(0, 1.5f, -0.06f), active: true));
        socket.Add(Plate(new Vector3(0, 1.2f, -0.3f)));
        socket.With("GameKeyManager", ("doorType", "CardInjectorCode"), ("Locked", true), ("TheCode", ServerSocket), ("NamePlate", "PLATE_SOCKET"), ("isUseClose", false));
        socket.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, -0.6f)), ("Size", new Vector3(1.2f, 2f, 1.2f)));
        upperDoors.Add(socket);

        foreach (var floor in new[] { lobby, office, upper }) ElevatorDoor(floor, floor.Name);
    }

    /// <summary>The car park's doors: the elevator doors on both decks, a plain door to the stairs on P1 and a
    /// sliding one on P2.</summary>
    public static void PlaceCarPark(Kit kit, Node root)
    {
        foreach (var deck in root.Children)
        {
            string path = root.Name + "/" + deck.Name;
            ElevatorDoor(deck, path);
            var doors = deck.Child("ALL_DOORS")!;
            if (deck.Name == CarPark.Upper)
                doors.Add(Door(kit, path, "StairDoor", StairGap, 0f, gap: 1.8f, fields: new (string, object)[] { ("doorType", "WoodDoor"), ("NamePlate", "PLATE_STAIRS") }));
            else
                doors.Add(SlidingDoor(kit, path, "StairDoor", StairGap, 0f, 1.8f, ("doorType", "ElectricAutomatic"), ("NamePlate", "PLATE_STAIRS"), ("CodeLine", "1.2")));
        }
    }

    // The stairwell's doorway, 1.8 m wide in its south wall, on every floor.
    private static readonly Vector3 StairGap = new(9.5f, 0, 2f);

    /// <summary>Makes the elevator's door object a door: its two leaves slide apart into the shaft wall when a
    /// player or follower comes up (or the call button asks) and close before the car leaves.</summary>
    private static void ElevatorDoor(Node floor, string path)
    {
        var door = floor.Child("ALL_DOORS")!.Child("ElevatorDoor")!;
        foreach (var leaf in new[] { "DoorLeft", "DoorRight" }) SlidingLeaf(door.Child(leaf)!);
        door.Add(new Node("ITEM_POINT") { Position = new Vector3(0, Kit.DoorHeight + 0.15f, -0.2f), Active = false });
        door.Add(Plate(new Vector3(0.95f, 1.25f, -0.25f)));
        door.With("GameKeyManager", ("doorType", "Elevator"), ("NamePlate", "PLATE_ELEVATOR"), ("CodeLine", "1.5"),
            ("DoorObject", new object[] { new Ref($"{path}/ALL_DOORS/ElevatorDoor/DoorLeft"), new Ref($"{path}/ALL_DOORS/ElevatorDoor/DoorRight") }),
            ("OpenPosision", new[] { new Vector3(-1.0f, Kit.DoorHeight / 2, 0), new Vector3(1.0f, Kit.DoorHeight / 2, 0) }));
        door.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, -0.85f)), ("Size", new Vector3(1.6f, 2f, 1.2f)));
    }

    /// <summary>The closed depth of a leaf's obstacle; the door sets 0.1 while open (in the leaf's own units).</summary>
    private const float ClosedDepth = 0.86f;

    /// <summary>A sliding leaf: solid, and an obstacle of its own box that slides away with it.</summary>
    private static Node SlidingLeaf(Node leaf)
    {
        Kit.Solid(leaf);
        // The leaf's scale is its size, so the obstacle's unit box is the leaf; the depth is in the leaf's units.
        leaf.With("NavMeshObstacle", ("Carving", true), ("Size", new Vector3(1f, 1f, ClosedDepth)));
        return leaf;
    }

    /// <summary>A hinge that turns a leaf of <paramref name="size"/> (width, height) whose middle stands at
    /// <paramref name="leafCentre"/> from it: an obstacle across the doorway that turns away with the leaf.</summary>
    private static Node HingeObstacle(Node hinge, Vector3 leafCentre, Vector2 size) =>
        hinge.With("NavMeshObstacle", ("Carving", true), ("Center", leafCentre), ("Size", new Vector3(size.X, size.Y, ClosedDepth)));

    private static Node CardReader(Kit kit) =>
        kit.Box("CardReader", new Vector3(0.95f, 1.25f, -0.12f), new Vector3(0.12f, 0.18f, 0.04f), Palette.DarkMetal, new Rgb(0.4f, 0.05f, 0.05f));

    /// <summary>The "KeyPoint" where the door key button stands, with the name plate's anchor under it.</summary>
    private static Node Plate(Vector3 at)
    {
        var point = new Node("KeyPoint") { Position = at };
        point.Add(new Node("Plate"));
        return point;
    }

    private static Node Sign(Kit kit, Vector3 at, bool active)
    {
        var sign = new Node("ITEM_POINT") { Position = at, Active = active };
        sign.Add(kit.Box("Sign", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.02f), Palette.Warning, new Rgb(0.9f, 0.6f, 0.05f)));
        return sign;
    }

    private static bool IsLocked((string Field, object Value)[] fields) => fields.Any(f => f.Field == "Locked" && f.Value is true);

    /// <summary>Two leaves meeting in the middle of a doorway <paramref name="width"/> wide, swinging apart.</summary>
    private static Node DoubleDoor(Kit kit, string floor, string name, Vector3 at, float yaw, params (string Field, object Value)[] fields)
    {
        const float width = 1.8f;
        var door = new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) };
        var leaf = new Vector2(width / 2 - 0.06f, Kit.DoorHeight - 0.04f);
        foreach (var (hingeName, side) in new[] { ("HingeLeft", -1f), ("HingeRight", 1f) })
        {
            var hinge = door.Add(new Node(hingeName) { Position = new Vector3(side * (width / 2 - 0.02f), 0, 0) });
            var centre = new Vector3(-side * (width / 4 - 0.02f), Kit.DoorHeight / 2 - 0.02f, 0);
            hinge.Add(Kit.Solid(kit.Box("Leaf", centre, new Vector3(leaf.X, leaf.Y, 0.05f), Palette.Wood)));
            HingeObstacle(hinge, centre, leaf);
        }
        door.Add(Sign(kit, new Vector3(0, Kit.DoorHeight + 0.15f, -0.1f), IsLocked(fields)));
        door.Add(Plate(new Vector3(width / 2 + 0.2f, 1.3f, -0.25f)));
        var all = new List<(string, object)>(fields)
        {
            ("DoorObject", new object[] { new Ref($"{floor}/ALL_DOORS/{name}/HingeLeft"), new Ref($"{floor}/ALL_DOORS/{name}/HingeRight") }),
            // Out of the room behind (towards local -z).
            ("OpenPosision", new[] { new Vector3(0, 95f, 0), new Vector3(0, -95f, 0) }),
        };
        door.With("GameKeyManager", all.ToArray());
        door.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0)), ("Size", new Vector3(2.2f, 2f, 2.4f)));
        return door;
    }

    /// <summary>Two glass leaves that slide apart sideways, behind the wall on either side of the doorway.</summary>
    private static Node SlidingDoor(Kit kit, string floor, string name, Vector3 at, float yaw, float width, params (string Field, object Value)[] fields)
    {
        var door = new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) };
        var glass = new Rgb(0.35f, 0.45f, 0.5f);
        float half = width / 4;
        door.Add(SlidingLeaf(kit.Box("LeafLeft", new Vector3(-half, Kit.DoorHeight / 2, 0.1f), new Vector3(width / 2, Kit.DoorHeight, 0.04f), glass)));
        door.Add(SlidingLeaf(kit.Box("LeafRight", new Vector3(half, Kit.DoorHeight / 2, 0.1f), new Vector3(width / 2, Kit.DoorHeight, 0.04f), glass)));
        door.Add(kit.Box("Track", new Vector3(0, Kit.DoorHeight + 0.05f, 0.1f), new Vector3(width * 2, 0.1f, 0.1f), Palette.Metal));
        door.Add(Sign(kit, new Vector3(0, Kit.DoorHeight + 0.2f, -0.1f), IsLocked(fields)));
        door.Add(Plate(new Vector3(width / 2 + 0.2f, 1.3f, -0.25f)));
        var all = new List<(string, object)>(fields)
        {
            ("DoorObject", new object[] { new Ref($"{floor}/ALL_DOORS/{name}/LeafLeft"), new Ref($"{floor}/ALL_DOORS/{name}/LeafRight") }),
            ("OpenPosision", new[] { new Vector3(-half - width / 2 + 0.05f, Kit.DoorHeight / 2, 0.1f), new Vector3(half + width / 2 - 0.05f, Kit.DoorHeight / 2, 0.1f) }),
        };
        door.With("GameKeyManager", all.ToArray());
        door.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0)), ("Size", new Vector3(width + 0.4f, 2f, 2.4f)));
        return door;
    }

    public static Node Door(Kit kit, string floor, string name, Vector3 at, float yaw, params (string Field, object Value)[] fields) =>
        Door(kit, floor, name, at, yaw, fields: fields, gap: 1.2f);

    /// <summary>A single-leaf door in a wall gap <paramref name="gap"/> wide at <paramref name="at"/> (floor-local),
    /// turned by <paramref name="yaw"/>, its approach side toward local -z; the leaf (1.14 m by the door
    /// height unless <paramref name="leaf"/> says otherwise) swings <paramref name="swing"/> degrees on its
    /// left hinge; posts fill a gap wider than the leaf. A <paramref name="doorway"/> (not a cupboard's door)
    /// keeps agents out while it is closed.</summary>
    public static Node Door(Kit kit, string floor, string name, Vector3 at, float yaw, (string Field, object Value)[] fields, float gap = 1.2f,
        Vector2? leaf = null, float swing = 95f, Vector3? trigger = null, bool doorway = true)
    {
        var size = leaf ?? new Vector2(1.14f, Kit.DoorHeight - 0.04f);
        float width = size.X + 0.06f;
        var door = new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) };
        var hinge = door.Add(new Node("Hinge") { Position = new Vector3(-width / 2 + 0.02f, 0, 0) });
        var leafCentre = new Vector3(size.X / 2, size.Y / 2 + 0.02f, 0);
        hinge.Add(Kit.Solid(kit.Box("Leaf", leafCentre, new Vector3(size.X, size.Y, 0.05f), Palette.Wood)));
        if (doorway) HingeObstacle(hinge, leafCentre, size);
        hinge.Add(kit.Box("Handle", new Vector3(size.X - 0.12f, 1.0f, -0.05f), new Vector3(0.12f, 0.03f, 0.04f), Palette.Metal));
        float post = (gap - width) / 2;
        if (post > 0.04f)
            foreach (var side in new[] { -1f, 1f })
                door.Add(Kit.Solid(kit.Block(side < 0 ? "PostLeft" : "PostRight", new Vector3(side * (width / 2 + post / 2), 0, 0), new Vector3(post, Building.Height, 0.14f), Palette.InnerWall)));
        door.Add(Sign(kit, new Vector3(0, size.Y + 0.2f, -0.1f), IsLocked(fields)));
        // Where the door's key button stands on screen: beside the handle, in the plane of the leaf so that
        // it shows from either side.
        door.Add(Plate(new Vector3(width / 2 - 0.15f, 1.15f, 0)));

        var all = new List<(string, object)>(fields)
        {
            ("DoorObject", new object[] { new Ref($"{floor}/ALL_DOORS/{name}/Hinge") }),
            ("OpenPosision", new[] { new Vector3(0, -swing, 0) }),
        };
        door.With("GameKeyManager", all.ToArray());
        door.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0)), ("Size", trigger ?? new Vector3(1.6f, 2f, 2.4f)));
        return door;
    }
}
