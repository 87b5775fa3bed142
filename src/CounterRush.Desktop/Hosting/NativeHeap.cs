using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Keeps the C heaps from holding on to memory the game has given back. The software renderer and
/// the picture drawing allocate and free many blocks of megabytes (atlas pages, drawn pictures), and
/// a heap keeps what is freed inside it; after a burst of work what the heaps hold free is returned
/// to the system. Where the C library is not the GNU one, nothing is done. (Giving every large block
/// memory of its own instead, at start, cost the software renderer frame time for no memory won.)
/// </summary>
internal static class NativeHeap
{
    private static bool s_available = OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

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
