namespace Dravik.Manager;

/// <summary>The per-character material copies of a worn mesh, so that dressing one character never
/// recolours another that wears the same part.</summary>
public static class CharacterMaterials
{
    public static List<Material> Of(SkinnedMeshRenderer renderer) => renderer.Materials.ToList();
}
