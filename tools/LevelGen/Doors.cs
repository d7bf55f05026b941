using System.Numerics;

namespace LevelGen;

/// <summary>A reference to another scene object by its path from a root, written as {ref: path}.</summary>
public sealed record Ref(string Path);

/// <summary>
/// The floors' lockable doors under "ALL_DOORS": leaves on a hinge (or sliding), a trigger volume on the
/// door object where the player's reach is felt, the "ITEM_POINT" sign of a usable lock, and for keypads
/// the panel box with its "KeyPoint" where the keypad opens on screen.
/// </summary>
public static class Doors
{
    /// <summary>Code of the meeting room's keypad; the memo on the office floor gives it.</summary>
    public const string MeetingCode = "4711";

    /// <summary>The manager's office takes an office card of level 2 or above.</summary>
    public const string ManagerCard = "OFFICE.2";

    /// <summary>The key of the security room in the lobby.</summary>
    public const string SecurityKey = "KEY_SECURITY";

    public static void Place(Kit kit, Node lobby, Node office)
    {
        var lobbyDoors = lobby.Child("ALL_DOORS")!;
        lobbyDoors.Add(Door(kit, lobby.Name, "SecurityDoor", new Vector3(4f, 0, -4.5f), 90f,
            ("doorType", "WoodDoor"), ("Locked", true), ("TheCode", SecurityKey), ("NamePlate", "PLATE_SECURITY"), ("DescLocked", "HINT_SECURITY_LOCKED|HINT_DOOR_OPEN")));

        var officeDoors = office.Child("ALL_DOORS")!;
        var meeting = Door(kit, office.Name, "MeetingDoor", new Vector3(3.2f, 0, 2f), 0f,
            ("doorType", "NumberPanel"), ("Locked", true), ("TheCode", MeetingCode), ("NamePlate", "PLATE_MEETING"), ("DescLocked", "HINT_MEETING_LOCKED|HINT_DOOR_OPEN"));
        // The keypad on the wall beside the frame, facing the open plan.
        meeting.Add(kit.Box("Keypad", new Vector3(0.95f, 1.3f, -0.12f), new Vector3(0.16f, 0.22f, 0.04f), Palette.DarkMetal, new Rgb(0.05f, 0.3f, 0.1f)));
        meeting.Child("KeyPoint")!.Position = new Vector3(0.95f, 1.3f, -0.2f);
        officeDoors.Add(meeting);

        var manager = Door(kit, office.Name, "ManagerDoor", new Vector3(5.5f, 0, -3f), 0f,
            ("doorType", "PassPrintDoor"), ("Locked", true), ("PassAuto", true), ("TheCode", ManagerCard), ("NamePlate", "PLATE_MANAGER"),
            ("DescLocked", "HINT_CARD_LOCKED|HINT_CARD_LOCKED"));
        manager.Add(kit.Box("CardReader", new Vector3(0.95f, 1.25f, 0.12f), new Vector3(0.12f, 0.18f, 0.04f), Palette.DarkMetal, new Rgb(0.4f, 0.05f, 0.05f)));
        officeDoors.Add(manager);
    }

    /// <summary>A single-leaf door 1.2 m wide in a wall gap at <paramref name="at"/> (floor-local), turned by
    /// <paramref name="yaw"/>; the leaf swings 95 degrees on its left hinge.</summary>
    public static Node Door(Kit kit, string floor, string name, Vector3 at, float yaw, params (string Field, object Value)[] fields)
    {
        var door = new Node(name) { Position = at, Rotation = new Vector3(0, yaw, 0) };
        var hinge = door.Add(new Node("Hinge") { Position = new Vector3(-0.58f, 0, 0) });
        hinge.Add(kit.Box("Leaf", new Vector3(0.58f, Kit.DoorHeight / 2 - 0.02f, 0), new Vector3(1.14f, Kit.DoorHeight - 0.04f, 0.05f), Palette.Wood));
        hinge.Add(kit.Box("Handle", new Vector3(1.02f, 1.0f, -0.05f), new Vector3(0.12f, 0.03f, 0.04f), Palette.Metal));
        var sign = new Node("ITEM_POINT") { Position = new Vector3(0, Kit.DoorHeight + 0.15f, -0.1f) };
        sign.Add(kit.Box("Sign", Vector3.Zero, new Vector3(0.12f, 0.12f, 0.02f), Palette.Warning, new Rgb(0.9f, 0.6f, 0.05f)));
        door.Add(sign);
        // Where the door's key button stands on screen: beside the handle, in the plane of the leaf so
        // that it shows from either side.
        door.Add(Kit.Spot("KeyPoint", new Vector3(0.45f, 1.15f, 0)));

        var all = new List<(string, object)>(fields)
        {
            ("DoorObject", new object[] { new Ref($"{floor}/ALL_DOORS/{name}/Hinge") }),
            ("OpenPosision", new[] { new Vector3(0, -95f, 0) }),
        };
        door.With("GameKeyManager", all.ToArray());
        door.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0)), ("Size", new Vector3(1.6f, 2f, 2.4f)));
        return door;
    }
}
