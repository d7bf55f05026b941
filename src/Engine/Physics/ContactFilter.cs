using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Layers, triggers and collision switches on Jitter2's two filters. The broad phase drops pairs
/// that may never touch; the narrow phase checks again (flags change at run time while a pair is
/// kept), smooths mesh edges with the default filter and records the contacts of the step.
/// Single-threaded stepping only: the recording is not thread-safe.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsSystem _system;
    private readonly INarrowPhaseFilter? _inner;

    public ContactFilter(PhysicsSystem system, INarrowPhaseFilter? inner)
    {
        _system = system;
        _inner = inner;
    }

    /// <summary>The broad phase's own pair rule, asked when two proxies' boxes first overlap: shapes of one
    /// body, and colliders whose layers never meet, are never held as a pair. In a crowd most overlapping
    /// boxes are such pairs (a character's bones among themselves, a sensing volume around the bones it
    /// leaves out), and every pair held is walked on every step. The answer may only change with the
    /// layer rules and the bodies' kinds; <see cref="PhysicsSystem.RulesChanged"/>, <see cref="PhysicsSystem.MotionChanged"/>
    /// and the layer table ask again.</summary>
    public bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Nearly every proxy is a convex collider's shape, and its exact type is the cheapest test there is.
        if (proxyA is ColliderShape sa && proxyB is ColliderShape sb) return KeepPair(sa, sa.Owner, sb, sb.Owner);
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (ReferenceEquals(a.RigidBody, b.RigidBody)) return false;
        if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
        return KeepPair(a, ca.Owner, b, cb.Owner);
    }

    private bool KeepPair(RigidBodyShape a, Collider ca, RigidBodyShape b, Collider cb)
    {
        if (ReferenceEquals(a.RigidBody, b.RigidBody)) return false;
        if (!_system.LayersMeet(ca, cb)) return false;
        // Two solid colliders of which neither moves by forces never touch: the solver makes no contact between
        // kinematic and static bodies. A crowd's capsules stand close to one another and all on the floor.
        // A change of a body's kind asks again (PhysicsSystem.MotionChanged).
        return ca.IsTrigger || cb.IsTrigger || a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        Collider ca, cb;
        if (proxyA is ColliderShape sa && proxyB is ColliderShape sb)
        {
            ca = sa.Owner;
            cb = sb.Owner;
        }
        else if (proxyA is IColliderShape a && proxyB is IColliderShape b)
        {
            ca = a.Owner;
            cb = b.Owner;
        }
        else return true;
        // Layers first: in a crowd most pairs are bones of one layer, which never meet, or bones a sensing
        // volume leaves out.
        if (!_system.LayersMeet(ca, cb)) return false;
        if (_system.TriggerSlot(ca) >= 0 || _system.TriggerSlot(cb) >= 0)
        {
            // Triggers never make contacts: the pair only feeds the step's overlap finding, which needs a
            // body on one side at least.
            if (ReferenceEquals(ca.Host, cb.Host) || (ca.BoundBody is null && cb.BoundBody is null)) return false;
            _system.NoteTriggerPair(ca, cb, (RigidBodyShape)proxyA, (RigidBodyShape)proxyB);
            return false;
        }
        return _system.ShouldCollide(ca, cb);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
        if (!_system.ShouldCollide(a.Owner, b.Owner)) return false;
        if (_inner is not null && (shapeA is TriangleShape || shapeB is TriangleShape) &&
            !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            return false;
        _system.RecordContact(a.Owner, b.Owner, pointA, pointB, normal, penetration);
        return true;
    }
}
