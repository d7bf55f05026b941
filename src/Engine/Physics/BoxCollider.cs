/*
 * Supplies one Jitter2 box for the collider; setting a different size only reports changed
 * geometry, and the shape itself is made in BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="Size"/> (full extents, local units) around <see cref="Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [Authored] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    private protected override string? SizeProblem() => AuthoredLimits.Extent("the size", _size);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        // Abs keeps mirrored scales usable: size 2 at scale -3 gives 6. A zero axis becomes 1e-4
        // below, never flat.
        var s = Vector3.Abs(_size * scale);
        into.Add(new ColliderShape(this, new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f))));
    }
}
