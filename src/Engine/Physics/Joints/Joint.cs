using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Base of joints. A joint links the <see cref="Rigidbody"/> on its own object to
/// <see cref="ConnectedBody"/>, or to the world when that is null. <see cref="Anchor"/> and axes are
/// in the own object's local space; the connected side is taken from the pose at the moment the
/// joint is built (the first fixed step after it is enabled, and again after any setting changes),
/// which is also the zero of its angle limits. Joined bodies do not collide with each other unless
/// <see cref="EnableCollision"/>. Joints act only while one of the two bodies is dynamic.
/// </summary>
public abstract class Joint : Component
{
    [Authored] private Rigidbody? _connectedBody;
    [Authored] private Vector3 _anchor;
    [Authored] private Vector3 _axis = Vector3.UnitX;
    [Authored] private bool _enableCollision;

    internal PhysicsSystem? System;
    private readonly List<Constraint> _constraints = new();
    private Rigidbody? _builtOwn;
    private Rigidbody? _builtConnected;
    private RigidBody? _builtOwnBody;
    private RigidBody? _builtConnectedBody;
    private bool _ignoring;
    private bool _dirty = true;
    /// <summary>Built on <see cref="_builtOwn"/> and <see cref="_builtConnected"/>: a joint whose every axis is
    /// free has no constraints, and is built all the same.</summary>
    private bool _built;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>Joint point in the own object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>Main axis in the own object's local space (twist axis, hinge axis, joint X).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Changed();
        }
    }

    protected void Changed()
    {
        _dirty = true;
        System?.JointChanged();
    }

    protected override void OnEnable() => Engine.System<PhysicsSystem>().AddJoint(this);

    protected override void OnDisable() => System?.RemoveJoint(this);

    internal IReadOnlyList<Constraint> Built => _constraints;

    /// <summary>How many times the joint was built (its constraints made).</summary>
    internal int Builds { get; private set; }

    /// <summary>Builds the joint, or builds it again on what changed; whether it stands built.</summary>
    internal bool Sync(PhysicsSystem system)
    {
        // Built, unchanged and on the bodies it was built on (a body removed or replaced has no Body, or
        // another): left as it is without a look-up.
        if (!_dirty && _built && _builtOwn is { Body: { } ownBody } && ReferenceEquals(ownBody, _builtOwnBody) &&
            ReferenceEquals(_connectedBody, _builtConnected) &&
            (_builtConnected is null || (_builtConnected && ReferenceEquals(_builtConnected.Body, _builtConnectedBody))) && ConstraintsValid())
            return true;
        var own = GetComponent<Rigidbody>();
        var other = _connectedBody;
        if (own is null || own.Body is null || (other is not null && (!other || other.Body is null)))
        {
            Teardown(system);
            return false;
        }
        bool valid = _built && ReferenceEquals(own, _builtOwn) && ReferenceEquals(other, _builtConnected) &&
                     ReferenceEquals(own.Body, _builtOwnBody) && ReferenceEquals(other?.Body, _builtConnectedBody) && ConstraintsValid();
        if (valid && !_dirty) return true;
        Teardown(system);
        _dirty = false;
        var world = system.World;
        var body1 = other?.Body ?? world.NullBody;
        var worldAnchor = Transform.TransformPoint(_anchor);
        var axis = Transform.TransformDirection(_axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        try
        {
            Build(world, body1, own.Body, worldAnchor, axis, _constraints);
            BodyStorage.ReserveAfterJoint(body1, world);
            BodyStorage.ReserveAfterJoint(own.Body, world);
        }
        catch (ArgumentException e)
        {
            Engine.Log.Warn($"{GetType().Name} on {Name}: {e.Message}");
            Teardown(system);
            return false;
        }
        _built = true;
        Builds++;
        _builtOwn = own;
        _builtConnected = other;
        _builtOwnBody = own.Body;
        _builtConnectedBody = other?.Body;
        if (!_enableCollision && other is not null)
        {
            system.IgnoreBodyPair(own, other, +1);
            _ignoring = true;
        }
        return true;
    }

    private bool ConstraintsValid()
    {
        foreach (var c in _constraints)
            if (!c.IsValid) return false;
        return true;
    }

    internal void Teardown(PhysicsSystem system)
    {
        foreach (var c in _constraints)
            if (c.IsValid && !system.World.IsDisposed) system.World.Remove(c);
        _constraints.Clear();
        if (_ignoring && _builtOwn is not null && _builtConnected is not null) system.IgnoreBodyPair(_builtOwn, _builtConnected, -1);
        _ignoring = false;
        _built = false;
        _builtOwn = null;
        _builtConnected = null;
        _builtOwnBody = null;
        _builtConnectedBody = null;
    }

    /// <summary>Creates the constraints between <paramref name="body1"/> (connected body or the world)
    /// and <paramref name="body2"/> (own body); anchor and axis are in world space.</summary>
    private protected abstract void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into);
}
