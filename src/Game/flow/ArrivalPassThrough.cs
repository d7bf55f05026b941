using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

/// <summary>
/// On the player after a floor change that set a follower down inside the player's body (the arrival spot of
/// a stairwell holds five bodies only on top of one another): until the two stand apart the player passes
/// through that follower. Pushed out of another capsule by the physics, the player would be thrown across the
/// floor at many metres a second.
/// </summary>
public sealed class ArrivalPassThrough : Behaviour
{
    private readonly List<Inside> _inside = new();

    private sealed record Inside(Rigidbody Player, List<Rigidbody> Bodies, Transform Follower, float Apart);

    /// <summary>Lets the player's body pass through <paramref name="follower"/>'s while they overlap.</summary>
    public static void SetDown(Player_RagdollManager player, NPCBehaviour follower)
    {
        var body = player.GetComponent<Rigidbody>();
        if (body == null) return;
        float apart = BodyRadius(player.GameObject) + BodyRadius(follower.GameObject);
        if (FlatDistance(player.Transform, follower.Transform) >= apart) return;
        var bodies = follower.GetComponentsInChildren<Rigidbody>(true);
        foreach (var b in bodies) Physics.IgnoreCollision(body, b);
        var watch = player.GetComponent<ArrivalPassThrough>();
        if (watch == null) watch = player.GameObject.AddComponent<ArrivalPassThrough>();
        watch._inside.Add(new Inside(body, bodies, follower.Transform, apart));
    }

    /// <summary>Gives every follower still inside back its contacts (a new floor change sets them down anew).</summary>
    public static void PartAll(Player_RagdollManager player)
    {
        var watch = player.GetComponent<ArrivalPassThrough>();
        if (watch == null) return;
        for (int i = watch._inside.Count - 1; i >= 0; i--) watch.Restore(i);
    }

    protected override void FixedUpdate()
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var e = _inside[i];
            if (e.Follower == null || FlatDistance(e.Player.Transform, e.Follower) >= e.Apart) Restore(i);
        }
    }

    private void Restore(int i)
    {
        var e = _inside[i];
        _inside.RemoveAt(i);
        if (e.Player == null) return;
        foreach (var b in e.Bodies)
            if (b != null) Physics.IgnoreCollision(e.Player, b, false);
    }

    private static float BodyRadius(GameObject go)
    {
        float r = 0f;
        foreach (var c in go.GetComponents<CapsuleCollider>())
            if (!c.IsTrigger) r = MathF.Max(r, c.Radius);
        return r;
    }

    private static float FlatDistance(Transform a, Transform b)
    {
        var d = a.Position - b.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }
}
