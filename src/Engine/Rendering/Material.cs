using System.Numerics;

namespace Engine;

/// <summary>
/// A surface shared by every renderer that points at it (<see cref="MeshRenderer.SharedMaterial"/>):
/// changing its colours recolours them all at once. Loaded by resource path from a ".material" file,
/// a YAML mapping of these fields ("Lightmap Material/Lamp").
/// </summary>
public sealed class Material
{
    public const string Extension = ".material";

    public string Name = "";

    /// <summary>The shading model's name; the drawing host lights every material alike.</summary>
    public string Shader = "Standard";

    /// <summary>Main colour; alpha below 1 draws translucent.</summary>
    public Color Color = Color.White;

    /// <summary>Light given off, added after lighting; components above 1 glow brighter.</summary>
    public Color EmissionColor = Color.Black;

    /// <summary>Resource path of a texture, or empty.</summary>
    public string Texture = "";

    public Vector2 TextureScale = Vector2.One;

    /// <summary>A copy that can change without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    internal static Material Load(GameEngine engine, string file, string path)
    {
        var map = YamlFiles.LoadMapping(file);
        var material = new Material { Name = System.IO.Path.GetFileName(path) };
        new ValueReader(engine, file).ReadMembers(map, material, System.IO.Path.GetFileName(file), null);
        return material;
    }
}
