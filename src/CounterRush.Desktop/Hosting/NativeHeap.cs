using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Keeps the C heap from holding on to memory the game has given back. The software renderer and
/// the picture drawing allocate and free many blocks of megabytes (atlas pages, drawn pictures);
/// by default the C library starts serving blocks that size from its heaps after the first is freed,
/// and a heap keeps what is freed inside it. Here large blocks always get memory of their own, which
/// goes back to the system when freed, and what the heaps hold free after a burst of work is
/// returned (without the first, resident memory crept up by 40-70 MB over 50 scene changes). Where
/// the C library is not the GNU one, nothing is done.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Blocks of this size and over get memory of their own.</summary>
    public const int OwnMemoryFrom = 1 << 20;
    private const int MmapThreshold = -3;
    private static bool s_available = OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>The drawing library's glyph cache and its cache of decoded images, at most.</summary>
    public const long FontCacheBytes = 2L << 20, ResourceCacheBytes = 8L << 20;

    /// <summary>At start, before the heavy work: large blocks get memory of their own.</summary>
    public static void UseOwnMemoryForLargeBlocks()
    {
        if (!s_available) return;
        try
        {
            MallOpt(MmapThreshold, OwnMemoryFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_available = false;
        }
    }

    /// <summary>
    /// After a burst of work (a scene's pictures loaded): the managed heap is compacted, the arrays of
    /// large objects included, and what it no longer uses goes back to the system; then the memory the
    /// C heaps hold free goes back too (asked for on a worker thread). The pixel arrays a scene's
    /// pictures pass through leave the large-object heap full of holes, which a collection in the
    /// background never closes: without this, 60-70 MB of the heap stayed resident after every
    /// change. The collection stops the game for a few milliseconds (the live heap is small), once
    /// per settled change.
    /// </summary>
    public static void ReturnFreeMemory()
    {
        Task.Run(() =>
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            // The drawing library's caches get a bound whatever the game draws (labels in every
            // language, pictures at every scale; set here, off the start-up path), and the decoded
            // images it keeps go.
            SkiaSharp.SKGraphics.SetFontCacheLimit(FontCacheBytes);
            SkiaSharp.SKGraphics.SetResourceCacheTotalByteLimit(ResourceCacheBytes);
            SkiaSharp.SKGraphics.PurgeResourceCache();
            if (!s_available) return;
            try
            {
                MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_available = false;
            }
        });
    }
}
