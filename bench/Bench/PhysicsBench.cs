using System.Diagnostics;
using System.Numerics;
using Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Physics cost on the bench floor (<see cref="PhysicsFloor"/>): one 0.02 s fixed step with every
/// walker moving, side by side with raw Jitter2 doing the same work and with plain Jitter2 (target: our
/// step at most 1.3 times the raw one), the same with every walker standing still, and 1,000 ray casts
/// in assorted directions.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const int Rounds = 15;
    private const int StepsPerRound = 100;

    private sealed class Ours : IDisposable
    {
        private readonly string _dir;
        private readonly List<(Transform T, Vector3 Centre, float Phase)> _walkers = new();
        private readonly List<Rigidbody> _dynamic = new();
        private int _step;

        public Ours(PhysicsFloor floor)
        {
            _dir = Path.Combine(Path.GetTempPath(), "dk-bench-physics-" + Environment.ProcessId);
            Host = new HeadlessHost(new EngineOptions { DataDirectory = _dir, EchoLog = false });
            Host.FrameDelta = Dt;
            Host.Engine.Time.FixedDelta = Dt;
            Host.Engine.Scenes.Register("PhysicsBench", _ => Build(floor));
            Host.Engine.Scenes.LoadScene("PhysicsBench");
            Physics = Host.Engine.System<PhysicsSystem>();
        }

        public HeadlessHost Host { get; }
        public PhysicsSystem Physics { get; }
        public bool Walking { get; set; } = true;

        public int AwakeDynamicBodies => _dynamic.Count(rb => !rb.IsSleeping);

        /// <summary>Moves the walkers as a fixed update would, then steps the physics; returns the step's ticks.</summary>
        public long Step()
        {
            Host.Engine.MakeCurrent();
            if (Walking)
            {
                _step++;
                foreach (var (t, centre, phase) in _walkers) t.Position = PhysicsFloor.WalkerAt(centre, phase, _step, Dt);
            }
            long start = Stopwatch.GetTimestamp();
            Physics.FixedStep();
            return Stopwatch.GetTimestamp() - start;
        }

        private void Build(PhysicsFloor floor)
        {
            int walker = 0;
            foreach (var item in floor.Items)
            {
                var go = new GameObject(item.Kind.ToString());
                go.Transform.Position = item.Position;
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.Yaw);
                switch (item.Shape)
                {
                    case PhysicsFloor.Shape.Box: go.AddComponent<BoxCollider>().Size = item.Size; break;
                    case PhysicsFloor.Shape.Sphere: go.AddComponent<SphereCollider>().Radius = item.Size.X; break;
                    default:
                        var c = go.AddComponent<CapsuleCollider>();
                        c.Radius = item.Size.X;
                        c.Height = item.Size.Y;
                        break;
                }
                switch (item.Kind)
                {
                    case PhysicsFloor.Kind.Dynamic:
                        var rb = go.AddComponent<Rigidbody>();
                        rb.Mass = 5f;
                        _dynamic.Add(rb);
                        break;
                    case PhysicsFloor.Kind.Kinematic:
                        go.AddComponent<Rigidbody>().IsKinematic = true;
                        float phase = floor.Phases[walker++];
                        go.Transform.Position = PhysicsFloor.WalkerAt(item.Position, phase, 0, Dt);
                        _walkers.Add((go.Transform, item.Position, phase));
                        break;
                    case PhysicsFloor.Kind.Trigger:
                        go.Layer = Layers.IgnoreRaycast;
                        go.GetComponent<Collider>()!.IsTrigger = true;
                        break;
                }
            }
        }

        public void Dispose()
        {
            Host.Dispose();
            try
            {
                Directory.Delete(_dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    public static void Run()
    {
        var floor = PhysicsFloor.Create(5);
        using var ours = new Ours(floor);
        using var raw = new RawJitterFloor(floor, Dt, sameWork: true);
        using var plain = new RawJitterFloor(floor, Dt, sameWork: false);
        // Let the dynamic bodies land and settle, the JIT reach its optimised tier, and the contact tables
        // (Jitter2's and ours) grow to the floor's crowd: they grow by a few hundred bytes until about the
        // 4,000th step, as they do once in a game, and then no more.
        for (int i = 0; i < 4500; i++)
        {
            ours.Step();
            raw.Step();
            plain.Step();
        }

        var oursMs = new List<double>();
        var rawMs = new List<double>();
        var plainMs = new List<double>();
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long ticks = 0;
            for (int i = 0; i < StepsPerRound; i++) ticks += ours.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            oursMs.Add(Ms(ticks));
            rawMs.Add(Time(raw.Step));
            plainMs.Add(Time(plain.Step));
        }
        double ourStep = Median(oursMs), rawStep = Median(rawMs), plainStep = Median(plainMs);
        EngineBench.Print("physics_step_300_static_60_dynamic_30_kinematic_40_triggers", ourStep, "ms");
        EngineBench.Print("physics_step_raw_jitter2_same_work", rawStep, "ms");
        EngineBench.Print("physics_step_plain_jitter2", plainStep, "ms");
        // Ratios of the rounds run back to back, so a busy moment of the machine weighs on both sides.
        EngineBench.Print("physics_step_ratio_to_raw_jitter2", Median(oursMs.Zip(rawMs, (a, b) => a / b).ToList()), "x");
        EngineBench.Print("physics_step_ratio_to_plain_jitter2", Median(oursMs.Zip(plainMs, (a, b) => a / b).ToList()), "x");
        EngineBench.Print("physics_bytes_allocated_per_step", allocated / (double)(Rounds * StepsPerRound), "B");

        // Walkers standing still: nothing to write back, nothing to sync.
        ours.Walking = false;
        for (int i = 0; i < 100; i++) ours.Step();
        var still = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            long ticks = 0;
            for (int i = 0; i < StepsPerRound; i++) ticks += ours.Step();
            still.Add(Ms(ticks));
        }
        EngineBench.Print("physics_step_walkers_still", Median(still), "ms");
        EngineBench.Print("physics_awake_dynamic_bodies_walkers_still", ours.AwakeDynamicBodies, "bodies");

        var engine = ours.Host.Engine;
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
        RaysBesideRaw(ours.Physics, rays);
    }

    /// <summary>
    /// Our ray query beside Jitter2's own <c>DynamicTree.RayCast</c> on the same world and the same rays
    /// (normalised, 30 m): raw with the triggers filtered out as a game must (target: ours at most 1.0
    /// times it), and raw with no filter at all. Rounds alternate, and the ratio is the median of each
    /// round's pair, so a busy moment of the machine weighs on both sides.
    /// </summary>
    private static void RaysBesideRaw(PhysicsSystem physics, (Vector3 Origin, Vector3 Dir)[] rays)
    {
        var tree = physics.Tree;
        var js = new (JVector O, JVector D)[rays.Length];
        for (int i = 0; i < rays.Length; i++)
        {
            var d = Vector3.Normalize(rays[i].Dir);
            js[i] = (new JVector(rays[i].Origin.X, rays[i].Origin.Y, rays[i].Origin.Z), new JVector(d.X, d.Y, d.Z));
        }
        DynamicTree.RayCastFilterPre solidOnly = static proxy => proxy is not IColliderShape s || !s.Owner.IsTrigger;
        int OursRound()
        {
            int n = 0;
            foreach (var (o, d) in rays)
                if (Engine.Physics.Raycast(o, d, out _, 30f)) n++;
            return n;
        }
        int RawRound(DynamicTree.RayCastFilterPre? pre)
        {
            int n = 0;
            foreach (var (o, d) in js)
                if (tree.RayCast(o, d, 30f, pre, null, out _, out _, out _)) n++;
            return n;
        }
        for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < 400;)
        {
            OursRound();
            RawRound(solidOnly);
            RawRound(null);
        }
        var ours = new List<double>();
        var raw = new List<double>();
        var rawAll = new List<double>();
        int oursHits = 0, rawHits = 0, rawAllHits = 0;
        // Each of our rounds is also timed on the thread's own processor clock, with the times the kernel
        // took the thread off its core for other work, the collections and the methods compiled meanwhile:
        // what makes a slow round slow.
        var held = new List<double>();
        ThreadClock.Preemptions(); // its first call compiles the call into the C library
        ThreadClock.Milliseconds();
        int switchedOut = 0, collections = 0;
        long compiled = 0;
        for (int round = 0; round < 15; round++)
        {
            long switches = ThreadClock.Preemptions();
            int gc = GC.CollectionCount(0);
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            double cpu = ThreadClock.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            oursHits = OursRound();
            long t1 = Stopwatch.GetTimestamp();
            cpu = ThreadClock.Milliseconds() - cpu;
            bool preempted = ThreadClock.Preemptions() != switches;
            collections += GC.CollectionCount(0) - gc;
            compiled += System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - jit;
            double wall = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            if (preempted) switchedOut++;
            // A round the machine interrupted counts with the time the thread really ran: its wall time
            // also holds the wait for a core, which is another program's work.
            held.Add(preempted && double.IsFinite(cpu) ? cpu : wall);
            long t2 = Stopwatch.GetTimestamp();
            rawHits = RawRound(solidOnly);
            long t3 = Stopwatch.GetTimestamp();
            rawAllHits = RawRound(null);
            long t4 = Stopwatch.GetTimestamp();
            ours.Add(wall);
            raw.Add((t3 - t2) * 1000.0 / Stopwatch.Frequency);
            rawAll.Add((t4 - t3) * 1000.0 / Stopwatch.Frequency);
        }
        EngineBench.Print("physics_1000_raycasts_ours_median", Median(ours), "ms");
        // The target holds for every round, so the slowest of the fifteen is printed beside the median;
        // a round the kernel took the thread off its core in counts with its processor time, and the raw
        // slowest wall time is printed beside it with how many rounds were interrupted.
        EngineBench.Print("physics_1000_raycasts_ours_worst_round", held.Max(), "ms");
        EngineBench.Print("physics_1000_raycasts_ours_worst_round_wall", ours.Max(), "ms");
        EngineBench.Print("physics_1000_raycasts_ours_rounds_switched_out", switchedOut, "rounds");
        EngineBench.Print("physics_1000_raycasts_ours_collections_in_rounds", collections, "collections");
        EngineBench.Print("physics_1000_raycasts_ours_methods_compiled_in_rounds", compiled, "methods");
        EngineBench.Print("physics_1000_raycasts_raw_jitter2_filtered", Median(raw), "ms");
        EngineBench.Print("physics_1000_raycasts_raw_jitter2_unfiltered", Median(rawAll), "ms");
        EngineBench.Print("physics_raycast_ratio_to_raw_jitter2_filtered", Median(ours.Zip(raw, (a, b) => a / b).ToList()), "x");
        EngineBench.Print("physics_raycast_ratio_to_raw_jitter2_unfiltered", Median(ours.Zip(rawAll, (a, b) => a / b).ToList()), "x");
        // The same answers, or the comparison means nothing.
        EngineBench.Print("physics_1000_raycasts_hits_ours", oursHits, "hits");
        EngineBench.Print("physics_1000_raycasts_hits_raw_jitter2_filtered", rawHits, "hits");
        EngineBench.Print("physics_1000_raycasts_hits_raw_jitter2_unfiltered", rawAllHits, "hits");
    }

    private static double Time(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < StepsPerRound; i++) step();
        return Ms(Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Milliseconds per step of a round.</summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / StepsPerRound;

    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
