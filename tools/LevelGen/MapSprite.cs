using System.Numerics;

namespace LevelGen;

/// <summary>
/// The mini-map picture of a floor, "UIItems/Map/&lt;scene&gt;.&lt;floor&gt;.png": a top-down plan of the footprint
/// (24 x 16 m at 20 pixels a metre, north up) with walls, furniture, stairs and the transport points, drawn from
/// the same nodes the scene is written from.
/// </summary>
public static class MapSprite
{
    public const int PixelsPerMetre = 20;

    private static readonly Vector4 Background = new(0.07f, 0.09f, 0.11f, 0.85f);
    private static readonly Vector4 FloorArea = new(0.16f, 0.2f, 0.24f, 0.92f);
    private static readonly Vector4 WallColour = new(0.86f, 0.88f, 0.9f, 1f);
    private static readonly Vector4 FurnitureColour = new(0.36f, 0.42f, 0.48f, 1f);
    private static readonly Vector4 StairColour = new(0.55f, 0.6f, 0.4f, 1f);
    private static readonly Vector4 TransportColour = new(0.95f, 0.75f, 0.15f, 1f);

    private readonly record struct Shape(Matrix4x4 World, Matrix4x4 Inverse, string Kind, Vector4 Colour);

    public static void Write(string file, Node floor, Matrix4x4 parentWorld)
    {
        int w = (int)(Building.HalfX * 2 * PixelsPerMetre), h = (int)(Building.HalfZ * 2 * PixelsPerMetre);
        var px = new Vector4[w * h];
        Array.Fill(px, Background);
        var floorWorld = Local(floor) * parentWorld;
        float floorY = floorWorld.Translation.Y;
        var shapes = new List<Shape>();
        Collect(floor, parentWorld, "", shapes, floorY);

        // The walkable area inside the outer walls first, then every shape in order.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x > 4 && x < w - 5 && y > 4 && y < h - 5) px[y * w + x] = FloorArea;
        foreach (var s in shapes)
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var world = new Vector3(-Building.HalfX + (x + 0.5f) / PixelsPerMetre, s.World.Translation.Y, Building.HalfZ - (y + 0.5f) / PixelsPerMetre);
                    var l = Vector3.Transform(world, s.Inverse);
                    // Unit shapes: a 1 m box, a cylinder 2 m tall of 0.5 m radius, a 1 m sphere.
                    bool inside = s.Kind switch
                    {
                        "Cylinder" => l.X * l.X + l.Z * l.Z <= 0.25f && MathF.Abs(l.Y) <= 1f,
                        "Sphere" => l.LengthSquared() <= 0.25f,
                        _ => MathF.Abs(l.X) <= 0.5f && MathF.Abs(l.Y) <= 0.5f && MathF.Abs(l.Z) <= 0.5f,
                    };
                    if (inside) px[y * w + x] = s.Colour;
                }
        var bytes = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++)
        {
            bytes[i * 4] = (byte)(Math.Clamp(px[i].X, 0, 1) * 255);
            bytes[i * 4 + 1] = (byte)(Math.Clamp(px[i].Y, 0, 1) * 255);
            bytes[i * 4 + 2] = (byte)(Math.Clamp(px[i].Z, 0, 1) * 255);
            bytes[i * 4 + 3] = (byte)(Math.Clamp(px[i].W, 0, 1) * 255);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SpriteGen.PngWriter.Write(file, w, h, bytes);
    }

    private static void Collect(Node n, Matrix4x4 parentWorld, string path, List<Shape> shapes, float floorY)
    {
        var world = Local(n) * parentWorld;
        var here = path + "/" + n.Name;
        var renderer = n.Components.FirstOrDefault(c => c.Type == "MeshRenderer");
        if (renderer is not null && !renderer.Fields.Any(f => f.Field == "Enabled" && f.Value is false))
        {
            float y = world.Translation.Y - floorY;
            var shape = renderer.Fields.FirstOrDefault(f => f.Field == "Shape").Value as string ?? "Box";
            // Only what stands in the way at body height: not the slab, floor marks, lamps or the ceiling.
            if (y > 0.05f && y < 2.8f && Matrix4x4.Invert(world, out var inverse))
            {
                var colour = here.Contains("/ALL_PLATFORM/") ? StairColour
                    : here.Contains("Wall") || here.Contains("/Structure/") || here.Contains("Shaft") ? WallColour
                    : FurnitureColour;
                shapes.Add(new Shape(world, inverse, shape, colour));
            }
        }
        if (string.Equals(n.Tag, "RESPAWN", StringComparison.OrdinalIgnoreCase) && Matrix4x4.Invert(world, out var inv)) shapes.Add(new Shape(world, inv, "Box", TransportColour));
        foreach (var c in n.Children) Collect(c, world, here, shapes, floorY);
    }

    /// <summary>The node's local matrix as the engine builds it: scale, then Euler rotation (y·x·z), then position.</summary>
    public static Matrix4x4 Local(Node n)
    {
        const float d = MathF.PI / 180f;
        var q = Quaternion.Normalize(
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, n.Rotation.Y * d) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, n.Rotation.X * d) *
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, n.Rotation.Z * d));
        return Matrix4x4.CreateScale(n.Scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(n.Position);
    }
}
