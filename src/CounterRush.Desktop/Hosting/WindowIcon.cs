using System.Runtime.InteropServices;
using CounterRush.Desktop.Input;

namespace CounterRush.Desktop.Hosting;

/// <summary>Gives the window the program's icon (title bar, task bar, window switcher). A macOS bundle
/// shows its .icns instead; where the window library cannot take an icon, the window keeps its default.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint rMask, uint gMask, uint bMask, uint aMask);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIcon(IntPtr window, IntPtr surface);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurface(IntPtr surface);

    public static void Apply(IntPtr window, byte[] pixels)
    {
        if (window == IntPtr.Zero) return;
        var sdl = SdlInputEvents.LoadSdl();
        if (sdl == IntPtr.Zero
            || !NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var set)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free)) return;
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory: on a little-endian machine red is the lowest byte of each pixel.
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFrom>(create)(handle.AddrOfPinnedObject(), Size, Size, 32, Size * 4,
                0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return;
            // The window library keeps its own copy of the picture.
            Marshal.GetDelegateForFunctionPointer<SetIcon>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurface>(free)(surface);
        }
        finally
        {
            handle.Free();
        }
    }
}
