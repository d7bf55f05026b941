namespace Engine;

/// <summary>
/// The surface of a collider: how much it resists sliding and how much it bounces. Shared by reference
/// between colliders and never changed once made, so handing one to many colliders is safe. Two touching
/// bodies use the larger friction and the larger bounce of the pair.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>What a collider without a material of its own has: the physics library's own defaults, so a
    /// scene that names no material behaves as it always did.</summary>
    public static PhysicsMaterial Default { get; } = new("Default", 0.2f, 0f);

    public PhysicsMaterial(string name, float friction, float bounciness)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a physics material needs a name", nameof(name));
        if (!float.IsFinite(friction) || friction < 0f) throw new ArgumentOutOfRangeException(nameof(friction), friction, "friction is 0 or more");
        if (!float.IsFinite(bounciness) || bounciness < 0f || bounciness > 1f)
            throw new ArgumentOutOfRangeException(nameof(bounciness), bounciness, "bounciness is from 0 to 1");
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }

    /// <summary>Coefficient of friction; 0 slides freely.</summary>
    public float Friction { get; }

    /// <summary>Restitution from 0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness { get; }

    public override string ToString() => Name;
}
