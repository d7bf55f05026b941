using System.Numerics;

namespace Engine;

/// <summary>One live particle. Position and velocity are in world space or in the system's local space,
/// as its <see cref="ParticleSystem.SimulationSpace"/> says.</summary>
public struct Particle
{
    public Vector3 Position;

    /// <summary>Metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Metres across.</summary>
    public float Size;

    public Color Color;

    /// <summary>Degrees, about the view direction.</summary>
    public float Rotation;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
