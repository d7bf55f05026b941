using System.Runtime.InteropServices;

namespace Bench;

/// <summary>With DK_BENCH_MEMORY naming a folder, the window group writes there where the game's and the raw
/// peer's resident memory lies after the lobby's rounds: each process's memory map with its resident sizes
/// (/proc/PID/smaps: the C heap, anonymous memory, the runtime's compiled code, libraries), and for the game
/// the C heap's own account (malloc_info) and the runtime's heap by generation.</summary>
internal static class MemoryDump
{
    [DllImport("libc", EntryPoint = "fopen")]
    private static extern IntPtr FOpen(string path, string mode);

    [DllImport("libc", EntryPoint = "fclose")]
    private static extern int FClose(IntPtr file);

    [DllImport("libc", EntryPoint = "malloc_info")]
    private static extern int MallocInfo(int options, IntPtr file);

    public static void Write(string name, int peer)
    {
        var dir = Environment.GetEnvironmentVariable("DK_BENCH_MEMORY");
        if (string.IsNullOrEmpty(dir) || !OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        Copy("/proc/self/smaps", Path.Combine(dir, name + "_game.smaps"));
        Copy($"/proc/{peer}/smaps", Path.Combine(dir, name + "_raw.smaps"));
        try
        {
            var file = FOpen(Path.Combine(dir, name + "_game_malloc.xml"), "w");
            if (file != IntPtr.Zero)
            {
                MallocInfo(0, file);
                FClose(file);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        var info = GC.GetGCMemoryInfo();
        File.WriteAllText(Path.Combine(dir, name + "_game_gc.txt"),
            $"committed {info.TotalCommittedBytes} heap {info.HeapSizeBytes} fragmented {info.FragmentedBytes} " +
            $"after each generation (0, 1, 2, large, pinned) {string.Join(", ", info.GenerationInfo.ToArray().Select(g => g.SizeAfterBytes))}\n");
        Console.WriteLine("window: memory of both processes written to " + dir);
    }

    private static void Copy(string from, string to)
    {
        try
        {
            File.WriteAllText(to, File.ReadAllText(from));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
