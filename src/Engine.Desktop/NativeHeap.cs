using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The C heap's thresholds for the window's process. The software GL driver allocates and frees its
/// vertex, command and binning buffers on every draw and every batch of draws; with the C library's
/// default thresholds the freed top of the heap went back to the kernel each time, and large buffers
/// were mapped and unmapped, so the same memory came back as fresh pages the next frame: about a third
/// of the window thread's time went to page faults. Kept, the freed memory is reused as it is.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int MaxFast = 1; // M_MXFAST

    /// <summary>The largest request the C heap takes into its fast bins (glibc's own ceiling on 64-bit).</summary>
    internal const int FastBinLimit = 160;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private static bool s_done;

    /// <summary>Keeps freed memory in the heap. Once a process; nothing off Linux or without glibc's
    /// allocator (the call then does nothing or is missing).</summary>
    public static void KeepFreedMemory()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            // Fixing either threshold turns off glibc's own adjustment of both, so both are set: the
            // largest mapping threshold it takes (32 MB on 64-bit), and a trim threshold far above any
            // frame's churn.
            MallOpt(MmapThreshold, 32 << 20);
            MallOpt(TrimThreshold, 512 << 20);
            // The software GL driver (Mesa's llvmpipe, 22.x) frees a fence once it reads it as done, while
            // the last rasterizer thread to finish it may still be about to release the fence's lock: that
            // late unlock writes a zero over bytes 8-11 of the freed block. A freed block of the fence's
            // size (136 bytes) went straight to the heap's unsorted list, whose back link lies there, and
            // the process later died with "free(): corrupted unsorted chunks" (found in a core dump: the
            // damaged block still held the fence's fifteen threads, all counted). In a fast bin only the
            // first eight bytes of a freed block are used, so the late write does no harm.
            MallOpt(MaxFast, FastBinLimit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
