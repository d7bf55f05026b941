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
            StoryAside.On(GameObject.Find("GAMEMANAGER"));
            var manager = GameObject.Find("GAMEMANAGER")!.GetComponent<GameManager>()!;
            host.RunUntil(() => manager.GameIsReady, 10f, "play has begun");
            // 20 s of play for the fades and first tasks, and at least 1.5 s of real time for the JIT to
            // reach its optimised code (a headless frame is far shorter than the tiering delay).
            host.RunFrames(1200);
            var warm = Stopwatch.StartNew();
            for (int i = 0; i < 500 && warm.ElapsedMilliseconds < 1500; i++) host.RunFrames(60);
            const int frames = 1800;
            // The stopwatch is made first: its own 40 B are not the frame's.
            var sw = new Stopwatch();
            int first = host.Engine.Time.FrameCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            host.RunFrames(frames);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (host.Engine.Time.FrameCount - first != frames)
                throw new InvalidOperationException($"the office scene ran {host.Engine.Time.FrameCount - first} of {frames} frames (quit requested: {host.Engine.App.QuitRequested})");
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
