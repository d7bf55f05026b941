using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Desktop;
using TestSupport;

namespace Desktop.Tests;

/// <summary>Every test that opens a window: one at a time, since the window library keeps one window
/// per process and its calls must stay on one thread.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// The one thread that talks to the window library: every window test runs its body here. Windows
/// opened on one thread after another in one process crashed now and then under Xvfb.
/// </summary>
public static class WindowThread
{
    private static readonly BlockingCollection<Action> s_work = new();
    private static readonly Lazy<Thread> s_thread = new(() =>
    {
        var t = new Thread(() =>
        {
            foreach (var work in s_work.GetConsumingEnumerable()) work();
        })
        { IsBackground = true, Name = "window" };
        t.Start();
        return t;
    });

    /// <summary>Runs <paramref name="body"/> on the window thread and waits; its exception (an assert)
    /// is rethrown here.</summary>
    public static void Run(Action body)
    {
        if (!DesktopHost.DisplayAvailable()) Assert.Fail("Window tests need a display: " + DesktopHost.NoDisplayMessage);
        _ = s_thread.Value;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        s_work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                error = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        error?.Throw();
    }
}

/// <summary>An engine on the shipped content and a temporary data folder, with a 1280×720 window on a
/// steady 1/60 s clock. Create it inside <see cref="WindowThread.Run"/>.</summary>
public sealed class WindowSession : IDisposable
{
    public WindowSession(int width = 1280, int height = 720)
    {
        var options = TestEngines.Options(DataDir, seed: null, ContentRoot, TestEngines.ShippedContent);
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        Engine = new GameEngine(options);
        Host = new DesktopHost(Engine) { Width = width, Height = height, FrameDelta = 1f / 60f };
        Host.Open();
    }

    private readonly TempFolder _data = new("dk-desktop-tests");

    public string DataDir => _data.Path;

    /// <summary>A content root of the test's own (textures written by the test).</summary>
    public string ContentRoot => Path.Combine(DataDir, "content");

    public GameEngine Engine { get; }
    public DesktopHost Host { get; }

    public void LoadEmpty(Action build) => Engine.LoadEmpty(build);

    /// <summary>Runs frames and returns the last one's picture.</summary>
    public FrameCapture Run(int frames = 3)
    {
        for (int i = 1; i < frames; i++) Host.Frame();
        return Host.Frame(capture: true)!;
    }

    /// <summary>Where a world point lands in a capture (pixels, y from the top).</summary>
    public (int X, int Y) ScreenOf(System.Numerics.Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return ((int)s.X, Engine.Screen.Height - 1 - (int)s.Y);
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
        _data.Dispose();
    }
}

internal static class Pixels
{
    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    public static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    public static int DistinctColours(FrameCapture f)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < f.Rgba.Length; i += 4 * 7) set.Add(f.Rgba[i] << 16 | f.Rgba[i + 1] << 8 | f.Rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The brightest pixel in a square around a point.</summary>
    public static Color Brightest(FrameCapture f, (int X, int Y) at, int radius)
    {
        var best = f.Pixel(at.X, at.Y);
        for (int y = at.Y - radius; y <= at.Y + radius; y++)
            for (int x = at.X - radius; x <= at.X + radius; x++)
                if (Brightness(f.Pixel(x, y)) > Brightness(best)) best = f.Pixel(x, y);
        return best;
    }
}
