using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A simulated body made of the colliders on its object and its descendants (down to the next body).
/// Dynamic bodies drive their transform after each fixed step; kinematic bodies follow their transform
/// (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>) each step and push dynamic bodies.
/// Setting the transform of a dynamic body teleports it (velocity kept). Velocities are world space,
/// metres per second and radians per second.
/// </summary>
[SingleOnObject]
public sealed class Rigidbody : Component
{
    [Authored, Positive] private float _mass = 1f;
    [Authored] private float _drag;
    [Authored] private float _angularDrag = 0.05f;
    [Authored] private bool _useGravity = true;
    [Authored] private bool _isKinematic;
    [Authored] private bool _detectCollisions = true;
    [Authored] private RigidbodyConstraints _constraints;

    internal RigidBody? Body;

    /// <summary>A collider of this body has had a material: its surface is worked out again as colliders come and go.</summary>
    internal bool MaterialApplied;
    internal PhysicsSystem? System;
    private bool _massDirty = true;

    /// <summary>The mass, or the colliders the body is made of, changed: the body's mass and inertia are set
    /// again at the next step. The physics service keeps a list of such bodies, so a step does not look at
    /// every body of a crowd to find the few that changed.</summary>
    internal bool MassDirty
    {
        get => _massDirty;
        set
        {
            _massDirty = value;
            if (value) System?.MassChanged(this);
        }
    }

    /// <summary>Held in the physics service's list of bodies whose mass is set again at the next step.</summary>
    internal bool MassQueued;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;

    /// <summary>This body's place in its physics service's compact body state (-1 outside the world), where the
    /// step keeps what its loops over every body read.</summary>
    internal int Slot = -1;

    /// <summary>Dynamic: where the body stood and how fast it went as the last step began (what its contacts
    /// may add to is measured from there).</summary>
    internal Vector3 StepStartPos = new(float.NaN);
    internal float StepStartSpeed;

    internal int Depth;

    /// <summary>Kilograms (positive).</summary>
    [Positive]
    public float Mass
    {
        get => _mass;
        set
        {
            // Written as a comparison so that NaN, which MathF.Max passes on, becomes the floor too.
            _mass = value > 1e-4f ? value : 1e-4f;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + drag · step).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplySettings();
        }
    }

    /// <summary>Kinematic bodies are moved by their transform, not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            System?.KindChanged(this);
            if (Body is not null)
            {
                // Take the pose the transform has now, so switching never jumps.
                System?.TeleportToTransform(this);
                ApplySettings();
            }
        }
    }

    /// <summary>Off: the body neither collides nor reports triggers; queries still see it.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Body is not null) System?.BodyRulesChanged(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : Body.Velocity.ToV();
        set
        {
            if (Body is null) return;
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : Body.AngularVelocity.ToV();
        set
        {
            if (Body is null) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The body's pose as last simulated (the transform's when not in the world).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToV();

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToQ();

    public bool IsSleeping => Body is not null && !Body.IsActive && !_isKinematic;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || Body.MotionType != MotionType.Dynamic) return;
        float dt = Engine.Time.FixedDelta;
        var dv = mode switch
        {
            ForceMode.Force => force * dt / _mass,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Body.Velocity += dv.ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way.
    /// Dynamic: teleports there at the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        System?.MovePending(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = Quaternion.Normalize(rotation);
        System?.MovePending(this);
    }

    protected override void OnEnable() => Engine.System<PhysicsSystem>().AddBody(this);

    protected override void OnDisable() => System?.RemoveBody(this);

    internal void ApplySettings()
    {
        var b = Body;
        if (b is null) return;
        var wantType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != wantType)
        {
            var v = b.Velocity;
            var w = b.AngularVelocity;
            b.MotionType = wantType;
            if (wantType == MotionType.Kinematic)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.Velocity = v;
                b.AngularVelocity = w;
            }
            System?.MotionChanged(b);
            // A bone let go as a ragdoll meets more at once than it did animated.
            BodyStorage.Reserve(b);
        }
        b.AffectedByGravity = _useGravity;
        float dt = Engine.Time.FixedDelta;
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        b.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        b.AllowedMotion = ToMotionAxes(_constraints);
        b.SetActivationState(true);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
