using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws the 3D scene through the main camera (<see cref="Camera.Main"/>): mesh renderers with the
/// scene shader, then lines, 3D text and particles. Only renderers on layers in the camera's culling
/// mask are drawn; opaque ones first, then translucent ones (colour alpha below 1) far to near.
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
    private readonly List<(MeshRenderer Renderer, float Distance)> _translucent = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Mesh, MeshBounds> _bounds = new();

    /// <summary>A mesh's bounding sphere in its own space, for one version of it.</summary>
    private sealed record MeshBounds(int Version, Vector3 Centre, float Radius);

    public SceneRenderer(GameEngine engine, TextureCache textures, FontAtlas font)
    {
        _engine = engine;
        _textures = textures;
        _shader = new SceneShader();
        _meshes = new MeshCache(engine.Log);
        _effects = new EffectsDrawer(textures, font);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _white = _material.Maps[0].Texture;
    }

    /// <summary>Renderers drawn in the last frame (for tests).</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Clears to the background colour and draws the scene into the current target.</summary>
    public void Draw(Camera? camera)
    {
        var settings = _engine.RenderSettings;
        Raylib.ClearBackground(Convention.ToRaylib(settings.BackgroundColor with { A = 1f }));
        DrawnRenderers = 0;
        _meshes.BeginFrame();
        BeginSkinnedFrame();
        if (camera is null) return;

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
        Rlgl.SetClipPlanes(MathF.Max(0.001f, camera.NearClip), MathF.Max(camera.NearClip + 0.01f, camera.FarClip));
        Raylib.BeginMode3D(view);
        _shader.SetFrame(view.Position, settings);
        CollectLights();

        int mask = camera.CullingMask;
        _translucent.Clear();
        foreach (var r in _engine.Live<MeshRenderer>().Items)
        {
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r is SkinnedMeshRenderer { SharedMesh: not null } skinned)
            {
                DrawSkinned(skinned);
                continue;
            }
            if (Surface(r).Color.A < 0.999f)
            {
                _translucent.Add((r, Vector3.DistanceSquared(r.Transform.Position, eye)));
                continue;
            }
            DrawRenderer(r);
        }
        if (_translucent.Count > 0)
        {
            _translucent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _translucent) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }

        _effects.Draw(_engine, camera, view, mask);
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh ?? PrimitiveMeshes.Get(r.Shape);
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;

        var world = r.Transform.LocalToWorldMatrix;
        var (centre, radius) = Bounds(mesh);
        var scale = r.Transform.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        SelectLights(Convention.Point(Vector3.Transform(centre, world)), radius * maxScale);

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
        _shader.SetSurface(surface.TextureScale, surface.Emission, lightmapMode, tint);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convention.ToRaylib(surface.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.TryGet(surface.Texture, out var tex) ? tex : _white;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = lightmapTexture;
        Raylib.DrawMesh(gpu, _material, Convention.Model(world));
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
