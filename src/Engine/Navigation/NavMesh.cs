using System.Numerics;

namespace Engine;

/// <summary>
/// Path and nearest-point queries on the current engine's navigation mesh (<see cref="NavigationSystem"/>).
/// The mesh has one area, "Walkable" (bit 0 of an area mask); a mask without bit 0 finds nothing.
/// A query made while the mesh is out of date rebuilds it first.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 1;

    private static NavigationSystem Sys => GameEngine.Current.System<NavigationSystem>();

    /// <summary>
    /// Fills <paramref name="path"/> from <paramref name="source"/> to <paramref name="target"/>. Invalid when the
    /// source is farther than <see cref="NavigationSystem.QueryDistance"/> from the mesh; Partial when the target
    /// is not on the mesh within that distance in the source's connected part (the path then ends at the nearest
    /// reachable point). Returns false only for Invalid.
    /// </summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path) =>
        Sys.CalculatePath(source, target, areaMask, path);

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> metres (3D).</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        Sys.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);
}
