using System.Numerics;

namespace Engine;

/// <summary>One query hit: world point and surface normal, distance from the origin along the ray
/// (metres), and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for static geometry.</summary>
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public readonly Transform Transform => Collider.Transform;
    public readonly GameObject GameObject => Collider.GameObject;
}
