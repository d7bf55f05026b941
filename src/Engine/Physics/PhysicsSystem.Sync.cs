using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

// Binding of components to Jitter2 bodies and shapes, and the transform <-> body exchange.
public sealed partial class PhysicsSystem
{
    private readonly List<Rigidbody> _pullOrder = new();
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
        rb.SyncedPos = rb.Transform.Position;
        rb.SyncedRot = rb.Transform.Rotation;
        rb.ApplySettings();
    }

    /// <summary>Creates missing bodies and shapes, follows re-parenting, rebuilds changed geometry.
    /// Queries call it only after registrations changed.</summary>
    private void EnsureTopology()
    {
        if (_topologyDirty && !_disposed) SyncTopology();
    }

    private void SyncTopology()
    {
        _topologyDirty = false;
        foreach (var rb in _bodies) CreateBody(rb);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var want = WantedBody(c);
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
        foreach (var rb in _bodies)
        {
            if (!rb.MassDirty || rb.Body is null) continue;
            rb.MassDirty = false;
            rb.Body.SetMassInertia(rb.Mass);
        }
        foreach (var j in _joints) j.Sync(this);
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
        c.AppliedRelPos = new Vector3(float.NaN);
        ApplyLocalPose(c);
        foreach (var s in c.Shapes) host.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
    }

    private void DetachShapes(Collider c, bool bodyGoing)
    {
        var host = c.Host;
        if (host is not null && !_disposed)
        {
            WakeTouching(host, clearContacts: false);
            if (c.OwnsHost) _world.Remove(host);
            else if (!bodyGoing)
            {
                foreach (var s in c.Shapes) host.RemoveShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                if (c.BoundBody is not null) c.BoundBody.MassDirty = true;
            }
        }
        c.Host = null;
        c.Shapes.Clear();
        c.OwnsHost = false;
        c.BoundBody = null;
        c.BuiltGeometryVersion = -1;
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
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.OwnsHost || c.Host is null) continue;
            var t = c.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p == c.StaticPos && r == c.StaticRot) continue;
            c.StaticPos = p;
            c.StaticRot = r;
            c.Host.Position = p.ToJ();
            c.Host.Orientation = r.ToJ();
            foreach (var s in c.Shapes) Tree.Update(s);
        }
    }

    private void PushPoses(float dt)
    {
        PushStaticPoses();
        foreach (var rb in _bodies)
        {
            var b = rb.Body;
            if (b is null) continue;
            if (rb.IsKinematic) PushKinematic(rb, b, dt);
            else if (rb.PendingPosition is not null || rb.PendingRotation is not null)
            {
                Teleport(rb, rb.PendingPosition ?? b.Position.ToV(), rb.PendingRotation ?? b.Orientation.ToQ());
                rb.PendingPosition = null;
                rb.PendingRotation = null;
            }
            else
            {
                var t = rb.Transform;
                var p = t.Position;
                var r = t.Rotation;
                if (p != rb.SyncedPos || r != rb.SyncedRot) Teleport(rb, p, r);
            }
        }
    }

    /// <summary>Moves a kinematic body to its target over the step by velocity, so it pushes dynamic
    /// bodies on the way; long jumps teleport.</summary>
    private void PushKinematic(Rigidbody rb, RigidBody b, float dt)
    {
        var target = rb.PendingPosition ?? rb.Transform.Position;
        var targetRot = rb.PendingRotation ?? rb.Transform.Rotation;
        rb.WriteBack = rb.PendingPosition is not null || rb.PendingRotation is not null;
        rb.PendingPosition = null;
        rb.PendingRotation = null;
        rb.SyncedPos = target;
        rb.SyncedRot = targetRot;
        var cur = b.Position.ToV();
        var curRot = b.Orientation.ToQ();
        var d = target - cur;
        if (!float.IsFinite(d.X + d.Y + d.Z) || d.Length() > TeleportDistance)
        {
            Teleport(rb, target, targetRot);
            rb.SyncedPos = target;
            rb.SyncedRot = targetRot;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        var v = d / dt;
        var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
        if (dq.W < 0) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
        }
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) b.SetActivationState(true);
    }

    private void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var b = rb.Body;
        if (b is null) return;
        b.Position = position.ToJ();
        b.Orientation = Quaternion.Normalize(rotation).ToJ();
        foreach (var s in b.Shapes) Tree.Update(s);
        b.SetActivationState(true);
        rb.SyncedPos = rb.Transform.Position;
        rb.SyncedRot = rb.Transform.Rotation;
    }

    /// <summary>Takes the transform's pose at once (used when the kinematic flag flips).</summary>
    internal void TeleportToTransform(Rigidbody rb) => Teleport(rb, rb.Transform.Position, rb.Transform.Rotation);

    private void PullPoses()
    {
        _pullOrder.Clear();
        foreach (var rb in _bodies)
        {
            var b = rb.Body;
            if (b is null) continue;
            if (rb.IsKinematic)
            {
                // Land exactly on the target; integration of the angular velocity is approximate.
                b.Position = rb.SyncedPos.ToJ();
                b.Orientation = rb.SyncedRot.ToJ();
                if (rb.WriteBack)
                {
                    // Moved by MovePosition/MoveRotation: the transform follows the body.
                    rb.WriteBack = false;
                    rb.Transform.SetPositionAndRotation(rb.SyncedPos, rb.SyncedRot);
                }
                continue;
            }
            if (!b.IsActive) continue;
            int depth = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent) depth++;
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
            rb.SyncedPos = rb.Transform.Position;
            rb.SyncedRot = rb.Transform.Rotation;
        }
    }
}
