/*
 * Turns a triangle mesh into one Jitter2 shape per usable triangle. BuildShapes resolves the mesh,
 * scales its vertices, drops triples with bad indices and lets Jitter2's TriangleMesh filter the
 * rest. A missing or unusable mesh adds no shapes rather than throwing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Static level geometry from a triangle mesh: <see cref="SharedMesh"/>, or the mesh of a
/// <see cref="MeshRenderer"/> on the same object. Only for static colliders and kinematic bodies; on a
/// dynamic body it is skipped with a warning. Degenerate triangles are ignored.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Authored] private Mesh? _sharedMesh;
    /// <summary>
    /// Version last seen by ResolveMesh; a differing one reports changed geometry, so edits to a
    /// mesh's contents are noticed without assigning it again.
    /// </summary>
    private int _meshVersion = -1;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            GeometryChanged();
        }
    }

    internal override bool IsMesh => true;

    internal Mesh? ResolveMesh()
    {
        var mesh = _sharedMesh ?? GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is not null && mesh.Version != _meshVersion)
        {
            _meshVersion = mesh.Version;
            GeometryChanged();
        }
        return mesh;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var mesh = ResolveMesh();
        if (mesh is null || mesh.Triangles.Length < 3) return;
        var verts = new Vector3[mesh.Vertices.Length];
        // Scale is baked into copied vertices, leaving the shared mesh untouched.
        for (int i = 0; i < verts.Length; i++) verts[i] = mesh.Vertices[i] * scale;
        var indices = new List<int>(mesh.Triangles.Length);
        // Leftover indices are ignored: 8 indices give two triangles.
        for (int i = 0; i + 2 < mesh.Triangles.Length; i += 3)
        {
            int a = mesh.Triangles[i], b = mesh.Triangles[i + 1], c = mesh.Triangles[i + 2];
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends.
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length)
            {
                Log.Warn($"MeshCollider on {Name}: triangle {i / 3} of '{mesh.Name}' has an index outside the mesh, skipped");
                continue;
            }
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        TriangleMesh tm;
        try
        {
            tm = TriangleMesh.Create<Vector3>(verts, global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warn($"MeshCollider on {Name}: mesh '{mesh.Name}' has no usable triangles ({e.Message})");
            return;
        }
        var tv = tm.Vertices;
        // Read back from the built mesh, since dropped triangles shift the numbering and each
        // shape's index must match tm.
        var ti = tm.Indices;
        for (int i = 0; i < ti.Length; i++)
            into.Add(new MeshTriangleShape(this, tm, i, tv[ti[i].IndexA], tv[ti[i].IndexB], tv[ti[i].IndexC]));
    }
}
