using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Skinned renderers: deformed on the CPU (<see cref="SkinnedMeshCache"/>) and drawn per
/// sub-mesh with the renderer's material of that slot, through the same lit and fogged shader as
/// every other mesh. A "SECOND" layer draws only with a texture, blended over the layer under it.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private SkinnedMeshCache? _skinnedCache;

    /// <summary>Below this many pixels of screen for its mean triangle a character is lit per vertex.</summary>
    private const float PerVertexPixelsPerTriangle = 16f;

    private Vector3 _eye;
    private float _pixelsPerUnit;

    private SkinnedMeshCache Skinned => _skinnedCache ??= new SkinnedMeshCache(_engine.Log);

    /// <summary>Vertices deformed in the last frame.</summary>
    public int SkinnedVertices => _skinnedCache?.SkinnedVertices ?? 0;

    private void BeginSkinnedFrame() => _skinnedCache?.BeginFrame();

    private void DisposeSkinned()
    {
        AwaitSkinned();
        _skinnedCache?.Dispose();
    }

    /// <summary>Below this many pixels of screen for its mean triangle a character draws a coarser level,
    /// when it has one: setting up triangles of a pixel or two costs the window thread far more than they show.</summary>
    private const float CoarserBelowPixelsPerTriangle = 8f;

    /// <summary>The level of detail to draw and whether to light it per vertex: the finest level whose
    /// mean triangle (facing the camera at the renderer's distance) covers enough pixels, and per vertex
    /// when that triangle is so small that lighting its corners gives each pixel what lighting the pixel would.</summary>
    private (int Level, bool PerVertex) Detail(SkinnedMeshCache.Entry entry)
    {
        var areas = entry.LevelAreas;
        if (areas.Length == 0 || areas[0] <= 0f) return (0, false);
        float distance = Vector3.Distance(Convention.Point(entry.Centre), _eye);
        if (distance <= entry.Radius) return (0, false);
        float pixels = _pixelsPerUnit / distance;
        float scale = pixels * pixels;
        int level = 0;
        while (level + 1 < areas.Length && areas[level] * scale < CoarserBelowPixelsPerTriangle) level++;
        return (level, areas[level] * scale < PerVertexPixelsPerTriangle);
    }

    /// <summary>A sphere (raylib space) holding every vertex of the renderer as it will be deformed
    /// this frame, found without deforming it: a skinned vertex is a weighted blend of its bones'
    /// transforms of one point of the mesh, so it lies in the union of the mesh's bounding sphere as each
    /// bone carries it.</summary>
    private (Vector3 Centre, float Radius) SkinnedBounds(SkinnedMeshRenderer r)
    {
        var source = r.SharedMesh!;
        var mesh = r.Mesh is { } shaped && shaped.Vertices.Length == source.Vertices.Length ? shaped : source;
        var (centre, radius) = Bounds(mesh);
        var bones = r.BoneMatrices;
        if (bones.Length == 0 || source.BoneWeights.Length != source.Vertices.Length)
        {
            var world = r.Transform.LocalToWorldMatrix;
            return (Convention.Point(Vector3.Transform(centre, world)), radius * MaxScale(world));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < bones.Length; i++)
        {
            var c = Vector3.Transform(centre, bones[i]);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        var mid = (min + max) * 0.5f;
        float reach = 0f;
        for (int i = 0; i < bones.Length; i++)
            reach = MathF.Max(reach, Vector3.Distance(Vector3.Transform(centre, bones[i]), mid) + radius * MaxScale(bones[i]));
        return (Convention.Point(mid), reach);
    }

    /// <summary>At least the longest a matrix stretches a unit vector: its Frobenius norm, never below
    /// its largest singular value (a loose sphere only culls a little less).</summary>
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 +
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 +
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);

    /// <summary>A character's light from the eye's side, as a multiple of the scene's ambient light. The rooms'
    /// lamps hang from the ceiling and light floors and tops; the faces and clothes turned to the player's
    /// camera would get the ambient light alone and read as silhouettes. Tied to the ambient light, the fill
    /// dims with the room (a power cut leaves characters dark, the emergency lighting tints them red).</summary>
    private const float CharacterFillPerAmbient = 2f;

    /// <summary>Ambient and fill together stop at this: a scene lit brightly all round needs no fill.</summary>
    private const float CharacterFillCeiling = 0.6f;

    private static Vector3 CharacterFill(Vector3 ambient) =>
        Vector3.Min(ambient * CharacterFillPerAmbient, Vector3.Max(new Vector3(CharacterFillCeiling) - ambient, Vector3.Zero));

    private readonly List<SkinnedMeshCache.Entry?> _skinnedEntries = new();
    private readonly List<int> _toDeform = new();
    private Task? _deforming;

    /// <summary>Characters to deform this frame from which they are deformed side by side on the thread
    /// pool, while this thread hands the opaque scene to the driver (see <see cref="AwaitSkinned"/>).</summary>
    internal static int DeformAsideFrom { get; set; } = 2;

    /// <summary>Readies this frame's skinned draws: their GPU meshes on this thread, their deformation (and
    /// the copy into the level each will draw) on the thread pool when there are several.</summary>
    private void BeginSkinned()
    {
        _skinnedEntries.Clear();
        _toDeform.Clear();
        for (int i = 0; i < _skinnedDraws.Count; i++)
        {
            var r = _skinnedDraws[i];
            var entry = Skinned.Begin(r, out bool deform);
            _skinnedEntries.Add(entry);
            if (entry is null || !deform) continue;
            if (r.IsSkinned) _toDeform.Add(i);
            else SkinnedMeshCache.Deform(r, entry);
        }
        if (_toDeform.Count == 0) return;
        if (_toDeform.Count < DeformAsideFrom)
        {
            foreach (int i in _toDeform) DeformOne(i);
            return;
        }
        _deforming = Task.Run(() => Parallel.For(0, _toDeform.Count, k => DeformOne(_toDeform[k])));
    }

    private void DeformOne(int i)
    {
        var entry = _skinnedEntries[i]!;
        SkinnedMeshCache.Deform(_skinnedDraws[i], entry);
        SkinnedMeshCache.Copy(entry, Detail(entry).Level);
    }

    /// <summary>Waits for the deformation <see cref="BeginSkinned"/> set going.</summary>
    private void AwaitSkinned()
    {
        if (_deforming is not { } task) return;
        _deforming = null;
        task.GetAwaiter().GetResult();
    }

    private void DrawSkinned(SkinnedMeshRenderer r, SkinnedMeshCache.Entry? entry)
    {
        if (entry is null) return;
        var (directional, points, spots) = SelectLights(Convention.Point(entry.Centre), entry.Radius);
        var model = Convention.Model(Matrix4x4.Identity);
        var (level, perVertex) = Detail(entry);
        var folded = perVertex ? Vector3.Zero : BudgetLights(Convention.Point(entry.Centre), entry.Radius, directional, ref points, ref spots);
        foreach (var part in entry.Parts)
        {
            var m = r.GetMaterial(part.Sub.Material);
            var (color, emission, texture, scale) = m is not null
                ? (m.Color, m.EmissionColor, m.Texture, m.TextureScale)
                : Surface(r);
            if (part.Second && string.IsNullOrEmpty(texture)) continue;
            if (color.A <= 0f) continue;
            bool blended = part.Second || color.A < 0.999f;
            bool textured = _textures.TryGet(texture, out var tex);
            var shader = _shader.Get(directional, points, spots, lightmapMode: 0, textured, perVertex, fill: true);
            shader.BeginDraw();
            shader.SetLights(CollectionsMarshal.AsSpan(_frameLights), _selectedIndex.AsSpan(0, directional + points + spots));
            shader.SetAmbient(_shader.Ambient + folded);
            shader.SetSurface(scale, emission, Color.White);
            shader.SetFill(CharacterFill(_shader.Ambient));
            _material.Shader = shader.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convention.ToRaylib(color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? tex : _white;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _white;
            if (blended) Rlgl.DisableDepthMask();
            Raylib.DrawMesh(SkinnedMeshCache.Filled(entry, part, level), _material, model);
            if (blended) Rlgl.EnableDepthMask();
        }
        DrawnRenderers++;
    }
}
