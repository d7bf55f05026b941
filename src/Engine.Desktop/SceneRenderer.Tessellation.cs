using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Large boxes (floors, ceilings, walls) and planes lit per vertex on a grid: under software GL a point light
/// costs on every pixel of the screen-filling surfaces, while the light of lamps hanging a few metres
/// away changes so slowly along a floor or a wall that a vertex every <see cref="Cell"/> gives what
/// the pixels would. The grid follows the box's own size in the world. A spot light (the flashlight's pool) or a point light
/// nearer the box than a cell makes a sharp patch that only pixels show, so those draws stay lit per pixel.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>Longest side of a grid cell, metres.</summary>
    private const float Cell = 1f;

    /// <summary>A box whose longest side is at least this is drawn on a grid.</summary>
    private const float GridFrom = 2.5f;

    private readonly Dictionary<(int X, int Y, int Z), Engine.Mesh> _gridBoxes = new();
    private readonly Dictionary<(int X, int Z), Engine.Mesh> _gridPlanes = new();

    /// <summary>Half the plane primitive's side, metres.</summary>
    private const float PlaneHalf = 5f;

    /// <summary>Half extents of the box and the plane primitives in their own space, for <see cref="LampsStandOff"/>.</summary>
    private static readonly Vector3 s_boxHalf = new(0.5f), s_planeHalf = new(PlaneHalf, 0f, PlaneHalf);

    /// <summary>The grid version of a box or plane primitive at <paramref name="scale"/> and its half
    /// extents in its own space; null when it is another mesh or small enough to be lit per pixel.</summary>
    private (Engine.Mesh Mesh, Vector3 Half)? Grid(Engine.Mesh mesh, Vector3 scale)
    {
        if (ReferenceEquals(mesh, s_box)) return GridBox(scale) is { } box ? (box, s_boxHalf) : null;
        if (ReferenceEquals(mesh, s_plane)) return GridPlane(scale) is { } plane ? (plane, s_planeHalf) : null;
        return null;
    }

    /// <summary>The grid plane for a plane primitive of <paramref name="scale"/>, or null when it is
    /// small enough to be lit per pixel.</summary>
    private Engine.Mesh? GridPlane(Vector3 scale)
    {
        float x = MathF.Abs(scale.X) * 2f * PlaneHalf, z = MathF.Abs(scale.Z) * 2f * PlaneHalf;
        if (MathF.Max(x, z) < GridFrom) return null;
        var key = (Segments(x), Segments(z));
        if (!_gridPlanes.TryGetValue(key, out var mesh))
        {
            mesh = BuildGridPlane(key.Item1, key.Item2);
            _gridPlanes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>The grid box for a box primitive of <paramref name="scale"/>, or null when the box is
    /// small enough to be lit per pixel.</summary>
    private Engine.Mesh? GridBox(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        if (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) < GridFrom) return null;
        var key = (Segments(scale.X), Segments(scale.Y), Segments(scale.Z));
        if (!_gridBoxes.TryGetValue(key, out var mesh))
        {
            mesh = BuildGridBox(key.Item1, key.Item2, key.Item3);
            _gridBoxes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>True when every point light chosen for a grid box or plane (indices after the directional
    /// ones) stands at least a cell away from it; <paramref name="half"/> is its half extents in its own space.</summary>
    private bool LampsStandOff(in Matrix4x4 world, Vector3 half, int directional, int points)
    {
        if (points == 0) return true;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        for (int k = directional; k < directional + points; k++)
        {
            var lamp = Convention.Point(_frameLights[_selectedIndex[k]].Position);
            var local = Vector3.Transform(lamp, toLocal);
            var nearest = Vector3.Transform(Vector3.Clamp(local, -half, half), world);
            if (Vector3.DistanceSquared(nearest, lamp) < Cell * Cell) return false;
        }
        return true;
    }

    private static int Segments(float size) => Math.Clamp((int)MathF.Ceiling(size / Cell), 1, 64);

    /// <summary>The unit box of <see cref="PrimitiveMeshes"/> (same faces, normals and texture
    /// coordinates) with each face cut into a grid of the given segments along X, Y and Z.</summary>
    internal static Engine.Mesh BuildGridBox(int sx, int sy, int sz)
    {
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int nu = Along(u, sx, sy, sz), nv = Along(v, sx, sy, sz);
            int first = -1;
            for (int j = 0; j <= nv; j++)
            {
                for (int i = 0; i <= nu; i++)
                {
                    // Divided, not stepped: the corners land exactly where the plain box has them.
                    float su = (float)i / nu, sv = (float)j / nv;
                    int index = b.Vertex(n * 0.5f + u * (su - 0.5f) + v * (sv - 0.5f), n, new Vector2(su, 1f - sv));
                    if (first < 0) first = index;
                }
            }
            for (int j = 0; j < nv; j++)
            {
                for (int i = 0; i < nu; i++)
                {
                    int a = first + j * (nu + 1) + i;
                    b.Quad(a, a + 1, a + nu + 2, a + nu + 1);
                }
            }
        }
        return b.Build("GridBox");
    }

    /// <summary>The plane primitive of <see cref="PrimitiveMeshes"/> (same face, normal and texture
    /// coordinates) cut into a grid of <paramref name="sx"/> × <paramref name="sz"/> cells.</summary>
    internal static Engine.Mesh BuildGridPlane(int sx, int sz)
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= sz; j++)
        {
            for (int i = 0; i <= sx; i++)
            {
                float x = (float)i / sx, z = (float)j / sz;
                b.Vertex(new Vector3((x - 0.5f) * 2f * PlaneHalf, 0, (z - 0.5f) * 2f * PlaneHalf), Vector3.UnitY, new Vector2(x, 1f - z));
            }
        }
        for (int j = 0; j < sz; j++)
        {
            for (int i = 0; i < sx; i++)
            {
                int a = j * (sx + 1) + i;
                b.Quad(a, a + 1, a + sx + 2, a + sx + 1);
            }
        }
        return b.Build("GridPlane");
    }

    private static int Along(Vector3 axis, int sx, int sy, int sz) =>
        MathF.Abs(axis.X) > 0.5f ? sx : MathF.Abs(axis.Y) > 0.5f ? sy : sz;
}
