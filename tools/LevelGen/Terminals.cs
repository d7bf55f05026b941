using System.Numerics;

namespace LevelGen;

/// <summary>
/// The computer terminals: a log-on terminal on the reception counter whose desktop tells the code of the
/// security room's locker dial; its password is on a sticky note dropped in front of it.
/// </summary>
public static class Terminals
{
    /// <summary>The reception terminal's password (part 0) and the locker's dial code it shows (part 1).</summary>
    public const string ReceptionPassword = "melati88";

    /// <summary>The reception terminal's password, on a sticky note dropped in front of the counter; after every other item of the
    /// floor, so theirs keep their numbers.</summary>
    public static IEnumerable<PlacedItem> Items(string floor)
    {
        if (floor == LobbyFloor.Name) yield return new PlacedItem("Files", 0, "FILE_STICKYNOTE", 0, new Vector3(-1.3f, 0f, -1.0f), 10f);
    }

    public static void Place(Kit kit, Node lobby)
    {
        var doors = lobby.Child("ALL_DOORS")!;
        var terminal = new Node("ReceptionTerminal") { Position = new Vector3(0.9f, 0, 1.0f) };
        terminal.Add(kit.Box("Monitor", new Vector3(0, 1.36f, 0.05f), new Vector3(0.5f, 0.34f, 0.04f), Palette.DarkMetal, new Rgb(0.05f, 0.25f, 0.45f)));
        terminal.Add(kit.Box("Keyboard", new Vector3(0, 1.17f, -0.15f), new Vector3(0.42f, 0.02f, 0.14f), Palette.DarkMetal));
        var point = new Node("KeyPoint") { Position = new Vector3(0, 1.4f, -0.2f) };
        point.Add(new Node("Plate"));
        terminal.Add(point);
        terminal.With("GameKeyManager", ("doorType", "Windows"), ("Locked", true), ("NamePlate", "PLATE_TERMINAL"),
            ("TheCode", ReceptionPassword + "|" + Doors.LockerDial),
            ("CodeLine", "LogonScreen|0|0|LOGIN|USER_ANNA♠WindowsDesktop|APPS_RECEPTION"),
            // Entry 0 would be a card socket; entry 1 hands the shown code (part 1) to the locker's dial.
            ("DoorLink", new object[]
            {
                new Map(("ObjectID", 0), ("isActive", false), ("Action", "None")),
                new Map(("ObjectID", 1), ("TransformObject", new Ref($"{lobby.Name}/ALL_DOORS/SecurityLocker")), ("StrTransform", ""), ("isActive", true), ("Action", "GenerateNumber")),
            }));
        terminal.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, -0.75f)), ("Size", new Vector3(1.2f, 2f, 1.1f)));
        doors.Add(terminal);
    }
}
