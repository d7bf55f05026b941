using System.Numerics;

namespace LevelGen;

/// <summary>
/// Makes the building's pieces from primitives. Sizes are metres; a box is a 1 m cube scaled to its size,
/// a cylinder 2 m tall with 0.5 m radius. A piece is only drawn; <see cref="Solid"/> (and the floor-wide
/// pass of <see cref="Solids"/>) gives it the collider that holds bodies back. Item models made here stay
/// without one: their pick-up volume is all they need.
/// </summary>
public sealed class Kit
{
    public const float DoorHeight = 2.3f;

    /// <summary>A box centred at <paramref name="centre"/>.</summary>
    public Node Box(string name, Vector3 centre, Vector3 size, Rgb color, Rgb? emission = null, float yaw = 0)
    {
        var n = new Node(name) { Position = centre, Scale = size, Rotation = new Vector3(0, yaw, 0) };
        if (emission is { } e) n.With("MeshRenderer", ("Shape", "Box"), ("Color", color), ("Emission", e));
        else n.With("MeshRenderer", ("Shape", "Box"), ("Color", color));
        return n;
    }

    /// <summary>Gives a drawn piece the collider of its shape (a box, a capsule round a cylinder, a sphere),
    /// unless it has one; returns the piece.</summary>
    public static Node Solid(Node n)
    {
        if (n.Components.Any(c => c.Type.EndsWith("Collider", StringComparison.Ordinal))) return n;
        var renderer = n.Components.FirstOrDefault(c => c.Type == "MeshRenderer");
        if (renderer is null) return n;
        string shape = renderer.Fields.FirstOrDefault(f => f.Field == "Shape").Value as string ?? "Box";
        return shape switch
        {
            // The unit cylinder is 2 m tall with a 0.5 m radius: the capsule's defaults.
            "Cylinder" => n.With("CapsuleCollider"),
            "Sphere" => n.With("SphereCollider"),
            _ => n.With("BoxCollider"),
        };
    }

    /// <summary>A box standing on the floor: <paramref name="at"/> is the centre of its footprint at floor level.</summary>
    public Node Block(string name, Vector3 at, Vector3 size, Rgb color, float yaw = 0) =>
        Box(name, at + new Vector3(0, size.Y / 2, 0), size, color, yaw: yaw);

    /// <summary>A carving navigation obstacle standing on the floor, the size of its transform's scale; its
    /// renderer is off (switched on only to look at the volumes; the game also switches it off at start).</summary>
    public static Node Obstacle(string name, Vector3 at, Vector3 size)
    {
        var n = new Node(name) { Position = at + new Vector3(0, size.Y / 2, 0), Scale = size };
        n.With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.Marker), ("CastShadows", false), ("Enabled", false));
        n.With("NavMeshObstacle", ("Carving", true));
        return n;
    }

    public Node Cylinder(string name, Vector3 baseCentre, float radius, float height, Rgb color)
    {
        var n = new Node(name) { Position = baseCentre + new Vector3(0, height / 2, 0), Scale = new Vector3(radius * 2, height / 2, radius * 2) };
        n.With("MeshRenderer", ("Shape", "Cylinder"), ("Color", color));
        return n;
    }

    public Node Sphere(string name, Vector3 centre, float diameter, Rgb color)
    {
        var n = new Node(name) { Position = centre, Scale = new Vector3(diameter) };
        n.With("MeshRenderer", ("Shape", "Sphere"), ("Color", color));
        return n;
    }

    /// <summary>
    /// An axis-aligned wall from (x0, z0) to (x1, z1) on the floor, <paramref name="height"/> tall, with door
    /// gaps given as (distance of the gap's centre from the start, width); a lintel closes each gap above
    /// door height. The pieces are children of one node named <paramref name="name"/>.
    /// </summary>
    public Node Wall(string name, float x0, float z0, float x1, float z1, float height, float thickness, Rgb color, params (float At, float Width)[] gaps)
    {
        var wall = new Node(name);
        bool alongX = MathF.Abs(z1 - z0) < 1e-4f;
        float length = alongX ? x1 - x0 : z1 - z0;
        float dir = MathF.Sign(length);
        length = MathF.Abs(length);
        Vector3 Point(float along, float y) => alongX ? new Vector3(x0 + dir * along, y, z0) : new Vector3(x0, y, z0 + dir * along);
        Vector3 Size(float len, float h) => alongX ? new Vector3(len, h, thickness) : new Vector3(thickness, h, len);

        float cursor = 0;
        int part = 1;
        foreach (var (at, width) in gaps.OrderBy(g => g.At))
        {
            float start = at - width / 2, end = at + width / 2;
            if (start > cursor + 0.01f)
                wall.Add(Box($"{name}_{part++}", Point((cursor + start) / 2, height / 2), Size(start - cursor, height), color));
            if (height > DoorHeight)
                wall.Add(Box($"{name}_Lintel{part++}", Point(at, (DoorHeight + height) / 2), Size(width, height - DoorHeight), color));
            cursor = end;
        }
        if (length > cursor + 0.01f)
            wall.Add(Box($"{name}_{part}", Point((cursor + length) / 2, height / 2), Size(length - cursor, height), color));
        // Walls stop bodies, sight lines and shots.
        foreach (var segment in wall.Children) Solid(segment);
        // Walls are concrete to the guns: a shot leaves a hole in them.
        foreach (var piece in wall.Children) piece.Tag ??= "Concrete";
        foreach (var piece in wall.Children) piece.Layer = LevelLayers.Wall;
        return wall;
    }

    /// <summary>A ceiling panel lamp: an emissive panel under the ceiling and a point light below it.</summary>
    public Node CeilingLight(string name, float x, float z, float ceilingY, float intensity, Rgb light, float range = 9f, bool broken = false)
    {
        var lamp = new Node(name) { Position = new Vector3(x, ceilingY - 0.05f, z) };
        var panel = new Node("Panel") { Scale = new Vector3(1.2f, 0.05f, 0.6f) };
        panel.With("MeshRenderer", ("Shape", "Box"), ("Color", Palette.LampPanel), ("Emission", broken ? new Rgb(0.1f, 0.1f, 0.09f) : Palette.LampGlow), ("CastShadows", false));
        lamp.Add(panel);
        var bulb = new Node("Light") { Position = new Vector3(0, -0.3f, 0) };
        bulb.With("Light", ("Type", "Point"), ("Color", light), ("Intensity", intensity), ("Range", range));
        lamp.Add(bulb);
        return lamp;
    }

    /// <summary>An empty marker object (a spot, an area or a trigger volume's place) with an optional tag;
    /// its scale is the footprint of an area.</summary>
    public static Node Spot(string name, Vector3 at, Vector3? size = null, string? tag = null, float yaw = 0) =>
        new(name) { Position = at, Scale = size ?? Vector3.One, Tag = tag, Rotation = new Vector3(0, yaw, 0) };

    /// <summary>A trigger volume the player walks into (a transport point, a story target): a marker whose
    /// scale is the volume, with a trigger box collider of that size.</summary>
    public static Node Trigger(string name, Vector3 at, Vector3 size, string tag, float yaw = 0) =>
        Spot(name, at, size, tag, yaw).With("BoxCollider", ("IsTrigger", true));
}
