using System.Numerics;

namespace Engine;

/// <summary>A named shape: per-vertex offsets of <see cref="SkinnedMeshRenderer.SharedMesh"/> at full weight.</summary>
public sealed class BlendShape
{
    public string Name = "";

    /// <summary>Metres per vertex at weight 100; empty for a shape that only carries a name and a weight.</summary>
    public Vector3[] Deltas = Array.Empty<Vector3>();
}

/// <summary>
/// A mesh renderer for character parts: the bones it belongs to (for stitching onto a skeleton) and
/// blend shapes with weights from 0 to 100. When <see cref="SharedMesh"/> and the shapes' offsets are
/// given, the drawn <see cref="MeshRenderer.Mesh"/> is the shared mesh moved by the weighted offsets,
/// rebuilt after the weights change (in LateUpdate, or at once by <see cref="ApplyBlendShapes"/>).
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    public Mesh? SharedMesh;
    public List<BlendShape> BlendShapes = new();
    public Transform[] Bones = Array.Empty<Transform>();
    public Transform? RootBone;

    [Authored] private float[] _weights = Array.Empty<float>();
    private bool _dirty;

    public int BlendShapeCount => BlendShapes.Count;

    public string GetBlendShapeName(int index) => index >= 0 && index < BlendShapes.Count ? BlendShapes[index].Name : "";

    /// <summary>The shape's index, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < BlendShapes.Count; i++)
            if (BlendShapes[i].Name == name) return i;
        return -1;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a weight, clamped to 0..100; an index outside the shapes is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= BlendShapes.Count) return;
        if (_weights.Length != BlendShapes.Count) Array.Resize(ref _weights, BlendShapes.Count);
        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        if (_dirty) ApplyBlendShapes();
    }

    /// <summary>Rebuilds the drawn mesh from the shared mesh and the weights.</summary>
    public void ApplyBlendShapes()
    {
        _dirty = false;
        if (SharedMesh is not { } baseMesh || baseMesh.Vertices.Length == 0) return;
        var verts = (Vector3[])baseMesh.Vertices.Clone();
        for (int s = 0; s < BlendShapes.Count && s < _weights.Length; s++)
        {
            float w = _weights[s] / 100f;
            var deltas = BlendShapes[s].Deltas;
            if (w <= 0f || deltas.Length != verts.Length) continue;
            for (int i = 0; i < verts.Length; i++) verts[i] += deltas[i] * w;
        }
        var mesh = Mesh is { } m && !ReferenceEquals(m, baseMesh) ? m : new Mesh
        {
            Name = baseMesh.Name + " (shaped)",
            Normals = baseMesh.Normals,
            Uv = baseMesh.Uv,
            Uv2 = baseMesh.Uv2,
            Colors = baseMesh.Colors,
            Triangles = baseMesh.Triangles,
        };
        mesh.Vertices = verts;
        mesh.Version++;
        Mesh = mesh;
    }
}
