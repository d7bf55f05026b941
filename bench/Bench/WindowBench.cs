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
                if (i == 0) AgainstRaw(engine, host, dir, "window_" + s_floors[i]);
                else Measure(host, "window_" + s_floors[i]);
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
        var (fps, cpu, _) = Time(host, 300);
        EngineBench.Print($"{name}_1280x720_fps", fps, "fps");
        // Processor time of all threads (the software GL driver draws on several): steadier than the
        // frame rate on a busy machine.
        EngineBench.Print($"{name}_processor_time_per_frame", cpu, "ms");
        EngineBench.Print($"{name}_renderers_drawn", host.DrawnRenderers, "renderers");
        EngineBench.Print($"{name}_skinned_vertices", host.SkinnedVertices, "vertices");
        PrintPhases(host, name);
    }

    /// <summary>Where a frame's time goes, with the driver made to finish after each phase (so the
    /// phases add up to more than a frame of the figures above, whose phases overlap).</summary>
    private static void PrintPhases(DesktopHost host, string name)
    {
        host.Phases.Start();
        for (int f = 0; f < 60; f++) host.Frame();
        host.Phases.Stop();
        foreach (var (phase, ms) in host.Phases.Means())
            EngineBench.Print($"{name}_phase_{phase.ToString().ToLowerInvariant()}", ms, "ms");
        foreach (var (phase, ms) in host.Phases.ThreadMeans())
            EngineBench.Print($"{name}_phase_{phase.ToString().ToLowerInvariant()}_window_thread", ms, "ms");
        if (host.Overlays.OfType<Engine.Desktop.UI.UIRenderer>().FirstOrDefault() is { } ui)
        {
            EngineBench.Print($"{name}_hud_draws", ui.LastFrame.Draws, "draws");
            EngineBench.Print($"{name}_hud_vertices", ui.LastFrame.Vertices, "vertices");
            EngineBench.Print($"{name}_hud_vertices_uploaded", ui.LastFrame.Uploaded, "vertices");
        }
    }

    /// <summary>Frames a second, processor time per frame (ms, all threads) and the process's resident memory (MB).</summary>
    private static (double Fps, double CpuMs, double MemoryMb) Time(DesktopHost host, int frames)
    {
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) host.Frame();
        sw.Stop();
        process.Refresh();
        cpu = process.TotalProcessorTime - cpu;
        return (frames / sw.Elapsed.TotalSeconds, cpu.TotalMilliseconds / frames, process.WorkingSet64 / (1024.0 * 1024.0));
    }

    private const int Rounds = 5, RoundFrames = 150;

    /// <summary>The floor as the game draws it beside the plain raylib peer (bench/RawWindow) drawing the
    /// same meshes, lights, fog and glow from the same camera, in turns of <see cref="RoundFrames"/> frames
    /// each, so both meet the same load of the machine: medians of each and of the rounds' ratios.</summary>
    private static void AgainstRaw(GameEngine engine, DesktopHost host, string dir, string name)
    {
        for (int f = 0; f < 90; f++) host.Frame(); // the fade, warm-up, JIT, uploads
        // With DK_SHOTS naming a folder, both pictures of the same frame are written there to be compared by
        // eye, and the scene file is kept there for running the peer by hand.
        var shots = Environment.GetEnvironmentVariable("DK_SHOTS");
        var file = Path.GetFullPath(Path.Combine(shots ?? dir, name + ".raw"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SceneExport.Write(engine, file);
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            var path = Path.GetFullPath(Path.Combine(shots, name + "_game.png"));
            if (host.Frame(capture: true) is { } picture && host.SavePng(picture, path)) Console.WriteLine("window: " + path);
        }
        using var raw = RawPeer.Start(file, RoundFrames, shots is null ? null : Path.GetFullPath(Path.Combine(shots, name + "_raw.png")));
        if (raw is null)
        {
            Measure(host, name);
            return;
        }
        var game = new List<(double Fps, double CpuMs, double MemoryMb)>();
        var peer = new List<(double Fps, double CpuMs, double MemoryMb)>();
        for (int round = 0; round < Rounds; round++)
        {
            game.Add(Time(host, RoundFrames));
            if (raw.Round() is not { } r) break;
            peer.Add(r);
        }
        EngineBench.Print($"{name}_1280x720_fps", Median(game.Select(g => g.Fps)), "fps");
        EngineBench.Print($"{name}_processor_time_per_frame", Median(game.Select(g => g.CpuMs)), "ms");
        EngineBench.Print($"{name}_memory", game[^1].MemoryMb, "MB");
        // What of it the runtime's heap holds (the rest: the runtime itself, raylib and the GL driver's buffers).
        EngineBench.Print($"{name}_managed_heap_committed", GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), "MB");
        EngineBench.Print($"{name}_renderers_drawn", host.DrawnRenderers, "renderers");
        EngineBench.Print($"{name}_skinned_vertices", host.SkinnedVertices, "vertices");
        // Beside them the glow's two or three programs and raylib's own. The peer compiles one program for each
        // mix of directional, point and spot lights it meets and three for its glow; the game's also differ by
        // light map, texturing and lighting per vertex.
        EngineBench.Print($"{name}_scene_programs", host.ScenePrograms, "programs");
        PrintPhases(host, name);
        if (peer.Count == 0) return;
        EngineBench.Print($"raw_{name}_1280x720_fps", Median(peer.Select(p => p.Fps)), "fps");
        EngineBench.Print($"raw_{name}_processor_time_per_frame", Median(peer.Select(p => p.CpuMs)), "ms");
        EngineBench.Print($"raw_{name}_memory", peer[^1].MemoryMb, "MB");
        var fpsRatios = game.Zip(peer, (g, p) => g.Fps / p.Fps).ToList();
        var cpuRatios = game.Zip(peer, (g, p) => g.CpuMs / p.CpuMs).ToList();
        EngineBench.Print($"{name}_fps_ratio_to_raw", Median(fpsRatios), "x");
        EngineBench.Print($"{name}_fps_ratio_to_raw_lowest", fpsRatios.Min(), "x");
        EngineBench.Print($"{name}_fps_ratio_to_raw_highest", fpsRatios.Max(), "x");
        EngineBench.Print($"{name}_processor_time_ratio_to_raw", Median(cpuRatios), "x");
        EngineBench.Print($"{name}_memory_ratio_to_raw", game[^1].MemoryMb / peer[^1].MemoryMb, "x");
        MemoryDump.Write(name, raw.Id);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v.Count == 0 ? double.NaN : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) * 0.5;
    }
}
