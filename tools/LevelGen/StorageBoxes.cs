using System.Numerics;

namespace LevelGen;

/// <summary>The floors' "STORAGE_POINT" objects: a metal chest against a wall whose lid swings open (its
/// animator's bool "isOpen"), with the trigger volume in front of it that offers the storage screen and a
/// "KeyPoint" above the lid where the screen's button stands.</summary>
public static class StorageBoxes
{
    // Floor-local places and the way each chest faces (yaw, degrees): the lobby's waiting area against the
    // west wall, and the store room of the floor above against the south wall.
    private static readonly Dictionary<string, (Vector3 At, float Yaw)> At = new()
    {
        [LobbyFloor.Name] = (new Vector3(-11.15f, 0, -5.6f), 90f),
        [UpperFloor.Name] = (new Vector3(7.5f, 0, -7.3f), 0f),
    };

    private static readonly Vector3 Size = new(1.1f, 0.62f, 0.6f);
    private const float LidThickness = 0.08f;

    public static void Place(Kit kit, IEnumerable<Node> floors)
    {
        foreach (var floor in floors)
        {
            if (!At.TryGetValue(floor.Name, out var place)) continue;
            floor.Add(Build(kit, place.At, place.Yaw));
        }
    }

    private static Node Build(Kit kit, Vector3 at, float yaw)
    {
        var box = new Node("STORAGE_POINT") { Position = at, Rotation = new Vector3(0, yaw, 0) };
        // The volume reaches a step in front of the chest, where the player stands to open it. A player who
        // walks in at a corner, beyond the button's reach of "KeyPoint", gets the button back on stepping closer.
        box.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0.75f)), ("Size", new Vector3(1.8f, 2f, 1.1f)));
        box.With("Animator", ("RuntimeAnimatorController", "Animator/StorageBox"));
        var body = new Rgb(0.30f, 0.46f, 0.40f);
        var trim = new Rgb(0.80f, 0.66f, 0.25f);
        float h = Size.Y - LidThickness;
        // Solid, so nobody walks into the chest.
        box.Add(Kit.Solid(kit.Box("Body", new Vector3(0, h / 2, 0), new Vector3(Size.X, h, Size.Z), body)));
        box.Add(kit.Box("Band", new Vector3(0, h * 0.55f, Size.Z / 2 + 0.005f), new Vector3(Size.X + 0.01f, 0.06f, 0.01f), trim));
        // The lid turns about its back edge: the hinge node sits there and the lid hangs forward of it.
        var hinge = box.Add(new Node("Lid") { Position = new Vector3(0, h, -Size.Z / 2) });
        hinge.Add(kit.Box("LidTop", new Vector3(0, LidThickness / 2, Size.Z / 2), new Vector3(Size.X + 0.02f, LidThickness, Size.Z + 0.02f), body));
        hinge.Add(kit.Box("Latch", new Vector3(0, -0.02f, Size.Z + 0.015f), new Vector3(0.14f, 0.1f, 0.03f), trim));
        box.Add(Kit.Spot("KeyPoint", new Vector3(0, 0.7f, 0.35f)));
        return box;
    }
}
