namespace Engine.Desktop;

/// <summary>What a load leaves behind, given back once its first frames are drawn. A scene's load parses its
/// file and decodes its pictures as they are first drawn; that garbage, and the collector's room for the next
/// burst of it, stayed in the process for good (about 20 MB of the runtime's heap after the office's load, of
/// which 9 MB was live): play allocates next to nothing a frame, so no collection came to shrink it.</summary>
public sealed partial class DesktopHost
{
    /// <summary>Frames of the scene drawn after the window opens or a scene loads before the heap is compacted:
    /// by then they have uploaded what the scene shows. Frames under a screen-wide cover (the loading screen)
    /// are not counted, so the collection falls in play, not in the load it would lengthen.</summary>
    internal const int FramesBeforeCompacting = 120;

    private int _framesToCompact = -1;

    /// <summary>How many times the heap was compacted after a load (tests).</summary>
    internal int Compactions { get; private set; }

    private void CompactAfterLoad(Scene scene) => _framesToCompact = FramesBeforeCompacting;

    private void CountDownToCompaction()
    {
        if (_framesToCompact < 0 || _engine.Live<Engine.UI.ScreenCover>().Count > 0 || --_framesToCompact > 0) return;
        _framesToCompact = -1;
        // One blocking, compacting collection that also returns the free space to the system: a few
        // milliseconds once, in the first seconds after a load.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Compactions++;
    }
}
