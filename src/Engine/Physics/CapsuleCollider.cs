using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = X, 1 = Y,
/// 2 = Z). <see cref="Height"/> is the full length including both caps; it never reads less than twice
/// the radius. The radius scales with the larger of the two other axes, the height with its own axis.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [Authored] private float _radius = 0.5f;
    [Authored] private float _height = 2f;
    [Authored] private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            GeometryChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            int d = Math.Clamp(value, 0, 2);
            if (_direction == d) return;
            _direction = d;
            GeometryChanged();
        }
    }

    internal override Quaternion LocalAxis => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // Y onto X
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), // Y onto Z
        _ => Quaternion.Identity,
    };

    private protected override string? SizeProblem() => AuthoredLimits.Extent("the radius", _radius) ?? AuthoredLimits.Extent("the height", _height);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axisScale = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float radialScale = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(_radius * radialScale, 1e-4f);
        float h = MathF.Max(_height * axisScale, 2f * r);
        into.Add(new ColliderShape(this, new CapsuleShape(r, h - 2f * r)));
    }
}
