using System.Diagnostics;
using Dravik.Manager;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// The window at 1280 × 720, uncapped on the real-time clock: the shipped office scene as the game starts
/// it (lights, fog, bloom, the HUD, the player and whatever zombies the floor holds) on each of its floors,
/// then the character showcase (every character of the tables, dressed and skinned). Needs a display
/// (under Xvfb the picture is drawn by the software GL driver).
/// </summary>
public static class WindowBench
{
    private static readonly string[] s_floors = { "lobby", "office", "upper" };

    public static void Run()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("window: skipped, " + DesktopHost.NoDisplayMessage);
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-window-" + Environment.ProcessId);
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(engine);
            engine.Scenes.LoadScene("DKOffice");
            // Play, not the opening cutscene's black screen.
            StoryAside.On(GameObject.Find("GAMEMANAGER"));
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FpsCap = 0 };
            host.Open();
            GameManager? manager = null;
            for (int f = 0; f < 600 && (manager == null || !manager.GameIsReady); f++)
            {
                host.Frame();
                var go = GameObject.Find("GAMEMANAGER");
                manager = go == null ? null : go.GetComponent<GameManager>();
            }
            for (int i = 0; i < s_floors.Length; i++)
            {
                // A floor change moves the player and the camera that follows it to the floor's arrival.
                if (manager != null && i > 0 && i < manager.GameFloors.Count) manager.ChangeLocation(i, false);
                Measure(host, "window_" + s_floors[i]);
            }
            host.Close();
        }
        using (var engine = new GameEngine(new EngineOptions { DataDirectory = dir, EchoLog = false }))
        {
            engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
            Dravik.GameSetup.Configure(engine);
            engine.Scenes.LoadScene("CharacterShowcase");
            using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FpsCap = 0 };
            host.Open();
            Measure(host, "window_character_showcase");
            host.Close();
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Measure(DesktopHost host, string name)
    {
        for (int f = 0; f < 90; f++) host.Frame(); // the fade, warm-up, JIT, uploads
        const int frames = 300;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) host.Frame();
        sw.Stop();
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        EngineBench.Print($"{name}_1280x720_fps", frames / sw.Elapsed.TotalSeconds, "fps");
        // Processor time of all threads (the software GL driver draws on several): steadier than the
        // frame rate on a busy machine.
        EngineBench.Print($"{name}_processor_time_per_frame", cpu.TotalMilliseconds / frames, "ms");
        EngineBench.Print($"{name}_renderers_drawn", host.DrawnRenderers, "renderers");
        EngineBench.Print($"{name}_skinned_vertices", host.SkinnedVertices, "vertices");
    }
}
