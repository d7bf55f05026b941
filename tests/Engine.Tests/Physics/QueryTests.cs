/*
 * Checks the physics queries: single and multiple rays, sphere casts, overlaps and screen taps.
 * Most tests share the row of objects from Build, spaced along +X so that the name of the first
 * hit tells which filter was applied: layer mask, trigger setting, or an excluded transform. The
 * last test compares Raycast on a large random scene with a plain loop over all the shapes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A floor, a wall at x = 5 (face at 4.5), a trigger zone at x = 2, a zone on "Ignore Raycast"
    /// at x = 3, and a caster capsule at the origin with a body.</summary>
    private static (GameObject Caster, GameObject Wall) Build()
    {
        PhysicsScene.Floor();
        var wall = PhysicsScene.Box("Wall", new Vector3(5, 1, 0), new Vector3(1, 2, 4));
        PhysicsScene.Box("Trigger", new Vector3(2, 1, 0), new Vector3(0.5f, 2, 4), trigger: true);
        // Along X the near faces come in this order: Hand 0.5, Trigger 1.75, Hidden 2.75, Wall
        // 4.5. Moving one of them changes the expected names and distances in the tests.
        var hidden = PhysicsScene.Box("Hidden", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 4), trigger: true);
        hidden.Layer = Layers.IgnoreRaycast;
        var caster = new GameObject("Caster");
        caster.Transform.Position = new Vector3(0, 1, 0);
        var capsule = caster.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        PhysicsScene.Body(caster, kinematic: true);
        // The hand has no body of its own; it belongs to the caster's through its parent, so
        // excluding the caster's transform leaves it out too.
        PhysicsScene.Box("Hand", new Vector3(0.6f, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: caster.Transform);
        return (caster, wall);
    }

    [Theory]
    [InlineData("default mask hits the trigger, skips Ignore Raycast and the caster it starts in", "Hand", "default", "hit", false)]
    [InlineData("own body excluded", "Trigger", "default", "hit", true)]
    [InlineData("triggers ignored by the query", "Wall", "default", "ignore", true)]
    [InlineData("all layers stop at the nearer trigger first", "Trigger", "all", "hit", true)]
    [InlineData("a mask without Default misses everything but Ignore Raycast", "Hidden", "ignoreOnly", "hit", true)]
    public void Ray_rules(string _, string expected, string mask, string triggers, bool excludeOwn)
    {
        using var t = PhysicsScene.Create();
        var (caster, _) = Build();
        int layerMask = mask switch { "all" => Engine.Physics.AllLayers, "ignoreOnly" => 1 << Layers.IgnoreRaycast, _ => Engine.Physics.DefaultRaycastLayers };
        var q = triggers == "ignore" ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide;

        // No step has run since Build, so colliders must be open to queries as soon as they are
        // created. The ray starts at the centre of the caster's capsule, which must not count as a
        // hit.
        bool any = Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f, layerMask, q, excludeOwn ? caster.Transform : null);

        Assert.True(any);
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void First_hit_carries_point_normal_distance_and_owner()
    {
        using var t = PhysicsScene.Create();
        var (caster, wall) = Build();
        t.Host.Step();

        // The direction has length 2 on purpose: the distance must still come out in metres, 4.5
        // and not 2.25.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, 0), new Vector3(2, 0, 0), out var hit, 100f, Engine.Physics.DefaultRaycastLayers,
            QueryTriggerInteraction.Ignore, caster.Transform));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        // The wall has a collider but no body, so the hit names no rigidbody.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // The same line with a reach of 4 m stops short of the wall's face at 4.5.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _, 4f, Engine.Physics.DefaultRaycastLayers,
            QueryTriggerInteraction.Ignore, caster.Transform));

        // At x = 0.6 the ray clears the capsule, whose radius is 0.4, and meets the hand from
        // above. The hit gives the hand as collider but the parent's body as owner.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.6f, 5, 0), -Vector3.UnitY, out var down));
        Assert.Equal("Hand", down.Collider.Name);
        Assert.Same(caster.GetComponent<Rigidbody>(), down.Rigidbody);
    }

    [Fact]
    public void Ray_all_sphere_cast_and_overlaps_follow_the_same_rules()
    {
        using var t = PhysicsScene.Create();
        var (caster, _) = Build();
        t.Host.Step();

        var all = Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, 100f);
        // Hits are expected nearest first. The caster is missing because the ray starts inside it,
        // and Hidden because of the default mask.
        Assert.Equal(new[] { "Hand", "Trigger", "Wall" }, all.Select(h => h.Collider.Name).ToArray());

        // At z = 8 nothing but the floor lies below. The distance is the travel of the sphere's
        // centre, from y = 5 to 0.5, while the point is where its surface touches, at y = 0.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 5, 8), 0.5f, -Vector3.UnitY, out var sweep, 20f));
        Assert.Equal("Floor", sweep.Collider.Name);
        Assert.Equal(4.5f, sweep.Distance, 1);
        Assert.Equal(0f, sweep.Point.Y, 2);

        // The sphere spans x = 3.7 to 4.7: it reaches the wall at 4.5 but not Hidden, which ends
        // at 3.25, nor the floor.
        var near = Engine.Physics.OverlapSphere(new Vector3(4.2f, 1, 0), 0.5f);
        Assert.Equal(new[] { "Wall" }, near.Select(c => c.Name).ToArray());
        // The same sphere at the same place, yet the two defaults differ: OverlapSphere includes
        // the Ignore Raycast layer and CheckSphere does not.
        Assert.Contains(Engine.Physics.OverlapSphere(new Vector3(3, 1, 0), 0.3f), c => c.Name == "Hidden");
        Assert.False(Engine.Physics.CheckSphere(new Vector3(3, 1, 0), 0.3f)); // default mask skips Ignore Raycast
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 1, 0), 0.2f, exclude: caster.Transform));
        // Unlike a ray, a sphere check counts a shape that wholly surrounds it, so the caster is
        // found unless it is excluded.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(0, 1, 0), 0.2f));
    }

    [Fact]
    public void A_tap_on_screen_finds_the_collider_under_it()
    {
        using var t = PhysicsScene.Create();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1, -10);
        PhysicsScene.Box("Button", new Vector3(0, 1, 0), Vector3.One);

        // The camera stands level with the box, so the middle of the screen looks straight at it.
        // The pixel near the corner looks past it, and there is no floor to catch that ray.
        Assert.True(Engine.Physics.RaycastFromScreen(cam, new Vector2(t.Engine.Screen.Width / 2f, t.Engine.Screen.Height / 2f), out var hit));
        Assert.Equal("Button", hit.Collider.Name);
        Assert.False(Engine.Physics.RaycastFromScreen(cam, new Vector2(5, 5), out _));
    }

    /// <summary>
    /// The nearest hit the tree walk finds is the nearest of every collider's shapes tested one by one,
    /// on a crowded floor with turned boxes, balls, capsules, triggers, a hidden layer and falling
    /// bodies (whose tree boxes are loose), for rays in every direction including along the axes,
    /// from inside shapes, and short rays that stop before anything.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore)]
    [InlineData(QueryTriggerInteraction.Collide)]
    public void The_nearest_hit_is_the_nearest_of_every_shape_tested_alone(QueryTriggerInteraction triggers)
    {
        using var t = PhysicsScene.Create();
        // The fixed seed makes a failing ray number repeatable. An added or reordered R call
        // shifts all the values drawn after it.
        var rng = new Random(37);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var colliders = new List<Collider> { PhysicsScene.Floor().GetComponent<Collider>()! };
        colliders.Add(PhysicsScene.Box("Ceiling", new Vector3(0, 6f, 0), new Vector3(30, 0.2f, 30)).GetComponent<Collider>()!);
        for (int i = 0; i < 160; i++)
        {
            var at = new Vector3(R(-15f, 15f), R(0.2f, 4f), R(-15f, 15f));
            GameObject go;
            switch (i % 3)
            {
                case 0:
                    go = PhysicsScene.Box("Box" + i, at, new Vector3(R(0.2f, 3f), R(0.2f, 3f), R(0.2f, 3f)), trigger: i % 7 == 0);
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0f, 6.3f), R(-1f, 1f), R(-1f, 1f));
                    break;
                case 1:
                    go = PhysicsScene.Ball("Ball" + i, at, R(0.1f, 1f));
                    go.GetComponent<Collider>()!.IsTrigger = i % 5 == 0;
                    break;
                default:
                    go = new GameObject("Capsule" + i);
                    go.Transform.Position = at;
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(R(0f, 6.3f), R(-1.5f, 1.5f), 0f);
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = R(0.1f, 0.6f);
                    // The smallest height, 1.3, stays above twice the largest radius, 1.2.
                    capsule.Height = R(1.3f, 3f);
                    break;
            }
            if (i % 11 == 0) go.Layer = Layers.IgnoreRaycast;
            // Picks i = 1, 5, ... 77, which gives 20 bodies of mixed shapes; the other colliders
            // stay without a body.
            if (i % 4 == 1 && i < 80) PhysicsScene.Body(go);
            colliders.Add(go.GetComponent<Collider>()!);
        }
        for (int i = 0; i < 15; i++) t.Host.Step();

        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        int hits = 0;
        for (int i = 0; i < 4000; i++)
        {
            var origin = new Vector3(R(-18f, 18f), R(-0.5f, 7f), R(-18f, 18f));
            // Every fifth ray runs along an axis, taking the six in turn: i = 0 gives +X, i = 5
            // gives -X, and i = 30 starts over.
            var dir = i % 5 == 0 ? axes[i / 5 % 6] : Vector3.Normalize(new Vector3(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
            // Makes some rays level. The 0.3 prevents normalizing a zero vector: at i = 130 the
            // axis is +Y, which flattens to (0, 0, 0.3) and becomes +Z.
            if (i % 13 == 0) dir = Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z == 0f ? 0.3f : dir.Z));
            float max = i % 3 == 0 ? R(0.5f, 4f) : 60f;

            bool any = Engine.Physics.Raycast(origin, dir, out var hit, max, Engine.Physics.DefaultRaycastLayers, triggers);

            Collider? nearest = null;
            float best = max;
            foreach (var c in colliders)
            {
                // Repeats by hand the two filters given to Raycast, the trigger setting and the
                // default mask; the two must stay in step.
                if ((c.IsTrigger && triggers == QueryTriggerInteraction.Ignore) || c.GameObject.Layer == Layers.IgnoreRaycast) continue;
                foreach (var shape in c.Shapes)
                {
                    // dir has unit length, so l is in metres and can be compared with max, where
                    // best starts. Requiring l > 0 leaves out shapes the ray starts in.
                    if (shape.RayCast(origin.ToJ(), dir.ToJ(), out _, out float l) && l > 0f && l < best)
                    {
                        best = l;
                        nearest = c;
                    }
                }
            }
            Assert.True(any == (nearest is not null), $"ray {i}: walk {(any ? hit.Collider.Name : "none")}, shape by shape {nearest?.Name ?? "none"}");
            if (!any) continue;
            hits++;
            Assert.Equal(best, hit.Distance, 4);
            // Two shapes may lie at the same distance, so a different collider is accepted when
            // the distances agree within 1e-5.
            Assert.True(ReferenceEquals(nearest, hit.Collider) || MathF.Abs(best - hit.Distance) < 1e-5f, $"ray {i}: {hit.Collider.Name} against {nearest!.Name}");
        }
        // Out of 4000 rays at least 1000 must hit and at least 100 miss, so that both outcomes are
        // really compared.
        Assert.InRange(hits, 1000, 3900);
    }
}
