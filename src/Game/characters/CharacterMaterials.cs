using Engine;

namespace Dravik.Manager;

/// <summary>The per-character material copies of a worn mesh, so that dressing one character never
/// recolours another that wears the same part.</summary>
public static class CharacterMaterials
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshRenderer, List<Material>> s_own = new();

    public static List<Material> Of(MeshRenderer renderer)
    {
        if (s_own.TryGetValue(renderer, out var list)) return list;
        list = new List<Material>();
        if (renderer.SharedMaterial is { } shared)
        {
            var copy = new Material
            {
                Name = shared.Name,
                Shader = shared.Shader,
                Color = shared.Color,
                EmissionColor = shared.EmissionColor,
                Texture = shared.Texture,
                TextureScale = shared.TextureScale,
            };
            renderer.SharedMaterial = copy;
            list.Add(copy);
        }
        s_own.Add(renderer, list);
        return list;
    }
}
