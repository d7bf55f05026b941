using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Navigation on a 60 × 60 m floor with 40 box obstacles turned at random (the hard case: their slanted
/// edges break the floor into many small regions): the bake, 100 path queries across the floor (target:
/// 2 ms in all), 100 agents re-planning twice a second, every agent re-planning in one frame, and a rebuild
/// after a carving obstacle is toggled. Also the path queries with the same boxes square to the axes, as
/// office walls are, and on floors of 30 and 120 m a side with boxes as dense (target: the cost grows no
/// faster than the floor's area, 4 times per doubling of the side).
/// </summary>
public static class NavigationBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-nav-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false, Seed = 7 });
        var engine = host.Engine;
        NavMeshObstacle gate = null!;
        engine.Scenes.Register("NavBench", _ => gate = BuildYard(engine.Random, turned: true, Side));
        engine.Scenes.LoadScene("NavBench");
        var nav = engine.System<NavigationSystem>();

        var sw = Stopwatch.StartNew();
        nav.EnsureBuilt();
        EngineBench.Print("navigation_bake_60x60_ms", sw.Elapsed.TotalMilliseconds, "ms");
        EngineBench.Print("navigation_regions", nav.RegionCount, "regions");

        var points = PickPoints(Side);
        var (ms, complete, corners) = TimePaths(points);
        EngineBench.Print("navigation_100_paths_60x60_ms", ms, "ms");
        EngineBench.Print("navigation_100_paths_complete", complete, "paths");
        EngineBench.Print("navigation_path_mean_corners", corners / 100.0, "corners");

        // 100 agents; each picks a new destination every 0.5 s, staggered across the frames.
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Agent");
            go.Transform.Position = points[i].Item1;
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        int frame = 0;
        void Retarget(int from, int to)
        {
            for (int i = from; i < to; i++) agents[i].SetDestination(points[(i + frame) % 100].Item2);
        }
        Retarget(0, 100);
        host.RunFrames(60);
        // One whole round of the destinations (each agent meets each of the 100 once in 3,000 frames), so
        // the corner lists have grown to the longest path they hold: steady state from here.
        const int round = 3000, frames = 600;
        for (; frame < round; frame++)
        {
            int slot = frame % 30;
            Retarget(slot * 100 / 30, (slot + 1) * 100 / 30);
            host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (; frame < round + frames; frame++)
        {
            int slot = frame % 30; // 30 frames = 0.5 s at 60 frames per second
            Retarget(slot * 100 / 30, (slot + 1) * 100 / 30);
            host.Step();
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        EngineBench.Print("navigation_100_agents_replan_2hz_frame_ms", sw.Elapsed.TotalMilliseconds / frames, "ms");
        EngineBench.Print("navigation_bytes_allocated_per_frame", allocated / (double)frames, "B");

        const int bursts = 20;
        double burst = 0;
        for (int k = 0; k < bursts; k++)
        {
            frame++;
            Retarget(0, 100);
            sw.Restart();
            host.Step();
            burst += sw.Elapsed.TotalMilliseconds;
        }
        EngineBench.Print("navigation_100_agents_all_replan_frame_ms", burst / bursts, "ms");

        double toggle = 0;
        for (int k = 0; k < 10; k++)
        {
            gate.Enabled = !gate.Enabled;
            sw.Restart();
            host.Step();
            toggle += sw.Elapsed.TotalMilliseconds;
        }
        EngineBench.Print("navigation_carve_toggle_frame_100_agents_ms", toggle / 10, "ms");

        EngineBench.Print("navigation_100_paths_60x60_square_boxes_ms", TimeYard(dir, Side, turned: false), "ms");
        double small = TimeYard(dir, Side / 2, turned: true);
        double large = TimeYard(dir, Side * 2, turned: true);
        EngineBench.Print("navigation_100_paths_30x30_ms", small, "ms");
        EngineBench.Print("navigation_100_paths_120x120_ms", large, "ms");
        EngineBench.Print("navigation_100_paths_growth_per_doubling_60_to_120", large / ms, "x");
        EngineBench.Print("navigation_100_paths_growth_per_doubling_30_to_120", Math.Sqrt(large / small), "x");
        host.Engine.MakeCurrent();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private const float Side = 60f;

    /// <summary>Milliseconds for the 100 queries across a yard of the given side, in an engine of its own.</summary>
    private static double TimeYard(string dir, float side, bool turned)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false, Seed = 7 });
        host.Engine.Scenes.Register("NavBenchYard", _ => BuildYard(host.Engine.Random, turned, side));
        host.Engine.Scenes.LoadScene("NavBenchYard");
        return TimePaths(PickPoints(side)).Ms;
    }

    /// <summary>100 pairs of mesh points on opposite sides of the floor (the outer 15 % of each end).</summary>
    private static List<(Vector3, Vector3)> PickPoints(float side)
    {
        var rng = new Rng(11);
        var points = new List<(Vector3, Vector3)>();
        float k = side / 60f;
        while (points.Count < 100)
        {
            var a = RandomSpot(rng, -29f * k, -20f * k, side);
            var b = RandomSpot(rng, 20f * k, 29f * k, side);
            if (NavMesh.SamplePosition(a, out var ha, 1f, NavMesh.AllAreas) && NavMesh.SamplePosition(b, out var hb, 1f, NavMesh.AllAreas))
                points.Add(rng.Value < 0.5f ? (ha.Position, hb.Position) : (hb.Position, ha.Position));
        }
        return points;
    }

    /// <summary>Milliseconds for the 100 queries (steady state, after warming up), complete paths and corners.</summary>
    private static (double Ms, int Complete, int Corners) TimePaths(List<(Vector3, Vector3)> points)
    {
        var path = new NavMeshPath();
        int complete = 0, corners = 0;
        const int rounds = 200;
        for (int r = 0; r < rounds; r++) // warm up, so the figure is the steady state of optimised code
            foreach (var (a, b) in points) NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
            foreach (var (a, b) in points)
            {
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                if (r == 0)
                {
                    complete += path.Status == NavMeshPathStatus.Complete ? 1 : 0;
                    corners += path.CornerCount;
                }
            }
        return (sw.Elapsed.TotalMilliseconds / rounds, complete, corners);
    }

    private static Vector3 RandomSpot(Rng rng, float fromX, float toX, float side) =>
        new(rng.Range(fromX, toX), 0f, rng.Range(-side / 2 + 1f, side / 2 - 1f));

    /// <summary>The floor, 40 boxes between 1 and 6 m long per 60 × 60 m, and one carving gate; returns the gate.</summary>
    private static NavMeshObstacle BuildYard(Rng rng, bool turned, float side)
    {
        var root = new GameObject("Yard");
        root.AddComponent<NavMeshSurface>();
        Box(root, new Vector3(0, -0.1f, 0), new Vector3(side, 0.2f, side), 0f);
        float k = side / 60f;
        int boxes = (int)MathF.Round(40 * k * k);
        for (int i = 0; i < boxes; i++)
        {
            var at = new Vector3(rng.Range(-25f, 25f) * k, 1f, rng.Range(-27f, 27f) * k);
            var size = new Vector3(rng.Range(1f, 6f), 2f, rng.Range(0.5f, 2f));
            float yaw = rng.Range(0f, 180f);
            Box(root, at, size, turned ? yaw : 0f);
        }
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0, 1, 0);
        var obstacle = gate.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(8f, 2f, 1f);
        obstacle.Carving = true;
        return obstacle;
    }

    private static void Box(GameObject root, Vector3 centre, Vector3 size, float yaw)
    {
        var go = new GameObject("Box");
        go.Transform.SetParent(root.Transform);
        go.Transform.Position = centre;
        go.Transform.Rotation = MathX.Euler(0, yaw, 0);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Box;
    }
}
