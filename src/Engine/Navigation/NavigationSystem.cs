using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The navigation service. It bakes one mesh from every live <see cref="NavMeshSurface"/> (floors of any
/// number of storeys are told apart by height) and the carving <see cref="NavMeshObstacle"/>s. It rebuilds
/// when a surface appears or goes, after a scene load, on <see cref="NavMeshSurface.BuildNavMesh"/>, and when a
/// carving obstacle appears, goes, moves or changes size (then only the obstacles are applied again; the
/// level's grid is kept). Level geometry that moves is not noticed. A rebuild waits for the next query or
/// navigation phase.
///
/// Agents move in the engine's animation phase (after Update and the tasks, before LateUpdate;
/// <see cref="Order"/> -50: after physics, before the animators). Path requests made since the last phase
/// are resolved first, then every agent steers, avoids the others, moves and is kept on the mesh. Agents are
/// handled in the order they were enabled, so runs are reproducible.
/// </summary>
public sealed partial class NavigationSystem : EngineSystem
{
    /// <summary>How far (metres, 3D) a point may lie from the mesh and still count as on it: query starts and
    /// ends, and agents placed on enable or warp.</summary>
    public const float QueryDistance = 1f;

    private readonly List<NavSolid> _solids = new();
    private readonly List<NavSolid> _obstacles = new();
    private NavGrid? _static;
    private NavBakeSettings _staticSettings;
    private NavMeshData? _data;
    private bool _dirty = true;
    private bool _staticDirty = true;

    private readonly record struct PlanKey(int StartRect, Vector3 Start, Vector3 Target);

    // This frame's answers, for the mesh of build _planBuild.
    private readonly Dictionary<PlanKey, int> _plans = new();
    private readonly List<(bool Found, NavMeshPath Path)> _planAnswers = new();
    private int _plansUsed;
    private int _planFrame = -1;
    private int _planBuild = -1;

    public override int Order => -50;

    /// <summary>Bumped at every rebuild.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Regions of the current mesh (for diagnostics and benchmarks).</summary>
    public int RegionCount => Data.Rects.Length;

    internal NavMeshData Data
    {
        get
        {
            EnsureBuilt();
            return _data!;
        }
    }

    /// <summary>Asks for a rebuild of everything (level geometry included) before the next query or navigation phase.</summary>
    public void MarkDirty() => _dirty = _staticDirty = true;

    /// <summary>Only carving obstacles changed: the level's grid is reused.</summary>
    internal void MarkObstaclesDirty() => _dirty = true;

    public override void SceneLoaded(Scene scene) => MarkDirty();

    public override void BeginFrame() => CheckObstacles();

    public override void Animate()
    {
        CheckObstacles();
        EnsureBuilt();
        StepAgents(Engine.Time.Delta);
    }

    /// <summary>Rebuilds now if anything changed.</summary>
    public void EnsureBuilt()
    {
        if (!_dirty && _data is not null) return;
        _dirty = false;
        var settings = NavBakeSettings.Default;
        var surfaces = Engine.Live<NavMeshSurface>().Items;
        if (surfaces.Count > 0) settings = surfaces[0].Settings;
        if (_staticDirty || _static is null || settings != _staticSettings)
        {
            _solids.Clear();
            foreach (var s in surfaces) CollectSolids(s.Transform);
            int lost = _solids.Count(x => !x.IsFinite);
            if (lost > 0) Engine.Log.Warn($"Navigation: {lost} piece(s) of level geometry lie nowhere a float can hold and are left out of the bake");
            _static = NavMeshBuilder.BuildStatic(_solids, settings);
            if (_static.Cell > settings.Sanitized().CellSize * 1.001f)
                Engine.Log.Warn(string.Create(CultureInfo.InvariantCulture,
                    $"Navigation: the walkable area is too large for {settings.CellSize:0.###} m cells; baked with {_static.Cell:0.###} m"));
            _staticSettings = settings;
            _staticDirty = false;
            _solids.Clear();
        }
        _obstacles.Clear();
        foreach (var o in Engine.Live<NavMeshObstacle>().Items)
        {
            if (!o.Carving) continue;
            o.MarkBaked();
            _obstacles.Add(o.ToSolid());
        }
        _data = NavMeshBuilder.Finish(_static, _obstacles, settings);
        BuildCount++;
        foreach (var a in Engine.Live<NavMeshAgent>().Items) a.MeshRebuilt();
    }

    private void CheckObstacles()
    {
        foreach (var o in Engine.Live<NavMeshObstacle>().Items)
            if (o.NeedsRebake()) _dirty = true;
        // An obstacle that was baked and has gone marks itself (see NavMeshObstacle.OnDisable).
    }

    /// <summary>Every renderer (shown or hidden) and every enabled solid box collider on an active object under
    /// <paramref name="t"/>, except under agents, obstacles and rigid bodies (they move). Boxes, box colliders,
    /// planes and meshes (by their bounds) offer their top as floor; spheres, capsules and cylinders only block.</summary>
    private void CollectSolids(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<NavMeshAgent>() is not null || go.GetComponent<NavMeshObstacle>() is not null
            || go.GetComponent<Rigidbody>() is not null) return;
        foreach (var r in go.GetComponents<MeshRenderer>())
        {
            if (r is SkinnedMeshRenderer) continue; // a character's skin moves with it
            if (ShapeBounds(r, out var min, out var max, out bool walkable))
                _solids.Add(new NavSolid(t.LocalToWorldMatrix, min, max, walkable));
        }
        foreach (var b in go.GetComponents<BoxCollider>())
        {
            if (b.Enabled && !b.IsTrigger)
                _solids.Add(new NavSolid(t.LocalToWorldMatrix, b.Center - b.Size * 0.5f, b.Center + b.Size * 0.5f, true));
        }
        foreach (var child in t.Children) CollectSolids(child);
    }

    private static bool ShapeBounds(MeshRenderer r, out Vector3 min, out Vector3 max, out bool walkable)
    {
        walkable = true;
        min = new Vector3(-0.5f);
        max = new Vector3(0.5f);
        switch (r.Shape)
        {
            case PrimitiveShape.Box:
                return true;
            case PrimitiveShape.Plane:
                min = new Vector3(-5f, 0f, -5f);
                max = new Vector3(5f, 0f, 5f);
                return true;
            case PrimitiveShape.Sphere:
                walkable = false;
                return true;
            case PrimitiveShape.Capsule:
            case PrimitiveShape.Cylinder:
                walkable = false;
                min = new Vector3(-0.5f, -1f, -0.5f);
                max = new Vector3(0.5f, 1f, 0.5f);
                return true;
            default:
                if (r.Mesh is null || r.Mesh.Vertices.Length == 0) return false;
                (min, max) = r.Mesh.Bounds();
                return true;
        }
    }

    internal bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var data = Data;
        if ((areaMask & NavMesh.WalkableArea) == 0 || !data.Nearest(source, QueryDistance, -1, out int sr, out var sp))
            return false;
        return Plan(data, sr, sp, target, path);
    }

    /// <summary>Plans from a point already on the mesh (region <paramref name="startRect"/>). The same question
    /// asked again in one frame on the same mesh gets the answer already found: a zombie asks for the way to
    /// its goal in its update and its agent asks the same in the navigation phase.</summary>
    internal bool Plan(NavMeshData data, int startRect, Vector3 start, Vector3 target, NavMeshPath path)
    {
        var key = new PlanKey(startRect, start, target);
        if (_planFrame != Engine.Time.FrameCount || _planBuild != BuildCount)
        {
            _planFrame = Engine.Time.FrameCount;
            _planBuild = BuildCount;
            _plans.Clear();
            _plansUsed = 0;
        }
        else if (_plans.TryGetValue(key, out int known))
        {
            var (found, answer) = _planAnswers[known];
            path.CopyFrom(answer);
            return found;
        }
        bool ok = Search(data, startRect, start, target, path);
        if (_plansUsed == _planAnswers.Count) _planAnswers.Add((false, new NavMeshPath()));
        var kept = _planAnswers[_plansUsed].Path;
        kept.CopyFrom(path);
        _planAnswers[_plansUsed] = (ok, kept);
        _plans[key] = _plansUsed++;
        return ok;
    }

    private bool Search(NavMeshData data, int startRect, Vector3 start, Vector3 target, NavMeshPath path)
    {
        path.ClearCorners();
        int component = data.Rects[startRect].Component;
        var status = NavMeshPathStatus.Complete;
        if (!data.Nearest(target, QueryDistance, component, out int er, out var ep))
        {
            status = NavMeshPathStatus.Partial;
            data.Nearest(target, float.MaxValue, component, out er, out ep);
        }
        if (!data.FindCorners(startRect, start, er, ep, path.CornerList)) return false;
        path.Status = status;
        return true;
    }

    internal bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { Position = p, Distance = float.PositiveInfinity, Normal = Vector3.UnitY };
        if ((areaMask & NavMesh.WalkableArea) == 0 || !(maxDistance >= 0f)) return false;
        if (!Data.Nearest(p, maxDistance, -1, out _, out var point)) return false;
        hit.Position = point;
        hit.Distance = Vector3.Distance(p, point);
        hit.Hit = true;
        return true;
    }

}
