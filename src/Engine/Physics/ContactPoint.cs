using System.Numerics;

namespace Engine;

/// <summary>A contact between two colliders: world point, and the normal pointing from the other collider
/// towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider, float Separation);
