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

    private SkinnedMeshCache Skinned => _skinnedCache ??= new SkinnedMeshCache(_engine.Log);

    /// <summary>Vertices deformed in the last frame.</summary>
    public int SkinnedVertices => _skinnedCache?.SkinnedVertices ?? 0;

    private void BeginSkinnedFrame() => _skinnedCache?.BeginFrame();

    private void DisposeSkinned() => _skinnedCache?.Dispose();

    private void DrawSkinned(SkinnedMeshRenderer r)
    {
        var entry = Skinned.Get(r);
        if (entry is null) return;
        var (directional, points, spots) = SelectLights(Convention.Point(entry.Centre), entry.Radius);
        var model = Convention.Model(Matrix4x4.Identity);
        foreach (var part in entry.Parts)
        {
            var m = r.GetMaterial(part.Material);
            var (color, emission, texture, scale) = m is not null
                ? (m.Color, m.EmissionColor, m.Texture, m.TextureScale)
                : Surface(r);
            if (part.Second && string.IsNullOrEmpty(texture)) continue;
            if (color.A <= 0f) continue;
            bool blended = part.Second || color.A < 0.999f;
            bool textured = _textures.TryGet(texture, out var tex);
            var shader = _shader.Get(directional, points, spots, lightmapMode: 0, textured);
            shader.BeginDraw();
            shader.SetLights(CollectionsMarshal.AsSpan(_frameLights), _selectedIndex);
            shader.SetSurface(scale, emission, Color.White);
            _material.Shader = shader.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convention.ToRaylib(color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? tex : _white;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _white;
            if (blended) Rlgl.DisableDepthMask();
            Raylib.DrawMesh(part.Gpu, _material, model);
            if (blended) Rlgl.EnableDepthMask();
        }
        DrawnRenderers++;
    }
}
