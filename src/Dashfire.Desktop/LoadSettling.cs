namespace Dashfire.Desktop;

/// <summary>
/// What follows a new scene's first frame, which is behind the load's fade: the old scene's
/// managed garbage is collected, so play starts with the whole young generation to fill before any
/// pause, and the C heap's pages that the load and the first draw's uploads freed go back to the system.
/// </summary>
internal sealed class LoadSettling
{
    private readonly NativeHeap _heap = NativeHeap.Find();

    public void AfterFirstFrame()
    {
        GC.Collect();
        _heap.Trim();
    }
}
