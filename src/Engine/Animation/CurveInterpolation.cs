namespace Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys (rotations: normalised lerp).</summary>
    Linear,

    /// <summary>Cubic through the keys with tangents from the neighbouring keys (wrapping on looped clips).</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key (switches such as "GameObject.active").</summary>
    Constant,
}
