namespace Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide lighting and fog. A scene file's "settings" sets these fields.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight = new(0.35f, 0.36f, 0.4f);
    public bool Fog;
    public Color FogColor = new(0.5f, 0.52f, 0.55f);
    public FogMode FogMode = FogMode.Linear;
    public float FogStartDistance;
    public float FogEndDistance = 60f;
    public float FogDensity = 0.02f;
    public Color BackgroundColor = new(0.08f, 0.09f, 0.1f);
}
