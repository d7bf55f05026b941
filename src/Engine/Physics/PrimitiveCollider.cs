using System.Numerics;

namespace Engine;

/// <summary>A box, sphere or capsule placed at <see cref="Center"/> in its object's local space.</summary>
public abstract class PrimitiveCollider : Collider, IAuthoredValues
{
    [Authored] private Vector3 _center;

    /// <summary>Local units; the physics service picks up a change at the next step.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            PlacementChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    string? IAuthoredValues.AuthoredProblem() => AuthoredLimits.Extent("the centre", _center) ?? SizeProblem();

    /// <summary>The first size of the shape past <see cref="AuthoredLimits.MaxExtent"/>, or null.</summary>
    private protected abstract string? SizeProblem();
}
