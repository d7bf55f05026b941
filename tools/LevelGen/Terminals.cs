using System.Numerics;

namespace LevelGen;

/// <summary>
/// The computer terminals: a log-on terminal on the reception counter whose desktop tells the code of the
/// security room's locker dial and, in its mail, the server console's PIN; its password is on a sticky note
/// dropped in front of it. On the upper floor a command-line console by the server room's door writes the
/// blank card put into the card socket beside it: the written card opens the server room.
/// </summary>
public static class Terminals
{
    /// <summary>The reception terminal's password (part 0) and the locker's dial code it shows (part 1).</summary>
    public const string ReceptionPassword = "melati88";

    /// <summary>The server console's PIN (its code), told by the reception terminal's mail.</summary>
    public const string ConsolePin = "2604";

    /// <summary>A blank access card: the card socket takes it, the console writes it.</summary>
    public const string BlankCard = "UNGENERATECARD";

    /// <summary>The template of the card that sits in the socket, and where it sits.</summary>
    public const string SocketCard = "ItemPrefab/Item/ACCESSCARD1";

    // The console and the socket stand against the server room's south wall, west of its door, facing the
    // walk along the room's front.
    private static readonly Vector3 ConsoleAt = new(-2.9f, 0, 1.85f), SocketAt = new(-1.5f, 0, 1.85f);

    /// <summary>The reception terminal's password, on a sticky note dropped in front of the counter, and the
    /// blank server card dropped west of the console, out of the console's reach; after every other item of their floors, so theirs keep their
    /// numbers.</summary>
    public static IEnumerable<PlacedItem> Items(string floor)
    {
        if (floor == LobbyFloor.Name) yield return new PlacedItem("Files", 0, "FILE_STICKYNOTE", 0, new Vector3(2.7f, 0f, -0.5f), 10f);
        if (floor == UpperFloor.Name) yield return new PlacedItem("AccessCard", 1, BlankCard, 1, ConsoleAt + new Vector3(-1.3f, 0f, -0.75f), 15f);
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

    /// <summary>The server console and its card socket. The socket (placed with the other doors) is moved out
    /// to the corridor beside the console and told which card sits in it; a blank card in it is written with
    /// the server room's card code.</summary>
    public static void PlaceServerConsole(Kit kit, Node upper)
    {
        var doors = upper.Child("ALL_DOORS")!;
        var socket = doors.Child("ServerSocket")!;
        socket.Position = SocketAt;
        socket.Rotation = Vector3.Zero;
        int at = socket.Components.FindIndex(c => c.Type == "GameKeyManager");
        var fields = socket.Components[at].Fields
            .Select(f => f.Field == "TheCode" ? ("TheCode", (object)("ACCESSCARD|" + BlankCard + "|" + Doors.ServerCard)) : f)
            .Append(("DoorLink", new object[]
            {
                new Map(("ObjectID", 0), ("StrTransform", SocketCard), ("PosRotParent", $"0|0|0|0|0|0◊{upper.Name}/ALL_DOORS/ServerSocket/Injector"), ("isActive", true), ("Action", "LoadObject")),
            }));
        socket.Components[at] = socket.Components[at] with { Fields = fields.ToArray() };

        upper.Child("GEOMETRY")!.Child("Furniture")!.Add(kit.Block("CardConsoleDesk", ConsoleAt + new Vector3(0, 0, -0.32f), new Vector3(1.0f, 0.78f, 0.6f), Palette.DarkMetal));
        var console = new Node("ServerTerminal") { Position = ConsoleAt };
        console.Add(kit.Box("Monitor", new Vector3(0, 1.0f, -0.2f), new Vector3(0.5f, 0.34f, 0.04f), Palette.DarkMetal, new Rgb(0.02f, 0.3f, 0.12f)));
        console.Add(kit.Box("Keyboard", new Vector3(-0.1f, 0.79f, -0.45f), new Vector3(0.42f, 0.02f, 0.14f), Palette.DarkMetal));
        var point = new Node("KeyPoint") { Position = new Vector3(0, 1.2f, -0.62f) };
        point.Add(new Node("Plate"));
        console.Add(point);
        console.With("GameKeyManager", ("doorType", "CPUCodeScreen"), ("Locked", true), ("NamePlate", "PLATE_CONSOLE"),
            ("TheCode", ConsolePin),
            // The PIN is checked by the log-in script; once it passes the writer's script waits for Enter.
            ("CodeLine", "SERVER_LOGIN|INPUT|0|AUTHENPASS♠SERVER_WRITER"),
            ("DoorLink", new object[] { new Map(("ObjectID", 0), ("TransformObject", new Ref($"{upper.Name}/ALL_DOORS/ServerSocket")), ("isActive", true), ("Action", "None")) }));
        console.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, -1.05f)), ("Size", new Vector3(1.1f, 2f, 0.9f)));
        doors.Add(console);

        // Walking up to the console for the first time starts the story's step there.
        upper.Child("TARGETPOINTS")!.Add(Kit.Trigger("TP_ServerConsole", ConsoleAt + new Vector3(0, 1f, -1.05f), new Vector3(1.0f, 2f, 0.8f), "TARGETPOINT"));
    }
}
