using Dravik.Player;
using Dravik.Ragdoll;

namespace Dravik.Manager;

/// <summary>
/// On a character whose body stands inside others' until they stand apart: the player, with the followers a
/// floor change set down in it (the arrival spot of a stairwell holds five bodies only on top of one another),
/// or a zombie or a survivor whose capsule came back on where it got up, on top of the player, a survivor or
/// another zombie. The bodies pass through one another meanwhile: pushed out of another capsule by the physics,
/// a body is thrown across the floor at many metres a second. One that got up is eased out at a walk. The watch
/// goes once the last of them stands apart, and a body removed while inside another gives the pair back its
/// contacts, so that no switched-off pair outlives it.
/// </summary>
public sealed class PassThroughUntilApart : Behaviour
{
    private readonly List<Inside> _inside = new();

    /// <summary>Set for a body that got up: it is eased out of the others, and the watch ends if it goes down again.</summary>
    private Collider? _risen;

    /// <summary>Set once the watch has nothing left to watch: it is removed at the end of the frame, and a new
    /// overlap in that frame starts a watch of its own.</summary>
    private bool _ending;

    private sealed record Inside(Rigidbody Mine, Rigidbody[] Bodies, Transform Other, float Apart);

    /// <summary>Lets the player's body pass through <paramref name="follower"/>'s while they overlap.</summary>
    public static void SetDown(Player_RagdollManager player, NPCBehaviour follower)
    {
        var watch = Watch(player.GameObject, follower.GameObject);
        if (watch != null) watch._risen = null;
    }

    /// <summary>After <paramref name="body"/>'s <paramref name="capsule"/> came back on where it got up: every
    /// character it stands inside passes through it while it is eased out at <see cref="NavigationSystem.PartingSpeed"/>.</summary>
    public static void StoodUp(GameObject body, Collider? capsule)
    {
        if (capsule == null) return;
        foreach (var other in FindObjectsOfType<Player_RagdollManager>())
        {
            if (ReferenceEquals(other.GameObject, body)) continue;
            var watch = Watch(body, other.GameObject);
            if (watch != null) watch._risen = capsule;
        }
    }

    private static PassThroughUntilApart? Watch(GameObject mine, GameObject other)
    {
        var body = mine.GetComponent<Rigidbody>();
        if (body == null) return null;
        float r = BodyRadius(other);
        if (r <= 0f) return null;
        float apart = BodyRadius(mine) + r;
        if (!Overlapping(mine.Transform, other.Transform, apart)) return null;
        var watch = Live(mine);
        if (watch == null) watch = mine.AddComponent<PassThroughUntilApart>();
        if (watch._inside.Exists(e => ReferenceEquals(e.Other, other.Transform))) return watch;
        var bodies = other.GetComponentsInChildren<Rigidbody>(true).ToArray();
        foreach (var b in bodies) Physics.IgnoreCollision(body, b);
        watch._inside.Add(new Inside(body, bodies, other.Transform, apart));
        return watch;
    }

    /// <summary>Gives every body still inside the player back its contacts (a new floor change sets them down anew).</summary>
    public static void PartAll(Player_RagdollManager player)
    {
        var watch = Live(player.GameObject);
        if (watch == null) return;
        for (int i = watch._inside.Count - 1; i >= 0; i--) watch.Restore(i);
        watch.EndIfEmpty();
    }

    /// <summary>The body's watch that is not on its way out, or none.</summary>
    private static PassThroughUntilApart? Live(GameObject body)
    {
        foreach (var w in body.GetComponents<PassThroughUntilApart>())
            if (!w._ending) return w;
        return null;
    }

    private void EndIfEmpty()
    {
        if (_inside.Count > 0 || _ending) return;
        _ending = true;
        _risen = null;
        Destroy(this);
    }

    // Removed with its body (a zombie taken off the floor while it stood inside someone), or at the end of the
    // watch: every pair still switched off gets its contacts back.
    protected override void OnDestroy()
    {
        for (int i = _inside.Count - 1; i >= 0; i--) Restore(i);
    }

    protected override void FixedUpdate()
    {
        if (_ending) return;
        if (_risen != null && !_risen.IsActiveAndEnabled)
        {
            for (int i = _inside.Count - 1; i >= 0; i--) Restore(i);
            EndIfEmpty();
            return;
        }
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var e = _inside[i];
            if (e.Other == null || !Overlapping(Transform, e.Other, e.Apart)) Restore(i);
        }
        if (_risen != null && _inside.Count > 0) EaseOut();
        EndIfEmpty();
    }

    /// <summary>Steps the body that got up a walk's step out of those it stands in. Its navigation agent takes the
    /// moved body back onto the walkable ground, so it stops at a wall; without an agent it stays, and the others
    /// walk out of it.</summary>
    private void EaseOut()
    {
        var agent = GetComponent<NavMeshAgent>();
        if (agent == null || !agent.IsActiveAndEnabled || !agent.IsOnNavMesh) return;
        var move = Vector3.Zero;
        foreach (var e in _inside)
        {
            var away = Transform.Position - e.Other.Position;
            away.Y = 0f;
            float d = away.Length();
            away = d > 1e-4f ? away / d : -MathX.SafeNormalize(e.Other.Forward with { Y = 0f });
            move += away * (e.Apart - d);
        }
        float step = NavigationSystem.PartingSpeed * Time.FixedDelta;
        if (move.LengthSquared() > step * step) move = Vector3.Normalize(move) * step;
        Transform.Position += move;
    }

    /// <summary>Gives entry <paramref name="i"/>'s pairs their contacts back, also a pair whose other body is gone
    /// (its count would stay behind in the physics): the pairs are counted by the bodies' ids.</summary>
    private void Restore(int i)
    {
        var e = _inside[i];
        _inside.RemoveAt(i);
        foreach (var b in e.Bodies) Physics.IgnoreCollision(b, e.Mine, false);
    }

    /// <summary>The widest solid capsule on the character's root; 0 with none (a body lying as a ragdoll).</summary>
    private static float BodyRadius(GameObject go)
    {
        float r = 0f;
        foreach (var c in go.GetComponents<CapsuleCollider>())
            if (c.Enabled && !c.IsTrigger) r = MathF.Max(r, c.Radius);
        return r;
    }

    /// <summary>Closer across the floor than <paramref name="apart"/>, and on the same floor.</summary>
    private static bool Overlapping(Transform a, Transform b, float apart)
    {
        var d = a.Position - b.Position;
        return MathF.Abs(d.Y) < 1.5f && d.X * d.X + d.Z * d.Z < apart * apart;
    }
}
