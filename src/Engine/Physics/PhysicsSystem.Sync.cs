using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Binding of components to Jitter2 bodies and shapes, and the transform <-> body exchange.
public sealed partial class PhysicsSystem
{
    private readonly List<Rigidbody> _pullOrder = new();
    private readonly List<Transform> _changedTransforms = new();
    private readonly List<Transform> _rebindTransforms = new();
    private readonly List<Collider> _changedColliders = new();
    private int _syncStamp;
    private bool _pulling;
    private readonly List<Rigidbody> _warnedMeshBodies = new();

    private void CreateBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.Body = b;
        rb.MassDirty = true;
        SetSlotBody(rb);
        if (HasSlot(rb))
        {
            ref var s = ref _slots[rb.Slot];
            s.SyncedPos = rb.Transform.Position;
            s.SyncedRot = rb.Transform.Rotation;
        }
        rb.ApplySettings();
        BodyStorage.Reserve(b);
    }

    /// <summary>Creates missing bodies and shapes, follows re-parenting, rebuilds changed geometry.
    /// Queries call it only after registrations changed.</summary>
    private void EnsureTopology()
    {
        if (_topologyDirty && !_disposed) SyncTopology();
    }

    /// <summary>Brings the world up to date with what changed since the last step: everything after a
    /// registration; otherwise only the colliders at or below the transforms that reported a change,
    /// and the colliders whose own settings changed. Then joints and masses.</summary>
    private void SyncChanges()
    {
        if (_topologyDirty)
        {
            SyncTopology();
            PushStaticPoses();
        }
        else if (_changedTransforms.Count > 0 || _changedColliders.Count > 0)
        {
            _syncStamp++;
            // Scale and parent changes first: their subtrees are synced whole, and the moves below walk
            // only what is left.
            for (int i = 0; i < _rebindTransforms.Count; i++)
            {
                var t = _rebindTransforms[i];
                if (!t.Destroyed) SyncSubtree(t);
            }
            for (int i = 0; i < _changedTransforms.Count; i++)
            {
                var t = _changedTransforms[i];
                if (!t.Destroyed) SyncMovedSubtree(t, t, null, moved: false);
            }
            for (int i = 0; i < _changedColliders.Count; i++)
            {
                var c = _changedColliders[i];
                c.ChangeQueued = false;
                if (ReferenceEquals(c.System, this) && c.SyncStamp != _syncStamp) SyncCollider(c);
            }
        }
        ClearChanges();
        SyncJoints();
        // Each body's mass is its own: the order they are set in changes nothing.
        for (int i = 0; i < _massChanged.Count; i++)
        {
            var rb = _massChanged[i];
            rb.MassQueued = false;
            if (!rb.MassDirty || rb.Body is null || !ReferenceEquals(rb.System, this)) continue;
            rb.MassDirty = false;
            rb.Body.SetMassInertia(rb.Mass);
        }
        _massChanged.Clear();
    }

    /// <summary>The bodies marked <see cref="Rigidbody.MassDirty"/> since the last step, each once.</summary>
    private readonly List<Rigidbody> _massChanged = new();

    internal void MassChanged(Rigidbody rb)
    {
        if (rb.MassQueued || _disposed) return;
        rb.MassQueued = true;
        _massChanged.Add(rb);
    }

    private void SyncJoints()
    {
        if (_jointsDirty)
        {
            _jointsDirty = false;
            _pendingJoints.Clear();
            foreach (var j in _joints)
                if (!j.Sync(this)) _pendingJoints.Add(j);
            return;
        }
        int kept = 0;
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            if (!j.Sync(this)) _pendingJoints[kept++] = j;
        }
        _pendingJoints.RemoveRange(kept, _pendingJoints.Count - kept);
    }

    /// <summary>Transforms whose moves wait for the next step's sync.</summary>
    internal int QueuedMoves => _changedTransforms.Count;

    private void ClearChanges()
    {
        foreach (var t in _changedTransforms) t.WatchQueued = false;
        foreach (var t in _rebindTransforms) t.WatchFullQueued = false;
        foreach (var c in _changedColliders) c.ChangeQueued = false;
        _changedTransforms.Clear();
        _rebindTransforms.Clear();
        _changedColliders.Clear();
    }

    /// <summary>Called by a transform with registered colliders at or below it when its local pose or
    /// parent changed. The body poses this service writes itself are not reported: a body moving
    /// carries the colliders bound to it, and nothing else needs syncing. Every change is a move; a
    /// change of scale or parent is also noted apart, as it can rebind or resize the colliders below.</summary>
    void ITransformWatcher.TransformChanged(Transform transform, bool poseOnly)
    {
        if (_pulling || _disposed) return;
        // An animated skeleton moves every bone every frame, and each bone's collider rides on the bone's own
        // body, which the step moves from the transform anyway: such moves are not queued at all.
        if (poseOnly && !MoveMatters(transform)) return;
        if (!poseOnly) _bindings++;
        if (!poseOnly && !transform.WatchFullQueued)
        {
            transform.WatchFullQueued = true;
            _rebindTransforms.Add(transform);
        }
        if (transform.WatchQueued) return;
        transform.WatchQueued = true;
        _changedTransforms.Add(transform);
    }

    /// <summary>A collider's size, shape or centre changed: rebuild or re-place it at the next step.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.ChangeQueued || _disposed) return;
        c.ChangeQueued = true;
        _changedColliders.Add(c);
    }

    /// <summary>Numbers the bindings of colliders to bodies and the hierarchy above them: bumped whenever a
    /// collider or body comes or goes, shapes are attached or detached, or a transform with colliders below
    /// changes parent or scale.</summary>
    private int _bindings;

    /// <summary>Whether a move of <paramref name="t"/> alone displaces a collider at or below it: one that is
    /// static (its own body follows its transform), not yet bound, or placed in a body above
    /// <paramref name="t"/>. A collider on a body at or below <paramref name="t"/> is carried by that body.
    /// Worked out once per transform and binding.</summary>
    private bool MoveMatters(Transform t)
    {
        // Until the next step binds everything anew, every move is queued as it was.
        if (_topologyDirty) return true;
        if (t.MoveMattersBindings == _bindings) return t.MoveMatters;
        bool matters = MoveMattersBelow(t, null);
        t.MoveMatters = matters;
        t.MoveMattersBindings = _bindings;
        return matters;
    }

    private bool MoveMattersBelow(Transform t, Rigidbody? inner)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody rb)
            {
                inner = rb;
                break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !ReferenceEquals(c.System, this)) continue;
            if (c.Host is null || c.OwnsHost || c.BoundBody is null || !ReferenceEquals(c.BoundBody, inner)) return true;
        }
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.WatchedColliders == 0) continue;
            // Below a body of its own the answer is the child's own, and kept: a skeleton is walked once.
            if (HasBody(child) ? MoveMatters(child) : MoveMattersBelow(child, inner)) return true;
        }
        return false;
    }

    private static bool HasBody(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody) return true;
        return false;
    }

    private void SyncSubtree(Transform t)
    {
        // A moving skeleton reports every bone: a subtree walked once in this pass is not walked again
        // for each of its bones.
        if (t.WatchWalkStamp == _syncStamp) return;
        t.WatchWalkStamp = _syncStamp;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && ReferenceEquals(c.System, this) && c.SyncStamp != _syncStamp)
            {
                c.SyncStamp = _syncStamp;
                SyncCollider(c);
                if (c.OwnsHost) PushStaticPose(c);
            }
        }
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
            if (children[i].WatchedColliders > 0) SyncSubtree(children[i]);
    }

    /// <summary>Syncs the colliders at or below a transform that only moved (no scale or parent changed
    /// anywhere above them this step). A collider bound to a body at or below the moved transform, with
    /// nothing between them moved, keeps its place in that body: the body's own move carries it, and a
    /// crowd's bones, each on a body of its own, are not synced one by one. <paramref name="inner"/> is the
    /// nearest body object met on the way down, <paramref name="moved"/> whether a transform between it
    /// and this one moved too.</summary>
    private void SyncMovedSubtree(Transform t, Transform from, Rigidbody? inner, bool moved)
    {
        if (t.WatchWalkStamp == _syncStamp) return;
        t.WatchWalkStamp = _syncStamp;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody rb)
            {
                inner = rb;
                moved = false;
                break;
            }
        }
        // Below the body, another moved transform shifts the colliders under it within the body.
        if (!ReferenceEquals(t, from) && t.WatchQueued && (inner is null || !ReferenceEquals(inner.GameObject, t.GameObject))) moved = true;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !ReferenceEquals(c.System, this) || c.SyncStamp == _syncStamp) continue;
            c.SyncStamp = _syncStamp;
            // A collider whose own settings changed this step is synced whole here, as it is stamped.
            if (c.Host is null || c.ChangeQueued || c.GeometryVersion != c.BuiltGeometryVersion) SyncCollider(c);
            else if (!c.OwnsHost && (moved || !ReferenceEquals(c.BoundBody, inner))) ApplyLocalPose(c);
            if (c.OwnsHost) PushStaticPose(c);
        }
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
            if (children[i].WatchedColliders > 0) SyncMovedSubtree(children[i], from, inner, moved);
    }

    private void SyncTopology()
    {
        _topologyDirty = false;
        for (int i = 0; i < _bodyCount; i++) CreateBody(_slots[i].Owner);
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    /// <summary>Binds the collider to the body it belongs to now, rebuilds its shapes when their geometry
    /// or scale changed, and places it inside its body.</summary>
    private void SyncCollider(Collider c)
    {
        // A live body on the collider's own object is the one it belongs to (one body per object).
        var own = c.BoundBody;
        var want = own is not null && own.Live && ReferenceEquals(own.GameObject, c.GameObject) ? own : WantedBody(c);
        var scale = c.Transform.LossyScale;
        bool bound = c.Host is not null && ReferenceEquals(want, c.BoundBody) && (want is not null || c.OwnsHost);
        if (!bound || c.GeometryVersion != c.BuiltGeometryVersion || scale != c.BuiltScale)
        {
            DetachShapes(c, bodyGoing: false);
            AttachShapes(c, want, scale);
        }
        else
        {
            ApplyLocalPose(c);
        }
    }

    private Rigidbody? WantedBody(Collider c)
    {
        var rb = c.FindBody();
        if (rb is null || !c.IsMesh) return rb;
        if (!_warnedMeshBodies.Contains(rb))
        {
            _warnedMeshBodies.Add(rb);
            Engine.Log.Warn($"MeshCollider on {c.Name} is static geometry; it does not move with the body of {rb.Name}");
        }
        return null;
    }

    private void AttachShapes(Collider c, Rigidbody? rb, Vector3 scale)
    {
        _bindings++;
        c.BuiltGeometryVersion = c.GeometryVersion;
        c.BuiltScale = scale;
        c.Shapes.Clear();
        c.BuildShapes(c.Shapes, scale);
        RigidBody host;
        if (rb?.Body is { } body)
        {
            host = body;
            c.OwnsHost = false;
            rb.MassDirty = true;
        }
        else
        {
            host = _world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            BodyStorage.Reserve(host);
            host.Tag = c;
            c.StaticPos = c.Transform.Position;
            c.StaticRot = c.Transform.Rotation;
            host.Position = c.StaticPos.ToJ();
            host.Orientation = c.StaticRot.ToJ();
            c.OwnsHost = true;
            rb = null;
        }
        c.Host = host;
        c.BoundBody = rb;
        TriggerHostChanged(c);
        c.AppliedRelPos = new Vector3(float.NaN);
        ApplyLocalPose(c);
        foreach (var s in c.Shapes) host.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        // Content without materials never pays for the walk over a body's colliders.
        if (c.SharedMaterial is not null || (rb is not null && rb.MaterialApplied)) ApplyMaterial(c);
    }

    /// <summary>Gives the collider's body its surface. Jitter2 keeps friction and bounce per body: a static
    /// collider's own body takes the collider's material; a rigid body made of several colliders takes the
    /// largest friction and the largest bounce of its solid colliders, as a contact between two bodies
    /// combines them.</summary>
    internal void ApplyMaterial(Collider c)
    {
        var host = c.Host;
        if (host is null || _disposed) return;
        if (c.OwnsHost)
        {
            SetSurface(host, c.Material.Friction, c.Material.Bounciness);
            return;
        }
        if (c.BoundBody is { } rb) ApplyBodySurface(rb, host);
    }

    private static void ApplyBodySurface(Rigidbody rb, RigidBody host)
    {
        float friction = -1f, bounce = 0f;
        CombineSurfaces(rb.Transform, host, ref friction, ref bounce);
        if (friction < 0f)
        {
            friction = PhysicsMaterial.Default.Friction;
            bounce = PhysicsMaterial.Default.Bounciness;
        }
        SetSurface(host, friction, bounce);
        rb.MaterialApplied = true;
    }

    private static void CombineSurfaces(Transform t, RigidBody host, ref float friction, ref float bounce)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !ReferenceEquals(c.Host, host) || c.IsTrigger) continue;
            friction = MathF.Max(friction, c.Material.Friction);
            bounce = MathF.Max(bounce, c.Material.Bounciness);
        }
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++) CombineSurfaces(children[i], host, ref friction, ref bounce);
    }

    private static void SetSurface(RigidBody host, float friction, float bounce)
    {
        if (host.Friction != friction) host.Friction = friction;
        if (host.Restitution != bounce) host.Restitution = bounce;
    }

    private void DetachShapes(Collider c, bool bodyGoing)
    {
        _bindings++;
        var host = c.Host;
        var leftBody = c.BoundBody;
        bool resurface = false;
        if (host is not null && !_disposed)
        {
            WakeTouching(host, clearContacts: false);
            if (c.OwnsHost) _world.Remove(host);
            else if (!bodyGoing)
            {
                foreach (var s in c.Shapes) host.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                if (c.BoundBody is not null) c.BoundBody.MassDirty = true;
                resurface = leftBody is not null && leftBody.MaterialApplied;
            }
        }
        c.Host = null;
        c.Shapes.Clear();
        c.OwnsHost = false;
        c.BoundBody = null;
        TriggerHostChanged(c);
        c.BuiltGeometryVersion = -1;
        // The colliders that stay make the body's surface without this one.
        if (resurface) ApplyBodySurface(leftBody!, host!);
    }

    /// <summary>Places a convex shape inside its host: the collider's pose relative to the body,
    /// then its centre (scaled) and axis.</summary>
    private void ApplyLocalPose(Collider c)
    {
        if (c.IsMesh || c.Shapes.Count == 0 || c.Shapes[0] is not ColliderShape shape) return;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        var rb = c.BoundBody;
        if (!c.OwnsHost && rb is not null && !ReferenceEquals(rb.GameObject, c.GameObject))
        {
            // From the local poses up to the body, not from world poses: the result then stays
            // bit-identical while the body moves, and the shape is not touched every step.
            var bt = rb.Transform;
            for (var t = c.Transform; t is not null && !ReferenceEquals(t, bt); t = t.Parent)
            {
                relPos = t.LocalPosition + Vector3.Transform(relPos * t.LocalScale, t.LocalRotation);
                relRot = t.LocalRotation * relRot;
            }
            relPos *= bt.LossyScale;
            relRot = Quaternion.Normalize(relRot);
        }
        var center = c.LocalCenter;
        var axis = c.LocalAxis;
        if (relPos == c.AppliedRelPos && relRot == c.AppliedRelRot && center == c.AppliedCenter && axis == c.AppliedAxis) return;
        c.AppliedRelPos = relPos;
        c.AppliedRelRot = relRot;
        c.AppliedCenter = center;
        c.AppliedAxis = axis;
        shape.Translation = (relPos + Vector3.Transform(center * c.BuiltScale, relRot)).ToJ();
        shape.Transformation = (relRot * axis).ToJMatrix();
        if (shape.RigidBody is not null)
        {
            Tree.Update(shape);
            if (rb is not null && !c.OwnsHost) rb.MassDirty = true;
        }
    }

    private void PushStaticPoses()
    {
        for (int i = 0; i < _colliders.Count; i++) PushStaticPose(_colliders[i]);
    }

    /// <summary>Moves a collider that is its own static body to its transform's pose (each pose write
    /// updates the broad phase).</summary>
    private static void PushStaticPose(Collider c)
    {
        if (!c.OwnsHost || c.Host is null) return;
        var t = c.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == c.StaticPos && r == c.StaticRot) return;
        c.StaticPos = p;
        c.StaticRot = r;
        c.Host.Position = p.ToJ();
        c.Host.Orientation = r.ToJ();
    }

    private void PushPoses(float dt)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var s = ref _slots[i];
            var b = s.Body;
            if (b is null) continue;
            // Only a body moved by MovePosition/MoveRotation is read itself.
            var moved = (s.Flags & BodyFlags.Pending) != 0 ? s.Owner : null;
            // The world pose is walked up the parents once a step, for position and rotation together: a
            // crowd's bones are deep in their skeletons.
            Vector3 p;
            Quaternion r;
            if (moved is not null && moved.PendingPosition is { } pendingPos && moved.PendingRotation is { } pendingRot)
            {
                p = pendingPos;
                r = pendingRot;
            }
            else
            {
                s.Transform.GetWorldPose(out p, out r);
                if (moved?.PendingPosition is { } pos) p = pos;
                if (moved?.PendingRotation is { } rot) r = rot;
            }
            // A pose that is not a number would reach the solver and end the whole step: the body stays
            // where it was until its transform is sound again.
            if (!FinitePose(p, r))
            {
                WarnNotFinite(s.Owner, "its transform");
                ClearPending(ref s);
                continue;
            }
            bool kinematic = (s.Flags & BodyFlags.Kinematic) != 0;
            if (kinematic) PushKinematic(ref s, b, p, r, dt);
            else if (moved is not null)
            {
                Teleport(ref s, b, moved.PendingPosition ?? b.Position.ToV(), moved.PendingRotation ?? b.Orientation.ToQ());
                ClearPending(ref s);
            }
            else if (p != s.SyncedPos || r != s.SyncedRot) Teleport(ref s, b, p, r);
            if (!kinematic)
            {
                var rb = s.Owner;
                ref var data = ref s.Data.Data;
                rb.StepStartPos = data.Position.ToV();
                rb.StepStartSpeed = data.Velocity.ToV().Length();
            }
        }
    }

    /// <summary>Moves a kinematic body to its target over the step by velocity, so it pushes dynamic
    /// bodies on the way; long jumps teleport. A body whose target stopped changing lands on it once and
    /// is then left alone: each pose write clears the body's contacts and wakes what touches it, so a
    /// crate on a still platform could never sleep.</summary>
    private void PushKinematic(ref BodyState s, RigidBody b, Vector3 target, Quaternion targetRot, float dt)
    {
        if ((s.Flags & BodyFlags.Pending) != 0)
        {
            s.Flags |= BodyFlags.WriteBack;
            ClearPending(ref s);
        }
        else s.Flags &= ~BodyFlags.WriteBack;
        bool still = target == s.SyncedPos && targetRot == s.SyncedRot;
        s.SyncedPos = target;
        s.SyncedRot = targetRot;
        if (still)
        {
            if ((s.Flags & BodyFlags.Settled) == 0)
            {
                s.Flags |= BodyFlags.Settled;
                if (s.Data.Data.Position.ToV() != target || s.Data.Data.Orientation.ToQ() != targetRot)
                {
                    b.Position = target.ToJ();
                    b.Orientation = targetRot.ToJ();
                }
            }
            if (s.Data.Data.Velocity != JVector.Zero) b.Velocity = JVector.Zero;
            if (s.Data.Data.AngularVelocity != JVector.Zero) b.AngularVelocity = JVector.Zero;
            return;
        }
        s.Flags &= ~BodyFlags.Settled;
        var cur = s.Data.Data.Position.ToV();
        var curRot = s.Data.Data.Orientation.ToQ();
        var d = target - cur;
        if (!float.IsFinite(d.X + d.Y + d.Z) || d.Length() > TeleportDistance)
        {
            Teleport(ref s, b, target, targetRot);
            s.SyncedPos = target;
            s.SyncedRot = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        var v = d / dt;
        var w = Vector3.Zero;
        if (targetRot != curRot) // most movers only slide
        {
            var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
            if (dq.W < 0) dq = -dq;
            float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
        }
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) b.SetActivationState(true);
    }

    private static void Teleport(ref BodyState s, RigidBody b, Vector3 position, Quaternion rotation)
    {
        // Each pose write also updates the broad phase and clears the body's contacts.
        b.Position = position.ToJ();
        b.Orientation = Quaternion.Normalize(rotation).ToJ();
        b.SetActivationState(true);
        s.Transform.GetWorldPose(out s.SyncedPos, out s.SyncedRot);
        s.Flags &= ~BodyFlags.Settled;
    }

    /// <summary>Takes the transform's pose at once (used when the kinematic flag flips).</summary>
    internal void TeleportToTransform(Rigidbody rb)
    {
        if (rb.Body is not { } b || !HasSlot(rb)) return;
        Teleport(ref _slots[rb.Slot], b, rb.Transform.Position, rb.Transform.Rotation);
    }

    private void PullPoses()
    {
        _pulling = true;
        try
        {
            PullBodyPoses();
        }
        finally
        {
            _pulling = false;
        }
    }

    private void PullBodyPoses()
    {
        _pullOrder.Clear();
        for (int i = 0; i < _bodyCount; i++)
        {
            ref var s = ref _slots[i];
            var b = s.Body;
            if (b is null) continue;
            if ((s.Flags & BodyFlags.Kinematic) != 0)
            {
                // The velocity lands the body on its target to rounding, and the next step starts from
                // where it is; only a body held back (frozen axes) is put there.
                if ((s.Flags & BodyFlags.Settled) == 0 && FarFrom(ref s.Data.Data, s.SyncedPos, s.SyncedRot))
                {
                    b.Position = s.SyncedPos.ToJ();
                    b.Orientation = s.SyncedRot.ToJ();
                }
                if ((s.Flags & BodyFlags.WriteBack) != 0)
                {
                    // Moved by MovePosition/MoveRotation: the transform follows the body.
                    s.Flags &= ~BodyFlags.WriteBack;
                    s.Transform.SetPositionAndRotation(s.SyncedPos, s.SyncedRot);
                }
                continue;
            }
            if (!s.Data.Data.IsActive) continue;
            var rb = s.Owner;
            if (!FinitePose(b.Position.ToV(), b.Orientation.ToQ()) || !float.IsFinite(b.Velocity.X + b.Velocity.Y + b.Velocity.Z))
            {
                // The solver blew up on this body (a joint stretched past recovery, say): it goes back to
                // its last sound pose, at rest, rather than spreading NaN through its transform.
                WarnNotFinite(rb, "the solver");
                b.Position = s.SyncedPos.ToJ();
                b.Orientation = s.SyncedRot.ToJ();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            LimitPushOut(rb, b);
            int depth = 0;
            for (var t = s.Transform.Parent; t is not null; t = t.Parent) depth++;
            rb.Depth = depth;
            _pullOrder.Add(rb);
        }
        // Parents first, so a child body's world pose is written after its parent moved.
        for (int i = 1; i < _pullOrder.Count; i++)
        {
            var x = _pullOrder[i];
            int j = i - 1;
            while (j >= 0 && _pullOrder[j].Depth > x.Depth)
            {
                _pullOrder[j + 1] = _pullOrder[j];
                j--;
            }
            _pullOrder[j + 1] = x;
        }
        foreach (var rb in _pullOrder) rb.Transform.SetPositionAndRotation(rb.Body!.Position.ToV(), rb.Body.Orientation.ToQ());
        foreach (var rb in _pullOrder)
        {
            ref var s = ref _slots[rb.Slot];
            s.Transform.GetWorldPose(out s.SyncedPos, out s.SyncedRot);
        }
    }

    /// <summary>Speed (m/s) at which contacts may push a body out of what it overlaps, above what it brought
    /// into the step and what its movers bring.</summary>
    internal const float PushOutSpeed = 5f;

    /// <summary>
    /// A body pressed between bodies that cannot give way (a player in a crowd of kinematic zombies, whose
    /// capsules walk into it from every side) has no way out the solver can find: each contact pushes it out
    /// of the others at up to 100 m/s, the pushes add up, and the body was thrown tens of metres in one step,
    /// through walls and onto the stairs. Nothing it touches can give it more speed than it had, plus what a
    /// step's fall adds and twice the speed of the fastest body it touches (a swinging door, a lift, a heavy
    /// body bouncing it off): what the solver makes beyond that, and beyond a sane push-out, is cut. A joined
    /// body (a ragdoll's bone) is left to its joints, which pull it along with bodies it does not touch.
    /// </summary>
    private void LimitPushOut(Rigidbody rb, RigidBody b)
    {
        if (b.Contacts.Count == 0 || b.Constraints.Count > 0 || !float.IsFinite(rb.StepStartPos.X)) return;
        float dt = Engine.Time.FixedDelta;
        var v = b.Velocity.ToV();
        var moved = b.Position.ToV() - rb.StepStartPos;
        float fall = b.AffectedByGravity ? _world.Gravity.ToV().Length() * dt : 0f;
        float quick = rb.StepStartSpeed + fall + PushOutSpeed;
        // Cheap test first: almost every body in contact is well within its own speed.
        if (v.LengthSquared() <= quick * quick && moved.LengthSquared() <= quick * quick * dt * dt) return;
        float movers = 0f;
        foreach (var arbiter in b.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, b) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Static) continue;
            float reach = (other.Position - b.Position).Length();
            movers = MathF.Max(movers, other.Velocity.Length() + other.AngularVelocity.Length() * reach);
        }
        float limit = MathF.Max(rb.StepStartSpeed + fall, 2f * movers) + PushOutSpeed;
        float speed = v.Length();
        if (speed > limit) b.Velocity = (v * (limit / speed)).ToJ();
        float far = moved.Length(), allowed = limit * dt;
        if (far > allowed) b.Position = (rb.StepStartPos + moved * (allowed / far)).ToJ();
    }

    private static bool FinitePose(Vector3 p, Quaternion r) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(r.X) && float.IsFinite(r.Y) &&
        float.IsFinite(r.Z) && float.IsFinite(r.W);

    private bool _warnedNotFinite;

    private void WarnNotFinite(Rigidbody rb, string source)
    {
        if (_warnedNotFinite) return;
        _warnedNotFinite = true;
        Engine.Log.Warn($"Physics: '{rb.GameObject.Name}' got a pose that is not a number from {source}; it is kept at its last sound pose");
    }

    /// <summary>Whether the body is further from the pose than rounding of one step takes it
    /// (0.1 mm, or 0.1 mrad of turn).</summary>
    private static bool FarFrom(ref RigidBodyData b, Vector3 position, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(b.Position.ToV(), position) > 1e-8f) return true;
        var rel = Quaternion.Conjugate(b.Orientation.ToQ()) * rotation;
        return rel.X * rel.X + rel.Y * rel.Y + rel.Z * rel.Z > 2.5e-9f; // sin(angle / 2) squared
    }
}
