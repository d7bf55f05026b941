using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Engine;

// Trigger overlaps and contacts of each step, turned into enter/stay/exit callbacks after the step.
//
// Triggers are not contacts here: the broad phase keeps them out of the solver, and after every step
// each live trigger's shapes are tested against what overlaps their bounds. A trigger whose body is
// awake for the step takes its candidates from the pairs the broad phase hands over during the step
// (Jitter2 keeps every pair with an awake side, so nothing is missed, and a crowd of moving triggers
// costs no tree walks); a static or sleeping trigger, whose pairs with other sleepers the broad phase
// drops, is tested against what the tree holds inside its bounds. That finds static, kinematic and
// sleeping partners alike, and gives "enter" for overlaps that already exist when a trigger appears
// or is enabled. A pair needs a body on at least one side. A pair whose side was disabled,
// deactivated or destroyed is no longer found and gets its "exit".
//
// Contacts come from the narrow phase. A pair whose two bodies sleep is not tested by Jitter2 and
// would read as an exit, so it is carried over while both sleep.
//
// Callbacks go to every component of the collider's object and, when different, of its body's
// object (disabled components included, so they can enable themselves in response), provided the
// object is still active. An exception in one callback is logged and the rest still run.
public sealed partial class PhysicsSystem
{
    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, GameObject? BodyA, GameObject? BodyB, long Key);

    /// <summary>Every trigger pair of the last step and of this one, kept from step to step so a pair that
    /// goes on overlapping costs one look-up a step: the key leads to its entry in <see cref="_pairs"/>.</summary>
    private readonly Dictionary<long, int> _pairSlots = new();
    private PairEntry[] _pairs = new PairEntry[64];
    private int _pairCount;
    private readonly Stack<int> _freePairs = new();
    /// <summary>The entries found this step and last step, each in the order found: the events keep that order
    /// (enter and stay as found, then the exits in last step's order).</summary>
    private List<int> _foundNow = new();
    private List<int> _foundPrev = new();
    private int _pairStep;
    private Dictionary<long, ContactRecord> _contactsNow = new();
    private Dictionary<long, ContactRecord> _contactsPrev = new();
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();

    /// <summary>The registered trigger colliders, in registration order; rebuilt when a collider comes,
    /// goes or changes its trigger flag.</summary>
    private readonly List<Collider> _triggers = new();
    private bool _triggersDirty = true;
    // One receiver list per nesting level: a callback may cause another delivery (a trigger it enables
    // inside a query) before the outer one is done, and the lists are kept so a frame allocates nothing.
    private readonly List<List<Component>> _receiverLists = new();
    private int _receiverDepth;

    internal void RecordContact(Collider a, Collider b, JVector pointA, JVector pointB, JVector normal, float penetration)
    {
        if (penetration < -0.002f) return; // speculative contact, not touching yet
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
            (pointA, pointB) = (pointB, pointA);
            normal = -normal;
        }
        ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactsNow, PairKey(a, b), out bool existed);
        if (!existed)
        {
            rec.A = a;
            rec.B = b;
            rec.BodyA = a.BoundBody?.GameObject;
            rec.BodyB = b.BoundBody?.GameObject;
            rec.Normal = normal.ToV();
            rec.Separation = -penetration;
        }
        rec.Add((pointA.ToV() + pointB.ToV()) * 0.5f);
        rec.Separation = MathF.Min(rec.Separation, -penetration);
    }

    /// <summary>A trigger pair as found last: its colliders and body objects, the step that found it and
    /// whether it was new then.</summary>
    private struct PairEntry
    {
        public TriggerPair Pair;
        public long Key;
        public int Step;
        public bool Entered;
    }

    /// <summary>A pair the broad phase handed over for an awake trigger, chained per trigger.</summary>
    private struct TriggerCandidate
    {
        public RigidBodyShape Shape;
        public RigidBodyShape Other;
        public int Next;
    }

    private TriggerCandidate[] _candidates = new TriggerCandidate[64];
    private int _candidateCount;
    private int[] _candidateHeads = Array.Empty<int>();

    /// <summary>Before the world steps: marks the triggers whose bodies are awake, whose pairs the broad
    /// phase will hand over (<see cref="NoteTriggerPair"/>).</summary>
    private void BeginTriggerPairs()
    {
        if (_triggersDirty)
        {
            _triggersDirty = false;
            foreach (var c in _triggers) c.TriggerIndex = -1;
            _triggers.Clear();
            foreach (var c in _colliders)
            {
                if (!c.IsTrigger) continue;
                c.TriggerIndex = _triggers.Count;
                _triggers.Add(c);
            }
            if (_triggerHosts.Length < _triggers.Count)
            {
                int room = Math.Max(_triggers.Count, _triggerHosts.Length * 2);
                _triggerHosts = new JHandle<RigidBodyData>[room];
                _triggerAwake = new bool[room];
            }
            for (int i = 0; i < _triggers.Count; i++) _triggerHosts[i] = HostData(_triggers[i]);
            // A trigger asked of the whole tree (a kill zone under a floor) finds at most every proxy in it:
            // room for them all now, when colliders come or go, and none later in the middle of play.
            _proxies.EnsureCapacity(Tree.Proxies.Count);
        }
        if (_candidateHeads.Length < _triggers.Count) _candidateHeads = new int[Math.Max(_triggers.Count, _candidateHeads.Length * 2)];
        _candidateCount = 0;
        // Only the hosts' own data is read here: a crowd's bone triggers and their bodies stay out of the cache.
        for (int i = 0; i < _triggers.Count; i++)
        {
            _candidateHeads[i] = -1;
            var host = _triggerHosts[i];
            _triggerAwake[i] = !host.IsZero && host.Data.IsActive;
        }
    }

    /// <summary>The trigger list's copy of each trigger's host body, so the step's loops over the triggers
    /// read the bodies' data alone; kept as colliders are bound and unbound.</summary>
    private JHandle<RigidBodyData>[] _triggerHosts = Array.Empty<JHandle<RigidBodyData>>();

    /// <summary>Whether each trigger's host was awake as the step began: from then until the step's overlaps are
    /// found, its pairs come from the broad phase. All false outside that.</summary>
    private bool[] _triggerAwake = Array.Empty<bool>();

    private static JHandle<RigidBodyData> HostData(Collider c) => c.Host is { } host ? host.Handle : JHandle<RigidBodyData>.Zero;

    /// <summary>A collider was bound to a host or left it: a trigger's copy in the list follows.</summary>
    private void TriggerHostChanged(Collider c)
    {
        int i = c.TriggerIndex;
        if (i >= 0 && i < _triggers.Count && ReferenceEquals(_triggers[i], c)) _triggerHosts[i] = HostData(c);
    }

    /// <summary>Whether the trigger list's copies of the hosts are each trigger's host now (tests; the list as it
    /// was last built).</summary>
    internal bool TriggerHostsConsistent()
    {
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].TriggerIndex != i || _triggerHosts[i] != HostData(_triggers[i])) return false;
        return true;
    }

    /// <summary>This trigger's place in the trigger list while its body is awake for the step, -1 otherwise.</summary>
    internal int TriggerSlot(Collider c)
    {
        int i = c.TriggerIndex;
        return i >= 0 && _triggerAwake[i] ? i : -1;
    }

    /// <summary>From the broad phase during the step: two shapes whose bounds overlap, at least one of
    /// them an awake trigger's. The pair goes to the earlier trigger in the list, as the trigger that
    /// finds a pair first owns it.</summary>
    internal void NoteTriggerPair(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        int slot;
        int slotA = TriggerSlot(a), slotB = TriggerSlot(b);
        if (slotA >= 0 && (slotB < 0 || slotA < slotB)) slot = slotA;
        else
        {
            slot = slotB;
            (shapeA, shapeB) = (shapeB, shapeA);
        }
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        ref var cand = ref _candidates[_candidateCount];
        cand.Shape = shapeA;
        cand.Other = shapeB;
        cand.Next = _candidateHeads[slot];
        _candidateHeads[slot] = _candidateCount++;
    }

    private void FindTriggerPairs()
    {
        (_foundPrev, _foundNow) = (_foundNow, _foundPrev);
        _foundNow.Clear();
        _pairStep++;
        for (int i = 0; i < _triggers.Count; i++)
        {
            bool fromPairs = _triggerAwake[i];
            _triggerAwake[i] = false;
            // Most of a crowd's awake triggers were handed no pair in the step: nothing of them is read then.
            if (fromPairs && _candidateHeads[i] < 0) continue;
            var c = _triggers[i];
            if (!c.IsTrigger || c.Host is null) continue;
            if (c.BoundBody is { DetectCollisions: false }) continue;
            if (fromPairs)
            {
                for (int k = _candidateHeads[i]; k >= 0; k = _candidates[k].Next)
                {
                    ref var cand = ref _candidates[k];
                    TryTriggerPair(c, cand.Shape, cand.Other, rulesMet: true);
                }
            }
            else
            {
                foreach (var shape in c.Shapes) FindOverlaps(c, shape);
            }
        }
        // Nothing of the step is held on to.
        for (int k = 0; k < _candidateCount; k++) _candidates[k] = default;
        _candidateCount = 0;
        foreach (int slot in _foundNow)
        {
            ref var e = ref _pairs[slot];
            var pair = e.Pair;
            // A stay nobody takes is not queued: most pairs of a crowd go on overlapping, unheard.
            if (!e.Entered && !HearsStay(pair.A.GameObject) && !HearsStay(pair.BodyA) && !HearsStay(pair.B.GameObject) && !HearsStay(pair.BodyB))
                continue;
            _events.Add(new PhysicsEvent(e.Entered ? EventKind.TriggerEnter : EventKind.TriggerStay, pair.A, pair.B, pair.BodyA, pair.BodyB, e.Key));
        }
        foreach (int slot in _foundPrev)
        {
            ref var e = ref _pairs[slot];
            if (e.Step == _pairStep) continue;
            var pair = e.Pair;
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB, e.Key));
            _pairSlots.Remove(e.Key);
            e = default;
            _freePairs.Push(slot);
        }
    }

    private static bool HearsStay(GameObject? go) => go is not null && go.TriggerStayReceivers > 0;

    /// <summary>Notes a pair found this step; the first finding of a step stands (a trigger of several shapes,
    /// or two triggers, find it twice).</summary>
    private void NotePair(long key, Collider trigger, Collider other)
    {
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairSlots, key, out bool existed);
        if (existed)
        {
            ref var known = ref _pairs[slot];
            if (known.Step == _pairStep) return;
            known.Pair = new TriggerPair(trigger, other, trigger.BoundBody?.GameObject, other.BoundBody?.GameObject);
            known.Step = _pairStep;
            known.Entered = false;
            _foundNow.Add(slot);
            return;
        }
        if (!_freePairs.TryPop(out slot))
        {
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            slot = _pairCount++;
        }
        ref var entry = ref _pairs[slot];
        entry.Pair = new TriggerPair(trigger, other, trigger.BoundBody?.GameObject, other.BoundBody?.GameObject);
        entry.Key = key;
        entry.Step = _pairStep;
        entry.Entered = true;
        _foundNow.Add(slot);
    }

    private void FindOverlaps(Collider trigger, RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        _proxies.Clear();
        Tree.Query(_proxies, in box);
        foreach (var proxy in _proxies)
        {
            if (proxy is ColliderShape convex) TryTriggerPair(trigger, shape, convex, rulesMet: false);
            else if (proxy is RigidBodyShape other) TryTriggerPair(trigger, shape, other, rulesMet: false);
        }
    }

    /// <summary>Records the trigger's shape and another shape as a pair of the step when their colliders
    /// may meet and the shapes overlap; the cheap rules (layers first) before the exact test. A pair the
    /// broad phase handed over in this step has met the rules there (<paramref name="rulesMet"/>), and
    /// nothing changes them between the two.</summary>
    private void TryTriggerPair(Collider trigger, RigidBodyShape shape, RigidBodyShape otherShape, bool rulesMet)
    {
        var other = otherShape is ColliderShape convex ? convex.Owner : (otherShape as IColliderShape)?.Owner;
        if (other is null || ReferenceEquals(other, trigger)) return;
        var hostA = trigger.Host!;
        var hostB = other.Host;
        if (hostB is null) return;
        if (!rulesMet)
        {
            if (!LayersMeet(trigger, other)) return;
            if (ReferenceEquals(hostA, hostB)) return;
            if (trigger.BoundBody is null && other.BoundBody is null) return;
        }
        if (other.BoundBody is { DetectCollisions: false }) return;
        var oriA = hostA.Orientation;
        var oriB = hostB.Orientation;
        var posA = hostA.Position;
        var posB = hostB.Position;
        // Most pairs of a crowd are plainly apart or plainly in: the support-map test only for the rest.
        bool? quick = shape is ColliderShape qa && otherShape is ColliderShape qb ? qa.QuickOverlap(qb, posA, oriA, posB, oriB) : null;
        if (quick == false || (quick is null && !NarrowPhase.Overlap(in shape, in otherShape, in oriA, in oriB, in posA, in posB))) return;
        NotePair(PairKey(trigger, other), trigger, other);
    }

    private void FinishContacts()
    {
        foreach (var (key, rec) in _contactsPrev)
        {
            if (_contactsNow.ContainsKey(key)) continue;
            bool sleeping = rec.A.Host is { IsActive: false } && rec.B.Host is { IsActive: false } &&
                            rec.A.System is not null && rec.B.System is not null && ShouldCollide(rec.A, rec.B);
            if (sleeping) _contactsNow[key] = rec;
        }
        foreach (var (key, rec) in _contactsNow)
            _events.Add(new PhysicsEvent(_contactsPrev.ContainsKey(key) ? EventKind.CollisionStay : EventKind.CollisionEnter, rec.A, rec.B, rec.BodyA, rec.BodyB, key));
        foreach (var (key, rec) in _contactsPrev)
            if (!_contactsNow.ContainsKey(key))
                _events.Add(new PhysicsEvent(EventKind.CollisionExit, rec.A, rec.B, rec.BodyA, rec.BodyB, key));
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
    }

    private void Deliver()
    {
        // An object made earlier in this fixed step (by another system's step) gets its Start before
        // its first trigger or collision callback.
        Engine.FlushStarts();
        // Callbacks may step into the physics (queries, enabling colliders): deliver from a second list.
        (_events, _delivering) = (_delivering, _events);
        _events.Clear();
        foreach (var e in _delivering)
        {
            if (e.Kind <= EventKind.TriggerExit)
            {
                SendTrigger(e.Kind, e.A.GameObject, e.B);
                if (e.BodyA is not null && !ReferenceEquals(e.BodyA, e.A.GameObject)) SendTrigger(e.Kind, e.BodyA, e.B);
                SendTrigger(e.Kind, e.B.GameObject, e.A);
                if (e.BodyB is not null && !ReferenceEquals(e.BodyB, e.B.GameObject)) SendTrigger(e.Kind, e.BodyB, e.A);
            }
            else if (Listens(e.A.GameObject) || Listens(e.BodyA) || Listens(e.B.GameObject) || Listens(e.BodyB))
            {
                _contactsPrev.TryGetValue(e.Key, out var rec);
                SendCollision(e, e.A, e.B, e.A.GameObject, rec, true);
                if (e.BodyA is not null && !ReferenceEquals(e.BodyA, e.A.GameObject)) SendCollision(e, e.A, e.B, e.BodyA, rec, true);
                SendCollision(e, e.B, e.A, e.B.GameObject, rec, false);
                if (e.BodyB is not null && !ReferenceEquals(e.BodyB, e.B.GameObject)) SendCollision(e, e.B, e.A, e.BodyB, rec, false);
            }
        }
        _delivering.Clear();
    }

    /// <summary>Whether an object has a component with trigger or collision callbacks.</summary>
    private static bool Listens(GameObject? go) => go is not null && go.PhysicsReceivers > 0;

    /// <summary>The components of an object that take trigger or collision callbacks, in a list of
    /// this nesting level (hand it back with <see cref="ReleaseReceivers"/>); null when there are none.</summary>
    private List<Component>? CollectReceivers(GameObject go, bool trigger, bool stay = false)
    {
        if (go.PhysicsReceivers == 0 || (stay && go.TriggerStayReceivers == 0) || go.Destroyed || !go.ActiveInHierarchy) return null;
        if (_receiverDepth == _receiverLists.Count) _receiverLists.Add(new List<Component>());
        var list = _receiverLists[_receiverDepth];
        list.Clear();
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed) continue;
            var h = c.Hooks;
            // Only OnTriggerStay is called for a stay: the rest would run the empty base callback.
            if (stay ? h.TriggerStay : trigger ? h.Trigger : h.Collision) list.Add(c);
        }
        if (list.Count == 0) return null;
        _receiverDepth++;
        return list;
    }

    private void ReleaseReceivers(List<Component> list)
    {
        list.Clear();
        _receiverDepth--;
    }

    private void SendTrigger(EventKind kind, GameObject go, Collider other)
    {
        var list = CollectReceivers(go, trigger: true, stay: kind == EventKind.TriggerStay);
        if (list is null) return;
        try
        {
            SendTrigger(kind, list, other);
        }
        finally
        {
            ReleaseReceivers(list);
        }
    }

    private void SendTrigger(EventKind kind, List<Component> list, Collider other)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            try
            {
                if (kind == EventKind.TriggerEnter) c.InvokeTriggerEnter(other);
                else if (kind == EventKind.TriggerStay) c.InvokeTriggerStay(other);
                else c.InvokeTriggerExit(other);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
    }

    private void SendCollision(PhysicsEvent e, Collider self, Collider other, GameObject go, ContactRecord rec, bool selfIsA)
    {
        var list = CollectReceivers(go, trigger: false);
        if (list is null) return;
        try
        {
            SendCollision(e, self, other, list, rec, selfIsA);
        }
        finally
        {
            ReleaseReceivers(list);
        }
    }

    private void SendCollision(PhysicsEvent e, Collider self, Collider other, List<Component> list, ContactRecord rec, bool selfIsA)
    {
        var contacts = rec.A is null ? Array.Empty<ContactPoint>() : rec.PointsFor(self, other, selfIsA);
        var vSelf = self.BoundBody?.Velocity ?? Vector3.Zero;
        var vOther = other.BoundBody?.Velocity ?? Vector3.Zero;
        var collision = new Collision(other, contacts, vOther - vSelf);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            try
            {
                if (e.Kind == EventKind.CollisionEnter) c.InvokeCollisionEnter(collision);
                else if (e.Kind == EventKind.CollisionStay) c.InvokeCollisionStay(collision);
                else c.InvokeCollisionExit(collision);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
    }
}
