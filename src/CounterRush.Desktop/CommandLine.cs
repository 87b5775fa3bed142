using System.Globalization;

namespace CounterRush.Desktop;

public enum WindowMode { Default, Windowed, Fullscreen }

/// <summary>What the program was asked to do, parsed from its arguments before any window opens.</summary>
public sealed record CommandLine
{
    public const int MaxLevel = 200;

    public WindowMode Mode { get; init; }
    /// <summary>Window size in pixels, or null for a size that fits the display.</summary>
    public (int Width, int Height)? Size { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    /// <summary>start, home, level or showcase.</summary>
    public string Scene { get; init; } = "start";
    public int? Level { get; init; }
    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? ScreenshotWindow { get; init; }
    public bool FixedStep { get; init; }
    public bool DebugKeys { get; init; }
    public bool Bench { get; init; }
    public string? InputScript { get; init; }
    public bool Help { get; init; }
    /// <summary>The language to show, or null for the system's.</summary>
    public CultureInfo? Language { get; init; }

    public static readonly string[] SceneNames = ["start", "home", "level", "showcase"];

    public const string Usage = """
        usage: CounterRush [options]
          --windowed            run in a window (the default)
          --fullscreen          run full screen (F11 toggles)
          --size WxH            window size in pixels, e.g. 1280x720
          --data-dir DIR        folder for saved progress (default: the user's data folder)
          --seed N              seed of the game's random numbers
          --mute                start with the sound muted (M toggles)
          --lang en|zh          show the game in English or Simplified Chinese (default: the system's language)
          --scene NAME          first scene: start, home, level or showcase (default start)
          --level N             with --scene level: play level N (1-200)
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG at canvas resolution (1920x1080)
          --screenshot-window FILE
                                save the last frame as the window shows it (PNG)
          --fixed-step          step every frame by exactly 1/60 s of game time
          --debug-keys          enable the debug keys (Space, X) in the level scene
          --bench               measure start-up and frame rate on the showcase, print one line
          --input FILE          replay an input script ("frame N click X Y", "frame N key Space")
          --help                show this help
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a one-line message.</summary>
    public static (CommandLine? Result, string? Error) Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        string? sceneGiven = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            string? error = null;
            switch (arg)
            {
                case "--windowed":
                    if (c.Mode == WindowMode.Fullscreen) return (null, "--windowed and --fullscreen cannot be used together");
                    c = c with { Mode = WindowMode.Windowed };
                    break;
                case "--fullscreen":
                    if (c.Mode == WindowMode.Windowed) return (null, "--windowed and --fullscreen cannot be used together");
                    c = c with { Mode = WindowMode.Fullscreen };
                    break;
                case "--size":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "WxH");
                    var size = ParseSize(v);
                    if (size is null) return (null, $"--size: '{v}' is not a size like 1280x720 (each side 64 to 16384 pixels)");
                    c = c with { Size = size };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "DIR");
                    c = c with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "N");
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return (null, $"--seed: '{v}' is not a whole number");
                    c = c with { Seed = seed };
                    break;
                }
                case "--mute": c = c with { Mute = true }; break;
                case "--lang":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "en|zh");
                    var language = Game.Languages.Language.Parse(v);
                    if (language is null) return (null, $"--lang: '{v}' is not a language of the game (en or zh)");
                    c = c with { Language = language };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "NAME");
                    if (!SceneNames.Contains(v)) return (null, $"--scene: unknown scene '{v}' (start, home, level or showcase)");
                    sceneGiven = v;
                    c = c with { Scene = v };
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "N");
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > MaxLevel)
                        return (null, $"--level: '{v}' is not a level from 1 to {MaxLevel}");
                    c = c with { Level = level };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "N");
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return (null, $"--frames: '{v}' is not a positive whole number");
                    c = c with { Frames = frames };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "FILE");
                    c = c with { Screenshot = v };
                    break;
                }
                case "--screenshot-window":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "FILE");
                    c = c with { ScreenshotWindow = v };
                    break;
                }
                case "--fixed-step": c = c with { FixedStep = true }; break;
                case "--debug-keys": c = c with { DebugKeys = true }; break;
                case "--bench": c = c with { Bench = true }; break;
                case "--input":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "FILE");
                    c = c with { InputScript = v };
                    break;
                }
                case "--help" or "-h": c = c with { Help = true }; break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (error is not null) return (null, error);
        }

        if (c.Level is not null)
        {
            if (sceneGiven is null) c = c with { Scene = "level" };
            else if (sceneGiven != "level") return (null, "--level only goes with --scene level");
        }
        if (c.Bench && sceneGiven is not null && sceneGiven != "showcase")
            return (null, "--bench runs the showcase; leave out --scene");
        if (c.Bench) c = c with { Scene = "showcase" };
        return (c, null);
    }

    private static (CommandLine?, string?) Missing(string option, string what) => (null, $"{option} needs a value ({what})");

    internal static (int, int)? ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
