using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of skinned renderers: one dynamic raylib mesh per sub-mesh and level of detail (its own
/// vertices, so each draws with its own material; coarser levels for characters drawn small, see
/// <see cref="MeshLod"/>), refilled on the CPU from <see cref="SkinnedMeshRenderer.SkinInto"/> whenever
/// the pose or the blend shapes change and the level is drawn. Vertices are deformed into world space,
/// so the meshes draw with no model transform. Renderers not drawn for a while are freed. Window thread
/// only; the coarser levels are found on the thread pool.
/// </summary>
internal sealed unsafe class SkinnedMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>One sub-mesh at one level of detail: its own GPU mesh over some of the renderer's
    /// vertices, refilled only when it is drawn after a new pose.</summary>
    internal sealed class Level
    {
        public Raylib_cs.Mesh Gpu;
        public int[] Map = Array.Empty<int>();
        public int Filled = -1;

        /// <summary>The deformation the buffers on this side hold (sent to the GPU when <see cref="Filled"/> catches up).</summary>
        public int Copied = -1;
    }

    internal sealed class Part
    {
        /// <summary>Finest first; a sub-mesh that cannot be made coarser repeats its last level.</summary>
        public Level[] Levels = Array.Empty<Level>();
        public SubMesh Sub = new("", 0, 0);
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

        /// <summary>Mean area of its triangles in the mesh's own space at each level of detail, square metres.</summary>
        public float[] LevelAreas = Array.Empty<float>();

        /// <summary>The coarser levels while they are being found, and the sub-mesh each part draws.</summary>
        public Task<int[][][]>? Coarser;
        public int[] PartOf = Array.Empty<int>();

        /// <summary>Counts the deformations, so a level knows whether its buffers hold the current one.</summary>
        public int Deformed;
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
        var e = Begin(r, out bool deform);
        if (e is not null && deform) Deform(r, e);
        return e;
    }

    /// <summary>The renderer's parts, uploaded when new; <paramref name="deform"/> says they are to be
    /// deformed to a new pose (<see cref="Deform"/>) before they are drawn. Null when it cannot be drawn.</summary>
    public Entry? Begin(SkinnedMeshRenderer r, out bool deform)
    {
        deform = false;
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
        if (e.Coarser is { IsCompleted: true }) AddCoarser(source, e);

        // Deform again only when something moved: the pose, the blend shapes, or (unskinned) the object.
        var shaped = r.Mesh;
        int shapedVersion = shaped?.Version ?? 0;
        bool changed = !r.IsSkinned || e.Pose != r.PoseVersion || !ReferenceEquals(e.Shaped, shaped) || e.ShapedVersion != shapedVersion;
        if (!changed) return e;
        e.Pose = r.PoseVersion;
        e.Shaped = shaped;
        e.ShapedVersion = shapedVersion;
        SkinnedVertices += source.Vertices.Length;
        deform = true;
        return e;
    }

    /// <summary>Deforms the entry to the renderer's pose. Touches only the entry and reads only the
    /// renderer's mesh and bone matrices, so entries of skinned renderers may be deformed side by side
    /// off the window thread (an unskinned one reads its transform: window thread only).</summary>
    public static void Deform(SkinnedMeshRenderer r, Entry e)
    {
        var (min, max) = r.SkinInto(e.Positions, e.Normals);
        e.Centre = (min + max) * 0.5f;
        e.Radius = (max - min).Length() * 0.5f;
        e.Deformed++;
    }

    /// <summary>The part's mesh at a level of detail, holding the entry's current deformation.</summary>
    public static Raylib_cs.Mesh Filled(Entry e, Part part, int level)
    {
        var l = part.Levels[Math.Clamp(level, 0, part.Levels.Length - 1)];
        if (l.Filled == e.Deformed) return l.Gpu;
        if (l.Copied != e.Deformed) Copy(e, l);
        l.Filled = e.Deformed;
        int bytes = l.Map.Length * sizeof(Vector3);
        Raylib.UpdateMeshBuffer(l.Gpu, 0, l.Gpu.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(l.Gpu, 2, l.Gpu.Normals, bytes, 0);
        return l.Gpu;
    }

    /// <summary>The entry's current deformation copied into every part's buffers at a level, to be sent
    /// by <see cref="Filled"/>; like <see cref="Deform"/>, one entry may be copied off the window thread.</summary>
    public static void Copy(Entry e, int level)
    {
        foreach (var part in e.Parts)
        {
            var l = part.Levels[Math.Clamp(level, 0, part.Levels.Length - 1)];
            if (l.Copied != e.Deformed) Copy(e, l);
        }
    }

    private static void Copy(Entry e, Level l)
    {
        l.Copied = e.Deformed;
        var verts = l.Gpu.VerticesAs<Vector3>();
        var normals = l.Gpu.NormalsAs<Vector3>();
        var map = l.Map;
        for (int i = 0; i < map.Length; i++)
        {
            verts[i] = e.Positions[map[i]];
            normals[i] = e.Normals[map[i]];
        }
    }

    /// <summary>Coarser levels at most, each allowed to move the surface further than the last.</summary>
    private const int MaxCoarseLevels = 2;

    /// <summary>Each coarser level aims at this share of the last level's triangles.</summary>
    private const float KeepShare = 0.35f;

    /// <summary>How far, in mean edges, a level may move the surface from the last.</summary>
    private const float MaxErrorEdges = 0.25f;

    /// <summary>A coarser level is kept only when it has at most this share of the last level's triangles.</summary>
    private const float MinReduction = 0.7f;

    private sealed record LevelJob(int Version, int Parts, Task<int[][][]> Levels);

    /// <summary>Coarser levels found once a mesh (and version), away from the window thread: every
    /// character of a kind wears it, and finding them takes a few milliseconds a mesh. Until they are
    /// there the mesh draws at its finest.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Mesh, LevelJob> s_levels = new();

    private static Task<int[][][]> CoarserLevels(Engine.Mesh mesh, int[][] finest)
    {
        if (s_levels.TryGetValue(mesh, out var known) && known.Version == mesh.Version && known.Parts == finest.Length) return known.Levels;
        var vertices = (Vector3[])mesh.Vertices.Clone();
        float edge = MeshLod.MeanEdge(vertices, mesh.Triangles);
        var job = new LevelJob(mesh.Version, finest.Length, Task.Run(() => FindLevels(vertices, finest, edge)));
        s_levels.AddOrUpdate(mesh, job);
        return job.Levels;
    }

    /// <summary>Every level's triangles per sub-mesh, finest first, as indices into the mesh's vertices.</summary>
    private static int[][][] FindLevels(Vector3[] vertices, int[][] finest, float edge)
    {
        var levels = new List<int[][]> { finest };
        for (int k = 1; k <= MaxCoarseLevels && edge > 0f; k++)
        {
            var last = levels[^1];
            var next = MeshLod.Simplify(vertices, last, KeepShare, edge * MaxErrorEdges * k);
            if (next.Sum(t => t.Length) > MinReduction * last.Sum(t => t.Length)) break;
            // A sub-mesh that lost every triangle keeps its last ones: a coat must not vanish at a distance.
            for (int i = 0; i < next.Length; i++)
                if (next[i].Length == 0) next[i] = last[i];
            levels.Add(next);
        }
        return levels.ToArray();
    }

    private bool Upload(Engine.Mesh mesh, Entry e)
    {
        int n = mesh.Vertices.Length;
        e.Positions = new Vector3[n];
        e.Normals = new Vector3[n];
        e.Pose = -1;
        e.ShapedVersion = -1;
        var subs = mesh.SubMeshes.Length > 0 ? mesh.SubMeshes : new[] { new SubMesh("", 0, mesh.Triangles.Length) };
        var parts = new List<(SubMesh Sub, int[] Indices)>();
        foreach (var sub in subs)
        {
            if (sub.Count < 3 || sub.Start < 0 || sub.Start + sub.Count > mesh.Triangles.Length) continue;
            var indices = mesh.Triangles.AsSpan(sub.Start, sub.Count - sub.Count % 3).ToArray();
            foreach (int v in indices)
            {
                if ((uint)v >= (uint)n)
                {
                    _log.Error($"Mesh '{mesh.Name}' has a triangle index {v} outside its {n} vertices");
                    return false;
                }
            }
            parts.Add((sub, indices));
        }

        var built = new List<Part>();
        var from = new List<int>();
        for (int i = 0; i < parts.Count; i++)
        {
            if (Build(mesh, parts[i].Sub, parts[i].Indices) is not { } level) continue;
            built.Add(new Part
            {
                Levels = new[] { level },
                Sub = parts[i].Sub,
                Second = parts[i].Sub.Material.StartsWith("SECOND", StringComparison.Ordinal),
            });
            from.Add(i);
        }
        e.Parts = built.ToArray();
        e.PartOf = from.ToArray();
        e.LevelAreas = new[] { MeanArea(mesh.Vertices, parts.Select(p => p.Indices).ToArray()) };
        e.Coarser = built.Count > 0 ? CoarserLevels(mesh, parts.Select(p => p.Indices).ToArray()) : null;
        return e.Parts.Length > 0;
    }

    /// <summary>Gives the parts their coarser levels once they have been found.</summary>
    private void AddCoarser(Engine.Mesh mesh, Entry e)
    {
        var task = e.Coarser!;
        e.Coarser = null;
        if (!task.IsCompletedSuccessfully)
        {
            _log.Warn($"Mesh '{mesh.Name}' draws at full detail at every distance: {task.Exception?.InnerException?.Message}");
            return;
        }
        var levels = task.Result;
        for (int j = 0; j < e.Parts.Length; j++)
        {
            var part = e.Parts[j];
            int i = e.PartOf[j];
            var list = new List<Level> { part.Levels[0] };
            for (int k = 1; k < levels.Length; k++)
            {
                if (ReferenceEquals(levels[k][i], levels[k - 1][i]))
                {
                    list.Add(list[^1]);
                    continue;
                }
                if (Build(mesh, part.Sub, levels[k][i]) is not { } level) break;
                list.Add(level);
            }
            part.Levels = list.ToArray();
        }
        e.LevelAreas = levels.Select(l => MeanArea(mesh.Vertices, l)).ToArray();
    }

    /// <summary>A GPU mesh of the triangles over the vertices they use; null (logged) past 16-bit indices.</summary>
    private Level? Build(Engine.Mesh mesh, SubMesh sub, int[] indices)
    {
        var local = new Dictionary<int, int>();
        var map = new List<int>();
        var localIndices = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            if (!local.TryGetValue(v, out int li))
            {
                li = map.Count;
                local[v] = li;
                map.Add(v);
            }
            localIndices[i] = li;
        }
        if (map.Count > ushort.MaxValue)
        {
            _log.Error($"Mesh '{mesh.Name}' sub-mesh '{sub.Material}' has {map.Count} vertices; at most {ushort.MaxValue} can be drawn");
            return null;
        }
        var gpu = new Raylib_cs.Mesh(map.Count, localIndices.Length / 3);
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
        for (int t = 0; t + 2 < localIndices.Length; t += 3)
        {
            // Reversed: see Convention.
            idx[t] = (ushort)localIndices[t];
            idx[t + 1] = (ushort)localIndices[t + 2];
            idx[t + 2] = (ushort)localIndices[t + 1];
        }
        Raylib.UploadMesh(ref gpu, true);
        return new Level { Gpu = gpu, Map = map.ToArray() };
    }

    private static float MeanArea(Vector3[] vertices, int[][] parts)
    {
        double total = 0;
        int count = 0;
        foreach (var indices in parts)
        {
            total += MeshLod.MeanArea(vertices, indices) * (indices.Length / 3);
            count += indices.Length / 3;
        }
        return count == 0 ? 0f : (float)(total / count);
    }

    private static void Free(Entry e)
    {
        foreach (var p in e.Parts)
            foreach (var l in p.Levels.Distinct())
                Raylib.UnloadMesh(l.Gpu);
        e.Parts = Array.Empty<Part>();
        e.Source = null;
        e.Coarser = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
