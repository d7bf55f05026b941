using System.Numerics;

namespace LevelGen;

/// <summary>
/// The save and store points (trigger volumes named "SAVE_POINT" and "STORE_POINT", whose button the player
/// gets on walking in, with a "KeyPoint" where it stands) and the hazards the floors lacked: fire zones
/// ("FIRE"), an electrified puddle ("STRIKEKILLER", its "Point" the spark's source) and kill zones
/// ("DIEZONE") on the upper floor and in the car park.
/// </summary>
public static class Points
{
    public static void Place(Kit kit, Node lobby, Node office, Node upper)
    {
        lobby.Add(SavePoint(kit, new Vector3(-11.2f, 0, 0.5f), 90f));
        office.Add(SavePoint(kit, new Vector3(-11.2f, 0, -0.5f), 90f));
        upper.Add(SavePoint(kit, new Vector3(-11.2f, 0, 0.5f), 90f));
        // The break room's vending machine sells.
        var store = new Node("STORE_POINT") { Position = new Vector3(-7f, 0, -6.3f) };
        store.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0.3f)), ("Size", new Vector3(1.6f, 2f, 1.2f)));
        store.Add(Kit.Spot("KeyPoint", new Vector3(0, 1.3f, -0.3f)));
        upper.Add(store);

        var hazards = upper.Group("HAZARDS");
        // Out of the zombies' walks: burning papers in the north-west corner, a window gone in the break room.
        hazards.Add(Kit.Trigger("BurningPapers", new Vector3(-7f, 0.6f, 6.6f), new Vector3(1.1f, 1.2f, 1.1f), "FIRE"));
        hazards.Add(kit.Box("PaperHeap", new Vector3(-7f, 0.08f, 6.6f), new Vector3(0.9f, 0.16f, 0.8f), Palette.Cardboard));
        hazards.Add(Flames("PaperFlames", new Vector3(-7f, 0.2f, 6.6f)));
        hazards.Add(Kit.Trigger("KillZoneWindow", new Vector3(-11.4f, 1.5f, -4f), new Vector3(0.8f, 3f, 1.6f), "DIEZONE"));
    }

    public static void PlaceCarPark(Kit kit, Node root)
    {
        foreach (var deck in root.Children)
        {
            var hazards = deck.Group("HAZARDS");
            if (deck.Name == CarPark.Upper)
            {
                deck.Add(SavePoint(kit, new Vector3(-1.5f, 0, 7.45f), 180f));
                // A car on fire in the middle row.
                hazards.Add(Kit.Trigger("BurningCar", new Vector3(-4.9f, 0.8f, -0.4f), new Vector3(2.0f, 1.6f, 4.4f), "FIRE"));
                hazards.Add(Flames("CarFlames", new Vector3(-4.9f, 1.4f, -0.4f)));
            }
            else
            {
                var trap = hazards.Add(Kit.Trigger("ElectricPuddle", new Vector3(10.6f, 0.3f, -1.6f), new Vector3(1.4f, 0.6f, 1.8f), "STRIKEKILLER"));
                trap.Add(new Node("Point") { Position = new Vector3(0.4f, -0.4f, 0f) }).Add(new Node("500"));
                hazards.Add(kit.Box("PuddleWater", new Vector3(10.6f, 0.01f, -1.6f), new Vector3(1.4f, 0.02f, 1.8f), new Rgb(0.25f, 0.32f, 0.4f), new Rgb(0.05f, 0.08f, 0.12f)));
                hazards.Add(kit.Box("LiveCable", new Vector3(10.6f, 0.03f, -1.1f), new Vector3(0.04f, 0.04f, 1.0f), new Rgb(0.1f, 0.1f, 0.1f), new Rgb(0.3f, 0.5f, 1.0f)));
                // The open sump in the south-east corner.
                hazards.Add(Kit.Trigger("KillZoneSump", new Vector3(10.9f, 0.5f, -7.0f), new Vector3(1.4f, 1f, 1.4f), "DIEZONE"));
                hazards.Add(kit.Box("SumpHole", new Vector3(10.9f, 0.006f, -7.0f), new Vector3(1.2f, 0.01f, 1.2f), new Rgb(0.02f, 0.02f, 0.025f)));
            }
        }
    }

    /// <summary>A save point against a wall: a field radio on a crate, the volume in front of it.</summary>
    private static Node SavePoint(Kit kit, Vector3 at, float yaw)
    {
        var point = new Node("SAVE_POINT") { Position = at, Rotation = new Vector3(0, yaw, 0) };
        point.With("BoxCollider", ("IsTrigger", true), ("Center", new Vector3(0, 1f, 0.6f)), ("Size", new Vector3(1.4f, 2f, 1.2f)));
        point.Add(Kit.Solid(kit.Block("Crate", Vector3.Zero, new Vector3(0.6f, 0.7f, 0.45f), Palette.Cardboard)));
        point.Add(kit.Box("Radio", new Vector3(0, 0.82f, 0), new Vector3(0.4f, 0.24f, 0.2f), new Rgb(0.2f, 0.28f, 0.18f)));
        point.Add(kit.Box("RadioLamp", new Vector3(0.12f, 0.88f, 0.105f), new Vector3(0.05f, 0.05f, 0.01f), new Rgb(0.1f, 0.7f, 0.2f), new Rgb(0.1f, 0.9f, 0.25f)));
        point.Add(Kit.Spot("KeyPoint", new Vector3(0, 1.3f, 0.3f)));
        return point;
    }

    private static Node Flames(string name, Vector3 at) =>
        new Node(name) { Position = at, Rotation = new Vector3(-90, 0, 0) }
            .With("ParticleSystem", ("StartLifetime", new Vector2(0.4f, 0.8f)), ("StartSpeed", new Vector2(0.6f, 1.2f)), ("StartSize", new Vector2(0.2f, 0.45f)),
                ("StartColor", new Rgb(1.0f, 0.5f, 0.12f)), ("GravityModifier", -0.15f), ("RateOverTime", 50f), ("ShapeAngle", 20f), ("ShapeRadius", 0.35f),
                ("SimulationSpace", "World"), ("Blend", "Additive"));
}
