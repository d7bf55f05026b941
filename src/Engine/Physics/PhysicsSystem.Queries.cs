using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

// Ray casts, sphere casts and overlap tests against the world as last stepped (plus colliders added
// since). Rules shared by all: the layer mask selects colliders by their object's layer; triggers are
// reported unless the query (or the global switch) says otherwise; a collider that contains the
// ray's origin (or overlaps the sphere at its start) is never reported; colliders on or below the
// `exclude` transform are skipped, so a caller can leave out its own body.
public sealed partial class PhysicsSystem
{
    private int _qMask;
    private bool _qTriggers;
    private Transform? _qExclude;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private readonly List<IDynamicTreeProxy> _queryProxies = new();

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Transform? exclude)
    {
        EnsureTopology();
        _qMask = layerMask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qExclude = exclude;
    }

    private bool Accept(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accept(s.Owner);

    private bool Accept(Collider c)
    {
        if (c.Host is null || (_qMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        return _qExclude is null || !c.Transform.IsChildOf(_qExclude);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Transform? exclude)
    {
        hit = default;
        if (_disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers, exclude);
        var dir = Vector3.Normalize(direction);
        _rayPre ??= Accept;
        _rayPost ??= static r => r.Lambda > 0f;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        if (!Tree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = SafeNormal(normal.ToV(), dir),
            Distance = lambda,
            Collider = ((IColliderShape)proxy!).Owner,
        };
        return true;
    }

    /// <summary>Every collider along the ray (its nearest hit each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Transform? exclude)
    {
        if (_disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        BeginQuery(layerMask, triggers, exclude);
        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryProxies.Clear();
        Tree.Query(_queryProxies, in o, in d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _queryProxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            var owner = ((IColliderShape)proxy).Owner;
            int existing = hits.FindIndex(h => ReferenceEquals(h.Collider, owner));
            var hit = new RaycastHit { Point = origin + dir * lambda, Normal = SafeNormal(normal.ToV(), dir), Distance = lambda, Collider = owner };
            if (existing < 0) hits.Add(hit);
            else if (lambda < hits[existing].Distance) hits[existing] = hit;
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Transform? exclude)
    {
        hit = default;
        if (_disposed || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, triggers, exclude);
        var dir = Vector3.Normalize(direction);
        var pos = origin.ToJ();
        var d = dir.ToJ();
        _sweepPre ??= Accept;
        _sweepPost ??= static r => r.Lambda > 0f;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        if (!Tree.SweepCastSphere(radius, in pos, in d, max, _sweepPre, _sweepPost, out var proxy, out _, out var onShape, out var normal, out float lambda))
            return false;
        hit = new RaycastHit
        {
            Point = onShape.ToV(),
            Normal = SafeNormal(normal.ToV(), dir),
            Distance = lambda,
            Collider = ((IColliderShape)proxy!).Owner,
        };
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Transform? exclude)
    {
        if (_disposed) return Array.Empty<Collider>();
        var found = new List<Collider>();
        Overlap(center, radius, layerMask, triggers, exclude, found, stopAtFirst: false);
        return found.ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Transform? exclude)
    {
        if (_disposed) return false;
        var found = new List<Collider>(1);
        Overlap(center, radius, layerMask, triggers, exclude, found, stopAtFirst: true);
        return found.Count > 0;
    }

    private void Overlap(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Transform? exclude,
        List<Collider> found, bool stopAtFirst)
    {
        BeginQuery(layerMask, triggers, exclude);
        radius = MathF.Max(radius, 0f);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _queryProxies.Clear();
        Tree.Query(_queryProxies, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var ori = new JQuaternion(0, 0, 0, 1);
        var pos = center.ToJ();
        foreach (var proxy in _queryProxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            var owner = ((IColliderShape)proxy).Owner;
            if (found.Contains(owner)) continue;
            var host = owner.Host!;
            var bodyOri = host.Orientation;
            var bodyPos = host.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in ori, in bodyOri, in pos, in bodyPos)) continue;
            found.Add(owner);
            if (stopAtFirst) return;
        }
    }

    /// <summary>Surface normals face back along the query.</summary>
    private static Vector3 SafeNormal(Vector3 n, Vector3 dir)
    {
        if (n.LengthSquared() < 1e-12f) return -dir;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }
}
