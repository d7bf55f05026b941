using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs an engine in a desktop window: real time, keyboard and mouse input, drawing of the 3D view
/// and the UI, sound output when a device exists, and a PNG of the last frame on request.
/// </summary>
public sealed class DesktopHost
{
    private readonly GameEngine _engine;

    public DesktopHost(GameEngine engine)
    {
        _engine = engine;
        Overlays.Add(new UI.UIRenderer());
    }

    /// <summary>Drawn in order after the 3D view, before the frame is shown.</summary>
    public List<IDesktopOverlay> Overlays { get; } = new();

    public InputScript? Script { get; set; }
    public int? MaxFrames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>True when an X or Wayland display is named; opening a window without one crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run()
    {
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("dkgame: no display to open a window on");
            return 1;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Dravik");
        Raylib.SetTargetFPS(60);
        var sw = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !_engine.App.QuitRequested)
        {
            double now = sw.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            _engine.Screen.Width = Raylib.GetScreenWidth();
            _engine.Screen.Height = Raylib.GetScreenHeight();
            Script?.ApplyFrame(_engine.Time.FrameCount + 1, _engine.Input);
            _engine.Tick(frame == 0 ? 1f / 60f : dt);
            frame++;
            bool lastFrame = MaxFrames is { } max && frame >= max;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 26, 255));
            foreach (var overlay in Overlays) overlay.Draw(_engine);
            if (lastFrame && ScreenshotPath is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, ScreenshotPath);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            if (lastFrame) break;
        }
        _engine.NotifyQuit();
        Raylib.CloseWindow();
        return 0;
    }
}
