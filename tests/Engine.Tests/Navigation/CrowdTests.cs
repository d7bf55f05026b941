using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

/// <summary>A crowd is costly only in how agents find their neighbours and paths; where they walk stays the same.</summary>
public class CrowdTests
{
    /// <summary>
    /// 58 agents: 40 from a block on one side pressing through a 2 m gap to one spot past it, a knot of 8 set
    /// down in one another, and a row of 10 standing just clear of one another until the first is moved into the
    /// second, which pushes the whole row along in one round. Returns where every agent stood after every frame.
    /// </summary>
    private static List<Vector3[]> RunCrowd(Action<NavigationSystem> setUp)
    {
        using var t = new TestEngine();
        var agents = new List<NavMeshAgent>();
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 30f);
            w.Box(new Vector3(-1, 0, -14), new Vector3(1, 2, -1));
            w.Box(new Vector3(-1, 0, 1), new Vector3(1, 2, 14));
            for (int i = 0; i < 40; i++) agents.Add(NavWorld.Agent(new Vector3(-9f + (i % 8) * 0.7f, 0, -3f + (i / 8) * 0.7f)));
            for (int i = 0; i < 8; i++) agents.Add(NavWorld.Agent(new Vector3(8f + (i % 3) * 0.1f, 0, 6f + i * 0.05f)));
            for (int i = 0; i < 10; i++) agents.Add(NavWorld.Agent(new Vector3(2f + i * 0.65f, 0, 12f)));
        });
        setUp(t.Engine.System<NavigationSystem>());
        for (int i = 0; i < 40; i++)
        {
            agents[i].Speed = 2f + (i % 5) * 0.4f;
            Assert.True(agents[i].SetDestination(new Vector3(6, 0, 0)));
        }
        var frames = new List<Vector3[]>();
        for (int frame = 0; frame < 360; frame++)
        {
            if (frame == 100) agents[48].Transform.Position = agents[49].Transform.Position - new Vector3(0.05f, 0, 0);
            t.Host.Step();
            frames.Add(agents.Select(a => a.Transform.Position).ToArray());
        }
        return frames;
    }

    [Fact]
    public void The_neighbour_grid_moves_a_crowd_exactly_as_looking_at_every_pair_does()
    {
        var full = RunCrowd(nav => nav.FullNeighbourScan = true);
        // The crowd pressed: many stood within two radii of one another at the gap.
        int pressed = full.Max(f => Enumerable.Range(0, 40).Sum(i => Enumerable.Range(i + 1, 39 - i).Count(j =>
            Vector3.Distance(f[i], f[j]) < 2 * 0.3f + 0.05f)));
        Assert.True(pressed >= 20, $"at most {pressed} pairs pressed together");

        foreach (var (name, setUp) in new (string, Action<NavigationSystem>)[]
        {
            ("the grid", _ => { }),
            // Every round pushes someone further than the margin allows: each is done again over every pair.
            ("the grid with every round done again", nav => nav.SeparationMargin = 1e-4f),
            ("the grid with a wide margin", nav => nav.SeparationMargin = 3f),
        })
        {
            var run = RunCrowd(setUp);
            for (int frame = 0; frame < full.Count; frame++)
                Assert.True(full[frame].SequenceEqual(run[frame]), $"{name}: the crowd first stands elsewhere after frame {frame}");
        }
    }

    [Fact]
    public void A_path_asked_for_twice_in_a_frame_is_the_same_and_a_rebuilt_mesh_is_asked_afresh()
    {
        using var t = new TestEngine();
        NavMeshSurface? surface = null;
        t.LoadEmpty(() =>
        {
            var w = new NavWorld();
            w.Floor(0f, 20f);
            w.Box(new Vector3(-1, 0, -10), new Vector3(1, 2, 3));
            surface = w.Root.GetComponent<NavMeshSurface>();
        });
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(5, 0, 0);
        var first = new NavMeshPath();
        var again = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, first));
        Assert.True(first.CornerCount > 2, "the way goes round the wall");
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, again));
        Assert.Equal(first.Corners, again.Corners);
        Assert.Equal(first.Status, again.Status);
        // Changing the copy handed back leaves the next answer alone.
        again.ClearCorners();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, again));
        Assert.Equal(first.Corners, again.Corners);

        // Baked again for wider agents within the frame: the way keeps further from the wall's end at once.
        surface!.AgentRadius = 0.6f;
        surface.BuildNavMesh();
        var wider = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, wider));
        Assert.True(wider.Length > first.Length + 0.1f, $"{wider.Length:0.00} m against {first.Length:0.00} m");

        // Asked in the next frame, the answer is found again: the same.
        t.Host.Step();
        var next = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, next));
        Assert.Equal(wider.Corners, next.Corners);
    }
}
