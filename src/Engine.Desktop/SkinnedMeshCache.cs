using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of skinned renderers: one dynamic raylib mesh per sub-mesh (its own vertices, so each
/// draws with its own material), refilled on the CPU from <see cref="SkinnedMeshRenderer.SkinInto"/>
/// whenever the pose or the blend shapes change. Vertices are deformed into world space, so the
/// meshes draw with no model transform. Renderers not drawn for a while are freed. Window thread only.
/// </summary>
internal sealed unsafe class SkinnedMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    internal sealed class Part
    {
        public Raylib_cs.Mesh Gpu;
        public int[] Map = Array.Empty<int>();
        public string Material = "";
        public bool Second;
    }

    internal sealed class Entry
    {
        public Engine.Mesh? Source;
        public Part[] Parts = Array.Empty<Part>();
        public Vector3[] Positions = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        public int Pose = -1;
        public Engine.Mesh? Shaped;
        public int ShapedVersion = -1;
        public bool Static;
        public Vector3 Centre;
        public float Radius;

        /// <summary>Mean area of its triangles in the mesh's own space, square metres.</summary>
        public float TriangleArea;
        public int LastUsed;
    }

    private readonly Dictionary<SkinnedMeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> _evict = new();
    private readonly EngineLog _log;
    private int _frame;

    public SkinnedMeshCache(EngineLog log) => _log = log;

    /// <summary>Vertices deformed in the last frame (for benchmarks and tests).</summary>
    public int SkinnedVertices { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        SkinnedVertices = 0;
        if (_frame % EvictAfterFrames != 0) return;
        _evict.Clear();
        foreach (var (r, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(r);
        foreach (var r in _evict)
        {
            Free(_entries[r]);
            _entries.Remove(r);
        }
    }

    /// <summary>The renderer's parts, deformed to its current pose; null when it cannot be drawn.</summary>
    public Entry? Get(SkinnedMeshRenderer r)
    {
        var source = r.SharedMesh;
        if (source is null || source.Vertices.Length == 0) return null;
        if (!_entries.TryGetValue(r, out var e))
        {
            e = new Entry();
            _entries[r] = e;
        }
        e.LastUsed = _frame;
        if (!ReferenceEquals(e.Source, source))
        {
            Free(e);
            e.Source = source;
            if (!Upload(source, e)) return null;
        }
        if (e.Parts.Length == 0) return null;

        // Deform again only when something moved: the pose, the blend shapes, or (unskinned) the object.
        var shaped = r.Mesh;
        int shapedVersion = shaped?.Version ?? 0;
        bool changed = !r.IsSkinned || e.Pose != r.PoseVersion || !ReferenceEquals(e.Shaped, shaped) || e.ShapedVersion != shapedVersion;
        if (!changed) return e;
        e.Pose = r.PoseVersion;
        e.Shaped = shaped;
        e.ShapedVersion = shapedVersion;
        var (min, max) = r.SkinInto(e.Positions, e.Normals);
        e.Centre = (min + max) * 0.5f;
        e.Radius = (max - min).Length() * 0.5f;
        SkinnedVertices += source.Vertices.Length;
        foreach (var part in e.Parts)
        {
            var verts = part.Gpu.VerticesAs<Vector3>();
            var normals = part.Gpu.NormalsAs<Vector3>();
            var map = part.Map;
            for (int i = 0; i < map.Length; i++)
            {
                verts[i] = e.Positions[map[i]];
                normals[i] = e.Normals[map[i]];
            }
            int bytes = map.Length * sizeof(Vector3);
            Raylib.UpdateMeshBuffer(part.Gpu, 0, part.Gpu.Vertices, bytes, 0);
            Raylib.UpdateMeshBuffer(part.Gpu, 2, part.Gpu.Normals, bytes, 0);
        }
        return e;
    }

    private bool Upload(Engine.Mesh mesh, Entry e)
    {
        int n = mesh.Vertices.Length;
        e.Positions = new Vector3[n];
        e.Normals = new Vector3[n];
        e.Pose = -1;
        e.ShapedVersion = -1;
        var subs = mesh.SubMeshes.Length > 0 ? mesh.SubMeshes : new[] { new SubMesh("", 0, mesh.Triangles.Length) };
        var parts = new List<Part>();
        var local = new Dictionary<int, int>();
        foreach (var sub in subs)
        {
            if (sub.Count < 3 || sub.Start < 0 || sub.Start + sub.Count > mesh.Triangles.Length) continue;
            local.Clear();
            var map = new List<int>();
            var indices = new int[sub.Count - sub.Count % 3];
            for (int i = 0; i < indices.Length; i++)
            {
                int v = mesh.Triangles[sub.Start + i];
                if ((uint)v >= (uint)n)
                {
                    _log.Error($"Mesh '{mesh.Name}' has a triangle index {v} outside its {n} vertices");
                    return false;
                }
                if (!local.TryGetValue(v, out int li))
                {
                    li = map.Count;
                    local[v] = li;
                    map.Add(v);
                }
                indices[i] = li;
            }
            if (map.Count > ushort.MaxValue)
            {
                _log.Error($"Mesh '{mesh.Name}' sub-mesh '{sub.Material}' has {map.Count} vertices; at most {ushort.MaxValue} can be drawn");
                continue;
            }
            var gpu = new Raylib_cs.Mesh(map.Count, indices.Length / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            gpu.AllocTexCoords2();
            gpu.AllocIndices();
            var uv = gpu.TexCoordsAs<Vector2>();
            var uv2 = gpu.TexCoords2As<Vector2>();
            var verts = gpu.VerticesAs<Vector3>();
            var normals = gpu.NormalsAs<Vector3>();
            for (int i = 0; i < map.Count; i++)
            {
                int v = map[i];
                verts[i] = mesh.Vertices[v];
                normals[i] = v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY;
                uv[i] = v < mesh.Uv.Length ? mesh.Uv[v] : Vector2.Zero;
                uv2[i] = uv[i];
            }
            var idx = gpu.IndicesAs<ushort>();
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                // Reversed: see Convention.
                idx[t] = (ushort)indices[t];
                idx[t + 1] = (ushort)indices[t + 2];
                idx[t + 2] = (ushort)indices[t + 1];
            }
            Raylib.UploadMesh(ref gpu, true);
            parts.Add(new Part
            {
                Gpu = gpu,
                Map = map.ToArray(),
                Material = sub.Material,
                Second = sub.Material.StartsWith("SECOND", StringComparison.Ordinal),
            });
        }
        e.Parts = parts.ToArray();
        e.TriangleArea = MeanTriangleArea(mesh);
        return e.Parts.Length > 0;
    }

    private static float MeanTriangleArea(Engine.Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        double total = 0;
        int count = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
            total += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() * 0.5f;
            count++;
        }
        return count == 0 ? 0f : (float)(total / count);
    }

    private static void Free(Entry e)
    {
        foreach (var p in e.Parts) Raylib.UnloadMesh(p.Gpu);
        e.Parts = Array.Empty<Part>();
        e.Source = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
