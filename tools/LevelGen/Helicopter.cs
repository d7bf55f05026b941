using System.Numerics;

namespace LevelGen;

/// <summary>The rescue helicopter on the office's roof, on the helipad west of the stair housing, with its flight
/// out over the city: the story's way out. Its rotors hold three solid main blades and a disc shown while they
/// spin, two tail blades and a tail disc; the survivors' seats, the pilot's first, each take their sitter
/// under "PESSAGER", behind a door that stands open until everybody is in. A survivor sent to a seat walks
/// to it, faces the cabin and climbs in: up from the step ("Body_0") to the seat ("BODY_ENTERPOINT").</summary>
public static class Helicopter
{
    public const string Name = "Helicopter";

    /// <summary>Where it stands on the roof (roof-local): the skids on the helipad.</summary>
    public static readonly Vector3 At = new(-3f, 0.2f, 0.5f);

    public static Node Place(Kit kit, Node roof)
    {
        var heli = new Node(Name) { Position = At, Rotation = new Vector3(0, -90f, 0) };
        var body = new Rgb(0.78f, 0.18f, 0.12f);
        var glass = new Rgb(0.25f, 0.35f, 0.42f);
        var dark = Palette.DarkMetal;
        heli.Add(kit.Box("Cabin", new Vector3(0, 1.25f, 0.2f), new Vector3(1.9f, 1.5f, 3.2f), body));
        heli.Add(kit.Box("Windscreen", new Vector3(0, 1.45f, 1.83f), new Vector3(1.6f, 0.9f, 0.06f), glass, new Rgb(0.04f, 0.06f, 0.08f)));
        heli.Add(kit.Box("WindowLeft", new Vector3(-0.96f, 1.55f, 0.4f), new Vector3(0.04f, 0.6f, 1.8f), glass));
        heli.Add(kit.Box("WindowRight", new Vector3(0.96f, 1.55f, 0.4f), new Vector3(0.04f, 0.6f, 1.8f), glass));
        heli.Add(kit.Box("TailBoom", new Vector3(0, 1.5f, -3.0f), new Vector3(0.35f, 0.35f, 3.4f), body));
        heli.Add(kit.Box("TailFin", new Vector3(0, 2.05f, -4.55f), new Vector3(0.08f, 0.9f, 0.6f), body));
        heli.Add(kit.Box("SkidLeft", new Vector3(-0.85f, 0.05f, 0.2f), new Vector3(0.1f, 0.1f, 3.4f), dark));
        heli.Add(kit.Box("SkidRight", new Vector3(0.85f, 0.05f, 0.2f), new Vector3(0.1f, 0.1f, 3.4f), dark));
        heli.Add(kit.Box("StrutFront", new Vector3(0, 0.27f, 1.2f), new Vector3(1.7f, 0.06f, 0.08f), dark));
        heli.Add(kit.Box("StrutBack", new Vector3(0, 0.27f, -0.8f), new Vector3(1.7f, 0.06f, 0.08f), dark));
        heli.Add(kit.Box("Mast", new Vector3(0, 2.15f, 0.2f), new Vector3(0.18f, 0.3f, 0.18f), dark));

        var main = heli.Group("MainRotor", new Vector3(0, 2.35f, 0.2f));
        for (int i = 0; i < 3; i++)
            main.Add(Blade(kit, $"Blade{i + 1}", new Vector3(0, 0, 0), new Vector3(0.22f, 0.04f, 8.4f), i * 60f));
        main.Add(Disc("Disc", Vector3.Zero, new Vector3(8.4f, 0.02f, 8.4f)));
        var tail = heli.Group("RearRotor", new Vector3(0.12f, 2.1f, -4.7f));
        tail.Add(Blade(kit, "Blade1", Vector3.Zero, new Vector3(0.03f, 1.4f, 0.14f), 0f));
        tail.Add(Blade(kit, "Blade2", Vector3.Zero, new Vector3(0.03f, 0.14f, 1.4f), 0f));
        tail.Add(Disc("Disc", Vector3.Zero, new Vector3(1.4f, 0.02f, 1.4f), roll: 90f));

        heli.Add(new Node("PowerPoint") { Position = new Vector3(0, 2.6f, 0.2f) });
        var seats = heli.Group("SEATPOINT");
        // The pilot's seat first, then the passengers' bench behind it.
        var places = new[] { new Vector3(-0.45f, 0.75f, 0.9f), new Vector3(0.45f, 0.75f, 0.9f), new Vector3(-0.45f, 0.75f, -0.5f), new Vector3(0.45f, 0.75f, -0.5f) };
        for (int i = 0; i < places.Length; i++)
        {
            var seat = seats.Group($"POINT{i + 1}", places[i]);
            float side = MathF.Sign(places[i].X);
            // The pose a seated body takes: hips on the cushion.
            seat.Add(new Node("SitPose") { Position = new Vector3(0, -0.45f, 0) });
            seat.Add(new Node("PESSAGER"));
            seat.Add(kit.Box("Cushion", new Vector3(0, -0.05f, 0), new Vector3(0.55f, 0.1f, 0.55f), Palette.Cardboard));
            seat.Add(new Node("BODY_GOALPOINT") { Position = new Vector3(-side * 1.5f, 0.3f, 0) });
            seat.Group("Body").Add(new Node("Body_0") { Position = new Vector3(0, -0.6f, 0) });
            seat.Add(new Node("BODY_ENTERPOINT") { Position = new Vector3(0, -0.45f, 0) });
            // The seat's door in the cabin's side: hinged at its front edge, swung out while it stands open.
            var hinge = seat.Add(new Node("Hinge") { Position = new Vector3(side * 0.51f, -0.45f, 0.45f) });
            hinge.Add(kit.Box("Leaf", new Vector3(0, 0.75f, -0.45f), new Vector3(0.04f, 1.3f, 0.9f), body));
            hinge.Add(kit.Box("LeafWindow", new Vector3(side * 0.005f, 1.05f, -0.45f), new Vector3(0.04f, 0.5f, 0.7f), glass));
            seat.With("GameKeyManager", ("doorType", "CarDoor"), ("isOpen", true),
                ("DoorObject", new object[] { new Ref($"{roof.Name}/ALL_DOORS/{Name}/SEATPOINT/POINT{i + 1}/Hinge") }),
                ("OpenPosision", new[] { new Vector3(0, side * -100f, 0) }));
        }
        heli.With("TransporterBehaviour", ("transportType", "Helicopter"), ("Speed", 1.2f), ("RunStory", "VEH_ROOF_HELICOPTER"), ("InStoryIndex", 1));
        heli.With("AudioSource", ("Clip", "Sound/SFX/RotorLoop"), ("SpatialBlend", 1f), ("Loop", true), ("PlayOnAwake", false), ("MaxDistance", 60f));
        roof.Child("ALL_DOORS")!.Add(heli);

        // Up off the roof, out over the river, away over the city; each name ends in the speed towards it.
        var way = new Node(Name + "_WAY");
        var start = roof.Position + At;
        way.Add(new Node("Lift_0.5") { Position = start + new Vector3(0, 8f, 0), Rotation = new Vector3(0, -90f, 0) });
        way.Add(new Node("River_0.3") { Position = start + new Vector3(-40f, 22f, -30f), Rotation = new Vector3(8f, -125f, 0) });
        way.Add(new Node("City_0.2") { Position = start + new Vector3(-160f, 45f, -140f), Rotation = new Vector3(8f, -130f, 0) });
        return way;
    }

    private static Node Blade(Kit kit, string name, Vector3 at, Vector3 size, float yaw)
    {
        var blade = kit.Box(name, at, size, Palette.DarkMetal, yaw: yaw);
        return blade;
    }

    private static Node Disc(string name, Vector3 at, Vector3 size, float roll = 0f) =>
        new Node(name) { Position = at, Scale = size, Rotation = new Vector3(0, 0, roll), Active = false }
            .With("MeshRenderer", ("Shape", "Cylinder"), ("Color", new Rgb(1f, 1f, 1f)), ("CastShadows", false));
}
