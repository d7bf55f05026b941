using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The native libraries' own messages go to the engine's log (its file) instead of the console: the
/// window library's warnings (a glyph taller than the font size, no sound device) are written there as
/// information, its errors as errors; the sound library's ALSA lines, which it prints by the dozen on a
/// machine without a sound card, are kept in the log as the first of them.
/// </summary>
public static unsafe class NativeLog
{
    /// <summary>How the sound library's lines begin in the log.</summary>
    public const string AlsaPrefix = "ALSA: ";

    private static EngineLog? s_log;
    private static bool s_installed;
    private static bool s_alsaSaid;

    /// <summary>From now on native messages go to <paramref name="log"/>. Window thread.</summary>
    public static void RouteTo(EngineLog log)
    {
        s_log = log;
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogCallback(&RaylibMessage);
        SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void RaylibMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var log = s_log;
            if (log is null) return;
            var text = "raylib: " + Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if ((TraceLogLevel)level >= TraceLogLevel.Error) log.Error(text);
            else log.Info(text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    private static void SilenceAlsa()
    {
        // The sound library opens libasound itself; the process holds one copy of it, so its error
        // handler set here is the one the sound library's calls report to.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&AlsaMessage);
    }

    // ALSA calls this with a printf format and its arguments after it; only the fixed ones are read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void AlsaMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var log = s_log;
            // One failed open reports some thirty lines of one cause: the first says it.
            if (log is null || s_alsaSaid) return;
            s_alsaSaid = true;
            var name = Marshal.PtrToStringUTF8((IntPtr)function) ?? "?";
            var text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            log.Info($"{AlsaPrefix}{name}: {text}{(error != 0 ? $" (error {error})" : "")}; its further messages are not logged");
        }
        catch (Exception)
        {
        }
    }
}
