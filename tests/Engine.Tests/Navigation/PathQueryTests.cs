/*
 * Checks path and position queries against navigation meshes baked from small levels of boxes. A
 * test creates a TestEngine, loads a level built through NavWorld, and then asks the static
 * NavMesh methods, so the level has to be loaded before the first query. Expected positions and
 * lengths are worked out from the box sizes plus the agent radius, with some slack for the bake's
 * cells. Where a test changes an obstacle, it steps the host one frame before asking again. A
 * NavMeshPath may be reused, and then holds the answer to the latest query.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class PathQueryTests
{
    /// <summary>
    /// The yard never sets a radius on its surface, so the expected gaps computed from this value
    /// hold just as long as it equals the surface's default.
    /// </summary>
    private const float Radius = 0.3f; // the surface's default agent radius

    /// <summary>A 20 m floor with a 1 m wall across x = 0 from z = -4 to 4, and a closed 3 m pen around (6, 0, 6).</summary>
    private static void BuildYard()
    {
        var w = new NavWorld();
        w.Floor(0f, 20f);
        w.Box(new Vector3(-0.5f, 0, -4), new Vector3(0.5f, 2, 4), "Wall");
        // Four overlapping strips, 0.3 m thick, close the pen. Its inside is 2.4 m wide, which
        // leaves floor to stand on after the radius is kept clear, so a target in there is on
        // ground that cannot be reached.
        w.Box(new Vector3(4.5f, 0, 4.5f), new Vector3(7.5f, 2, 4.8f));
        w.Box(new Vector3(4.5f, 0, 7.2f), new Vector3(7.5f, 2, 7.5f));
        w.Box(new Vector3(4.5f, 0, 4.5f), new Vector3(4.8f, 2, 7.5f));
        w.Box(new Vector3(7.2f, 0, 4.5f), new Vector3(7.5f, 2, 7.5f));
    }

    /// <summary>
    /// The target lies at z = 0.5 rather than 0 so that the two ways round differ: about 13.3 m
    /// past the end at z = 4 and about 14.0 m past the end at z = -4. The length range at the end
    /// therefore accepts the shorter way and refuses the longer one.
    /// </summary>
    [Fact]
    public void A_path_around_a_wall_is_complete_and_its_corners_clear_the_wall()
    {
        using var t = new TestEngine();
        t.LoadEmpty(BuildYard);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0.5f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        Assert.True(c.Length >= 3, $"{c.Length} corners");
        Assert.Equal(new Vector3(-5, 0, 0), c[0]);
        Assert.Equal(new Vector3(5, 0, 0.5f), c[^1]);
        // It turns round one end of the wall, close to it (region edges may add a bend a little out).
        foreach (var inner in c[1..^1])
        {
            // Distance from the corner to the wall's rectangle, zero along an axis where the
            // corner lies within the wall's extent. A corner at (0.8, 4.3) gives dx = 0.3 and dz =
            // 0.3, so 0.42 m, inside the range of 0.2 to 1.5.
            float dx = MathF.Max(MathF.Abs(inner.X) - 0.5f, 0f), dz = MathF.Max(MathF.Abs(inner.Z) - 4f, 0f);
            Assert.InRange(MathF.Sqrt(dx * dx + dz * dz), Radius - 0.1f, Radius + 1.2f);
            Assert.True(inner.Z > 0f == c[1].Z > 0f, "all turns on one side");
        }
        // Good corners do not prove good segments, so points at every fiftieth of a segment are
        // tested too. The comparison is strict: touching the wall's face is no crossing.
        for (int i = 1; i < c.Length; i++)
            for (float s = 0; s <= 1f; s += 0.02f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], s);
                Assert.False(MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 4f, $"segment {i} crosses the wall at {p}");
            }
        Assert.InRange(path.Length, 13.1f, 13.6f); // the taut string is 13.3 m
    }

    /// <summary>
    /// A partial path still counts as found: the call returns false for Invalid alone, and then the
    /// path holds no corners. The other cases go on to check where the path ends.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 6f, 0f, 6f, NavMeshPathStatus.Partial)] // inside the closed pen
    [InlineData(-5f, 0f, 0f, 9f, 0f, -9f, NavMeshPathStatus.Complete)]
    [InlineData(-5f, 0f, 0f, 5f, 0.8f, 0f, NavMeshPathStatus.Complete)] // a target a little above the floor
    [InlineData(-5f, 3f, 0f, 5f, 0f, 0f, NavMeshPathStatus.Invalid)] // the start is off the mesh
    [InlineData(-5f, 0f, 0f, 30f, 0f, 0f, NavMeshPathStatus.Partial)] // beyond the edge of the floor
    public void Status_tells_complete_partial_and_invalid(float sx, float sy, float sz, float tx, float ty, float tz, NavMeshPathStatus expected)
    {
        using var t = new TestEngine();
        t.LoadEmpty(BuildYard);
        var path = new NavMeshPath();

        bool found = NavMesh.CalculatePath(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz), NavMesh.AllAreas, path);

        Assert.Equal(expected, path.Status);
        Assert.Equal(expected != NavMeshPathStatus.Invalid, found);
        if (expected == NavMeshPathStatus.Invalid)
        {
            Assert.Equal(0, path.CornerCount);
            return;
        }
        var end = path.Corners[^1];
        if (expected == NavMeshPathStatus.Complete)
        {
            // Height is left out, since the target 0.8 m above the floor is met by a path that
            // ends on the floor below it.
            Assert.Equal(new Vector2(tx, tz), new Vector2(end.X, end.Z));
        }
        else
        {
            // Ends at the reachable point nearest the target: just outside the pen, or at the floor's edge.
            float gap = Vector2.Distance(new Vector2(tx, tz), new Vector2(end.X, end.Z));
            // The x of the target tells the two partial cases apart. For x = 30 the mesh ends at
            // 10 - 0.3 = 9.7, a gap of 20.3 m; for the pen the gap is 1.5 m from its centre to its
            // outer face plus the radius, 1.8 m.
            float expectedGap = tx > 20f ? 30f - (10f - Radius) : 1.5f + Radius;
            Assert.InRange(gap, expectedGap - 0.25f, expectedGap + 0.25f);
        }
    }

    /// <summary>
    /// The wall's face is at x = 0.5 and the mesh starts a radius further out, at 0.8. From x = 0.2
    /// that is 0.6 m away, so a limit of 1.5 finds it and a limit of 0.5 does not. In the last case
    /// the floor is 5 m down with a limit of 2.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 3f, 1f, true, 3f, 0f, 3f)] // above the floor: straight down
    [InlineData(0.2f, 0f, 2f, 1.5f, true, 0.8f, 0f, 2f)] // inside the wall: out to the kept-clear edge
    [InlineData(0.2f, 0f, 2f, 0.5f, false, 0f, 0f, 0f)] // the edge is beyond the distance
    [InlineData(3f, 5f, 3f, 2f, false, 0f, 0f, 0f)]
    public void SamplePosition_finds_the_nearest_point_within_the_distance(float x, float y, float z, float max, bool hit, float ex, float ey, float ez)
    {
        using var t = new TestEngine();
        t.LoadEmpty(BuildYard);

        Assert.Equal(hit, NavMesh.SamplePosition(new Vector3(x, y, z), out var h, max, NavMesh.AllAreas));

        Assert.Equal(hit, h.Hit);
        // On a miss the expected position in the data is a filler of zeros and must not be
        // compared.
        if (!hit) return;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), h.Position) < 0.11f, $"sampled {h.Position}");
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), h.Position), h.Distance, 4);
    }

    /// <summary>
    /// Both obstacles are tested from the same start at x = -1: the platform lies one way and the
    /// thin wall the other, so a single level shows that height decides and thickness does not.
    /// </summary>
    [Fact]
    public void A_wall_thinner_than_a_cell_blocks_and_a_low_step_connects()
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 20f);
            w.Box(new Vector3(-3.03f, 0, -10), new Vector3(-2.98f, 2.5f, 10)); // 5 cm, across the floor
            w.Box(new Vector3(2, 0, -2), new Vector3(6, 0.25f, 2)); // a platform one step high
        });
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(-1, 0, 0), new Vector3(4, 0.25f, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The path has to end on top of the platform, not on the floor at its foot.
        Assert.Equal(0.25f, path.Corners[^1].Y, 3);

        NavMesh.CalculatePath(new Vector3(-1, 0, 0), new Vector3(-5, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The wall runs the full depth of the floor, so there is no way round it. The path stops
        // on the near side, a radius from the wall, between x = -2.7 and -2.45.
        Assert.InRange(path.Corners[^1].X, -3f + Radius, -3f + Radius + 0.25f);
    }

    /// <summary>
    /// No renderer makes the floor or the wall here, so a complete path with a bend shows that
    /// solid colliders alone feed the bake. The trigger and the crate stand on the straight line to
    /// show the opposite.
    /// </summary>
    [Fact]
    public void Solid_box_colliders_bake_while_triggers_and_rigid_bodies_are_left_out()
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.ColliderBox(new Vector3(-10, -0.2f, -10), new Vector3(10, 0, 10), trigger: false);
            w.ColliderBox(new Vector3(-0.5f, 0, -4), new Vector3(0.5f, 2, 4), trigger: false);
            w.ColliderBox(new Vector3(-4, 0, -1), new Vector3(-2, 2, 1), trigger: true);
            w.Box(new Vector3(2.5f, 0, -0.5f), new Vector3(3.5f, 1, 0.5f), "Crate").AddComponent<Rigidbody>().IsKinematic = true;
        });
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2, "the collider wall is in the way");
        // These are the centres of the trigger and of the crate. A distance of zero means the mesh
        // runs on beneath them; had either been baked, the nearest point would lie outside its
        // box.
        foreach (var spot in new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) })
        {
            Assert.True(NavMesh.SamplePosition(spot, out var hit, 0.5f, NavMesh.AllAreas));
            Assert.Equal(0f, hit.Distance, 3);
        }
    }

    /// <summary>
    /// The door goes through closed, disabled, enabled and shrunk. The first query needs no step
    /// because the obstacle was there when the level loaded; later changes are followed by one step
    /// before the mesh is asked.
    /// </summary>
    [Fact]
    public void A_carving_obstacle_closes_a_gap_until_it_is_disabled()
    {
        using var t = new TestEngine();
        NavMeshObstacle door = null!;
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 20f);
            // A wall across the floor with a 2 m doorway at z in [-1, 1].
            w.Box(new Vector3(-0.5f, 0, -10), new Vector3(0.5f, 3, -1));
            w.Box(new Vector3(-0.5f, 0, 1), new Vector3(0.5f, 3, 10));
            var go = new GameObject("Door");
            go.Transform.Position = new Vector3(0, 1, 0);
            door = go.AddComponent<NavMeshObstacle>();
            door.Size = new Vector3(0.2f, 2f, 2f);
            door.Carving = true;
        });
        var path = new NavMeshPath();
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);

        door.Enabled = false;
        t.Host.Step();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Exactly the two end points: the open doorway contains the straight line at z = 0, so a
        // leftover of the carve would show as an extra corner or a shorter path.
        Assert.Equal(new[] { from, to }, path.Corners);

        door.Enabled = true;
        t.Host.Step();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);

        // Shrinking it to a sliver leaves room to pass on one side.
        door.Size = new Vector3(0.2f, 2f, 0.4f);
        // The sliver now covers z from -1 to -0.6, against one doorpost, and leaves 1.6 m open up
        // to the other post at z = 1.
        door.Transform.Position = new Vector3(0, 1, -0.8f);
        t.Host.Step();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// The same crossing is asked on both floors, and the wall stands on the upper one. A straight
    /// path below and a bent one above show that neither floor's obstacles leak into the other.
    /// </summary>
    [Fact]
    public void Stacked_floors_are_separate_meshes_told_apart_by_height()
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 12f);
            w.Floor(4f, 12f);
            // A wall on the upper floor only.
            w.Box(new Vector3(-0.5f, 4, -3), new Vector3(0.5f, 6, 3));
        });
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);

        NavMesh.CalculatePath(new Vector3(-4, 4, 0), new Vector3(4, 4, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2);
        Assert.All(path.Corners, c => Assert.Equal(4f, c.Y, 3));

        // Nothing links the floors, so the path stays at height 0 instead of jumping to the
        // target's floor.
        NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 4, 0), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(0f, path.Corners[^1].Y, 3);

        // Height 3.3 is 0.7 m under the upper floor and 3.3 m over the lower one, so with a limit
        // of 1 m just the upper floor can answer, although the point lies below its slab.
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 3.3f, 2), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(4f, hit.Position.Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.5f, 2), out hit, 1f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
    }
}

/// <summary>
/// Guards the rule that skinned meshes add nothing to the bake, by putting a figure where a solid
/// one would force a detour.
/// </summary>
public class SkinnedFigureNavigationTests
{
    [Fact]
    public void A_dressed_figure_standing_in_the_level_is_no_wall_in_the_navigation_mesh()
    {
        using var t = new TestEngine();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 10f);
            // A figure without an agent (a sleeper, a seated survivor) standing across the straight line.
            var figure = new GameObject("Sleeper");
            figure.Transform.SetParent(w.Root.Transform);
            EngineObject.Instantiate(GameEngine.Current.Resources.Load<GameObject>("Characters/Parts/Male/CharacterParts/Body/Body01")!, figure.Transform);
            // A skinned renderer with no mesh given to it, so that the bake also has to cope with
            // an empty one.
            new GameObject("Empty part").AddComponent<SkinnedMeshRenderer>().Transform.SetParent(figure.Transform, false);
        });
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The figure stands at the origin, on the line from x = -3 to 3; a third corner would mean
        // the path bent round it.
        Assert.Equal(2, path.Corners.Length);
    }
}
