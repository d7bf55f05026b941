using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again whenever
/// <see cref="Mesh.Version"/> changes; meshes not drawn for a while are freed. Window thread only.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
        public bool Valid;
    }

    private readonly Dictionary<Engine.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> _evict = new();
    private readonly EngineLog _log;
    private int _frame;

    public MeshCache(EngineLog log) => _log = log;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        _evict.Clear();
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            Free(_entries[mesh]);
            _entries.Remove(mesh);
        }
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty or too large).</summary>
    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            Free(e);
            e.Version = mesh.Version;
            e.Valid = Upload(mesh, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Valid;
    }

    private bool Upload(Engine.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        int n = mesh.Vertices.Length;
        int tris = mesh.Triangles.Length / 3;
        if (n == 0 || tris == 0) return false;
        if (n > ushort.MaxValue)
        {
            _log.Error($"Mesh '{mesh.Name}' has {n} vertices; at most {ushort.MaxValue} can be drawn");
            return false;
        }
        foreach (var i in mesh.Triangles)
        {
            if ((uint)i >= (uint)n)
            {
                _log.Error($"Mesh '{mesh.Name}' has a triangle index {i} outside its {n} vertices");
                return false;
            }
        }
        var m = new Raylib_cs.Mesh(n, tris);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        m.AllocIndices();
        var verts = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var uv2 = m.TexCoords2As<Vector2>();
        var computed = mesh.Normals.Length == n ? null : ComputeNormals(mesh);
        for (int i = 0; i < n; i++)
        {
            verts[i] = mesh.Vertices[i];
            normals[i] = computed is null ? mesh.Normals[i] : computed[i];
            uv[i] = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            uv2[i] = i < mesh.Uv2.Length ? mesh.Uv2[i] : uv[i];
        }
        if (mesh.Colors.Length == n)
        {
            m.AllocColors();
            var colors = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < n; i++) colors[i] = Convention.ToRaylib(mesh.Colors[i]);
        }
        var indices = m.IndicesAs<ushort>();
        for (int t = 0; t < tris; t++)
        {
            // Reversed: see Convention.
            indices[t * 3] = (ushort)mesh.Triangles[t * 3];
            indices[t * 3 + 1] = (ushort)mesh.Triangles[t * 3 + 2];
            indices[t * 3 + 2] = (ushort)mesh.Triangles[t * 3 + 1];
        }
        Raylib.UploadMesh(ref m, false);
        DropVertexArrays(ref m);
        gpu = m;
        return true;
    }

    /// <summary>Frees the processor's copy of an uploaded mesh's vertices (allocated as the mesh's Alloc calls
    /// do): a static mesh is drawn from its buffers alone, and uploaded again from the engine's mesh when that
    /// changes. The indices stay, as raylib draws a mesh by its indices only while it has them.</summary>
    private static void DropVertexArrays(ref Raylib_cs.Mesh m)
    {
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.TexCoords2);
        NativeMemory.Free(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.TexCoords2 = null;
        m.Colors = null;
    }

    /// <summary>Smooth normals from the engine's clockwise winding.</summary>
    private static Vector3[] ComputeNormals(Engine.Mesh mesh)
    {
        var r = new Vector3[mesh.Vertices.Length];
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            r[t[i]] += face;
            r[t[i + 1]] += face;
            r[t[i + 2]] += face;
        }
        for (int i = 0; i < r.Length; i++) r[i] = r[i].LengthSquared() > 0 ? Vector3.Normalize(r[i]) : Vector3.UnitY;
        return r;
    }

    private static void Free(Entry e)
    {
        if (!e.Valid) return;
        Raylib.UnloadMesh(e.Gpu);
        e.Valid = false;
        e.Gpu = default;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
