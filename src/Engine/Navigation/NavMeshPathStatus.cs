namespace Engine;

/// <summary>Outcome of a path query; the numbers are stored by game code.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete = 0,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the mesh.</summary>
    Invalid = 2,
}
