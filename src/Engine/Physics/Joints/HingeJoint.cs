using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>; with
/// <see cref="UseLimits"/> its angle stays within <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees
/// of the starting pose (elbows, knees, doors).</summary>
public sealed class HingeJoint : Joint
{
    [Authored] private bool _useLimits;
    [Authored] private float _minAngle;
    [Authored] private float _maxAngle;

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Changed();
        }
    }

    public float MinAngle
    {
        get => _minAngle;
        set
        {
            _minAngle = value;
            Changed();
        }
    }

    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            _maxAngle = value;
            Changed();
        }
    }

    /// <summary>Current angle in degrees (0 when not built).</summary>
    public float Angle => Built.Count > 1 && Built[1] is HingeAngle h && h.IsValid ? h.Angle.Degree : 0f;

    private protected override void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        into.Add(socket);
        socket.Initialize(anchor.ToJ());
        var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
        into.Add(hinge);
        var limit = _useLimits ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle)) : AngularLimit.Full;
        hinge.Initialize(axis.ToJ(), limit);
    }
}
