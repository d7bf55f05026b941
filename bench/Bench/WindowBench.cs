using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The window at 1280 × 720 on the shipped office scene as the game starts it (lights, fog, bloom and
/// the HUD), uncapped on the real-time clock: frames a second with the camera rig on each floor.
/// Needs a display (under Xvfb the picture is drawn by the software GL driver).
/// </summary>
public static class WindowBench
{
    private const float FloorHeight = 4f;
    private static readonly string[] s_floors = { "lobby", "office", "upper" };

    public static void Run()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("window: skipped, " + DesktopHost.NoDisplayMessage);
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-window-" + Environment.ProcessId);
        using var engine = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false });
        engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(engine);
        engine.Scenes.LoadScene(Dravik.GameSetup.StartScene);
        using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FpsCap = 0 };
        host.Open();
        var rig = GameObject.Find("DKThirdPersonCamera");
        var home = rig == null ? Vector3.Zero : rig.Transform.Position;
        for (int i = 0; i < s_floors.Length; i++)
        {
            if (rig != null) rig.Transform.Position = home + new Vector3(0, FloorHeight * i, 0);
            for (int f = 0; f < 60; f++) host.Frame(); // warm up, JIT, uploads
            const int frames = 300;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) host.Frame();
            sw.Stop();
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            EngineBench.Print($"window_{s_floors[i]}_1280x720_fps", frames / sw.Elapsed.TotalSeconds, "fps");
            // Processor time of all threads (the software GL driver draws on several): steadier than the
            // frame rate on a busy machine.
            EngineBench.Print($"window_{s_floors[i]}_processor_time_per_frame", cpu.TotalMilliseconds / frames, "ms");
            EngineBench.Print($"window_{s_floors[i]}_renderers_drawn", host.DrawnRenderers, "renderers");
        }
        host.Close();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
