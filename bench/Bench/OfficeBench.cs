using System.Diagnostics;
using Dravik.Manager;
using Engine;

namespace Bench;

/// <summary>The shipped office scene ("DKOffice") headless: once play has begun and the scene has settled,
/// the frame cost and what the engine and the game allocate per frame (target: nothing).</summary>
public static class OfficeBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-office-" + Environment.ProcessId);
        var options = new EngineOptions { DataDirectory = dir, Seed = 1, EchoLog = false };
        options.ContentRoots.Add(ContentPaths.FindShipped() ?? throw new InvalidOperationException("shipped content folder not found"));
        using (var host = new HeadlessHost(options))
        {
            // Nothing leaves the machine: reachability is decided without the network.
            host.Engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(host.Engine);
            host.LoadScene("DKOffice");
            var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => manager.GameIsReady, 10f, "play has begun");
            host.RunFrames(1200); // 20 s: fades, first tasks and the JIT settle
            const int frames = 1800;
            // The stopwatch is made first: its own 40 B are not the frame's.
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.RunFrames(frames);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            EngineBench.Print("office_headless_frame", sw.Elapsed.TotalMilliseconds / frames, "ms");
            EngineBench.Print("office_headless_bytes_allocated_per_frame", (after - before) / (double)frames, "B");
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
