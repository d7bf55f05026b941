/*
 * Builds the scenes the physics tests run in and records the contacts they produce. A test calls
 * Create first, then adds objects with Box, Ball or Floor, which make bare colliders, and gives
 * them a rigidbody through Body only where one is wanted. ContactLog.On attaches a recorder that
 * writes to a list owned by the test, and several recorders may share one list.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Builders for small physics scenes, stepped at exactly one fixed step per frame.</summary>
internal static class PhysicsScene
{
    public static TestEngine Create()
    {
        var t = new TestEngine();
        t.LoadEmpty();
        // 0.02 s a frame makes 50 frames one second, which the frame counts in the tests rely on.
        t.Host.FrameDelta = 0.02f;
        return t;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parent first, position second: the position is a world one even for a child. A part
        // given y = 1 under a parent at y = 1 stays at 1 and is not raised to 2.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The slab is 1 m thick and centred at -0.5, so its top lies at y = 0.
    /// </summary>
    public static GameObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static Rigidbody Body(GameObject go, bool kinematic = false, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        return rb;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }
}

/// <summary>Writes "Label.Kind:Other" for every trigger and collision callback it receives.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string>? Journal;
    public string Label = "";

    /// <summary>
    /// Tests compare these strings exactly, so a change of format breaks them. Nothing is written
    /// while Journal is null.
    /// </summary>
    private void Add(string kind, string other) => Journal?.Add($"{Label}.{kind}:{other}");

    protected override void OnTriggerEnter(Collider other) => Add("Enter", other.Name);
    protected override void OnTriggerStay(Collider other) => Add("Stay", other.Name);
    protected override void OnTriggerExit(Collider other) => Add("Exit", other.Name);
    protected override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.Collider.Name);
    protected override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider.Name);

    public static ContactLog On(GameObject go, List<string> journal, string? label = null)
    {
        var log = go.AddComponent<ContactLog>();
        log.Journal = journal;
        // The name is read once, here; renaming the object later leaves the label as it was.
        log.Label = label ?? go.Name;
        return log;
    }
}
