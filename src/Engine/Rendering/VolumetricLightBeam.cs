namespace Engine;

/// <summary>A visible cone of light along its object's +Z (a lamp's beam in dusty air), drawn additively.</summary>
public sealed class VolumetricLightBeam : Component
{
    public Color Color = new(1f, 0.95f, 0.8f, 0.25f);

    /// <summary>Metres from the source to the end of the beam.</summary>
    public float Length = 6f;

    /// <summary>Full cone angle in degrees.</summary>
    public float SpotAngle = 35f;

    protected override void OnEnable() => Engine.Live<VolumetricLightBeam>().Add(this);
    protected override void OnDisable() => Engine.Live<VolumetricLightBeam>().Remove(this);
}
