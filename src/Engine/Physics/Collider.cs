namespace Engine;

/// <summary>Base of colliders. The physics service completes it.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>A contact between two bodies, delivered after the fixed step.</summary>
public sealed partial class Collision
{
}
