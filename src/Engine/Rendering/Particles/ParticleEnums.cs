namespace Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted while the object moves on.</summary>
    World,
}

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along the object's +Z, spread
    /// by <see cref="ParticleSystem.ShapeAngle"/> degrees.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Sphere,

    /// <summary>From the object's position, along its +Z.</summary>
    Point,
}

public enum ParticleBlend
{
    /// <summary>Colours mix by alpha (smoke, dust, blood).</summary>
    Alpha,

    /// <summary>Colours add up (fire, sparks, glow).</summary>
    Additive,
}
