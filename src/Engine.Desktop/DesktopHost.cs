using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs an engine in a desktop window: real time, keyboard, mouse and touch input, the 3D view through
/// the main camera, bloom when the camera has an enabled <see cref="Bloom"/>, then the
/// <see cref="Overlays"/> (UI, video), and a PNG of the last frame on request.
/// Every raylib call happens on the thread that called <see cref="Open"/> or <see cref="Run"/>, and
/// every window of a process must be opened on the same thread: windows opened on one thread after
/// another crashed now and then under Xvfb (the GL driver keeps per-thread state).
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private readonly GameEngine _engine;
    private readonly DesktopInput _input = new();
    private readonly List<IDesktopOverlay> _loadedOverlays = new();
    private readonly List<IDesktopOverlay> _drawOrder = new();
    private TextureCache? _textures;
    private FontAtlas? _font;
    private SceneRenderer? _scene;
    private BloomPass? _bloom;
    private Stopwatch? _clock;
    private double _lastTime;
    private bool _firstFrame = true;

    public DesktopHost(GameEngine engine)
    {
        _engine = engine;
        TextureCache.RegisterLoader(engine);
        Overlays.Add(new UI.UIRenderer());
        PaceVideo();
    }

    public InputScript? Script { get; set; }
    public int? MaxFrames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = GameTitle;

    /// <summary>Seconds per frame for a steady clock (tests, scripted runs); null for real time.</summary>
    public float? FrameDelta
    {
        get => _frameDelta;
        set
        {
            _frameDelta = value;
            PaceVideo();
        }
    }

    private float? _frameDelta;

    /// <summary>Frames a second the window waits for on the real-time clock; 0 draws as fast as it can.
    /// Read when the window opens; the steady clock never waits.</summary>
    public int FpsCap { get; set; } = 60;

    /// <summary>Drawing passes over the 3D picture, in <see cref="IDesktopOverlay.Order"/>. May change
    /// between frames; a new pass is loaded before its first draw.</summary>
    public List<IDesktopOverlay> Overlays { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>The managed thread that opened the process's first window: every window library call of
    /// the process belongs to it. A call from another thread (a test thread, the thread pool, a finalizer)
    /// races the window thread inside the window library and the software GL driver, whose heap it can
    /// corrupt long before anything shows; so such a call is refused here, naming both threads.</summary>
    private static int s_windowThread;

    private static void OnWindowThread(string what)
    {
        int me = Environment.CurrentManagedThreadId;
        int owner = Interlocked.CompareExchange(ref s_windowThread, me, 0);
        if (owner != 0 && owner != me)
            throw new InvalidOperationException(
                $"{what} was called on thread {me}, but the window library belongs to thread {owner}, which opened the process's first window: call it there");
    }

    /// <summary>Times frames by phase when started (benchmarks).</summary>
    public PhaseClock Phases { get; } = new();

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnRenderers => _scene?.DrawnRenderers ?? 0;

    /// <summary>True once text in the world has made the window load its font (tests).</summary>
    internal bool WorldFontLoaded => _font?.Loaded ?? false;

    /// <summary>The scene's shader programs compiled so far (tests, and the window benchmark: the driver holds
    /// about a megabyte and a half for each).</summary>
    public int ScenePrograms => _scene?.Programs ?? 0;

    /// <summary>Vertices of skinned renderers deformed in the last frame.</summary>
    public int SkinnedVertices => _scene?.SkinnedVertices ?? 0;

    /// <summary>True when an X or Wayland display is named; opening a window without one crashes the process.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage = "no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a or use --headless";

    /// <summary>Opens the window and loads the renderer. Throws <see cref="InvalidOperationException"/>
    /// with the reason (<see cref="NoDisplayMessage"/>, or the display that does not answer) when there
    /// is no display to open it on, instead of letting the window library crash the process.</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException(problem);
        OnWindowThread("Opening the window");
        // No multisampling: with bloom the scene is drawn into a single-sample target anyway, and under
        // software GL four samples a pixel made every full-window pass (the scene's copy, the HUD) and
        // the presentation several times dearer.
        NativeHeap.KeepFreedMemory();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.RouteTo(_engine.Log);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        IsOpen = true;
        DressWindow();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(FrameDelta is null ? Math.Max(0, FpsCap) : 0);
        _textures = new TextureCache(_engine);
        _font = new FontAtlas(_engine);
        _scene = new SceneRenderer(_engine, _textures, _font, Phases);
        if (!Overlays.Any(o => o is DesktopMedia)) Overlays.Add(new DesktopMedia());
        if (!Overlays.Any(o => o is DesktopPhone)) Overlays.Add(new DesktopPhone());
        _bloom = new BloomPass();
        if (_engine.GetSystem<PlayControls>() is { } controls) controls.Mouse ??= () => Replaying ? default : PlayControls.WindowMouse();
        _clock = Stopwatch.StartNew();
        _lastTime = 0;
        _firstFrame = true;
        UpdateScreen();
        _engine.Scenes.SceneLoaded += CompactAfterLoad;
        _framesToCompact = FramesBeforeCompacting;
    }

    /// <summary>One frame: input, the engine's tick, drawing. With <paramref name="capture"/> the
    /// finished picture is read back and returned.</summary>
    public FrameCapture? Frame(bool capture = false)
    {
        if (!IsOpen) throw new InvalidOperationException("the window is not open");
        OnWindowThread("A frame");
        _engine.MakeCurrent();
        Phases.BeginFrame();
        float dt = NextDelta();
        bool replaying = Replaying;
        WindowKeysAndFocus();
        UpdateScreen();
        if (!replaying) _input.Feed(_engine.Input);
        foreach (var overlay in Overlays)
            if (overlay is DesktopPhone phone) phone.ReadsWindow = !replaying;
        Script?.ApplyFrame(_engine.Time.FrameCount + 1, _engine.Input);
        var brightAhead = BrightAhead();
        Phases.End(FramePhase.Glow);
        _engine.Tick(dt);
        WindowKeysAfterTick();
        Phases.End(FramePhase.Tick);
        var picture = Draw(capture, brightAhead);
        CountDownToCompaction();
        return picture;
    }

    /// <summary>True while a script has events still to come. Its input is then the only input: the
    /// window's own mouse would set pointer 0 every frame (lifting a scripted press at once, where the
    /// cursor happens to rest) and a key or a right-button drag would steer, so a recorded run would not
    /// play as recorded. From the frame after its last event the keyboard and mouse are read again.</summary>
    private bool Replaying => Script is { } script && _engine.Time.FrameCount < script.LastFrame;

    /// <summary>The glow's first pass, from the last frame's picture, handed to the rasteriser before the
    /// engine's tick so that it is shaded meanwhile; the bloom it was made for, or null.</summary>
    private Bloom? BrightAhead()
    {
        if (_bloom is not { HasPicture: true } || Camera.Main?.GetComponent<Bloom>() is not { IsActiveAndEnabled: true, Intensity: > 0f } bloom)
            return null;
        _bloom.Bright(bloom);
        return bloom;
    }

    /// <summary>Draws the current state again without advancing the engine.</summary>
    public FrameCapture? Redraw(bool capture = false)
    {
        if (!IsOpen) throw new InvalidOperationException("the window is not open");
        OnWindowThread("A redraw");
        _engine.MakeCurrent();
        return Draw(capture, null);
    }

    public bool CloseRequested => IsOpen && Raylib.WindowShouldClose();

    /// <summary>Writes a frame's picture as PNG; false (with a message in the log) when it cannot.</summary>
    public bool SavePng(FrameCapture frame, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Screenshot '{path}': {e.Message}");
            return false;
        }
        unsafe
        {
            fixed (byte* data = frame.Rgba)
            {
                var image = new Image
                {
                    Data = data,
                    Width = frame.Width,
                    Height = frame.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                if (Raylib.ExportImage(image, path)) return true;
            }
        }
        _engine.Log.Error($"Screenshot '{path}' could not be written");
        return false;
    }

    public void Close()
    {
        if (!IsOpen) return;
        OnWindowThread("Closing the window");
        foreach (var o in _loadedOverlays)
        {
            try
            {
                o.Unload();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
        _loadedOverlays.Clear();
        _engine.Scenes.SceneLoaded -= CompactAfterLoad;
        _framesToCompact = -1;
        _scene?.Dispose();
        _bloom?.Dispose();
        _font?.Dispose();
        _textures?.Dispose();
        _scene = null;
        _bloom = null;
        _font = null;
        _textures = null;
        // The window library keeps its window state across windows of a process: the next one opens
        // in a window unless its own preference says otherwise.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.CloseWindow();
        IsOpen = false;
    }

    /// <summary>Runs until the window closes, the game quits, <see cref="RequestClose"/> is called or <see cref="MaxFrames"/> have passed.
    /// Returns 0, or 1 when there is no display or the screenshot could not be written.</summary>
    public int Run()
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"dkgame: {problem}");
            return 1;
        }
        Open();
        int frame = 0;
        FrameCapture? last = null;
        while (!Raylib.WindowShouldClose() && !_engine.App.QuitRequested && !_closeAsked)
        {
            frame++;
            bool lastFrame = MaxFrames is { } max && frame >= max;
            last = Frame(capture: lastFrame && ScreenshotPath is not null);
            if (lastFrame) break;
        }
        if (ScreenshotPath is not null && last is null) last = Redraw(capture: true);
        int result = 0;
        if (ScreenshotPath is not null && last is not null && !SavePng(last, ScreenshotPath))
        {
            Console.Error.WriteLine($"dkgame: the screenshot '{ScreenshotPath}' could not be written");
            result = 1;
        }
        _engine.NotifyQuit();
        Close();
        return result;
    }

    public void Dispose() => Close();

    private float NextDelta()
    {
        double now = _clock!.Elapsed.TotalSeconds;
        float real = (float)(now - _lastTime);
        _lastTime = now;
        if (FrameDelta is { } fixedDelta) return fixedDelta;
        if (_firstFrame)
        {
            _firstFrame = false;
            return 1f / 60f;
        }
        return real;
    }

    // On real time the window shows the newest decoded video frame and never stalls for one. On a steady
    // clock a run is counted in frames, to be played again alike: a video there waits for each of its
    // frames, as headless does, or a cutscene would start and end a few frames later or sooner by how fast
    // ffmpeg happened to start, and everything after it would play out differently.
    private void PaceVideo() => _engine.Service<VideoSettings>().WaitForFrames = _frameDelta is not null;

    private void UpdateScreen()
    {
        _engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        _engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private FrameCapture? Draw(bool capture, Bloom? brightAhead)
    {
        int width = _engine.Screen.Width, height = _engine.Screen.Height;
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        var bloom = camera?.GetComponent<Bloom>();
        if (_engine.Live<Engine.UI.ScreenCover>().Count > 0)
        {
            // Under a screen-wide cover (the loading screen) the scene would cost a whole frame's drawing for nothing.
            _bloom?.Forget();
            _scene!.Prepare(null);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        else if (bloom is not null && bloom.IsActiveAndEnabled)
        {
            _bloom!.Ready(width, height);
            // With the last frame's picture kept (same size, drawn with bloom) the glow is made from it
            // before this frame's scene, its passes spaced out by work of this thread's own; otherwise
            // after the scene, from this frame's.
            bool early = _bloom.HasPicture;
            if (early && ReferenceEquals(brightAhead, bloom))
            {
                _bloom.BlurAcross(bloom);
                Phases.End(FramePhase.Glow);
                _scene!.Prepare(camera);
                Phases.End(FramePhase.Prepare);
                _bloom.BlurDown(bloom);
                Phases.End(FramePhase.Glow);
            }
            else
            {
                if (early) _bloom.Glow(bloom);
                Phases.End(FramePhase.Glow);
                _scene!.Prepare(camera);
                Phases.End(FramePhase.Prepare);
            }
            if (BloomPass.Straight)
            {
                // Straight to the screen: no full-size copy of the scene; the glow is added where it reaches.
                _scene.Render();
                _bloom.Keep();
                Phases.End(FramePhase.Composite);
                if (!early) _bloom.Glow(bloom);
                Phases.End(FramePhase.Glow);
                _bloom.AddGlow(bloom);
            }
            else
            {
                Raylib.BeginTextureMode(_bloom.SceneTarget);
                _scene.Render();
                Raylib.EndTextureMode();
                if (!early) _bloom.Glow(bloom);
                Phases.End(FramePhase.Glow);
                _bloom.Composite(bloom);
            }
            Phases.End(FramePhase.Composite);
        }
        else
        {
            _bloom?.Forget();
            _scene!.Draw(camera);
        }
        DrawOverlays();
        Phases.End(FramePhase.Hud);
        FrameCapture? result = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            result = ReadScreen();
        }
        Raylib.EndDrawing();
        Phases.End(FramePhase.Present);
        return result;
    }

    private void DrawOverlays()
    {
        if (Overlays.Count == 0) return;
        _drawOrder.Clear();
        foreach (var o in Overlays)
        {
            // Insertion keeps registration order among equal Orders.
            int at = _drawOrder.Count;
            while (at > 0 && _drawOrder[at - 1].Order > o.Order) at--;
            _drawOrder.Insert(at, o);
        }
        foreach (var overlay in _drawOrder)
        {
            try
            {
                if (!_loadedOverlays.Contains(overlay))
                {
                    _loadedOverlays.Add(overlay);
                    overlay.Load(_engine);
                }
                overlay.Draw(_engine);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
    }

    private static unsafe FrameCapture ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int w = image.Width, h = image.Height;
            var bytes = new byte[w * h * 4];
            var colors = Raylib.LoadImageColors(image);
            try
            {
                new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
            return new FrameCapture(w, h, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

