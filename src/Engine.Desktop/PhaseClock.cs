using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The parts of a window frame, in the order they are drawn.</summary>
public enum FramePhase
{
    Tick,
    Glow,
    Prepare,
    Opaque,
    Characters,
    Translucent,
    Composite,
    Hud,
    Present,
}

/// <summary>
/// Where a window frame's time goes, for benchmarks: when on, the driver is made to finish its work at
/// the end of each <see cref="FramePhase"/>, so a phase's time includes the rasterising it handed on
/// (the phases then no longer overlap, and the frame is slower than without). Off, a mark costs a test.
/// Window thread only.
/// </summary>
public sealed class PhaseClock
{
    private delegate void GlFinishFn();

    private static readonly GlFinishFn? s_glFinish = LoadGlFinish();

    private readonly double[] _total = new double[Enum.GetValues<FramePhase>().Length];
    private readonly Stopwatch _watch = new();
    private int _frames;

    /// <summary>True while frames are being timed by phase.</summary>
    public bool On { get; private set; }

    public void Start()
    {
        Array.Clear(_total);
        _frames = 0;
        On = true;
    }

    public void Stop() => On = false;

    /// <summary>Mean milliseconds a frame of each phase since <see cref="Start"/>.</summary>
    public IReadOnlyList<(FramePhase Phase, double Ms)> Means() =>
        Enum.GetValues<FramePhase>().Select(p => (p, _frames == 0 ? 0 : _total[(int)p] / _frames)).ToList();

    internal void BeginFrame()
    {
        if (!On) return;
        _frames++;
        Finish();
        _watch.Restart();
    }

    /// <summary>The end of <paramref name="phase"/>: what the driver has of it is finished and its time counted.</summary>
    internal void End(FramePhase phase)
    {
        if (!On) return;
        Finish();
        _total[(int)phase] += _watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
    }

    private static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_glFinish?.Invoke();
    }

    private static GlFinishFn? LoadGlFinish()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return Marshal.GetDelegateForFunctionPointer<GlFinishFn>(fn);
        }
        return null;
    }
}
