using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Base of colliders. A collider belongs to the nearest live <see cref="Rigidbody"/> on its object or
/// an ancestor (several colliders of one body form a compound); without one it is static geometry.
/// <see cref="IsTrigger"/> and <see cref="Component.Enabled"/> may change at any time; the change
/// takes effect at the next fixed step (or query). Sizes are in the object's local units and scale
/// with the transform.
/// </summary>
public abstract partial class Collider : Component
{
    [Authored] private bool _isTrigger;
    private PhysicsMaterial? _sharedMaterial;
    [Authored] private int _excludeLayers;

    internal PhysicsSystem? System;
    internal RigidBody? Host;
    internal Rigidbody? BoundBody;
    internal bool OwnsHost;
    internal readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>Bumped when size, radius, height or mesh change (the shapes are rebuilt).</summary>
    internal int GeometryVersion;
    internal int BuiltGeometryVersion = -1;
    internal Vector3 BuiltScale;

    /// <summary>Pose of the collider's object relative to the host body, as last applied.</summary>
    internal Vector3 AppliedRelPos = new(float.NaN);
    internal Quaternion AppliedRelRot;
    internal Vector3 AppliedCenter;
    internal Quaternion AppliedAxis;

    /// <summary>World pose of a static collider's own body, as last applied.</summary>
    /// <summary>Queued in the physics service's list of changed colliders.</summary>
    internal bool ChangeQueued;

    /// <summary>The physics service's sync pass that last looked at this collider.</summary>
    internal int SyncStamp;

    /// <summary>This trigger's place in the physics service's trigger list; -1 while it is in none.</summary>
    internal int TriggerIndex = -1;

    /// <summary>The object's layer, kept here while the collider is in the world (the layer setter tells the
    /// physics service): the pair rules read it for every pair the broad phase and the queries meet, and the
    /// object itself then stays out of the cache.</summary>
    internal int WorldLayer;

    internal Vector3 StaticPos = new(float.NaN);
    internal Quaternion StaticRot;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            System?.RulesChanged(this);
        }
    }

    /// <summary>Layers (bit n for layer n) whose colliders this one neither touches nor reports as a trigger,
    /// besides the pairs the layer rules already keep apart. Queries still find it and it still finds them.</summary>
    public int ExcludeLayers
    {
        get => _excludeLayers;
        set
        {
            if (_excludeLayers == value) return;
            _excludeLayers = value;
            System?.RulesChanged(this);
        }
    }

    /// <summary>The collider's surface; null stands for <see cref="PhysicsMaterial.Default"/>. A change
    /// reaches the body at once when the collider is in the world, else when it joins it. Triggers keep
    /// theirs but do not use it.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            if (ReferenceEquals(_sharedMaterial, value)) return;
            _sharedMaterial = value;
            System?.ApplyMaterial(this);
        }
    }

    /// <summary>The surface in use: the collider's own material or the default one.</summary>
    public PhysicsMaterial Material => _sharedMaterial ?? PhysicsMaterial.Default;

    /// <summary>The body this collider belongs to, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Live ? (Host is not null ? BoundBody : IsMesh ? null : FindBody()) : null;

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Live) return rb;
        }
        return null;
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Turns the shape's own axis (Y for capsules) into the collider's axis.</summary>
    internal virtual Quaternion LocalAxis => Quaternion.Identity;

    /// <summary>Builds the shapes for the object's world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Mesh colliders place their triangles in the body's space themselves.</summary>
    internal virtual bool IsMesh => false;

    protected void GeometryChanged()
    {
        GeometryVersion++;
        System?.ColliderChanged(this);
    }

    /// <summary>The centre or axis inside the object moved: the shape is placed again at the next step.</summary>
    protected void PlacementChanged() => System?.ColliderChanged(this);

    protected override void OnEnable() => Engine.System<PhysicsSystem>().AddCollider(this);

    protected override void OnDisable() => System?.RemoveCollider(this);

    /// <summary>World bounds of the collider's shapes (zero-sized at the object when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(in box, in other, out box);
            }
            return new Bounds(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/> (world space); the point
    /// itself when it is inside. Mesh colliders answer with their bounds.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Host is null || Shapes.Count == 0) return point;
        if (IsMesh) return Bounds.ClosestPoint(point);
        var shape = Shapes[0];
        var support = SupportPrimitives.CreatePoint();
        var ori = new JQuaternion(0, 0, 0, 1);
        var pos = point.ToJ();
        var bodyOri = Host.Orientation;
        var bodyPos = Host.Position;
        if (!NarrowPhase.Distance(in support, in shape, in ori, in bodyOri, in pos, in bodyPos,
                out _, out var onShape, out _, out var distance) || distance <= 0f)
            return point;
        return onShape.ToV();
    }
}
