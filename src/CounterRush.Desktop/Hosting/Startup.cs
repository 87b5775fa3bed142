using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// The ways the game can fail to open its window that a player can do something about, each said in
/// one line: no display to show it on, no OpenGL 3 device, a window the system would not make.
/// </summary>
public static class Startup
{
    public const string NoDisplay = "no display: set DISPLAY or run under a desktop session";

    /// <summary>Video drivers that show nothing on any screen: the window library falls back to them when
    /// it reaches no display, and the game would then run unseen until killed.</summary>
    private static readonly string[] InvisibleDrivers = ["offscreen", "dummy", "evdev"];

    /// <summary>On Linux and the BSDs, a session without an X or Wayland display (over SSH, from a service)
    /// has nowhere to show a window, unless the window library was told to use a driver of its own.</summary>
    public static string? MissingDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return NoDisplay;
    }

    /// <summary>After the window was asked for: what went wrong with it, or null when it stands on a display.</summary>
    public static string? WindowProblem(IntPtr window, Func<string, string?> environment)
    {
        var driver = SdlQuery.VideoDriver();
        if (window == IntPtr.Zero || driver is null)
            return $"the window could not be created: {Detail(SdlQuery.LastError(), "the window system refused it")}";
        // A display that is set but does not answer (a closed X server) ends on an invisible driver.
        if (string.IsNullOrEmpty(environment("SDL_VIDEODRIVER")) && InvisibleDrivers.Contains(driver)) return NoDisplay;
        return null;
    }

    /// <summary>The line for a failure while the window's graphics start, or null for any other exception.</summary>
    public static string? Describe(Exception e) => e switch
    {
        NoSuitableGraphicsDeviceException => $"OpenGL could not be started: {Detail(SdlQuery.LastError(), e.Message)}; "
                                             + "the game needs OpenGL 3: update the graphics driver",
        _ => null,
    };

    private static string Detail(string sdlError, string fallback) => (string.IsNullOrWhiteSpace(sdlError) ? fallback : sdlError).Trim().TrimEnd('.');

    /// <summary>Says it in one line on the terminal and in the log (with the exception's details there only); exit code 1.</summary>
    public static int Fail(string line, Exception? details = null)
    {
        var log = LogFile.Current;
        Console.Error.WriteLine(details is not null && log is not null ? $"CounterRush: {line} (details in {log.Path})" : $"CounterRush: {line}");
        if (log is not null)
        {
            log.WriteLine($"[error] {line}");
            if (details is not null) log.WriteLine(details.ToString());
        }
        return 1;
    }
}
