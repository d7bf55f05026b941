/*
 * Turns six per-axis motion settings into Jitter2 constraints. Setters only store a value and call
 * Changed, which marks the joint dirty; the base class's Sync later tears down the old constraints
 * and calls Build again. Build first makes a perpendicular frame x, y, z, then handles the linear
 * axes, then the angular ones. Constraints go into the list the base class owns and later removes;
 * with every axis free that list stays empty and the joint still counts as built.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine;

/// <summary>
/// Locks or limits motion along and about the joint's three axes: X = <see cref="Joint.Axis"/>,
/// Y = <see cref="SecondaryAxis"/> made perpendicular, Z their cross product, in the own object's
/// space or, with <see cref="ConfiguredInWorldSpace"/>, in world space. A limited linear axis may move
/// <see cref="LinearLimit"/> metres either way from the starting point. Angular "Limited" locks the
/// axis (angular ranges are not modelled). With no connected body the joint holds to the world.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    [Authored] private Vector3 _secondaryAxis = Vector3.UnitY;
    [Authored] private bool _configuredInWorldSpace;
    [Authored] private float _linearLimit;
    [Authored] private ConfigurableJointMotion _xMotion = ConfigurableJointMotion.Free;
    [Authored] private ConfigurableJointMotion _yMotion = ConfigurableJointMotion.Free;
    [Authored] private ConfigurableJointMotion _zMotion = ConfigurableJointMotion.Free;
    [Authored] private ConfigurableJointMotion _angularXMotion = ConfigurableJointMotion.Free;
    [Authored] private ConfigurableJointMotion _angularYMotion = ConfigurableJointMotion.Free;
    [Authored] private ConfigurableJointMotion _angularZMotion = ConfigurableJointMotion.Free;

    public Vector3 SecondaryAxis { get => _secondaryAxis; set { _secondaryAxis = value; Changed(); } }
    public bool ConfiguredInWorldSpace { get => _configuredInWorldSpace; set { _configuredInWorldSpace = value; Changed(); } }
    /// <summary>
    /// Negative values are stored as 0, and a zero limit makes a Limited linear axis behave as
    /// Locked in Build.
    /// </summary>
    public float LinearLimit { get => _linearLimit; set { _linearLimit = MathF.Max(0f, value); Changed(); } }
    public ConfigurableJointMotion XMotion { get => _xMotion; set { _xMotion = value; Changed(); } }
    public ConfigurableJointMotion YMotion { get => _yMotion; set { _yMotion = value; Changed(); } }
    public ConfigurableJointMotion ZMotion { get => _zMotion; set { _zMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularXMotion { get => _angularXMotion; set { _angularXMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularYMotion { get => _angularYMotion; set { _angularYMotion = value; Changed(); } }
    public ConfigurableJointMotion AngularZMotion { get => _angularZMotion; set { _angularZMotion = value; Changed(); } }

    private protected override void Build(World world, RigidBody body1, RigidBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into)
    {
        // The axis passed in has already been rotated by the own transform, so world-space mode
        // goes back to the raw Axis and normalises it here.
        var x = _configuredInWorldSpace ? SafeNormalize(Axis, Vector3.UnitX) : axis;
        var y0 = _configuredInWorldSpace ? _secondaryAxis : Transform.TransformDirection(_secondaryAxis);
        // Removes the part of y0 that lies along x: with x = (1,0,0) and y0 = (1,1,0) the dot
        // product is 1, leaving (0,1,0).
        var y = y0 - Vector3.Dot(y0, x) * x;
        // A secondary axis that is zero or parallel to x leaves almost nothing to normalise, so
        // any perpendicular direction is taken instead of dividing by zero.
        y = y.LengthSquared() > 1e-10f ? Vector3.Normalize(y) : Perpendicular(x);
        var z = Vector3.Cross(x, y);
        Span<Vector3> axes = stackalloc Vector3[] { x, y, z };
        Span<ConfigurableJointMotion> linear = stackalloc ConfigurableJointMotion[] { _xMotion, _yMotion, _zMotion };
        Span<ConfigurableJointMotion> angular = stackalloc ConfigurableJointMotion[] { _angularXMotion, _angularYMotion, _angularZMotion };
        var a = anchor.ToJ();

        // With no linear freedom left, one ball socket pins the anchor and replaces three plane
        // constraints.
        if (linear[0] == ConfigurableJointMotion.Locked && linear[1] == ConfigurableJointMotion.Locked && linear[2] == ConfigurableJointMotion.Locked)
        {
            var socket = world.CreateConstraint<BallSocket>(body1, body2);
            // Added before Initialize, here and below, so that if Initialize throws an
            // ArgumentException, Sync's Teardown still finds the constraint and removes it from
            // the world.
            into.Add(socket);
            socket.Initialize(a);
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                if (linear[i] == ConfigurableJointMotion.Free) continue;
                var plane = world.CreateConstraint<PointOnPlane>(body1, body2);
                into.Add(plane);
                // A limit of 0.5 allows -0.5 to 0.5 along the axis. The zero check is needed
                // because a Limited axis without a positive limit has no range to move in.
                var limit = linear[i] == ConfigurableJointMotion.Locked || _linearLimit <= 0f
                    ? Jitter2.Dynamics.Constraints.LinearLimit.Fixed
                    : Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-_linearLimit, _linearLimit);
                // Both bodies get the same world point, so the offset is zero in the pose at build
                // time and the limits count from there.
                plane.Initialize(axes[i].ToJ(), a, a, limit);
            }
        }

        // Each index keeps only the last match, so free is meaningful just when two axes are
        // locked and lockedAxis just when one is.
        int locked = 0, free = -1, lockedAxis = -1;
        for (int i = 0; i < 3; i++)
        {
            // Limited falls into the else branch and is counted as locked.
            if (angular[i] == ConfigurableJointMotion.Free) free = i;
            else
            {
                locked++;
                lockedAxis = i;
            }
        }
        if (locked == 3)
        {
            var fixedAngle = world.CreateConstraint<FixedAngle>(body1, body2);
            into.Add(fixedAngle);
            fixedAngle.Initialize();
        }
        else if (locked == 2)
        {
            var hinge = world.CreateConstraint<HingeAngle>(body1, body2);
            into.Add(hinge);
            // Locking two axes equals a hinge about the remaining one, with its full turn left
            // open. If X and Z are locked, free is 1 and the hinge turns about y.
            hinge.Initialize(axes[free].ToJ(), AngularLimit.Full);
        }
        else if (locked == 1)
        {
            var twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(body1, body2);
            into.Add(twist);
            twist.Initialize(axes[lockedAxis].ToJ(), axes[lockedAxis].ToJ());
        }
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>
    /// Expects a unit vector. Switching to UnitX when v is nearly vertical keeps the cross product
    /// away from zero: (0,1,0) gives (0,0,-1).
    /// </summary>
    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
}
