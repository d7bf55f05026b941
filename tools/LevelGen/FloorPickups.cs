using System.Numerics;

namespace LevelGen;

/// <summary>
/// The throwable trash of the floors (a bottle, a drink can, a crumpled paper bag: "ItemPrefab/Stuff/TRUSHn"),
/// the backpack found by the street door ("ItemPrefab/Product/BACKPACK2"), the extra pick-ups that lie about
/// the office floors, and loose coins. A throwable's root carries its item
/// record, a rigid body, an audio source, the pick-up sphere (a trigger) and a small capsule it bounces on;
/// its first child is the point the flight probes from.
/// </summary>
public static class FloorPickups
{
    public static IEnumerable<(string Path, Node Model)> Templates(Kit kit)
    {
        yield return ("Product/BACKPACK2", Backpack(kit));
        yield return ("Stuff/TRUSH1", Throwable("TRUSH1", 1, 0.035f, 0.26f, 0.6f, m =>
        {
            m.Add(kit.Cylinder("Bottle", new Vector3(0, 0, 0), 0.035f, 0.18f, new Rgb(0.15f, 0.45f, 0.2f)));
            m.Add(kit.Cylinder("Neck", new Vector3(0, 0.18f, 0), 0.013f, 0.07f, new Rgb(0.15f, 0.45f, 0.2f)));
            m.Add(kit.Cylinder("Cap", new Vector3(0, 0.25f, 0), 0.015f, 0.012f, Palette.Metal));
        }));
        yield return ("Stuff/TRUSH2", Throwable("TRUSH2", 2, 0.033f, 0.12f, 0.35f, m =>
        {
            m.Add(kit.Cylinder("Can", new Vector3(0, 0, 0), 0.033f, 0.115f, new Rgb(0.75f, 0.08f, 0.08f)));
            m.Add(kit.Cylinder("Band", new Vector3(0, 0.05f, 0), 0.034f, 0.02f, new Rgb(0.9f, 0.9f, 0.9f)));
            m.Add(kit.Cylinder("Lid", new Vector3(0, 0.115f, 0), 0.03f, 0.004f, Palette.Metal));
        }));
        yield return ("Stuff/TRUSH3", Throwable("TRUSH3", 3, 0.08f, 0.16f, 0.25f, m =>
        {
            m.Add(kit.Sphere("Bag", new Vector3(0, 0.08f, 0), 0.16f, new Rgb(0.72f, 0.6f, 0.42f)));
            m.Add(kit.Box("Fold", new Vector3(0.02f, 0.15f, 0), new Vector3(0.08f, 0.03f, 0.05f), new Rgb(0.65f, 0.53f, 0.36f), yaw: 30));
        }));
    }

    /// <summary>A backpack of level 2: nothing is carried before one is found.</summary>
    public static Node Backpack(Kit kit)
    {
        var size = new Vector3(0.36f, 0.46f, 0.22f);
        var root = new Node("BACKPACK2");
        root.With("ItemBehavior");
        root.With("BoxCollider", ("Size", size + new Vector3(1f, 0.6f, 1f)), ("Center", new Vector3(0, size.Y / 2, 0)), ("IsTrigger", true));
        root.Add(kit.Box("Sack", new Vector3(0, 0.2f, 0), new Vector3(0.34f, 0.4f, 0.2f), new Rgb(0.18f, 0.3f, 0.22f)));
        root.Add(kit.Box("Flap", new Vector3(0, 0.38f, 0.02f), new Vector3(0.35f, 0.1f, 0.22f), new Rgb(0.14f, 0.24f, 0.17f)));
        root.Add(kit.Box("Pocket", new Vector3(0, 0.14f, -0.12f), new Vector3(0.24f, 0.16f, 0.05f), new Rgb(0.14f, 0.24f, 0.17f)));
        root.Add(kit.Box("StrapLeft", new Vector3(-0.09f, 0.22f, 0.11f), new Vector3(0.04f, 0.36f, 0.02f), new Rgb(0.1f, 0.1f, 0.1f)));
        root.Add(kit.Box("StrapRight", new Vector3(0.09f, 0.22f, 0.11f), new Vector3(0.04f, 0.36f, 0.02f), new Rgb(0.1f, 0.1f, 0.1f)));
        return root;
    }

    private static Node Throwable(string name, int index, float radius, float height, float mass, Action<Node> model)
    {
        var root = new Node(name);
        // The flight's probe point sits at the item's centre.
        root.Add(new Node("Probe") { Position = new Vector3(0, height / 2, 0) });
        root.With("Rigidbody", ("Mass", mass));
        root.With("AudioSource", ("SpatialBlend", 1f));
        root.With("SphereCollider", ("Radius", 0.3f), ("IsTrigger", true));
        root.With("CapsuleCollider", ("Radius", radius), ("Height", MathF.Max(height, radius * 2)), ("Center", new Vector3(0, height / 2, 0)));
        root.With("ThrowItemBehavior", ("itemInfo", new Raw($"{{ TypeOfItem: Trush, SpecificIndex: {index} }}")));
        model(root);
        return root;
    }

