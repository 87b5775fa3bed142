using System.Runtime.InteropServices;
using CounterRush.Desktop.Input;
using CounterRush.Engine;

namespace CounterRush.Desktop;

/// <summary>
/// Takes the data folder for this run before anything reads it. When another copy of the game holds
/// it, says so in one line (and in a message box when a player started the game to play, not a
/// script or a benchmark) and the program exits without touching the folder.
/// </summary>
internal static class DataFolderGuard
{
    private const uint WarningBox = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    /// <summary>False when another copy holds the folder (already reported). A folder that cannot be
    /// locked at all cannot be saved to either: the game runs, and the store says so.</summary>
    public static bool TryTake(CommandLine options, out DataFolderLock? held)
    {
        var folder = options.DataDir ?? FileKeyValueStore.DefaultFolder();
        if (DataFolderLock.TryAcquire(folder, out held, out _) != DataFolderLockState.HeldElsewhere) return true;
        var line = $"the game is already running with the data folder '{folder}'.";
        Console.Error.WriteLine($"CounterRush: {line}");
        var played = options.Frames is null && options.InputScript is null && options.Screenshot is null
                     && options.ScreenshotWindow is null && !options.Bench;
        if (played) TryShowBox(HostGame.Title, "Counter Rush is already running: " + line);
        return false;
    }

    private static void TryShowBox(string title, string message)
    {
        var sdl = SdlInputEvents.LoadSdl();
        if (sdl == IntPtr.Zero || !NativeLibrary.TryGetExport(sdl, "SDL_ShowSimpleMessageBox", out var show)) return;
        // Without a display this returns an error at once; the line above has said it already.
        Marshal.GetDelegateForFunctionPointer<ShowSimpleMessageBox>(show)(WarningBox, title, message, IntPtr.Zero);
    }
}
