using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hands the draws so far to the driver. The software rasteriser only starts on a batch of draws when
/// it is flushed (the driver otherwise keeps it until a draw into another target or the end of the
/// frame), and then shades it on all its threads while this thread goes on setting up the next one.
/// </summary>
internal static class Submission
{
    private delegate void GlFlushFn();

    private static readonly GlFlushFn? s_glFlush = LoadGlFlush();

    private static GlFlushFn? LoadGlFlush()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return Marshal.GetDelegateForFunctionPointer<GlFlushFn>(fn);
        }
        return null;
    }

    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        s_glFlush?.Invoke();
    }
}
