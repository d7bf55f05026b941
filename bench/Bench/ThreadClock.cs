using System.Runtime.InteropServices;

namespace Bench;

/// <summary>The processor time of the calling thread: on a shared machine a frame's wall time also holds
/// the time the thread waited for a core, its processor time does not.</summary>
internal static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
    private const int RusageThread = 1; // RUSAGE_THREAD

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, SharedRss, DataRss, StackRss, MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut;
        public long MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetUsage(int who, out Usage usage);

    /// <summary>Milliseconds of processor time this thread has used; NaN where the clock cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>How many times the kernel has taken this thread off its core for another (a busy machine,
    /// not the thread's own waiting); -1 where it cannot be read.</summary>
    public static long Preemptions()
    {
        if (!OperatingSystem.IsLinux() || GetUsage(RusageThread, out var u) != 0) return -1;
        return u.InvoluntarySwitches;
    }
}
