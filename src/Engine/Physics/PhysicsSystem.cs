using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// The physics service: one Jitter2 world per engine, stepped once per fixed step, single-threaded
/// with the deterministic solver so runs repeat exactly. Each step: bind new colliders and bodies,
/// push transforms into kinematic and teleported bodies, step the world (with <see cref="Substeps"/>
/// sub-steps, which ragdoll joints need), write dynamic bodies back to their transforms (parents
/// first), then compute trigger overlaps and contacts and deliver the callbacks, after the step.
/// Created on first use by any collider, body or query (<c>engine.System&lt;PhysicsSystem&gt;()</c>).
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, ITransformWatcher
{
    /// <summary>Kinematic moves longer than this in one step (metres) are teleports, not sweeps.</summary>
    private const float TeleportDistance = 2f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    /// <summary>The joints that could not be built at their last sync (a body missing): tried again each step.</summary>
    private readonly List<Joint> _pendingJoints = new();
    /// <summary>Set when a joint, or a body one may join, came, went or changed: every joint is synced at the
    /// next step. A built joint stays as it is until then, so a crowd's standing joints cost nothing a step.</summary>
    private bool _jointsDirty = true;
    private readonly uint[] _layerCollides = new uint[32];
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();
    private readonly ContactFilter _filter;
    private bool _topologyDirty = true;
    private bool _disposed;

    public PhysicsSystem()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            AllowDeactivation = true,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
        };
        Array.Fill(_layerCollides, ~0u);
        _filter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _keepPair = _filter.KeepPair;
        _world.DynamicTree.Filter = _keepPair;
    }

    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _keepPair;

    /// <summary>After the other systems' fixed step (animators in physics-step mode, agents), so
    /// kinematic bodies follow the pose of this step.</summary>
    public override int Order => 100;

    internal World World => _world;
    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver sub-steps per fixed step (4 keeps ragdoll joints together).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether queries report triggers when they pass <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => _bodyCount;
    public int ColliderCount => _colliders.Count;

    // ---- Layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            Engine.Log.Error($"IgnoreLayerCollision({a}, {b}): layers are 0..31");
            return;
        }
        if (ignore)
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
        }
        else
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        for (int i = 0; i < _bodyCount; i++) _slots[i].Body?.SetActivationState(true);
        // The broad phase holds only pairs whose layers meet: setting its rule again finds them anew.
        if (!_disposed) Tree.Filter = _keepPair;
        // Resting pairs keep their contacts from step to step: drop those of the two layers, or a
        // pair that no longer collides would go on holding its load up.
        if (!ignore) return;
        foreach (var c in _colliders)
        {
            int layer = c.GameObject.Layer;
            if (c.Host is not null && (layer == a || layer == b)) WakeTouching(c.Host, clearContacts: true);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) == 0;

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Whether the layer rules and the two colliders' own excluded layers let them meet (both colliders
    /// in the world).</summary>
    internal bool LayersMeet(Collider a, Collider b)
    {
        int la = a.WorldLayer, lb = b.WorldLayer;
        return LayersCollide(la, lb) && (a.ExcludeLayers & (1 << (lb & 31))) == 0 && (b.ExcludeLayers & (1 << (la & 31))) == 0;
    }

    // ---- Registration (from the components' OnEnable/OnDisable) ----

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) return;
        _bindings++;
        rb.System = this;
        AddSlot(rb);
        CreateBody(rb);
        _topologyDirty = true;
        _jointsDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        _bindings++;
        RemoveSlot(rb);
        foreach (var c in _colliders)
            if (ReferenceEquals(c.BoundBody, rb)) DetachShapes(c, bodyGoing: true);
        if (rb.Body is not null && !_disposed) _world.Remove(rb.Body);
        rb.Body = null;
        rb.System = null;
        _topologyDirty = true;
        _jointsDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        _bindings++;
        c.System = this;
        c.WorldLayer = c.GameObject.Layer;
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
            Watch(c.Transform, 1);
        }
        _topologyDirty = true;
        _triggersDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        _bindings++;
        DetachShapes(c, bodyGoing: false);
        if (_colliders.Remove(c)) Watch(c.Transform, -1);
        c.System = null;
        c.BoundBody = null;
        _topologyDirty = true;
        _triggersDirty = true;
    }

    /// <summary>Counts a collider on its transform and every ancestor, so their changes reach
    /// <see cref="TransformChanged"/>.</summary>
    private void Watch(Transform transform, int delta)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            t.WatchedColliders += delta;
            t.Watcher = this;
        }
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed) return;
        j.System = this;
        if (!_joints.Contains(j)) _joints.Add(j);
        _topologyDirty = true;
        _jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        j.Teardown(this);
        _joints.Remove(j);
        _pendingJoints.Remove(j);
        j.System = null;
    }

    internal void JointChanged() => _jointsDirty = true;

    /// <summary>A trigger flag changed: drop the contacts the collider's body holds.</summary>
    internal void RulesChanged(Collider c)
    {
        c.WorldLayer = c.GameObject.Layer;
        _triggersDirty = true;
        // Its shapes' pairs are found again under the new layers (a pair it no longer makes is passed over
        // on each step until the two boxes part).
        if (!_disposed)
        {
            foreach (var s in c.Shapes)
                if (s.RigidBody is not null) Tree.Update(s);
        }
        if (c.Host is not null) WakeTouching(c.Host, clearContacts: true);
        // A trigger's surface does not count towards its body's.
        if (c.BoundBody is not null && (c.SharedMaterial is not null || c.BoundBody.MaterialApplied)) ApplyMaterial(c);
    }

    /// <summary>A body turned kinematic or dynamic: its shapes' pairs are found again, as the broad phase holds
    /// no pair of two solid colliders that are both kinematic or static.</summary>
    internal void MotionChanged(RigidBody body)
    {
        if (_disposed) return;
        foreach (var s in body.Shapes) Tree.Update(s);
    }

    internal void BodyRulesChanged(Rigidbody rb)
    {
        if (rb.Body is not null) WakeTouching(rb.Body, clearContacts: true);
    }

    /// <summary>Wakes a body and everything resting on it, so a support that vanishes or turns into a
    /// trigger lets sleeping bodies fall (static bodies cannot be woken themselves).</summary>
    internal void WakeTouching(RigidBody body, bool clearContacts)
    {
        if (_disposed) return;
        foreach (var arbiter in body.Contacts)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
        }
        if (clearContacts) body.ClearContactCache();
        body.SetActivationState(true);
    }

    internal static long PairKey(EngineObject a, EngineObject b)
    {
        long x = a.InstanceId, y = b.InstanceId;
        return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
    }

    internal void IgnoreBodyPair(Rigidbody a, Rigidbody b, int delta)
    {
        long key = PairKey(a, b);
        _ignoredBodyPairs.TryGetValue(key, out int n);
        n += delta;
        if (n <= 0) _ignoredBodyPairs.Remove(key);
        else _ignoredBodyPairs[key] = n;
        a.Body?.ClearContactCache();
    }

    /// <summary>Whether two non-trigger colliders may touch.</summary>
    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger || ReferenceEquals(a.Host, b.Host)) return false;
        var ra = a.BoundBody;
        var rb = b.BoundBody;
        if (ra is not null && !ra.DetectCollisions) return false;
        if (rb is not null && !rb.DetectCollisions) return false;
        if (!LayersMeet(a, b)) return false;
        if (ra is not null && rb is not null && _ignoredBodyPairs.Count > 0 && _ignoredBodyPairs.ContainsKey(PairKey(ra, rb))) return false;
        return true;
    }

    // ---- The step ----

    public override void FixedStep()
    {
        if (_disposed) return;
        float dt = Engine.Time.FixedDelta;
        SyncChanges();
        PushPoses(dt);
        _contactsNow.Clear();
        BeginTriggerPairs();
        _world.Step(dt, multiThread: false);
        PullPoses();
        FindTriggerPairs();
        FinishContacts();
        Deliver();
    }

    /// <summary>Pushes every transform into the world now (new colliders, moved static geometry,
    /// teleports), so queries made before the next step see them.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncChanges();
        for (int i = 0; i < _bodyCount; i++)
        {
            var rb = _slots[i].Owner;
            if (rb.Body is not null) TeleportToTransform(rb);
        }
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _bodyCount; i++)
        {
            _slots[i].Owner.Body = null;
            _slots[i].Body = null;
        }
        foreach (var c in _colliders)
        {
            c.Host = null;
            c.Shapes.Clear();
        }
        _world.Dispose();
    }
}
