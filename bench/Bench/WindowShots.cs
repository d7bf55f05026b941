using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Bench;

/// <summary>
/// Pictures of the office's three floors and the character showcase on the steady clock (the same frames every run), as
/// PNG files in the folder named by DK_SHOTS (the working folder when unset): for comparing the picture
/// of two builds of the renderer.
/// </summary>
public static class WindowShots
{
    public static void Run()
    {
        var outDir = Environment.GetEnvironmentVariable("DK_SHOTS") ?? Directory.GetCurrentDirectory();
        // With DK_SHOTS_AGAINST naming the folder of an earlier build's pictures, compares them instead.
        if (Environment.GetEnvironmentVariable("DK_SHOTS_AGAINST") is { } against)
        {
            foreach (var name in s_names) CompareFiles(Path.Combine(against, name), Path.Combine(outDir, name));
            return;
        }
        if (!DesktopHost.DisplayAvailable())
        {
            Console.Error.WriteLine("window-shots: skipped, " + DesktopHost.NoDisplayMessage);
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "dk-bench-shots-" + Environment.ProcessId);
        for (int floor = 0; floor < 3; floor++) Shoot(dir, "DKOffice", Path.Combine(outDir, s_names[floor]), floor);
        Shoot(dir, "CharacterShowcase", Path.Combine(outDir, "showcase.png"), 0);
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static readonly string[] s_names = { "lobby.png", "office.png", "upper.png", "showcase.png" };

    private const int Scale = 4, TilesX = 16, TilesY = 9;

    /// <summary>Prints the mean and the worst tile's difference per channel (0..1) at a quarter of the size,
    /// as the lobby picture test measures them.</summary>
    private static void CompareFiles(string before, string after)
    {
        var a = Downscale(PngReader.Decode(File.ReadAllBytes(before)));
        var b = Downscale(PngReader.Decode(File.ReadAllBytes(after)));
        int tw = a.Width / TilesX, th = a.Height / TilesY;
        double total = 0;
        float worst = 0;
        for (int ty = 0; ty < TilesY; ty++)
        {
            for (int tx = 0; tx < TilesX; tx++)
            {
                double sum = 0;
                for (int y = ty * th; y < (ty + 1) * th; y++)
                    for (int x = tx * tw; x < (tx + 1) * tw; x++)
                        for (int c = 0; c < 3; c++) sum += Math.Abs(a.Rgba[(y * a.Width + x) * 4 + c] - b.Rgba[(y * a.Width + x) * 4 + c]);
                float tile = (float)(sum / (tw * th * 3 * 255.0));
                total += tile;
                worst = MathF.Max(worst, tile);
            }
        }
        var name = Path.GetFileNameWithoutExtension(after);
        EngineBench.Print($"shots_{name}_mean_difference", total / (TilesX * TilesY), "per_channel");
        EngineBench.Print($"shots_{name}_worst_tile_difference", worst, "per_channel");
    }

    private static PngImage Downscale(PngImage f)
    {
        int w = f.Width / Scale, h = f.Height / Scale;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < Scale; dy++)
                        for (int dx = 0; dx < Scale; dx++)
                            sum += f.Rgba[((y * Scale + dy) * f.Width + x * Scale + dx) * 4 + c];
                    rgba[(y * w + x) * 4 + c] = (byte)((sum + Scale * Scale / 2) / (Scale * Scale));
                }
            }
        }
        return new PngImage(w, h, rgba);
    }

    /// <summary>The scene after two seconds; on the office, <paramref name="floor"/> changed to once the game
    /// is ready (the player and the camera arrive on it) and two seconds more.</summary>
    private static void Shoot(string dataDir, string scene, string path, int floor)
    {
        using var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir, EchoLog = false });
        engine.Service<Reachability>().Mode = ReachabilityMode.Offline;
        Dravik.GameSetup.Configure(engine);
        engine.Scenes.LoadScene(scene);
        StoryAside.On(GameObject.Find("GAMEMANAGER"));
        using var host = new DesktopHost(engine) { Width = 1280, Height = 720, FrameDelta = 1f / 60f };
        host.Open();
        for (int f = 1; f < 120; f++) host.Frame();
        if (floor > 0)
        {
            Dravik.Manager.GameManager? manager = null;
            for (int f = 0; f < 600 && (manager == null || !manager.GameIsReady); f++)
            {
                host.Frame();
                var go = GameObject.Find("GAMEMANAGER");
                manager = go == null ? null : go.GetComponent<Dravik.Manager.GameManager>();
            }
            if (manager != null && floor < manager.GameFloors.Count) manager.ChangeLocation(floor, false);
            for (int f = 0; f < 120; f++) host.Frame();
        }
        var picture = host.Frame(capture: true)!;
        Console.WriteLine(host.SavePng(picture, path) ? $"window-shots: {path}" : $"window-shots: {path} could not be written");
        host.Close();
    }
}
