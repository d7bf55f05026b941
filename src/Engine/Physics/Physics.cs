using System.Numerics;

namespace Engine;

/// <summary>
/// Queries and settings of the current engine's physics (see <see cref="PhysicsSystem"/> for the
/// rules). Directions need not be normalised; distances are metres along the ray.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast", where zone volumes sit.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public const int AllLayers = ~0;

    private static PhysicsSystem S => GameEngine.Current.System<PhysicsSystem>();

    public static Vector3 Gravity
    {
        get => S.Gravity;
        set => S.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => S.QueriesHitTriggers;
        set => S.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);

    public static void SyncTransforms() => S.SyncTransforms();

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restarts) contacts between the colliders of two
    /// bodies. Counted: each call that ignores a pair is undone by one that restores it.</summary>
    public static void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        if (ReferenceEquals(a, b)) return;
        S.IgnoreBodyPair(a, b, ignore ? +1 : -1);
    }

    /// <summary>The first hit along the ray. Pass a body's transform as <paramref name="exclude"/> to
    /// skip its own colliders.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, exclude);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.Raycast(origin, direction, out _, maxDistance, layerMask, triggers, exclude);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.RaycastAll(origin, direction, maxDistance, layerMask, triggers, exclude);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit point is on the collider.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers, exclude);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.OverlapSphere(center, radius, layerMask, triggers, exclude);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal, Transform? exclude = null) =>
        S.CheckSphere(center, radius, layerMask, triggers, exclude);

    /// <summary>What a tap at <paramref name="screenPoint"/> (pixels, origin bottom left) touches
    /// through <paramref name="camera"/>.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        var (origin, direction) = camera.ScreenPointToRay(screenPoint);
        return S.Raycast(origin, direction, out hit, maxDistance, layerMask & camera.CullingMask, QueryTriggerInteraction.UseGlobal, null);
    }
}
