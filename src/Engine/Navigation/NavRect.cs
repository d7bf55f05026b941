using System.Numerics;

namespace Engine;

/// <summary>
/// One convex walkable region of a baked mesh: a flat axis-aligned rectangle of grid cells at height
/// <see cref="Y"/>, with its portals to neighbouring regions.
/// </summary>
internal struct NavRect
{
    public float MinX, MinZ, MaxX, MaxZ, Y;
    public int Component;
    public int FirstPortal, PortalCount;

    public readonly Vector3 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, MinX, MaxX), Y, Math.Clamp(p.Z, MinZ, MaxZ));

    public readonly bool ContainsXZ(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}

/// <summary>A shared edge between two regions, seen from the region that owns it.</summary>
internal struct NavPortal
{
    public int To;

    /// <summary>Ends of the shared edge (world x, z) and its height.</summary>
    public Vector2 A, B;

    public float Y;
}
