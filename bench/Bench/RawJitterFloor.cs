/*
 * Builds a Jitter2 world from a PhysicsFloor list and advances it by one fixed time step per Step
 * call. With sameWork on, the world step calls back into PairFilter, which rejects pairs or passes
 * them to Record, filling _contactsNow. FindTriggerPairs and FinishContacts then compare this
 * step's pairs with the previous step's and queue events, whose number is added to Events. The now
 * and previous dictionaries swap roles each step, so their storage is reused.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// The physics bench floor in Jitter2 alone, written as a game without our engine layer would: the
/// reference our physics step is held against. With <c>sameWork</c> it does what our layer must do
/// each step: layer and trigger filters, contacts recorded per pair, trigger overlaps queried from the
/// tree after the step, enter/stay/exit lists from the previous step's, pairs of sleeping bodies kept.
/// Without it, it is plain Jitter2: no filters, no trigger zones, nothing recorded.
/// Kinematic bodies are driven by velocity towards the walker's next point in both.
/// </summary>
public sealed class RawJitterFloor : IDisposable
{
    /// <summary>
    /// Hangs on each body's Tag, which the filters and the trigger query cast without a check.
    /// There is one instance per body, so comparing references tells whether two shapes share a
    /// body.
    /// </summary>
    private sealed class Info
    {
        public int Id;
        public bool Trigger;
        public int Layer;
        public bool Static;
    }

    /// <summary>
    /// One entry per body pair, with A the smaller id; the contact points of a step are merged into
    /// it.
    /// </summary>
    private struct Contact
    {
        public int A, B, Count;
        public JVector Point, Normal;
        public float Separation;
    }

    private sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly RawJitterFloor _floor;

        public PairFilter(RawJitterFloor floor) => _floor = floor;

        /// <summary>
        /// Proxies that are not rigid body shapes pass; only a pair of two shapes is judged by
        /// Collide.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || Collide(a, b);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!Collide(shapeA, shapeB)) return false;
            _floor.Record((Info)shapeA.RigidBody.Tag!, (Info)shapeB.RigidBody.Tag!, pointA, pointB, normal, penetration);
            return true;
        }

        private bool Collide(RigidBodyShape a, RigidBodyShape b)
        {
            var ia = (Info)a.RigidBody.Tag!;
            var ib = (Info)b.RigidBody.Tag!;
            // Triggers are refused here, so they never push anything and their overlaps are left
            // to FindTriggerPairs. The layer test reads only a's mask, so a rule between two
            // layers must be set in both masks to hold in either order.
            return !ia.Trigger && !ib.Trigger && !ReferenceEquals(ia, ib) && (_floor._layerCollides[ia.Layer] & (1u << ib.Layer)) != 0;
        }
    }

    private readonly World _world;
    private readonly uint[] _layerCollides = Enumerable.Repeat(~0u, 32).ToArray();
    private readonly bool _sameWork;
    private readonly float _dt;
    private readonly List<(RigidBody Body, Vector3 Centre, float Phase)> _walkers = new();
    private readonly List<RigidBody> _triggers = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private Dictionary<long, (int A, int B)> _triggerNow = new(), _triggerPrev = new();
    private Dictionary<long, Contact> _contactsNow = new(), _contactsPrev = new();
    private readonly Dictionary<int, RigidBody> _byId = new();
    /// <summary>
    /// Kinds 0, 1 and 2 are trigger enter, stay and exit; 3, 4 and 5 are the same for contacts.
    /// </summary>
    private readonly List<(int Kind, long Key)> _events = new();
    private int _step;

    public RawJitterFloor(PhysicsFloor floor, float dt, bool sameWork)
    {
        _dt = dt;
        _sameWork = sameWork;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 4,
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        if (sameWork)
        {
            var filter = new PairFilter(this);
            _world.BroadPhaseFilter = filter;
            _world.NarrowPhaseFilter = filter;
        }
        int id = 0, walker = 0;
        foreach (var item in floor.Items)
        {
            if (item.Kind == PhysicsFloor.Kind.Trigger && !sameWork) continue;
            var body = _world.CreateRigidBody();
            var info = new Info { Id = ++id, Trigger = item.Kind == PhysicsFloor.Kind.Trigger, Layer = item.Kind == PhysicsFloor.Kind.Trigger ? 2 : 0 };
            info.Static = item.Kind is PhysicsFloor.Kind.Static or PhysicsFloor.Kind.Trigger;
            body.Tag = info;
            _byId[info.Id] = body;
            body.Position = new JVector(item.Position.X, item.Position.Y, item.Position.Z);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw);
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            // The capsule takes the length of its straight part, so both round ends come off the
            // total height: 1.8 with radius 0.3 leaves 1.2.
            RigidBodyShape shape = item.Shape switch
            {
                PhysicsFloor.Shape.Box => new BoxShape(item.Size.X, item.Size.Y, item.Size.Z),
                PhysicsFloor.Shape.Sphere => new SphereShape(item.Size.X),
                _ => new CapsuleShape(item.Size.X, item.Size.Y - 2f * item.Size.X),
            };
            body.AddShape(shape);
            switch (item.Kind)
            {
                case PhysicsFloor.Kind.Dynamic:
                    body.SetMassInertia(5f);
                    // The share of speed lost in one implicit step with coefficient 0.05; with dt
                    // 0.02 it is 1 − 1/1.001, about 0.001.
                    body.Damping = (0f, 1f - 1f / (1f + 0.05f * dt));
                    break;
                case PhysicsFloor.Kind.Kinematic:
                    body.MotionType = MotionType.Kinematic;
                    // Phases are taken in item order, so the list needs one for each kinematic
                    // item.
                    var phase = floor.Phases[walker++];
                    var start = PhysicsFloor.WalkerAt(item.Position, phase, 0, dt);
                    // Moves the body from the circle's centre onto the circle; otherwise the first
                    // step would have to cover the whole radius at once.
                    body.Position = new JVector(start.X, start.Y, start.Z);
                    _walkers.Add((body, item.Position, phase));
                    break;
                default:
                    body.MotionType = MotionType.Static;
                    if (info.Trigger) _triggers.Add(body);
                    break;
            }
        }
    }

    public int Events { get; private set; }

    public void Step()
    {
        _step++;
        foreach (var (body, centre, phase) in _walkers)
        {
            var target = PhysicsFloor.WalkerAt(centre, phase, _step, _dt);
            // Distance to the next point over dt, so one step lands on it. Measuring from the
            // body's real position keeps errors from adding up.
            var v = (new JVector(target.X, target.Y, target.Z) - body.Position) * (1f / _dt);
            body.Velocity = v;
            if (v.LengthSquared() > 0f) body.SetActivationState(true);
        }
        // Must come before the world step, which fills the dictionary; after the last swap it
        // still holds an older set.
        _contactsNow.Clear();
        _world.Step(_dt, multiThread: false);
        if (!_sameWork) return;
        FindTriggerPairs();
        FinishContacts();
        Events += _events.Count;
        _events.Clear();
    }

    private void Record(Info a, Info b, JVector pointA, JVector pointB, JVector normal, float penetration)
    {
        // Gaps wider than 2 mm are not recorded, though the filter still lets the solver have
        // them.
        if (penetration < -0.002f) return;
        // Puts the smaller id first and turns the normal with it, so a pair reads the same
        // whichever order it arrives in. The points need no swap, as only their midpoint is used.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactsNow, Key(a.Id, b.Id), out bool existed);
        if (!existed)
        {
            c.A = a.Id;
            c.B = b.Id;
            c.Normal = normal;
            // Set from the first point, because the default 0 would win the Min below over a small
            // positive gap.
            c.Separation = -penetration;
        }
        c.Point = (pointA + pointB) * 0.5f;
        c.Count++;
        // Keeps the deepest point: penetrations 0.001 then 0.004 give −0.004 with Count 2.
        c.Separation = MathF.Min(c.Separation, -penetration);
    }

    /// <summary>
    /// Smaller id in the high half, so argument order does not matter: 7 and 3 both ways give 3 ·
    /// 2^32 + 7.
    /// </summary>
    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindTriggerPairs()
    {
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        _triggerNow.Clear();
        foreach (var trigger in _triggers)
        {
            var info = (Info)trigger.Tag!;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _proxies.Clear();
                _world.DynamicTree.Query(_proxies, in box);
                foreach (var proxy in _proxies)
                {
                    if (proxy is not RigidBodyShape other || ReferenceEquals(other.RigidBody, trigger)) continue;
                    var otherInfo = (Info)other.RigidBody.Tag!;
                    // Triggers are marked static too, so a zone reports neither scenery nor
                    // another zone.
                    if (otherInfo.Static || (_layerCollides[info.Layer] & (1u << otherInfo.Layer)) == 0) continue;
                    long key = Key(info.Id, otherInfo.Id);
                    if (_triggerNow.ContainsKey(key)) continue;
                    var oriA = trigger.Orientation;
                    var oriB = other.RigidBody.Orientation;
                    var posA = trigger.Position;
                    var posB = other.RigidBody.Position;
                    // The tree query matches bounding boxes only; this tests the real shapes,
                    // which matters for round or turned ones.
                    if (!NarrowPhase.Overlap(in shape, in other, in oriA, in oriB, in posA, in posB)) continue;
                    _triggerNow.Add(key, (info.Id, otherInfo.Id));
                }
            }
        }
        foreach (var (key, _) in _triggerNow) _events.Add((_triggerPrev.ContainsKey(key) ? 1 : 0, key));
        foreach (var (key, _) in _triggerPrev)
            if (!_triggerNow.ContainsKey(key)) _events.Add((2, key));
    }

    private void FinishContacts()
    {
        foreach (var (key, c) in _contactsPrev)
        {
            if (_contactsNow.ContainsKey(key)) continue;
            // A pair missing this step is carried over while both bodies sleep, so resting bodies
            // give a stay and not an exit. This has to precede the event loops.
            if (!_byId[c.A].IsActive && !_byId[c.B].IsActive) _contactsNow[key] = c;
        }
        foreach (var (key, _) in _contactsNow) _events.Add((_contactsPrev.ContainsKey(key) ? 4 : 3, key));
        foreach (var (key, _) in _contactsPrev)
            if (!_contactsNow.ContainsKey(key)) _events.Add((5, key));
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
    }

    public void Dispose() => _world.Dispose();
}
