using System.Numerics;

namespace Engine;

/// <summary>Result of a nearest-point query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh (world space).</summary>
    public Vector3 Position;

    /// <summary>Metres from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Always up: the mesh is made of level floors.</summary>
    public Vector3 Normal;

    public bool Hit;
}