    /// <summary>The pick-ups strewn over the office floors besides the authored ones: trash to throw, grenades,
    /// more medicine and ammunition, and the keys and cards that open the floors' doors, where the player has
    /// to look for them.</summary>
    public static PlacedItem[] Extra(string floor) => floor switch
    {
        LobbyFloor.Name => new PlacedItem[]
        {
            // Inside the security room, in front of the lockers: the card of the manager's office.
            new("AccessCard", 1, Doors.ManagerCard, 1, new Vector3(10.6f, 0f, -3.2f), -60f),
            // Along the way in from the street door: a backpack someone dropped, rounds by the planters, a
            // bottle on the tiles, a grenade dropped in front of the reception counter.
            new("Backpack", 2, "", 1, new Vector3(0f, 0f, -4.8f), 160f),
            new("Ammo", 0, "", 8, new Vector3(0f, 0f, -3.0f), 20f, "BarettaM9"),
            new("Trush", 1, "", 1, new Vector3(0.45f, 0f, -1.4f), 0f),
            new("Grenade", 1, "", 1, new Vector3(0.1f, 0f, -0.3f), 0f),
            new("Trush", 2, "", 1, new Vector3(2.9f, 0f, -6.9f), 0f),
            new("Trush", 3, "", 1, new Vector3(-10.2f, 0f, -6.4f), 0f),
            new("Trush", 1, "", 1, new Vector3(-7.4f, 0f, -2.7f), 0f),
        },
        OfficeFloor.Name => new PlacedItem[]
        {
            new("Trush", 1, "", 1, new Vector3(-3.4f, 0f, 0.4f), 0f),
            new("Trush", 2, "", 1, new Vector3(6.6f, 0f, 3.3f), 0f),
            new("Trush", 2, "", 1, new Vector3(-6.6f, 0f, 5.2f), 0f),
            new("Trush", 3, "", 1, new Vector3(1.6f, 0f, -6.2f), 0f),
            new("Grenade", 1, "", 1, new Vector3(7.2f, 0f, -4.4f), 0f),
            new("Medicin", 1, "", 1, new Vector3(-9.1f, 0.75f, 4.4f), 80f),
            new("Ammo", 0, "", 12, new Vector3(2.2f, 0.75f, 4.6f), -15f, "BarettaM9"),
        },
        UpperFloor.Name => new PlacedItem[]
        {
            new("Trush", 1, "", 1, new Vector3(-6.8f, 0f, -6.8f), 0f),
            new("Trush", 3, "", 1, new Vector3(3.6f, 0f, 5.8f), 0f),
            new("Grenade", 1, "", 1, new Vector3(9.6f, 0f, -6.2f), 0f),
            new("Ammo", 0, "", 20, new Vector3(-2.4f, 0f, -6.9f), 30f, "M16"),
            // The break room's card, dropped in the hall by its door: without it the room and its vending
            // machine, the floor's store point, could not be reached.
            new("AccessCard", 1, Doors.BreakCard, 1, new Vector3(-5.2f, 0f, -3.2f), 50f),
        },
        _ => Array.Empty<PlacedItem>(),
    };

    /// <summary>Loose coins on the floors, taken when the player walks onto them. They carry no magnet: the scene
    /// reset at every start clears each coin drop that has one, so a coin laid out with one never came into play.
    /// They lie on the floor itself.</summary>
    public static void PlaceCoins(Node[] floors)
    {
        var spots = new (int Floor, Vector3 At, int Value)[]
        {
            (0, new Vector3(-4.2f, 0f, 4.6f), 10),
            (0, new Vector3(-9.6f, 0f, -2.4f), 5),
            (1, new Vector3(-5.2f, 0f, 0.6f), 10),
            (1, new Vector3(4.4f, 0.02f, 6.1f), 25),
            (2, new Vector3(-8.2f, 0f, -3.4f), 15),
        };
        foreach (var (f, at, value) in spots)
        {
            // A group of their own: the placed-item groups count toward an arcade floor's cap, coins do not.
            var all = floors[f].Child("ALL_ITEM")!;
            var coins = all.Child("COINS") ?? all.Group("COINS");
            coins.Add(Coin(value, at));
        }
    }

    private static Node Coin(int value, Vector3 at)
    {
        var coin = new Node(value.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Tag = "MONEYCOINT", Position = at + new Vector3(0, 0.02f, 0) };
        // Only the trigger the player's body takes it by: a solid body on the floor would be kicked about and
        // would answer a footstep as a floor of its own.
        coin.With("SphereCollider", ("Radius", 0.35f), ("IsTrigger", true));
        coin.Add(new Node("Coin") { Scale = new Vector3(0.18f, 0.02f, 0.18f) }.With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(1f, 0.8f, 0.2f))));
        return coin;
    }
}

/// <summary>A value written to the scene file as it is (an inline record).</summary>
public sealed record Raw(string Text);
