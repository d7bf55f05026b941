namespace TestSupport;

/// <summary>The bytes the current thread allocates while a piece of work runs, counted exactly.</summary>
public static class Garbage
{
    /// <summary>
    /// The thread's own counter also counts the unused rest of the block it allocates from when a collection
    /// that another thread set off retires that block: in a run where other threads allocate, about one
    /// window in ten that allocated nothing counted 0.2 to 8 KB. A collection first leaves this thread with
    /// no block, so work that allocates nothing counts 0 whatever the other tests do meanwhile, and any
    /// allocation still counts.
    /// </summary>
    public static long MadeBy(Action work)
    {
        GC.Collect(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
