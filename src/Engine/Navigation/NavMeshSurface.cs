namespace Engine;

/// <summary>
/// Marks a root of static level geometry to walk on. Every renderer (hidden ones too) and every enabled
/// non-trigger box collider on an active object below it, this object included, is baked: the top of a box,
/// plane or mesh (by its bounds) is floor wherever <see cref="AgentHeight"/> of free space lies above it;
/// spheres, capsules and cylinders only block. Objects with a <see cref="NavMeshAgent"/>,
/// <see cref="NavMeshObstacle"/> or <see cref="Rigidbody"/> are left out with their children, so doors and
/// loose props must carry an obstacle (or sit outside the root). Boxes turned only about the vertical axis
/// bake exactly; tilted ones by their world bounds.
/// Several surfaces (one per floor, or one for a whole building) make one mesh; the first live surface's
/// sizes are used. Change geometry, then call <see cref="BuildNavMesh"/>.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Metres per grid cell: the precision of edges.</summary>
    public float CellSize = NavBakeSettings.Default.CellSize;

    /// <summary>Metres kept clear of walls and edges.</summary>
    public float AgentRadius = NavBakeSettings.Default.AgentRadius;

    /// <summary>Free height needed above a floor, metres.</summary>
    public float AgentHeight = NavBakeSettings.Default.AgentHeight;

    /// <summary>Largest height difference between neighbouring floor cells that still connects them, metres.</summary>
    public float StepHeight = NavBakeSettings.Default.StepHeight;

    internal NavBakeSettings Settings => new(CellSize, AgentRadius, AgentHeight, StepHeight);

    /// <summary>Rebuilds the mesh before the next query or navigation phase.</summary>
    public void BuildNavMesh() => Engine.System<NavigationSystem>().MarkDirty();

    protected override void OnEnable()
    {
        Engine.Live<NavMeshSurface>().Add(this);
        BuildNavMesh();
    }

    protected override void OnDisable()
    {
        Engine.Live<NavMeshSurface>().Remove(this);
        BuildNavMesh();
    }
}
