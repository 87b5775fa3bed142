using System.Runtime.InteropServices;
using CounterRush.Desktop.Hosting;

namespace CounterRush.Desktop.Audio;

/// <summary>
/// Linux's sound library writes its own lines to the terminal when it finds no device (eight of them on
/// a machine without a sound card), before the game's one warning says the same. Its error handler is
/// pointed at the log file instead, before the sound system is opened.
/// </summary>
internal static class AlsaQuiet
{
    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...):
    // the variable arguments are left alone, which the C calling convention allows.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHandler(ErrorHandler? handler);

    // Kept alive for as long as the library may call it.
    private static readonly ErrorHandler s_handler = OnError;
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        Marshal.GetDelegateForFunctionPointer<SetHandler>(set)(s_handler);
        s_installed = true;
    }

    private static void OnError(IntPtr file, int line, IntPtr function, int err, IntPtr format)
    {
        // The message's arguments are not formatted; where it came from is enough for a report.
        LogFile.Current?.WriteLine($"ALSA: {Marshal.PtrToStringUTF8(file)}:{line} {Marshal.PtrToStringUTF8(function)}: "
                                   + $"{Marshal.PtrToStringUTF8(format)} (error {err})");
    }
}
