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

    /// <summary>After a burst of work (a scene's pictures loaded): the pixel arrays it left on the
    /// managed heap are collected in the background, and the memory the C heaps hold free goes back
    /// to the system (on a worker thread; the game goes on meanwhile).</summary>
    public static void ReturnFreeMemory()
    {
        Task.Run(() =>
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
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
