using System.Diagnostics;
using System.Numerics;
using Dravik;
using Dravik.Manager;
using Dravik.Player;
using Engine;

namespace Bench;

/// <summary>
/// The office floor of "DKOffice" headless with the player, the HUD and 30 zombies made by the character
/// loader, half chasing the player and half wandering their spawn point's spots: the cost of a whole frame
/// and the bytes the frame allocates once they are all awake and moving.
/// </summary>
public static class ZombieBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-zombies-" + Environment.ProcessId);
        var options = new EngineOptions { DataDirectory = dir, EchoLog = false, Seed = 5 };
        using var host = new HeadlessHost(options) { FrameDelta = 1f / 60f };
        host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        GameSetup.Configure(host.Engine);
        host.LoadScene("DKOffice");
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
        host.RunUntil(() => m.GameIsReady && m.MainPlayer != null, 10f, "the game is ready");
        int office = m.GameFloors.FindIndex(f => f.SceneFloor != null && f.SceneFloor.Name == "Floor2_Office");
        m.ChangeLocation(office, false);
        host.RunFrames(2);
        var floor = m.GameFloors[office].SceneFloor!;
        foreach (var point in m.CurrentPos) point.Loaded = 1000;
        var player = m.MainPlayer!;
        player.Transform.SetParent(floor.Find("ALL_PLAYER"), true);
        player.Transform.Position = floor.Position + new Vector3(-1f, 0.02f, 4.5f);
        player.BaseFloor = floor;
        // Its body follows now: left to the next step, it fell through the floor and off the level, and
        // every zombie was parked with the floor it left.
        Physics.SyncTransforms();
        var stand = player.Transform.Position;

        var zombies = new List<EnemyBehavior>();
        for (int i = 0; i < 30; i++)
        {
            bool chase = i % 2 == 0;
            var at = new Vector3(-10.5f + (i % 10) * 1.2f, 0, chase ? 1f + (i / 10) * 0.8f : 5.2f + (i / 10) * 0.6f);
            var task = chase ? EnemyTask.Attack : EnemyTask.WalkingAway;
            var go = m.PlayerLoader!.LoadCharacterAssets(null, null, true, floor.Position + at, Vector3.Zero, floor, 100f, 1f, 0, "OFFICE", null, 0.5f, 1,
                task, null, false, i % 4 == 1 ? "PosPoint01" : "PosPoint02", EnemyTask.WalkingAway, ZombieTipe.Walker, null, false, 1f, null);
            if (go != null) zombies.Add(go.GetComponent<EnemyBehavior>()!);
        }
        host.RunUntil(() => zombies.All(z => z.me != null && z.me.IsReady), 10f, "the zombies are dressed");
        for (int i = 0; i < zombies.Count; i++)
        {
            if (i % 2 != 0) continue;
            zombies[i].me!.AttackPlayer = player;
            zombies[i].myTask = EnemyTask.Attack;
        }
        // The player is not the subject here: it is kept alive and where it stands (pushed about, it can
        // reach the stairs and leave the floor).
        void Heal()
        {
            player.Healty = 100f;
            if (Vector3.DistanceSquared(player.Transform.Position, stand) > 0.25f) player.Transform.Position = stand;
        }
        // 40 s of play before measuring: every zombie has met the player or a noise and its first cries and
        // steps have loaded their clips, growth a game pays once in its first minute on a floor.
        for (int i = 0; i < 2400; i++)
        {
            Heal();
            host.Step();
        }

        // Timed over the first 600 frames; the allocation also over 2,400 frames, the first 600 included.
        const int frames = 600, longFrames = 2400;
        var times = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long allocated = 0;
        for (int i = 0; i < longFrames; i++)
        {
            Heal();
            if (i >= frames)
            {
                host.Step();
                continue;
            }
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (i == frames - 1) allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocatedLong = GC.GetAllocatedBytesForCurrentThread() - before;
        // Past 80 s every zombie has paid its first look, reaction, timed call and clip: what is left is
        // the floor's steady state.
        const int steadyFrames = 1800;
        long steadyBefore = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0;
        for (int i = 0; i < steadyFrames; i++)
        {
            Heal();
            long frameBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != frameBefore) allocatingFrames++;
        }
        long allocatedSteady = GC.GetAllocatedBytesForCurrentThread() - steadyBefore;
        Array.Sort(times);
        int awake = zombies.Count(z => z && z.GameObject.ActiveInHierarchy && !z.me!.isDie);
        EngineBench.Print("zombie_floor_zombies_awake", awake, "zombies");
        EngineBench.Print("zombie_floor_frame_median", times[frames / 2], "ms");
        EngineBench.Print("zombie_floor_frame_p95", times[frames * 95 / 100], "ms");
        EngineBench.Print("zombie_floor_alloc_per_frame", (double)allocated / frames, "bytes");
        EngineBench.Print("zombie_floor_alloc_per_frame_2400", (double)allocatedLong / longFrames, "bytes");
        EngineBench.Print("zombie_floor_alloc_per_frame_after_80s", (double)allocatedSteady / steadyFrames, "bytes");
        // What is left there comes with events (a death, a first clip), not with every frame.
        EngineBench.Print("zombie_floor_frames_allocating_after_80s", allocatingFrames, $"frames_of_{steadyFrames}");
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        RunCounts();
    }

    /// <summary>
    /// 15, 30, 60 and 120 zombies awake on the office floor, each count on a scene of its own, set out on
    /// the free spots of the floor nearest its middle, half chasing the player and half wandering. After
    /// 30 s of play on each, the four scenes are stepped in turns of 100 frames (six turns each), so a busy
    /// moment of the machine weighs on every count alike: ms a frame (median of 600), the growth per
    /// doubling of the count (target: at most 2.1 from 15 to 120), and the bytes a frame over 300 frames
    /// more of each (target: 0 at every count).
    /// </summary>
    public static void RunCounts()
    {
        var counts = new[] { 15, 30, 60, 120 };
        if (Environment.GetEnvironmentVariable("DK_BENCH_ZOMBIE_COUNTS") is { } only)
        {
            var picked = new List<int>();
            foreach (var part in only.Split(','))
            {
                if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0) picked.Add(n);
                else Console.Error.WriteLine($"DK_BENCH_ZOMBIE_COUNTS: '{part}' is not a count of zombies; left out");
            }
            if (picked.Count > 0) counts = picked.ToArray();
        }
        var crowds = new List<Crowd>();
        try
        {
            foreach (int count in counts)
            {
                var crowd = new Crowd(count);
                crowds.Add(crowd);
                for (int i = 0; i < 1800; i++) crowd.Step();
            }
            const int turns = 6, turnFrames = 100;
            var times = crowds.Select(_ => new List<double>()).ToList();
            var cpuTimes = crowds.Select(_ => new List<double>()).ToList();
            for (int turn = 0; turn < turns; turn++)
            {
                for (int c = 0; c < crowds.Count; c++)
                {
                    for (int i = 0; i < turnFrames; i++)
                    {
                        double cpuStart = ThreadClock.Milliseconds();
                        long start = Stopwatch.GetTimestamp();
                        crowds[c].Step();
                        times[c].Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
                        cpuTimes[c].Add(ThreadClock.Milliseconds() - cpuStart);
                    }
                }
            }
            var medians = times.Select(PhysicsBench.Median).ToList();
            var cpuMedians = cpuTimes.Select(PhysicsBench.Median).ToList();
            for (int c = 0; c < crowds.Count; c++)
            {
                const int frames = 300;
                long before = GC.GetAllocatedBytesForCurrentThread();
                int allocating = 0;
                for (int i = 0; i < frames; i++)
                {
                    long frameBefore = GC.GetAllocatedBytesForCurrentThread();
                    crowds[c].Step();
                    if (GC.GetAllocatedBytesForCurrentThread() != frameBefore) allocating++;
                }
                double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
                EngineBench.Print($"zombies_{counts[c]}_awake", crowds[c].Awake, "zombies");
                EngineBench.Print($"zombies_{counts[c]}_frame_median", medians[c], "ms");
                EngineBench.Print($"zombies_{counts[c]}_frame_processor_time_median", cpuMedians[c], "ms");
                EngineBench.Print($"zombies_{counts[c]}_bytes_per_frame", bytes, "B");
                // What is left there comes with events (a bite, a first clip), not with every frame.
                EngineBench.Print($"zombies_{counts[c]}_frames_allocating", allocating, $"frames_of_{frames}");
                // Every pair the broad phase holds is walked on every step.
                EngineBench.Print($"zombies_{counts[c]}_broad_phase_pairs", crowds[c].BroadPhasePairs, "pairs");
            }
            for (int i = 1; i < counts.Length; i++)
            {
                double doublings = Math.Log2(counts[i] / (double)counts[i - 1]);
                EngineBench.Print($"zombies_growth_per_doubling_{counts[i - 1]}_to_{counts[i]}", Math.Pow(medians[i] / medians[i - 1], 1.0 / doublings), "x");
            }
            if (counts.Length > 2)
                EngineBench.Print($"zombies_growth_per_doubling_{counts[0]}_to_{counts[^1]}",
                    Math.Pow(medians[^1] / medians[0], 1.0 / Math.Log2(counts[^1] / (double)counts[0])), "x");
            // The same growth in processor time, which the machine's other work moves far less.
            if (counts.Length > 1)
                EngineBench.Print($"zombies_growth_per_doubling_{counts[0]}_to_{counts[^1]}_processor_time",
                    Math.Pow(cpuMedians[^1] / cpuMedians[0], 1.0 / Math.Log2(counts[^1] / (double)counts[0])), "x");
        }
        finally
        {
            foreach (var crowd in crowds) crowd.Dispose();
        }
    }

    /// <summary>One office floor with its zombies around the player, on a host of its own.</summary>
    private sealed class Crowd : IDisposable
    {
        private readonly string _dir;
        private readonly HeadlessHost _host;
        private readonly List<EnemyBehavior> _zombies = new();
        private readonly Dravik.Ragdoll.Player_RagdollManager _player;
        private readonly Vector3 _stand;

        public Crowd(int count)
        {
            _dir = Path.Combine(Path.GetTempPath(), $"dk-bench-zombies-{count}-" + Environment.ProcessId);
            var options = new EngineOptions { DataDirectory = _dir, EchoLog = false, Seed = 5 };
            _host = new HeadlessHost(options) { FrameDelta = 1f / 60f };
            var host = _host;
            host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            GameSetup.Configure(host.Engine);
            host.LoadScene("DKOffice");
            StoryAside.On(GameObject.Find("GAMEMANAGER"));
            var m = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => m.GameIsReady && m.MainPlayer != null, 10f, "the game is ready");
            int office = m.GameFloors.FindIndex(f => f.SceneFloor != null && f.SceneFloor.Name == "Floor2_Office");
            m.ChangeLocation(office, false);
            host.RunFrames(2);
            var floor = m.GameFloors[office].SceneFloor!;
            foreach (var point in m.CurrentPos) point.Loaded = 1000;
            var player = m.MainPlayer!;
            player.Transform.SetParent(floor.Find("ALL_PLAYER"), true);
            player.Transform.Position = floor.Position + new Vector3(-1f, 0.02f, 4.5f);
            player.BaseFloor = floor;
            Physics.SyncTransforms();
            _player = player;
            _stand = player.Transform.Position;

            var spots = FreeSpots(floor.Position, player.Transform.Position, count);
            for (int i = 0; i < spots.Count; i++)
            {
                bool chase = i % 2 == 0;
                var task = chase ? EnemyTask.Attack : EnemyTask.WalkingAway;
                var go = m.PlayerLoader!.LoadCharacterAssets(null, null, true, spots[i], Vector3.Zero, floor, 100f, 1f, 0, "OFFICE", null, 0.5f, 1,
                    task, null, false, i % 4 == 1 ? "PosPoint01" : "PosPoint02", EnemyTask.WalkingAway, ZombieTipe.Walker, null, false, 1f, null);
                if (go != null) _zombies.Add(go.GetComponent<EnemyBehavior>()!);
            }
            host.RunUntil(() => _zombies.All(z => z.me != null && z.me.IsReady), 20f, "the zombies are dressed");
            for (int i = 0; i < _zombies.Count; i += 2)
            {
                _zombies[i].me!.AttackPlayer = player;
                _zombies[i].myTask = EnemyTask.Attack;
            }
        }

        public int Awake
        {
            get
            {
                _host.Engine.MakeCurrent();
                return _zombies.Count(z => z && z.GameObject.ActiveInHierarchy && !z.me!.isDie);
            }
        }

        public int BroadPhasePairs
        {
            get
            {
                _host.Engine.MakeCurrent();
                return _host.Engine.System<PhysicsSystem>().Tree.HashSetInfo.Count;
            }
        }

        /// <summary>One frame. The player is not the subject: it is kept alive, and where it stands, so the
        /// crowd around it is alike at every count (pushed about, it can reach the stairs and leave the floor).</summary>
        public void Step()
        {
            _host.Engine.MakeCurrent();
            _player.Healty = 100f;
            if (Vector3.DistanceSquared(_player.Transform.Position, _stand) > 0.25f) _player.Transform.Position = _stand;
            _host.Step();
        }

        public void Dispose()
        {
            _host.Dispose();
            try
            {
                Directory.Delete(_dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The <paramref name="count"/> points of a 0.9 m grid over the floor nearest its middle where a
    /// zombie stands clear of every solid and at least 3 m from the player.</summary>
    private static List<Vector3> FreeSpots(Vector3 floorAt, Vector3 player, int count)
    {
        var found = new List<(float Rank, Vector3 At)>();
        for (float x = -11.5f; x <= 11.5f; x += 0.9f)
        {
            for (float z = -7.5f; z <= 7.5f; z += 0.9f)
            {
                var at = floorAt + new Vector3(x, 0f, z);
                if (Vector3.Distance(at, player) < 3f) continue;
                bool blocked = false;
                for (float y = 0.5f; y <= 1.71f && !blocked; y += 0.4f)
                    blocked = Physics.CheckSphere(at + new Vector3(0, y, 0), 0.35f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                if (!blocked && Physics.Raycast(at + new Vector3(0, 0.5f, 0), -Vector3.UnitY, 1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                    found.Add((x * x + z * z, at));
            }
        }
        return found.OrderBy(f => f.Rank).Take(count).Select(f => f.At).ToList();
    }
}
