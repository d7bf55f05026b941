using System.Numerics;

namespace LevelGen;

/// <summary>The car park's timed job: an estate car by the lobby door whose engine a survivor works at from the
/// driver's side ("POINT1", a job spot without a passenger place) while the player holds the zombies off; when
/// the engine runs, the story "VEH_CARPARK_CAR" starts.</summary>
public static class CarParkJob
{
    public const string Name = "EscapeCar";

    public static void Place(Kit kit, Node deck)
    {
        var car = new Node(Name) { Position = new Vector3(1.5f, 0, 5.5f), Rotation = new Vector3(0, 90f, 0) };
        var colour = new Rgb(0.15f, 0.32f, 0.55f);
        car.Add(kit.Box("Body", new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.6f, 4.2f), colour));
        car.Add(kit.Box("Cabin", new Vector3(0, 1.1f, -0.4f), new Vector3(1.6f, 0.6f, 2.8f), colour));
        car.Add(kit.Box("Windows", new Vector3(0, 1.12f, -0.4f), new Vector3(1.64f, 0.42f, 2.6f), new Rgb(0.05f, 0.07f, 0.1f)));
        car.Add(kit.Box("BonnetOpen", new Vector3(0, 1.05f, 1.55f), new Vector3(1.6f, 0.05f, 1.0f), colour, yaw: 0f).Also(b => b.Rotation = new Vector3(-35f, 0, 0)));
        car.Add(kit.Box("EngineBlock", new Vector3(0, 0.8f, 1.5f), new Vector3(1.1f, 0.3f, 0.8f), Palette.DarkMetal));
        int w = 1;
        foreach (var x in new[] { -0.8f, 0.8f })
            foreach (var z in new[] { -1.35f, 1.35f })
                car.Add(new Node($"Wheel{w++}") { Position = new Vector3(x, 0.33f, z), Rotation = new Vector3(0, 0, 90f), Scale = new Vector3(0.66f, 0.12f, 0.66f) }
                    .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(0.05f, 0.05f, 0.05f))));
        car.Add(new Node("PowerPoint") { Position = new Vector3(0, 1.8f, 1.2f) });
        var seats = car.Group("SEATPOINT");
        // The worker stands at the open bonnet, facing the engine.
        var spot = seats.Group("POINT1", new Vector3(0, 0, 2.6f));
        spot.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(0, 1f, -1.1f) });
        car.With("TransporterBehaviour", ("transportType", "None"), ("Speed", 0.05f), ("SoundFX", "SFX/EngineCrank"), ("RunStory", "VEH_CARPARK_CAR"));
        car.With("AudioSource", ("SpatialBlend", 1f), ("Loop", true), ("PlayOnAwake", false), ("MaxDistance", 30f));
        deck.Child("ALL_DOORS")!.Add(car);
    }
}
