using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Physics cost on a 60 × 60 m floor with 300 static boxes, 60 dynamic bodies (boxes, spheres,
/// capsules), 30 kinematic capsules walking in circles and 40 trigger zones: one 0.02 s fixed step,
/// and 1,000 ray casts in assorted directions.
/// </summary>
public static class PhysicsBench
{
    private sealed class Walker : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 3f;
        public float Phase;

        protected override void FixedUpdate()
        {
            Phase += Time.Delta * 0.8f;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase) * Radius, 0, MathF.Sin(Phase) * Radius);
        }
    }

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-physics-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        host.FrameDelta = 0.02f;
        var engine = host.Engine;
        engine.Scenes.Register("PhysicsBench", _ => Build(engine.Random));
        engine.Scenes.LoadScene("PhysicsBench");
        var physics = engine.System<PhysicsSystem>();
        host.RunFrames(200); // settle, JIT

        const int steps = 500;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frame = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            sw.Start();
            physics.FixedStep();
            sw.Stop();
            host.Step();
        }
        frame.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        // host.Step runs one more fixed step per frame; both are counted in the frame figure.
        EngineBench.Print("physics_step_300_static_60_dynamic_30_kinematic_40_triggers", sw.Elapsed.TotalMilliseconds / steps, "ms");
        EngineBench.Print("physics_bytes_allocated_per_step", (after - before) / (double)(2 * steps), "B");

        var rays = new (Vector3 Origin, Vector3 Dir)[1000];
        var rng = new Rng(7);
        for (int i = 0; i < rays.Length; i++)
        {
            var o = new Vector3(rng.Range(-28f, 28f), rng.Range(0.3f, 3f), rng.Range(-28f, 28f));
            var d = new Vector3(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.1f), rng.Range(-1f, 1f));
            rays[i] = (o, d);
        }
        engine.MakeCurrent();
        int hits = 0;
        // Warm up long enough for the JIT to move the query code to its optimised tier.
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.ElapsedMilliseconds < 400; i = (i + 1) % rays.Length) hits += Engine.Physics.Raycast(rays[i].Origin, rays[i].Dir, out _, 30f) ? 1 : 0;
        // Best of five rounds: other work on the machine only ever adds time.
        double best = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            hits = 0;
            var rs = Stopwatch.StartNew();
            foreach (var (o, d) in rays)
                if (Engine.Physics.Raycast(o, d, out _, 30f)) hits++;
            rs.Stop();
            best = Math.Min(best, rs.Elapsed.TotalMilliseconds);
        }
        EngineBench.Print("physics_1000_raycasts", best, "ms");
        EngineBench.Print("physics_1000_raycasts_hits", hits, "hits");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Build(Rng rng)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Static");
            go.Transform.Position = new Vector3(rng.Range(-29f, 29f), 0.5f, rng.Range(-29f, 29f));
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 6.28f));
            go.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2.5f), rng.Range(0.5f, 2f));
        }
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Dynamic");
            go.Transform.Position = new Vector3(rng.Range(-25f, 25f), rng.Range(3f, 8f), rng.Range(-25f, 25f));
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>().Size = new Vector3(0.6f); break;
                case 1: go.AddComponent<SphereCollider>().Radius = 0.3f; break;
                default:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = 0.25f;
                    c.Height = 1f;
                    break;
            }
            go.AddComponent<Rigidbody>().Mass = 5f;
        }
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Walker");
            var centre = new Vector3(rng.Range(-24f, 24f), 0.9f, rng.Range(-24f, 24f));
            go.Transform.Position = centre;
            var c = go.AddComponent<CapsuleCollider>();
            c.Radius = 0.3f;
            c.Height = 1.8f;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var w = go.AddComponent<Walker>();
            w.Centre = centre;
            w.Phase = rng.Range(0f, 6.28f);
        }
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Zone");
            go.Layer = Layers.IgnoreRaycast;
            go.Transform.Position = new Vector3(rng.Range(-26f, 26f), 1f, rng.Range(-26f, 26f));
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(3, 2, 3);
            c.IsTrigger = true;
        }
    }
}
