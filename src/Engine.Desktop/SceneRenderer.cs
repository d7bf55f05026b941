using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws the 3D scene through the main camera (<see cref="Camera.Main"/>): mesh renderers with the
/// scene shader, then lines, 3D text and particles. Only renderers on layers in the camera's culling
/// mask whose bounding spheres reach into the view are drawn; opaque ones first (near to far), then skinned
/// ones, then translucent ones (colour alpha below 1) far to near. There is no separate depth pass:
/// under software GL drawing every opaque renderer twice cost the window thread more than the shading
/// it saved, with the large surfaces lit per vertex and the draws near to far.
/// Window thread only.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly SceneShader _shader;
    private readonly MeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly EffectsDrawer _effects;
    private RlMaterial _material;
    private readonly Texture2D _white;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _translucent = new();
    private readonly List<SkinnedMeshRenderer> _skinnedDraws = new();
    private Camera? _camera;
    private Camera3D _view;
    private float _near, _far;
    private int _mask;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Mesh, MeshBounds> _bounds = new();

    /// <summary>A mesh's bounding sphere in its own space, for one version of it.</summary>
    private sealed record MeshBounds(int Version, Vector3 Centre, float Radius);

    private readonly PhaseClock _phases;

    public SceneRenderer(GameEngine engine, TextureCache textures, FontAtlas font, PhaseClock? phases = null)
    {
        _engine = engine;
        _phases = phases ?? new PhaseClock();
        _textures = textures;
        _shader = new SceneShader();
        _meshes = new MeshCache(engine.Log);
        _effects = new EffectsDrawer(textures, font);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[0].Texture;
    }

    /// <summary>Renderers drawn in the last frame (for tests).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Clears to the background colour and draws the scene into the current target.</summary>
    public void Draw(Camera? camera)
    {
        Prepare(camera);
        Render();
    }

    /// <summary>This frame's part that needs no drawing: the camera's view, the lights, and the renderers
    /// in view sorted for drawing. Kept apart from <see cref="Render"/> so the window can hand the
    /// rasteriser other work in between.</summary>
    public void Prepare(Camera? camera)
    {
        DrawnRenderers = 0;
        AwaitSkinned();
        _meshes.BeginFrame();
        BeginSkinnedFrame();
        _opaque.Clear();
        _translucent.Clear();
        _skinnedDraws.Clear();
        _camera = camera;
        if (camera is null) return;

        var settings = _engine.RenderSettings;
        var t = camera.Transform;
        var eye = t.Position;
        var view = new Camera3D
        {
            Position = Convention.Point(eye),
            Target = Convention.Point(eye + t.Forward),
            Up = Convention.Direction(t.Up),
            FovY = Math.Clamp(camera.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        _view = view;
        _near = MathF.Max(0.001f, camera.NearClip);
        _far = MathF.Max(camera.NearClip + 0.01f, camera.FarClip);
        _eye = view.Position;
        _pixelsPerUnit = _engine.Screen.Height * 0.5f / MathF.Tan(view.FovY * 0.5f * MathF.PI / 180f);
        _shader.SetFrame(view.Position, settings);
        CollectLights();

        int mask = _mask = camera.CullingMask;
        var frustum = Frustum.Of(view, camera, _engine.Screen.Width, _engine.Screen.Height);
        var renderers = _engine.Live<MeshRenderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r is SkinnedMeshRenderer { SharedMesh: not null } skinned)
            {
                if (skinned.SharedMesh.Vertices.Length == 0) continue;
                // Culled before it is deformed: a character out of view costs neither the skinning nor its triangles.
                var (c, rad) = SkinnedBounds(skinned);
                if (frustum.Intersects(c, rad)) _skinnedDraws.Add(skinned);
                continue;
            }
            var mesh = r.Mesh ?? PrimitiveMeshes.Get(r.Shape);
            if (mesh is null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (centre, radius) = Bounds(mesh);
            var scale = r.Transform.LossyScale;
            float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var grid = Grid(mesh, scale);
            var draw = new DrawItem(r, grid is { } g ? g.Mesh : mesh, world, Convention.Point(Vector3.Transform(centre, world)), radius * maxScale, 0f,
                grid is { } h ? h.Half : Vector3.Zero);
            if (!frustum.Intersects(draw.Centre, draw.Radius)) continue;
            if (Surface(r).Color.A < 0.999f)
            {
                _translucent.Add(draw with { Distance = Vector3.DistanceSquared(r.Transform.Position, eye) });
                continue;
            }
            // Near to far: the depth test then turns away most hidden fragments before they are shaded.
            _opaque.Add(draw with { Distance = MathF.Max(0f, Vector3.Distance(draw.Centre, view.Position) - draw.Radius) });
        }
        _opaque.Sort(s_nearFirst);
        if (_translucent.Count > 1) _translucent.Sort(s_farFirst);
        BeginSkinned();
    }

    /// <summary>Clears to the background colour and draws what <see cref="Prepare"/> found into the
    /// current target.</summary>
    public void Render()
    {
        Raylib.ClearBackground(Convention.ToRaylib(_engine.RenderSettings.BackgroundColor with { A = 1f }));
        if (_camera is null) return;
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        for (int i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i]);
        Submission.Flush();
        _phases.End(FramePhase.Opaque);
        // Characters after the opaque scene: the depths are then all there, so a character behind a wall
        // is turned away pixel by pixel before it is shaded, and its blended layers blend over what is
        // really behind them.
        AwaitSkinned();
        for (int i = 0; i < _skinnedDraws.Count; i++) DrawSkinned(_skinnedDraws[i], _skinnedEntries[i]);
        _phases.End(FramePhase.Characters);
        if (_translucent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _translucent.Count; i++) DrawRenderer(_translucent[i]);
            Rlgl.EnableDepthMask();
        }

        _effects.Draw(_engine, _camera, _view, _mask);
        Raylib.EndMode3D();
        _phases.End(FramePhase.Translucent);
        _camera = null;
    }

    /// <summary>A renderer to draw this frame: its mesh, local-to-world matrix, bounding sphere (raylib
    /// space) and sort distance; for a box or plane drawn on a grid, its half extents in its own space (else zero).</summary>
    private readonly record struct DrawItem(MeshRenderer Renderer, Engine.Mesh Mesh, Matrix4x4 World, Vector3 Centre, float Radius, float Distance, Vector3 GridHalf)
    {
        public bool Grid => GridHalf != Vector3.Zero;
    }

    private static readonly Engine.Mesh s_box = PrimitiveMeshes.Get(PrimitiveShape.Box)!;
    private static readonly Engine.Mesh s_plane = PrimitiveMeshes.Get(PrimitiveShape.Plane)!;

    private static readonly Comparison<DrawItem> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>The scene's programs compiled so far (tests).</summary>
    internal int Programs => _shader.Programs;

    private void DrawRenderer(in DrawItem d)
    {
        var r = d.Renderer;
        if (!_meshes.TryGet(d.Mesh, out var gpu)) return;

        int lightmapMode = 0;
        var tint = Color.White;
        var lightmapTexture = _white;
        if (r.LightmapIndex >= 0 && _engine.Service<LightmapSettings>().Get(r.LightmapIndex) is { } lm)
        {
            tint = lm.Tint;
            lightmapMode = _textures.TryGet(lm.Texture, out lightmapTexture) ? 2 : 1;
            if (lightmapMode == 1) lightmapTexture = _white;
        }
        var surface = Surface(r);
        bool textured = _textures.TryGet(surface.Texture, out var tex);
        var (directional, points, spots) = SelectLights(d.Centre, d.Radius);
        bool perVertex = d.Grid && spots == 0 && LampsStandOff(d.World, d.GridHalf, directional, points);
        // Lit per vertex, every light costs only at the corners; a light-map texture would scale the folded light.
        var folded = perVertex || lightmapMode == 2 ? Vector3.Zero : BudgetLights(d.Centre, d.Radius, directional, ref points, ref spots);
        // A light map's tint alone is the light the lights add to, as the ambient light is without one: the
        // ambient program draws it with the tint as its ambient light, so the driver holds no program of
        // its own for it (each costs about a megabyte of the driver's memory).
        var shader = _shader.Get(directional, points, spots, lightmapMode == 1 ? 0 : lightmapMode, textured, perVertex);
        shader.BeginDraw();
        shader.SetLights(CollectionsMarshal.AsSpan(_frameLights), _selectedIndex.AsSpan(0, directional + points + spots));
        if (lightmapMode == 1) shader.SetAmbient(SceneShader.Rgb(tint) + folded);
        else shader.SetAmbient(_shader.Ambient + folded);
        shader.SetSurface(surface.TextureScale, surface.Emission, tint);
        _material.Shader = shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convention.ToRaylib(surface.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? tex : _white;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = lightmapTexture;
        Raylib.DrawMesh(gpu, _material, Convention.Model(d.World));
        DrawnRenderers++;
    }

    /// <summary>The renderer's shared material when it has one, else its own fields.</summary>
    private static (Color Color, Color Emission, string Texture, Vector2 TextureScale) Surface(MeshRenderer r) =>
        r.SharedMaterial is { } m ? (m.Color, m.EmissionColor, m.Texture, m.TextureScale) : (r.Color, r.Emission, r.Texture, r.TextureScale);

    private (Vector3 Centre, float Radius) Bounds(Engine.Mesh mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Centre, b.Radius);
        var (min, max) = mesh.Bounds();
        b = new MeshBounds(mesh.Version, (min + max) * 0.5f, (max - min).Length() * 0.5f);
        _bounds.AddOrUpdate(mesh, b);
        return (b.Centre, b.Radius);
    }

    public void Dispose()
    {
        _material.Shader = default;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
        _meshes.Dispose();
        DisposeSkinned();
        _effects.Dispose();
    }
}
