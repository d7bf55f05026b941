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
/// A mesh renderer for character parts, deformed by a skeleton. <see cref="SharedMesh"/> names its
/// bones; they bind by name (root name + " " + bone name) under the skeleton the renderer sits under,
/// or beside (an avatar's "Head" next to its "Male_BIP"), or that <see cref="SkeletonStitcher"/> moves
/// it onto; <see cref="Bones"/> set by hand are kept. <see cref="BoneMatrices"/> (mesh space to world, one
/// per bone), which the drawing host uses to deform the vertices, are the bones' poses after LateUpdate
/// of the last frame: <see cref="SkinningSystem"/> marks them stale then, and they are worked out on the
/// first read after (a host that draws nothing never pays for them). A renderer whose bones are missing
/// draws rigidly in its own space.
/// Materials are this renderer's own copies, one per sub-mesh material name ("Head", "Eyes", "Shirt"),
/// so recolouring one character leaves the others alone; authored entries (<c>Materials: [{ Name: Head,
/// Texture: ..., Color: ... }]</c>) set their start values.
/// Blend shapes come from the mesh (or are added by hand) with weights from 0 to 100; the drawn
/// <see cref="MeshRenderer.Mesh"/> is the shared mesh moved by the weighted offsets, rebuilt after the
/// weights change (in LateUpdate, or at once by <see cref="ApplyBlendShapes"/>).
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
    // No primitive stands in for a missing mesh: a part without one draws nothing.
    public SkinnedMeshRenderer() => Shape = PrimitiveShape.None;

    public Mesh? SharedMesh;
    public List<BlendShape> BlendShapes = new();
    public Transform[] Bones = Array.Empty<Transform>();
    public Transform? RootBone;

    [Authored] private float[] _weights = Array.Empty<float>();
    [Authored] private List<Material> _materials = new();

    private bool _dirty;
    private Mesh? _shapesFrom;
    private bool _materialsOwned;
    private Mesh? _materialsFrom;
    private Mesh? _boundMesh;
    private Transform? _bindTriedUnder;
    private Mesh? _bindTriedMesh;
    private int _bindTriedFrame;
    private int[] _boneParent = Array.Empty<int>();
    private Matrix4x4[] _boneWorld = Array.Empty<Matrix4x4>();
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private bool _skinned;
    private bool _poseStale;
    private int _poseVersion;

    /// <summary>Per bone of the mesh: bind space to world, as of the last frame; empty when not skinned.</summary>
    public ReadOnlySpan<Matrix4x4> BoneMatrices
    {
        get
        {
            RefreshPose();
            return _skinned ? _skin : ReadOnlySpan<Matrix4x4>.Empty;
        }
    }

    /// <summary>True when every bone of the mesh is bound and <see cref="BoneMatrices"/> are current.</summary>
    public bool IsSkinned
    {
        get
        {
            RefreshPose();
            return _skinned;
        }
    }

    /// <summary>Bumped each time the bone matrices change (the host's cue to deform again).</summary>
    public int PoseVersion
    {
        get
        {
            RefreshPose();
            return _poseVersion;
        }
    }

    /// <summary>Called by <see cref="SkinningSystem"/> after LateUpdate: the bones may have moved since
    /// the matrices were last worked out.</summary>
    internal void MarkPoseStale() => _poseStale = true;

    /// <summary>Works the bone matrices out from the bones if they were marked stale since. The drawing
    /// host reads every renderer it draws on its own thread before it deforms any on others, so the
    /// reads there find nothing left to do.</summary>
    private void RefreshPose()
    {
        if (!_poseStale) return;
        _poseStale = false;
        try
        {
            UpdateBoneMatrices();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    // ---- Blend shapes ----

    public int BlendShapeCount => Shapes().Count;

    public string GetBlendShapeName(int index) => index >= 0 && index < Shapes().Count ? BlendShapes[index].Name : "";

    /// <summary>The shape's index, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        var shapes = Shapes();
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].Name == name) return i;
        return -1;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Sets a weight, clamped to 0..100; an index outside the shapes is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= Shapes().Count) return;
        if (_weights.Length != BlendShapes.Count) Array.Resize(ref _weights, BlendShapes.Count);
        weight = Math.Clamp(float.IsNaN(weight) ? 0f : weight, 0f, 100f);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    /// <summary>The mesh's shapes join the list the first time it is asked for (after hand-added ones
    /// of the same name are kept).</summary>
    private List<BlendShape> Shapes()
    {
        if (SharedMesh is { } mesh && !ReferenceEquals(_shapesFrom, mesh))
        {
            _shapesFrom = mesh;
            foreach (var s in mesh.BlendShapes)
            {
                bool known = false;
                foreach (var have in BlendShapes) known |= have.Name == s.Name;
                if (!known) BlendShapes.Add(s);
            }
            if (_weights.Any(w => w > 0f)) _dirty = true;
        }
        return BlendShapes;
    }

    protected override void Awake()
    {
        Shapes();
        if (_weights.Any(w => w > 0f)) _dirty = true;
        if (Mesh is null && SharedMesh is not null && !_dirty) Mesh = SharedMesh;
    }

    /// <summary>A copy takes its own materials at once, as they are now on the original.</summary>
    protected override void CopyFrom(Component source, ObjectRemap remap)
    {
        base.CopyFrom(source, remap);
        _materialsOwned = true;
        for (int i = 0; i < _materials.Count; i++) _materials[i] = _materials[i]?.Clone() ?? new Material();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Live<SkinnedMeshRenderer>().Add(this);
        Engine.System<SkinningSystem>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Engine.Live<SkinnedMeshRenderer>().Remove(this);
    }

    protected override void LateUpdate()
    {
        if (_dirty) ApplyBlendShapes();
    }

    /// <summary>Rebuilds the drawn mesh from the shared mesh and the weights.</summary>
    public void ApplyBlendShapes()
    {
        _dirty = false;
        var shapes = Shapes();
        if (SharedMesh is not { } baseMesh || baseMesh.Vertices.Length == 0) return;
        var mesh = Mesh is { } m && !ReferenceEquals(m, baseMesh) && m.Vertices.Length == baseMesh.Vertices.Length ? m : new Mesh
        {
            Name = baseMesh.Name + " (shaped)",
            Vertices = new Vector3[baseMesh.Vertices.Length],
        };
        mesh.Normals = baseMesh.Normals;
        mesh.Uv = baseMesh.Uv;
        mesh.Uv2 = baseMesh.Uv2;
        mesh.Colors = baseMesh.Colors;
        mesh.Triangles = baseMesh.Triangles;
        mesh.SubMeshes = baseMesh.SubMeshes;
        mesh.BoneNames = baseMesh.BoneNames;
        mesh.BindPoses = baseMesh.BindPoses;
        mesh.BoneWeights = baseMesh.BoneWeights;
        mesh.BlendShapes = baseMesh.BlendShapes;
        var verts = mesh.Vertices;
        Array.Copy(baseMesh.Vertices, verts, verts.Length);
        for (int s = 0; s < shapes.Count && s < _weights.Length; s++)
        {
            float w = _weights[s] / 100f;
            var deltas = shapes[s].Deltas;
            if (w <= 0f || deltas.Length != verts.Length) continue;
            for (int i = 0; i < verts.Length; i++) verts[i] += deltas[i] * w;
        }
        mesh.Version++;
        Mesh = mesh;
    }

    // ---- Materials ----

    /// <summary>This renderer's materials: one per sub-mesh material name of the mesh, plus authored ones.</summary>
    public IReadOnlyList<Material> Materials => EnsureMaterials();

    /// <summary>This renderer's own material for a slot ("Head", "Shirt", "SECONDShirt"), or null.</summary>
    public Material? GetMaterial(string slot)
    {
        foreach (var m in EnsureMaterials())
            if (m.Name == slot) return m;
        return null;
    }

    private List<Material> EnsureMaterials()
    {
        if (!_materialsOwned)
        {
            // Authored entries may be shared with the template and its other copies: take our own.
            _materialsOwned = true;
            for (int i = 0; i < _materials.Count; i++) _materials[i] = _materials[i]?.Clone() ?? new Material();
        }
        if (SharedMesh is { } mesh && !ReferenceEquals(_materialsFrom, mesh))
        {
            _materialsFrom = mesh;
            foreach (var sub in mesh.SubMeshes)
            {
                bool known = false;
                foreach (var m in _materials) known |= m.Name == sub.Material;
                if (!known) _materials.Add(new Material { Name = sub.Material });
            }
        }
        return _materials;
    }

    // ---- Bones ----

    /// <summary>Binds <see cref="Bones"/> by the mesh's bone names to the skeleton found from here
    /// (see the class notes); true when every bone was found.</summary>
    public bool Rebind()
    {
        _bindTriedUnder = Transform.Parent;
        _bindTriedMesh = SharedMesh;
        _bindTriedFrame = Engine.Time.FrameCount;
        _boundMesh = null;
        _skinned = false;
        if (SharedMesh is not { IsSkinned: true } mesh) return false;
        var names = mesh.BoneNames;
        var root = FindSkeletonRoot(Transform, names[0]);
        if (root is null) return false;
        var bones = new Transform[names.Length];
        string prefix = root.Name + " ";
        for (int i = 0; i < names.Length; i++)
        {
            var b = names[i].Length == 0 ? root : root.FindDeep(prefix + names[i]);
            if (b is null) return false;
            bones[i] = b;
        }
        Bones = bones;
        return Prepare(mesh);
    }

    /// <summary>The nearest skeleton root at or above <paramref name="start"/>, or beside one of
    /// those: a node without a space in its name that has a descendant "&lt;its name&gt; &lt;bone&gt;".</summary>
    public static Transform? FindSkeletonRoot(Transform start, string bone)
    {
        for (var a = start; a is not null; a = a.Parent)
        {
            if (IsRoot(a, bone)) return a;
            foreach (var c in a.Children)
                if (IsRoot(c, bone)) return c;
        }
        return null;
    }

    private static bool IsRoot(Transform t, string bone) =>
        !t.Destroyed && !t.Name.Contains(' ') && t.FindDeep(t.Name + " " + bone) is not null;

    private bool BonesValid(Mesh mesh)
    {
        if (Bones.Length != mesh.BoneNames.Length) return false;
        foreach (var b in Bones)
            if (b is null || b.Destroyed) return false;
        return true;
    }

    private bool Prepare(Mesh mesh)
    {
        int n = mesh.BoneNames.Length;
        _boneParent = new int[n];
        for (int i = 0; i < n; i++)
        {
            _boneParent[i] = -1;
            var parent = Bones[i].Parent;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(Bones[j], parent)) _boneParent[i] = j;
        }
        if (_skin.Length != n)
        {
            _skin = new Matrix4x4[n];
            _boneWorld = new Matrix4x4[n];
        }
        _boundMesh = mesh;
        return true;
    }

    /// <summary>Recomputes <see cref="BoneMatrices"/> from the bones' world poses now (no allocation once
    /// bound).</summary>
    public void UpdateBoneMatrices()
    {
        _poseStale = false;
        var mesh = SharedMesh;
        if (mesh is null || !mesh.IsSkinned)
        {
            _skinned = false;
            return;
        }
        if (!ReferenceEquals(_boundMesh, mesh) || !BonesValid(mesh))
        {
            // Searching for the skeleton walks the hierarchy: only again when this renderer moved, its
            // mesh changed, or once a second or so (a skeleton added later beside it).
            if (BonesValid(mesh)) Prepare(mesh);
            else if (!ReferenceEquals(_bindTriedUnder, Transform.Parent) || !ReferenceEquals(_bindTriedMesh, mesh) ||
                     Engine.Time.FrameCount - _bindTriedFrame >= 60) Rebind();
            if (!ReferenceEquals(_boundMesh, mesh))
            {
                _skinned = false;
                return;
            }
        }
        var bind = mesh.BindPoses;
        bool moved = !_skinned;
        for (int i = 0; i < _skin.Length; i++)
        {
            var b = Bones[i];
            int p = _boneParent[i];
            // A bone whose parent is an earlier bone reuses that bone's world matrix.
            _boneWorld[i] = p >= 0 && ReferenceEquals(b.Parent, Bones[p])
                ? Matrix4x4.CreateScale(b.LocalScale) * Matrix4x4.CreateFromQuaternion(b.LocalRotation) * Matrix4x4.CreateTranslation(b.LocalPosition) * _boneWorld[p]
                : b.LocalToWorldMatrix;
            var m = bind[i] * _boneWorld[i];
            if (!moved && m != _skin[i]) moved = true;
            _skin[i] = m;
        }
        _skinned = true;
        // A still figure (seated, parked, lying) keeps its version, so the host need not deform it again.
        if (moved) _poseVersion++;
    }

    /// <summary>Writes the deformed vertices (blend shapes, then bones) in world space; returns their
    /// bounds. The spans must hold the mesh's vertex count. Without bones the renderer's own transform
    /// places the mesh.</summary>
    public (Vector3 Min, Vector3 Max) SkinInto(Span<Vector3> positions, Span<Vector3> normals)
    {
        RefreshPose();
        var source = SharedMesh ?? Mesh;
        if (source is null || source.Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var verts = Mesh is { } shaped && shaped.Vertices.Length == source.Vertices.Length ? shaped.Vertices : source.Vertices;
        var srcNormals = source.Normals;
        int n = verts.Length;
        if (positions.Length < n || normals.Length < n) throw new ArgumentException("the spans are shorter than the mesh");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool hasNormals = srcNormals.Length == n;
        if (_skinned && source.BoneWeights.Length == n)
        {
            var skin = _skin;
            var weights = source.BoneWeights;
            for (int i = 0; i < n; i++)
            {
                ref readonly var bw = ref weights[i];
                // The weighted sum of the vertex's bone matrices (their 3x4 part), then one transform.
                ref readonly var m0 = ref skin[bw.Bone0];
                float w0 = bw.Weight0;
                float a11 = m0.M11 * w0, a12 = m0.M12 * w0, a13 = m0.M13 * w0;
                float a21 = m0.M21 * w0, a22 = m0.M22 * w0, a23 = m0.M23 * w0;
                float a31 = m0.M31 * w0, a32 = m0.M32 * w0, a33 = m0.M33 * w0;
                float a41 = m0.M41 * w0, a42 = m0.M42 * w0, a43 = m0.M43 * w0;
                if (bw.Weight1 > 0f)
                {
                    Accumulate(in skin[bw.Bone1], bw.Weight1, ref a11, ref a12, ref a13, ref a21, ref a22, ref a23, ref a31, ref a32, ref a33, ref a41, ref a42, ref a43);
                    if (bw.Weight2 > 0f)
                    {
                        Accumulate(in skin[bw.Bone2], bw.Weight2, ref a11, ref a12, ref a13, ref a21, ref a22, ref a23, ref a31, ref a32, ref a33, ref a41, ref a42, ref a43);
                        if (bw.Weight3 > 0f)
                            Accumulate(in skin[bw.Bone3], bw.Weight3, ref a11, ref a12, ref a13, ref a21, ref a22, ref a23, ref a31, ref a32, ref a33, ref a41, ref a42, ref a43);
                    }
                }
                var v = verts[i];
                var p = new Vector3(
                    v.X * a11 + v.Y * a21 + v.Z * a31 + a41,
                    v.X * a12 + v.Y * a22 + v.Z * a32 + a42,
                    v.X * a13 + v.Y * a23 + v.Z * a33 + a43);
                positions[i] = p;
                // Left unnormalised: the shader normalises (a blend of rotations shortens it a little).
                if (hasNormals)
                {
                    var q = srcNormals[i];
                    normals[i] = new Vector3(
                        q.X * a11 + q.Y * a21 + q.Z * a31,
                        q.X * a12 + q.Y * a22 + q.Z * a32,
                        q.X * a13 + q.Y * a23 + q.Z * a33);
                }
                else
                {
                    normals[i] = new Vector3(a21, a22, a23);
                }
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        else
        {
            var world = Transform.LocalToWorldMatrix;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(verts[i], world);
                positions[i] = p;
                var q = Vector3.TransformNormal(hasNormals ? srcNormals[i] : Vector3.UnitY, world);
                float len = q.Length();
                normals[i] = len > 1e-12f ? q / len : Vector3.UnitY;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    private static void Accumulate(in Matrix4x4 m, float w, ref float a11, ref float a12, ref float a13, ref float a21, ref float a22, ref float a23,
        ref float a31, ref float a32, ref float a33, ref float a41, ref float a42, ref float a43)
    {
        a11 += m.M11 * w;
        a12 += m.M12 * w;
        a13 += m.M13 * w;
        a21 += m.M21 * w;
        a22 += m.M22 * w;
        a23 += m.M23 * w;
        a31 += m.M31 * w;
        a32 += m.M32 * w;
        a33 += m.M33 * w;
        a41 += m.M41 * w;
        a42 += m.M42 * w;
        a43 += m.M43 * w;
    }
}

/// <summary>
/// Marks the bone matrices of the live skinned renderers stale once per frame after LateUpdate (so
/// poses set by animators, IK and late scripts all count); each renderer works its own out when they
/// are next read. Headless nothing reads them, and a crowd costs no skinning. Created by the first
/// skinned renderer that becomes live.
/// </summary>
public sealed class SkinningSystem : EngineSystem
{
    public override int Order => 100;

    public override void LateFrame()
    {
        var items = Engine.Live<SkinnedMeshRenderer>().Items;
        for (int i = 0; i < items.Count; i++) items[i].MarkPoseStale();
    }
}
