namespace Engine;

/// <summary>Told when a transform that has watched colliders at or below it changes its local pose
/// or parent (see <see cref="Transform.WatchedColliders"/>).</summary>
internal interface ITransformWatcher
{
    /// <param name="poseOnly">Only the local position or rotation changed: not the scale, nor the parent,
    /// so what the transform's colliders are bound to and how large they are stay as they were.</param>
    void TransformChanged(Transform transform, bool poseOnly);
}
