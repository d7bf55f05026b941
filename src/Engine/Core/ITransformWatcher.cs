namespace Engine;

/// <summary>Told when a transform that has watched colliders at or below it changes its local pose
/// or parent (see <see cref="Transform.WatchedColliders"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
