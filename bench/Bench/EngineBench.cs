/*
 * Times whole headless frames over a scene of nearly empty objects, and holds Print, the output
 * line the other benches use as well. Run registers the scene before loading it, warms up, then
 * measures a single RunFrames call for both time and allocated bytes.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>Engine frame cost: 2,000 objects, 500 of them with a per-frame component.</summary>
public static class EngineBench
{
    private sealed class Ticker : Behaviour
    {
        public float Acc;
        /// <summary>
        /// The work is a single addition, so the figure mostly shows what the engine spends on
        /// calling Update.
        /// </summary>
        protected override void Update() => Acc += Time.Delta;
    }

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = dir, EchoLog = false });
        var engine = host.Engine;
        engine.Scenes.Register("Bench", _ =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var go = new GameObject("Obj" + i.ToString(CultureInfo.InvariantCulture));
                if (i % 4 == 0) go.AddComponent<Ticker>();
            }
        });
        engine.Scenes.LoadScene("Bench");
        host.RunFrames(600); // warm up
        const int frames = 3000;
        // The stopwatch is made first: its own 40 B are not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.RunFrames(frames);
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Print("engine_frame_2000_objects_500_updating", sw.Elapsed.TotalMilliseconds / frames, "ms");
        Print("engine_bytes_allocated_per_frame", (after - before) / (double)frames, "B");
        try
        {
            // A folder that was never created passes quietly too, since DirectoryNotFoundException
            // is an IOException.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale. At most four
    /// decimals are shown: 1.23456 prints as 1.2346, and 0.00004 as 0.
    /// </summary>
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####} {unit}"));
}
