using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Finds out whether the X server named by DISPLAY answers before the window library is called:
/// given a display that cannot be opened, the window library crashes the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    // Connections that answered stay open until the process ends. An X server resets when its last
    // client leaves, and a window opened during that reset fails: closing the check's connection just
    // before the window library connects (under xvfb-run nothing else is connected) did exactly that.
    private static readonly Dictionary<string, IntPtr> s_open = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static readonly Lazy<IntPtr> s_xOpenDisplay = new(LoadX11);

    private static unsafe IntPtr LoadX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11)) return IntPtr.Zero;
        if (!NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
            return IntPtr.Zero;
        // The window library calls XInitThreads when it starts, and Xlib wants that call before any
        // other of the process. The check's calls now come first, so it makes that call itself; later
        // ones do nothing.
        ((delegate* unmanaged<int>)initThreads)();
        return open;
    }

    /// <summary>Null when a window can be tried on <paramref name="display"/> (an X display name such
    /// as ":0"), else the one-line reason it cannot.</summary>
    public static unsafe string? ProblemWith(string display)
    {
        if (string.IsNullOrWhiteSpace(display)) return "no display is named";
        lock (s_lock)
        {
            if (s_open.ContainsKey(display)) return null;
            var open = s_xOpenDisplay.Value;
            if (open == IntPtr.Zero) return $"the display '{display}' cannot be used: the X11 library (libX11.so.6) is not installed";
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return $"the display '{display}' cannot be opened (is its X server running?)";
                s_open[display] = connection;
                return null;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
    }

    /// <summary>Null when a window can be tried on this process's display, else why not. Only an X
    /// display (DISPLAY) is asked; a Wayland session without one is left to the window library.</summary>
    public static string? Problem()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x)) return ProblemWith(x);
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? DesktopHost.NoDisplayMessage : null;
    }
}
