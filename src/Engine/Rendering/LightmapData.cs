namespace Engine;

/// <summary>One baked light map: a texture laid over the second UV set, and/or a tint. Either lights
/// the renderers that use it in place of the ambient light.</summary>
public sealed class LightmapData
{
    /// <summary>Resource path of the light-map texture, or empty for a plain tint.</summary>
    public string Texture = "";

    /// <summary>Multiplies the texture (or is the baked light itself without a texture). Components
    /// above 1 brighten.</summary>
    public Color Tint = Color.White;
}
