namespace Engine;

/// <summary>A bloom post effect on a camera: pixels brighter than <see cref="Threshold"/> are blurred
/// and added back. Drawn only while the component is enabled and its camera is the main one.</summary>
public sealed class Bloom : Component
{
    /// <summary>Brightness (0..1, the largest colour channel) above which a pixel glows.</summary>
    public float Threshold = 0.8f;

    /// <summary>Strength of the added glow; 0 shows nothing.</summary>
    public float Intensity = 1f;

    /// <summary>Blur spread in pixels of the half-size glow image.</summary>
    public float BlurSize = 2f;

    /// <summary>Blur passes; more spreads the glow further. Clamped to 1..8 when drawn.</summary>
    public int BlurIterations = 2;
}
