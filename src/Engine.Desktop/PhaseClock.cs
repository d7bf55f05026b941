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
/// (the phases then no longer overlap, and the frame is slower than without). Beside it the window
/// thread's own processor time in each phase is counted: this thread's work, without the driver's
/// threads and without the wait for them, which on a busy machine can outweigh the work. Off, a mark
/// costs a test. Window thread only.
/// </summary>
public sealed partial class PhaseClock
{
    private delegate void GlFinishFn();

    private static readonly GlFinishFn? s_glFinish = LoadGlFinish();

    private readonly double[] _total = new double[Enum.GetValues<FramePhase>().Length];
    private readonly double[] _threadTotal = new double[Enum.GetValues<FramePhase>().Length];
    private readonly Stopwatch _watch = new();
    private double _threadMark;
    private int _frames;

    /// <summary>True while frames are being timed by phase.</summary>
    public bool On { get; private set; }

    public void Start()
    {
        Array.Clear(_total);
        Array.Clear(_threadTotal);
        _frames = 0;
        On = true;
    }

    public void Stop() => On = false;

    /// <summary>Mean milliseconds a frame of each phase since <see cref="Start"/>.</summary>
    public IReadOnlyList<(FramePhase Phase, double Ms)> Means() =>
        Enum.GetValues<FramePhase>().Select(p => (p, _frames == 0 ? 0 : _total[(int)p] / _frames)).ToList();

    /// <summary>Mean milliseconds of the window thread's processor time a frame in each phase since
    /// <see cref="Start"/>; NaN where the thread's clock cannot be read.</summary>
    public IReadOnlyList<(FramePhase Phase, double Ms)> ThreadMeans() =>
        Enum.GetValues<FramePhase>().Select(p => (p, _frames == 0 ? 0 : _threadTotal[(int)p] / _frames)).ToList();

    internal void BeginFrame()
    {
        if (!On) return;
        _frames++;
        Finish();
        _watch.Restart();
        _threadMark = ThreadMilliseconds();
    }

    /// <summary>The end of <paramref name="phase"/>: what the driver has of it is finished and its time counted.</summary>
    internal void End(FramePhase phase)
    {
        if (!On) return;
        Finish();
        _total[(int)phase] += _watch.Elapsed.TotalMilliseconds;
        _watch.Restart();
        double now = ThreadMilliseconds();
        _threadTotal[(int)phase] += now - _threadMark;
        _threadMark = now;
    }

    private static void Finish()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        s_glFinish?.Invoke();
    }

    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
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
