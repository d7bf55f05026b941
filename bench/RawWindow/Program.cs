using System.Diagnostics;
using System.Globalization;
using RawWindow;
using Raylib_cs;

// The plain peer of the game's window: a scene the window benchmark wrote, drawn with raylib alone at
// 1280 x 720, uncapped, as a straightforward raylib program would: each mesh with up to eight of the
// lights that reach it, fog, a light-map tint, and the glow at a quarter of the size.
// Usage: RawWindow SCENE-FILE [FRAMES] [--screenshot FILE]. With FRAMES it then reads its standard
// input: each line "round" draws FRAMES frames and prints their figures, "quit" (or the end) closes.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RawWindow SCENE-FILE [FRAMES] [--screenshot FILE]");
    return 2;
}
var scene = SceneFile.Read(args[0]);
int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) ? f : 0;
int shotAt = Array.IndexOf(args, "--screenshot");
string? screenshot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "raw peer");
Raylib.SetTargetFPS(0);
using (var drawer = new Drawer(scene))
{
    for (int i = 0; i < 60; i++) drawer.Frame(); // uploads, shader compiles, the driver's warm-up
    if (screenshot is not null)
    {
        drawer.Frame(screenshotPath: screenshot);
        Console.WriteLine($"raw: {screenshot}");
    }
    if (frames > 0)
    {
        Console.WriteLine("raw: ready");
        while (Console.ReadLine() is { } line && line.Trim() == "round")
        {
            var process = Process.GetCurrentProcess();
            var cpu = process.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) drawer.Frame();
            sw.Stop();
            process.Refresh();
            cpu = process.TotalProcessorTime - cpu;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"raw: {frames / sw.Elapsed.TotalSeconds:0.###} fps {cpu.TotalMilliseconds / frames:0.###} ms {process.WorkingSet64 / (1024.0 * 1024.0):0.#} MB"));
        }
    }
}
Raylib.CloseWindow();
return 0;
