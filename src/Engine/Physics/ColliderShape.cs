using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A convex collider's shape, placed inside its host body by centre, axis and the collider's
/// pose relative to the body.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }
}
