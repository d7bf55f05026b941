/*
 * Checks collider shapes against results worked out by hand: ray distances and bounds for a
 * capsule edited at run time, the resting height of a body made of child colliders, and hits on
 * both faces of a mesh. Edits are followed by a step before the world is queried, since the
 * queries answer from the physics world. A small comparer at the end lets Assert.Equal accept
 * vectors that are only nearly equal.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// True only if the first hit within 50 units is the named collider at the given distance, to
    /// within 0.01. On a miss the &amp;&amp; chain stops before the hit is read.
    /// </summary>
    private static bool HitsAt(Vector3 from, Vector3 dir, string name, float distance)
    {
        return Engine.Physics.Raycast(from, dir, out var hit, 50f) && hit.Collider.Name == name && MathF.Abs(hit.Distance - distance) < 0.01f;
    }

    [Fact]
    public void Capsule_centre_axis_and_size_change_at_run_time_and_scale_with_the_object()
    {
        using var t = PhysicsScene.Create();
        var go = new GameObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        t.Host.Step();
        Assert.True(HitsAt(new Vector3(0, 10, 0), -Vector3.UnitY, "Capsule", 9f)); // top at y = 1

        // The top moves to 0.6 + 1 = 1.6, so the ray from y = 10 travels 8.4.
        capsule.Center = new Vector3(0, 0.6f, 0);
        t.Host.Step();
        Assert.True(HitsAt(new Vector3(0, 10, 0), -Vector3.UnitY, "Capsule", 8.4f));

        capsule.Direction = 0; // along X: the top is now the radius above the centre
        t.Host.Step();
        Assert.True(HitsAt(new Vector3(0, 10, 0), -Vector3.UnitY, "Capsule", 8.9f));
        // From the side, half the height of 2 reaches x = 1, so the ray from x = 10 travels 9.
        Assert.True(HitsAt(new Vector3(10, 0.6f, 0), -Vector3.UnitX, "Capsule", 9f));

        // Only x is scaled, so the length doubles while the new radius stays 0.25 across: the
        // bounds reach x = -2 and y = 0.85.
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        capsule.Radius = 0.25f;
        t.Host.Step();
        Assert.True(HitsAt(new Vector3(10, 0.6f, 0), -Vector3.UnitX, "Capsule", 8f)); // half height 1 × 2
        var b = capsule.Bounds;
        Assert.Equal(-2f, b.Min.X, 2);
        Assert.Equal(0.6f + 0.25f, b.Max.Y, 2);
        Assert.Equal(new Vector3(2, 0.6f, 0), capsule.ClosestPoint(new Vector3(5, 0.6f, 0)), new Vec3Tolerance(0.02f));
        // A point inside the capsule comes back unchanged, so no tolerance is needed here.
        Assert.Equal(new Vector3(0.5f, 0.6f, 0), capsule.ClosestPoint(new Vector3(0.5f, 0.6f, 0)));
    }

    [Fact]
    public void Colliders_on_children_form_one_body_that_carries_them()
    {
        using var t = PhysicsScene.Create();
        PhysicsScene.Floor();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = PhysicsScene.Body(root, mass: 10f);
        var left = PhysicsScene.Box("Left", new Vector3(-1, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        var right = PhysicsScene.Ball("Right", new Vector3(1, 3, 0), 0.25f);
        // The ball is placed in world space first and parented afterwards, and must keep its
        // place: the distance of 2 checked below depends on it.
        right.Transform.SetParent(root.Transform);
        t.Host.RunSeconds(2f);

        Assert.Same(rb, left.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(rb, right.GetComponent<Collider>()!.AttachedRigidbody);
        // Box and ball both reach 0.25 below the root's level, so the root, which has no collider
        // itself, comes to rest about 0.25 above the floor.
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(2f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 3);

        // With the body gone the colliders stay, but after the next step they must no longer point
        // to it.
        EngineObject.Destroy(rb);
        t.Host.Step();
        Assert.Null(left.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_mesh_floor_holds_a_ball_and_answers_rays()
    {
        using var t = PhysicsScene.Create();
        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0, 1, 0);
        var mesh = new Mesh
        {
            Name = "quad",
            Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), new Vector3(1, 0, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 4, 4, 0, 1, 99 }, // a degenerate and a broken triangle are skipped
        };
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0.3f, 3, 0.2f));
        PhysicsScene.Body(ball);
        t.Host.RunSeconds(2f);

        // The mesh lies at y = 0 in an object at y = 1, so the ball's centre rests half a unit
        // above 1.
        Assert.Equal(1.5f, ball.Transform.Position.Y, 1);
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
        Assert.True(Engine.Physics.Raycast(new Vector3(3, -5, 3), Vector3.UnitY, out var below)); // both sides
        // The normal faces the side the ray came from: +1 from above, -1 from below.
        Assert.Equal(-1f, below.Normal.Y, 3);
        // Index 99 is beyond the five vertices. It must be reported in the log while the two good
        // triangles keep working.
        Assert.Contains(t.Engine.Log.Entries, e => e.Text.Contains("outside the mesh", StringComparison.Ordinal));
    }
}

internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Tolerance(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Nearly equal vectors must share a hash code, and a tolerance allows no finer split, so all
    /// get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
