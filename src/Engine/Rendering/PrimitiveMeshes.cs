using System.Numerics;

namespace Engine;

/// <summary>
/// The meshes of the primitive shapes, centred on the origin: a 1 m box, a 10 m × 10 m plane facing
/// +Y, a sphere of 0.5 m radius, a capsule and a cylinder 2 m tall along Y with 0.5 m radius. The
/// second UV set repeats the first, so a light map can be laid on a primitive. The meshes are shared:
/// never change them.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Slices = 24;
    private const int Rings = 12;

    private static readonly Lazy<Mesh> s_box = new(BuildBox);
    private static readonly Lazy<Mesh> s_plane = new(BuildPlane);
    private static readonly Lazy<Mesh> s_sphere = new(() => BuildCapsule("Sphere", 0f));
    private static readonly Lazy<Mesh> s_capsule = new(() => BuildCapsule("Capsule", 1f));
    private static readonly Lazy<Mesh> s_cylinder = new(BuildCylinder);

    public static Mesh? Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => s_box.Value,
        PrimitiveShape.Plane => s_plane.Value,
        PrimitiveShape.Sphere => s_sphere.Value,
        PrimitiveShape.Capsule => s_capsule.Value,
        PrimitiveShape.Cylinder => s_cylinder.Value,
        _ => null,
    };

    private static Mesh BuildBox()
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int Corner(float su, float sv) => b.Vertex(n * 0.5f + u * (su - 0.5f) + v * (sv - 0.5f), n, new Vector2(su, 1f - sv));
            b.Quad(Corner(0, 0), Corner(1, 0), Corner(1, 1), Corner(0, 1));
        }
        return b.Build("Box");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        int Corner(float x, float z) => b.Vertex(new Vector3((x - 0.5f) * 10f, 0, (z - 0.5f) * 10f), Vector3.UnitY, new Vector2(x, 1f - z));
        b.Quad(Corner(0, 0), Corner(1, 0), Corner(1, 1), Corner(0, 1));
        return b.Build("Plane");
    }

    /// <summary>Two hemispheres of radius 0.5 whose centres are <paramref name="straight"/> metres
    /// apart along Y (0 gives a sphere).</summary>
    private static Mesh BuildCapsule(string name, float straight)
    {
        var b = new MeshBuilder();
        float r = 0.5f;
        float half = straight * 0.5f;
        // Rows from the top pole to the bottom pole; the equator row is doubled for a capsule.
        var rows = new List<(float Theta, float Offset)>();
        for (int i = 0; i <= Rings / 2; i++) rows.Add((MathF.PI * i / Rings, half));
        for (int i = Rings / 2; i <= Rings; i++)
        {
            if (i == Rings / 2 && straight <= 0f) continue;
            rows.Add((MathF.PI * i / Rings, -half));
        }
        float height = 2f * (r + half);
        var index = new int[rows.Count, Slices + 1];
        for (int row = 0; row < rows.Count; row++)
        {
            var (theta, offset) = rows[row];
            for (int s = 0; s <= Slices; s++)
            {
                float phi = 2f * MathF.PI * s / Slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * r + new Vector3(0, offset, 0);
                index[row, s] = b.Vertex(p, n, new Vector2((float)s / Slices, 1f - (p.Y / height + 0.5f)));
            }
        }
        for (int row = 0; row + 1 < rows.Count; row++)
            for (int s = 0; s < Slices; s++)
                b.Quad(index[row, s], index[row, s + 1], index[row + 1, s + 1], index[row + 1, s]);
        return b.Build(name);
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        const float r = 0.5f;
        for (int s = 0; s < Slices; s++)
        {
            float a0 = 2f * MathF.PI * s / Slices;
            float a1 = 2f * MathF.PI * (s + 1) / Slices;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)s / Slices, u1 = (float)(s + 1) / Slices;
            b.Quad(b.Vertex(n0 * r + Vector3.UnitY, n0, new Vector2(u0, 0)), b.Vertex(n1 * r + Vector3.UnitY, n1, new Vector2(u1, 0)),
                b.Vertex(n1 * r - Vector3.UnitY, n1, new Vector2(u1, 1)), b.Vertex(n0 * r - Vector3.UnitY, n0, new Vector2(u0, 1)));
            foreach (var y in new[] { 1f, -1f })
            {
                var up = new Vector3(0, y, 0);
                b.Triangle(b.Vertex(up, up, new Vector2(0.5f, 0.5f)),
                    b.Vertex(n0 * r + up, up, new Vector2(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f)),
                    b.Vertex(n1 * r + up, up, new Vector2(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f)));
            }
        }
        return b.Build("Cylinder");
    }
}
