using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// A ball-socket for ragdoll bones: the own bone may tilt its <see cref="Joint.Axis"/> up to
/// <see cref="SwingLimit"/> degrees away from its starting direction relative to the connected bone,
/// and twist about it between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    [Authored] private float _swingLimit = 40f;
    [Authored] private float _lowTwistLimit = -20f;
    [Authored] private float _highTwistLimit = 70f;

    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Changed();
        }
    }

    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            Changed();
        }
    }

    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            Changed();
        }
    }

    /// <summary>Current swing and twist in degrees (0 when not built).</summary>
    public float SwingAngle => Built.Count > 1 && Built[1] is ConeLimit c && c.IsValid ? c.Angle.Degree : 0f;

    public float TwistAngle => Built.Count > 2 && Built[2] is Jitter2.Dynamics.Constraints.TwistAngle t && t.IsValid ? t.Angle.Degree : 0f;

    private protected override void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        into.Add(socket);
        socket.Initialize(anchor.ToJ());
        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        into.Add(cone);
        cone.Initialize(axis.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(_swingLimit, 0f, 179f)));
        var twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(body1, body2);
        into.Add(twist);
        float lo = MathF.Min(_lowTwistLimit, _highTwistLimit), hi = MathF.Max(_lowTwistLimit, _highTwistLimit);
        twist.Initialize(axis.ToJ(), axis.ToJ(), AngularLimit.FromDegree(lo, hi));
    }
}
