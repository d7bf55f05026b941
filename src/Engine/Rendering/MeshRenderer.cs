using System.Numerics;

namespace Engine;

public enum PrimitiveShape
{
    None,
    Box,
    Plane,
    Sphere,
    Capsule,
    Cylinder,
}

/// <summary>Triangle mesh data in the engine's convention (left-handed, clockwise front faces seen from outside).</summary>
public sealed class Mesh
{
    public string Name = "mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uv = Array.Empty<Vector2>();

    /// <summary>Second UV set, for light maps.</summary>
    public Vector2[] Uv2 = Array.Empty<Vector2>();

    public Color[] Colors = Array.Empty<Color>();
    public int[] Triangles = Array.Empty<int>();

    /// <summary>Bumped on every change, so a renderer knows to upload again.</summary>
    public int Version;

    /// <summary>Ranges of <see cref="Triangles"/> drawn each with their own material; empty: one
    /// surface for the whole mesh.</summary>
    public SubMesh[] SubMeshes = Array.Empty<SubMesh>();

    /// <summary>Names of the bones the vertices are weighted to, below the skeleton's root
    /// ("Pelvis", "L UpperArm"; a skeleton's bone is its root's name, a space and this name).</summary>
    public string[] BoneNames = Array.Empty<string>();

    /// <summary>Per bone: from the mesh's space to the bone's space in the bind pose (the inverse of
    /// the bone's bind matrix), in System.Numerics' row-vector convention.</summary>
    public Matrix4x4[] BindPoses = Array.Empty<Matrix4x4>();

    /// <summary>Per vertex: up to four bones and their weights (summing to 1); empty for a rigid mesh.</summary>
    public BoneWeight[] BoneWeights = Array.Empty<BoneWeight>();

    /// <summary>Named shapes: per-vertex offsets at full weight.</summary>
    public BlendShape[] BlendShapes = Array.Empty<BlendShape>();

    public bool IsSkinned => BoneNames.Length > 0 && BoneWeights.Length == Vertices.Length && BindPoses.Length == BoneNames.Length;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}

/// <summary>A range of a mesh's triangle indices (<see cref="Start"/> and <see cref="Count"/> in
/// indices, whole triangles) drawn with the material named <see cref="Material"/>.</summary>
public readonly record struct SubMesh(string Material, int Start, int Count);

/// <summary>Four bones of a vertex (indices into <see cref="Mesh.BoneNames"/>) and their weights.</summary>
public struct BoneWeight
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;
}

/// <summary>
/// Draws a primitive shape (unit-sized: a 1 m box, a 10 m plane, a 1 m sphere, a 2 m capsule and
/// cylinder of 0.5 m radius) or a mesh, scaled by its transform, with one material: its own colour,
/// optional texture (resource path) and emission, or a <see cref="SharedMaterial"/>.
/// </summary>
public class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Mesh? Mesh;

    /// <summary>A shared material; when set it is drawn instead of this renderer's own colour,
    /// emission and texture.</summary>
    public Material? SharedMaterial;
    public Color Color = Color.White;
    public Color Emission = Color.Black;

    /// <summary>Resource path of a texture, or empty.</summary>
    public string Texture = "";

    /// <summary>Texture repeats across the surface.</summary>
    public Vector2 TextureScale = Vector2.One;

    public bool CastShadows = true;

    /// <summary>Entry of the current light-map set (<see cref="LightmapSettings"/>) that lights this
    /// renderer in place of the ambient light; -1 for none.</summary>
    public int LightmapIndex = -1;

    protected override void OnEnable() => Engine.Live<MeshRenderer>().Add(this);
    protected override void OnDisable() => Engine.Live<MeshRenderer>().Remove(this);
}
