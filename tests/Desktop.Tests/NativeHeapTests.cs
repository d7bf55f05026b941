using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The window's C heap keeps freed blocks of the software GL driver's fence size in its fast bins,
/// where the driver's late write into a freed fence (bytes 8-11) touches no link of the heap's lists.</summary>
public class NativeHeapTests
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    [Fact]
    public unsafe void Freed_blocks_of_the_fence_size_go_to_the_fast_bins()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeHeap.KeepFreedMemory();
        // More than the thread's own cache of freed blocks (seven a size) holds, so the rest reach the arena.
        const int Count = 64, Size = 136;
        var blocks = new void*[Count];
        for (int i = 0; i < Count; i++) blocks[i] = NativeMemory.Alloc(Size);
        long before = (long)MallInfo().Fsmblks;
        for (int i = 0; i < Count; i++) NativeMemory.Free(blocks[i]);
        long gained = (long)MallInfo().Fsmblks - before;
        // Other threads may take some back meanwhile; with the default limit (128 bytes) none would be there.
        Assert.True(gained >= (Count - 7) * (Size + 8) / 2, $"freed {Count} blocks of {Size} bytes; the fast bins gained {gained} bytes");
    }
}
