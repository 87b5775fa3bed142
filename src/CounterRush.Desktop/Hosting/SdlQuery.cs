using System.Runtime.InteropServices;
using CounterRush.Desktop.Input;

namespace CounterRush.Desktop.Hosting;

/// <summary>What the window library says about itself: its last error and the video driver it chose.</summary>
internal static class SdlQuery
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr StringFn();

    /// <summary>The window library's last error message, or "" when there is none or no library.</summary>
    public static string LastError() => Call("SDL_GetError") ?? "";

    /// <summary>The video driver in use ("x11", "wayland", "windows", "cocoa", "offscreen", ...), or null
    /// when video is not running.</summary>
    public static string? VideoDriver() => Call("SDL_GetCurrentVideoDriver");

    private static string? Call(string name)
    {
        var sdl = SdlInputEvents.LoadSdl();
        if (sdl == IntPtr.Zero || !NativeLibrary.TryGetExport(sdl, name, out var fn)) return null;
        var text = Marshal.GetDelegateForFunctionPointer<StringFn>(fn)();
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }
}
