namespace Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light along its object's +Z (directional and spot) or around its position (point).</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Metres, for point and spot lights.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle in degrees, for spot lights.</summary>
    public float SpotAngle = 30f;

    protected override void OnEnable() => Engine.Live<Light>().Add(this);
    protected override void OnDisable() => Engine.Live<Light>().Remove(this);
}
