using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Accept(Collider c)
    {
        if (c.Host is null || (_qMask & (1 << (c.WorldLayer & 31))) == 0) return false;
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
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        if (!NearestRayHit(origin.ToJ(), dir.ToJ(), max, out var owner, out var normal, out float lambda)) return false;
        hit = new RaycastHit
        {
            Point = origin + dir * lambda,
            Normal = SafeNormal(normal.ToV(), dir),
            Distance = lambda,
            Collider = owner,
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

    /// <summary>
    /// The nearest accepted hit (lambda &gt; 0, so never a collider around the origin) below
    /// <paramref name="max"/>. Walks Jitter2's tree itself, nearest child first and pruned by the best
    /// hit so far.
    /// </summary>

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    [SkipLocalsInit]
    private bool NearestRayHit(JVector origin, JVector dir, float max, out Collider owner, out JVector normal, out float lambda)
    {
        owner = null!;
        normal = JVector.Zero;
        lambda = max;
        var nodes = Tree.Nodes;
        int root = Tree.Root;
        if ((uint)root >= (uint)nodes.Length) return false;
        var inv = new JVector(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        var best = new RayBest { Lambda = max };
        var ray = new VectorRay(origin, inv);
        if (nodes[root].IsLeaf)
        {
            if (ray.Enter(in nodes[root].ExpandedBox, max, out _)) TestLeaf(nodes[root].Proxy, origin, dir, inv, ref best);
            return Finish(in best, out owner, out normal, out lambda);
        }
        // Each entry keeps where the ray enters its box, so a box is tested once, and is dropped when
        // popped if a nearer hit was found since.
        Span<(int Node, float Enter)> stack = stackalloc (int, float)[128];
        int top = 0;
        if (!ray.Enter(in nodes[root].ExpandedBox, max, out float rootEnter)) return false;
        stack[top++] = (root, rootEnter);
        while (top > 0)
        {
            var (index, enter) = stack[--top];
            if (enter > best.Lambda) continue;
            ref readonly var node = ref nodes[index];
            // Two levels at a time: a child that is a leaf is tested itself, a child with children
            // through its two children (its own box holds nothing theirs do not), up to four boxes in
            // two eight-lane passes, so half as many steps down.
            ref readonly var left = ref nodes[node.Left];
            ref readonly var right = ref nodes[node.Right];
            int i0, i1, i2 = -1, i3 = -1;
            if (left.IsLeaf)
            {
                i0 = node.Left;
                if (right.IsLeaf)
                {
                    i1 = node.Right;
                }
                else
                {
                    i1 = right.Left;
                    i2 = right.Right;
                }
            }
            else
            {
                i0 = left.Left;
                i1 = left.Right;
                if (right.IsLeaf)
                {
                    i2 = node.Right;
                }
                else
                {
                    i2 = right.Left;
                    i3 = right.Right;
                }
            }
            if (top + 4 > stack.Length)
            {
                var bigger = new (int, float)[stack.Length * 2];
                stack.CopyTo(bigger);
                stack = bigger;
            }
            int first = top;
            ray.EnterBoth(in nodes[i0].ExpandedBox, in nodes[i1].ExpandedBox, best.Lambda, out bool h0, out float t0, out bool h1, out float t1);
            // A leaf is tested at once: it is one shape, and a hit on it (often a floor or a wall beside
            // a whole subtree of small things) shortens the ray before that subtree is walked.
            Take(nodes, i0, h0, t0, stack, ref top, origin, dir, inv, ref best);
            Take(nodes, i1, h1, t1, stack, ref top, origin, dir, inv, ref best);
            if (i3 >= 0)
            {
                ray.EnterBoth(in nodes[i2].ExpandedBox, in nodes[i3].ExpandedBox, best.Lambda, out bool h2, out float t2, out bool h3, out float t3);
                Take(nodes, i2, h2, t2, stack, ref top, origin, dir, inv, ref best);
                Take(nodes, i3, h3, t3, stack, ref top, origin, dir, inv, ref best);
            }
            else if (i2 >= 0)
            {
                bool h2 = ray.Enter(in nodes[i2].ExpandedBox, best.Lambda, out float t2);
                Take(nodes, i2, h2, t2, stack, ref top, origin, dir, inv, ref best);
            }
            // The nearest goes on top, so it is walked first.
            for (int i = first + 1; i < top; i++)
            {
                var entry = stack[i];
                int j = i - 1;
                while (j >= first && stack[j].Enter < entry.Enter)
                {
                    stack[j + 1] = stack[j];
                    j--;
                }
                stack[j + 1] = entry;
            }
        }
        return Finish(in best, out owner, out normal, out lambda);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Take(ReadOnlySpan<DynamicTree.Node> nodes, int item, bool hit, float enter, Span<(int Node, float Enter)> stack, ref int top,
        JVector origin, JVector dir, JVector inv, ref RayBest best)
    {
        if (!hit) return;
        ref readonly var n = ref nodes[item];
        if (n.IsLeaf) TestLeaf(n.Proxy, origin, dir, inv, ref best);
        else stack[top++] = (item, enter);
    }

    private struct RayBest
    {
        public Collider? Owner;
        public JVector Normal;
        public float Lambda;
    }

    private static bool Finish(in RayBest best, out Collider owner, out JVector normal, out float lambda)
    {
        owner = best.Owner!;
        normal = best.Normal;
        lambda = best.Lambda;
        return best.Owner is not null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestLeaf(IDynamicTreeProxy? proxy, JVector origin, JVector dir, JVector inv, ref RayBest best)
    {
        // Exact type checks: the two sealed shapes of our colliders are all a leaf can hold that a
        // query may report.
        RigidBodyShape s;
        Collider owner;
        if (proxy is ColliderShape primitive)
        {
            s = primitive;
            owner = primitive.Owner;
        }
        else if (proxy is MeshTriangleShape triangle)
        {
            s = triangle;
            owner = triangle.Owner;
        }
        else
        {
            return;
        }
        if (!Accept(owner)) return;
        // The leaf's box is loose (moving bodies get a margin): the shape's own box first.
        var tight = s.WorldBoundingBox;
        if (!SlabEnter(tight.Min, tight.Max, origin, inv, best.Lambda, out _)) return;
        if (s.RayCast(in origin, in dir, out var n, out float l) && l > 0f && l < best.Lambda)
        {
            best.Owner = owner;
            best.Normal = n;
            best.Lambda = l;
        }
    }

    /// <summary>The slab test of a ray against tree boxes, four lanes at once (the fourth is padding,
    /// masked out), with the same answers as <see cref="SlabEnter"/>. Plain min and max are enough:
    /// the inverse is finite, so no lane is ever not a number.</summary>
    private readonly struct VectorRay
    {
        private readonly Vector128<float> _origin;
        private readonly Vector128<float> _inverse;
        private readonly Vector256<float> _origin2;
        private readonly Vector256<float> _inverse2;

        public VectorRay(JVector origin, JVector inverse)
        {
            _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            _inverse = Vector128.Create(inverse.X, inverse.Y, inverse.Z, 0f);
            _origin2 = Vector256.Create(_origin, _origin);
            _inverse2 = Vector256.Create(_inverse, _inverse);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enter(in TreeBox box, float limit, out float enter)
        {
            var xyz = Vector128.Create(-1, -1, -1, 0).AsSingle();
            var t1 = Vector128.BitwiseAnd((box.VectorMin - _origin) * _inverse, xyz);
            var t2 = Vector128.BitwiseAnd((box.VectorMax - _origin) * _inverse, xyz);
            // The padding lane is 0 in both: it clamps the entry at the origin, and with the limit
            // added it caps the exit there.
            var near = Vector128.MinNative(t1, t2);
            var far = Vector128.MaxNative(t1, t2) + Vector128.Create(0f, 0f, 0f, limit);
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
            near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
            far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
            float tmin = near.ToScalar();
            bool hit = tmin <= far.ToScalar();
            enter = hit ? tmin : float.MaxValue;
            return hit;
        }

        /// <summary><see cref="Enter"/> for two boxes, both in one eight-lane pass where the processor has one.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void EnterBoth(in TreeBox a, in TreeBox b, float limit, out bool hitA, out float enterA, out bool hitB, out float enterB)
        {
            if (!Vector256.IsHardwareAccelerated)
            {
                hitA = Enter(in a, limit, out enterA);
                hitB = Enter(in b, limit, out enterB);
                return;
            }
            var xyz = Vector256.Create(-1, -1, -1, 0, -1, -1, -1, 0).AsSingle();
            var origin = _origin2;
            var inverse = _inverse2;
            var t1 = Vector256.BitwiseAnd((Vector256.Create(a.VectorMin, b.VectorMin) - origin) * inverse, xyz);
            var t2 = Vector256.BitwiseAnd((Vector256.Create(a.VectorMax, b.VectorMax) - origin) * inverse, xyz);
            var near = Vector256.MinNative(t1, t2);
            var far = Vector256.MaxNative(t1, t2) + Vector256.Create(0f, 0f, 0f, limit, 0f, 0f, 0f, limit);
            near = Vector256.MaxNative(near, Vector256.Shuffle(near, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            near = Vector256.MaxNative(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            far = Vector256.MinNative(far, Vector256.Shuffle(far, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            far = Vector256.MinNative(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            float nearA = near.ToScalar(), nearB = near.GetUpper().ToScalar();
            hitA = nearA <= far.ToScalar();
            hitB = nearB <= far.GetUpper().ToScalar();
            enterA = hitA ? nearA : float.MaxValue;
            enterB = hitB ? nearB : float.MaxValue;
        }
    }

    // Finite even for a zero component, so 0 * inverse never makes NaN in the slab test.
    private static float SafeInverse(float x) => 1f / (MathF.Abs(x) > 1e-20f ? x : 1e-20f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabEnter(JVector min, JVector max, JVector o, JVector inv, float limit, out float enter)
    {
        float tx1 = (min.X - o.X) * inv.X, tx2 = (max.X - o.X) * inv.X;
        float ty1 = (min.Y - o.Y) * inv.Y, ty2 = (max.Y - o.Y) * inv.Y;
        float tz1 = (min.Z - o.Z) * inv.Z, tz2 = (max.Z - o.Z) * inv.Z;
        float tmin = MathF.Max(MathF.Max(MathF.Min(tx1, tx2), MathF.Min(ty1, ty2)), MathF.Min(tz1, tz2));
        float tmax = MathF.Min(MathF.Min(MathF.Max(tx1, tx2), MathF.Max(ty1, ty2)), MathF.Max(tz1, tz2));
        bool hit = tmax >= 0f && tmin <= tmax && tmin <= limit;
        enter = hit ? MathF.Max(tmin, 0f) : float.MaxValue;
        return hit;
    }

    /// <summary>Surface normals face back along the query.</summary>
    private static Vector3 SafeNormal(Vector3 n, Vector3 dir)
    {
        if (n.LengthSquared() < 1e-12f) return -dir;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, dir) > 0f ? -n : n;
    }
}
