/*
 * Feeds a sphere to the physics engine: the setter reports each real change of radius through
 * GeometryChanged, and BuildShapes turns the stored radius and a scale into one shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the largest axis) around <see cref="Center"/>.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [Authored] private float _radius = 0.5f;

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

    private protected override string? SizeProblem() => AuthoredLimits.Extent("the radius", _radius);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 with scale (1, -3, 2) gives 1.5; Abs above makes a mirrored axis count by its
        // size.
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        // The floor keeps a zero scale from producing a sphere of zero radius.
        into.Add(new ColliderShape(this, new SphereShape(MathF.Max(r, 1e-4f))));
    }
}
