/*
 * Turns the program's arguments into one immutable options record, or into a one-line error; of
 * the two results, exactly one is null. Parse walks the list once, left to right, replaces the
 * record with a changed copy for each option and stops at the first bad argument. Small helpers
 * check single values and hand back either the value or the message to show. Rules about which
 * options go together mostly run after the loop, so they hold in whatever order the options were
 * typed, and they also fill in the scene and level that other options imply. File names are stored
 * as given, without looking at the disk.
 */
using System.Globalization;

namespace CounterRush.Desktop;

/// <summary>
/// Default means that neither window option was given, which is how Parse tells a first choice from
/// a contradictory second one.
/// </summary>
public enum WindowMode { Default, Windowed, Fullscreen }

/// <summary>What the program was asked to do, parsed from its arguments before any window opens.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Inclusive: --level accepts 1 to 200.
    /// </summary>
    public const int MaxLevel = 200;
    /// <summary>Window sides in pixels: a bigger window would cost gigabytes of buffers for nothing.</summary>
    public const int MinSide = 64, MaxSide = 8192;

    /// <summary>
    /// Starts as Default, the enum's zero value, and the conflict checks in Parse rely on that.
    /// </summary>
    public WindowMode Mode { get; init; }
    /// <summary>Window size in pixels, or null for a size that fits the display.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>
    /// Null when not given; DataFolderGuard then takes the store's default folder.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means not given. Zero and negative numbers are real seeds, so test for null and not for
    /// 0.
    /// </summary>
    public int? Seed { get; init; }
    public bool Mute { get; init; }
    /// <summary>start, home, level or showcase.</summary>
    public string Scene { get; init; } = "start";
    /// <summary>
    /// Null unless --level was given or --bench-scene level filled in its default; otherwise from 1
    /// to MaxLevel.
    /// </summary>
    public int? Level { get; init; }
    /// <summary>Quit after this many frames (null: run until closed).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Like Frames, InputScript, ScreenshotWindow and Bench, a value here marks the run as
    /// scripted, and DataFolderGuard then shows no message box.
    /// </summary>
    public string? Screenshot { get; init; }
    public string? ScreenshotWindow { get; init; }
    /// <summary>
    /// Also set by --unpaced, so code that only cares about the step length need not look at
    /// Unpaced.
    /// </summary>
    public bool FixedStep { get; init; }
    /// <summary>Fixed-step frames drawn as fast as the machine can, not 60 a second of real time.</summary>
    public bool Unpaced { get; init; }
    public bool DebugKeys { get; init; }
    /// <summary>
    /// Also set when --bench-scene is given, so testing this alone covers both kinds of benchmark;
    /// BenchScene tells them apart.
    /// </summary>
    public bool Bench { get; init; }
    /// <summary>With --bench-scene: the game scene measured (start, home or level); null for the showcase.</summary>
    public string? BenchScene { get; init; }
    public string? InputScript { get; init; }
    /// <summary>
    /// Does not end the parsing: a bad argument elsewhere on the line still gives an error instead
    /// of a result.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>The language to show, or null for the system's.</summary>
    public CultureInfo? Language { get; init; }
    public bool Version { get; init; }
    /// <summary>The kitchen player plays the level in the window (a demo: nothing it earns is saved).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Seconds from one demo press to the next (--autoplay and the start screen's demo).</summary>
    public float AutoplayPace { get; init; } = DefaultAutoplayPace;

    public const float DefaultAutoplayPace = 0.35f;
    /// <summary>
    /// Doubles, because Seconds compares before it narrows to float. As a float, 0.05 is about
    /// 0.0500000007, and a typed "0.05" would then fall below the minimum.
    /// </summary>
    public const double MinAutoplayPace = 0.05, MaxAutoplayPace = 5;

    /// <summary>
    /// Matched exactly, so "Level" is refused. The names are spelled out again in the error message
    /// and in Usage; change all three together.
    /// </summary>
    public static readonly string[] SceneNames = ["start", "home", "level", "showcase"];
    /// <summary>
    /// Differs from SceneNames: "changes" is a benchmark and not a scene, and the showcase is
    /// measured with plain --bench.
    /// </summary>
    public static readonly string[] BenchSceneNames = ["start", "home", "level", "changes"];
    /// <summary>The level --bench-scene level plays unless --level says otherwise: a busy one.</summary>
    public const int BenchLevel = 60;

    /// <summary>
    /// The limits and defaults in this text (64 to 8192, 1-200, level 60, 0.05 to 5, 0.35) are
    /// typed by hand, so a changed constant needs its line here changed too.
    /// </summary>
    public const string Usage = """
        usage: CounterRush [options]
          --windowed            run in a window (default: as last chosen in the options)
          --fullscreen          run full screen (F11 or Alt+Enter toggles)
          --size WxH            window size in pixels, e.g. 1280x720 (each side 64 to 8192)
          --data-dir DIR        folder for saved progress and settings.json (default: the user's
                                data folder)
          --seed N              seed of the game's random numbers
          --mute                start with the sound muted (M toggles)
                                --windowed, --fullscreen, --size, --mute and --lang hold for this
                                run only: the options saved in settings.json stay as they are
          --lang en|zh          show the game in English or Simplified Chinese (default: the system's language)
          --scene NAME          first scene: start, home, level or showcase (default start)
          --level N             with --scene level: play level N (1-200)
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG at canvas resolution (1920x1080)
          --screenshot-window FILE
                                save the last frame as the window shows it (PNG)
          --fixed-step          step every frame by exactly 1/60 s of game time, 60 frames a second
          --unpaced             --fixed-step, drawn as fast as the machine can (for tests; sound runs
                                behind the pictures)
          --debug-keys          enable the debug keys (Space, X) in the level scene
          --bench               measure start-up and frame rate on the showcase, print the figures
          --bench-scene NAME    the same on a game scene: start, home (scrolling) or level
                                (level 60 or --level N, played by the kitchen player); or
                                changes: 50 scene changes and a resize, printing memory and the
                                slowest frames
          --input FILE          replay an input script, one event a line (frames counted from 1):
                                  frame N click X Y    a press at canvas point X Y (units, origin at
                                                       the centre, y up; the canvas is 1920x1080)
                                  frame N press X Y    a press at window pixel X Y (origin top-left)
                                  frame N key NAME     a key going down: Space, X, Escape, Enter, F11,
                                                       Left, Right, Up, Down, Tab, M or P
                                  frame N wheel N      mouse wheel notches (positive: away from you)
                                  frame N resize W H   give the window a new size
                                blank lines and lines starting with # are skipped
          --autoplay            the kitchen player plays the level (--level N, else the newest open
                                one) in the window; a click or a key hands it over to you. Nothing
                                the demo earns is saved, nor the result of a level you took over
          --autoplay-pace SECONDS
                                seconds between the demo's presses, 0.05 to 5 (default 0.35); also
                                the pace of the demo the start screen plays after a minute untouched
          --version             print the version
          --help                show this help
        Options take their value as "--option value" or "--option=value".
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a one-line message.</summary>
    public static (CommandLine? Result, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each "with" below makes a new copy, so its result must be assigned back to c or the
        // option is lost.
        var c = new CommandLine();
        // Remembers whether a scene was asked for, which Scene cannot show because it starts as
        // "start": "--level 5" alone moves to the level scene, while "--scene start --level 5" is
        // an error.
        string? sceneGiven = null;
        // Value() also moves i forward when it takes the next argument, so that argument is not
        // read again as an option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // "--option=value" is "--option value".
            string? attached = null;
            // Only the first "=" splits, so "--data-dir=a=b" gives the folder "a=b".
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Above 2 means at least one character of name follows the dashes; "--=x" stays whole
            // and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                attached = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Fetches the current option's value, or null if there is none. Call it at most once
            // per option, since a second call could swallow the following argument.
            string? Value()
            {
                // An attached value may be empty ("--size=") and is then returned as an empty
                // string, not null, so it is each option's own check that judges it.
                if (attached is not null) return attached;
                // Two dashes mean the next option, so "--data-dir --mute" reports a missing value,
                // while "--seed -5" works. A value that itself begins with two dashes has to be
                // attached with "=".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // Relies on Flags listing each "--" option without a value; one left out would accept
            // "--name=x" and silently ignore the x.
            if (attached is not null && Flags.Contains(arg)) return (null, $"{arg} takes no value");
            string? error = null;
            switch (arg)
            {
                case "--windowed":
                    // Only the opposite mode is refused; repeating the same option is harmless.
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
                    // Null means the text has the wrong form; a well-formed size outside the
                    // limits gets its own message from the next check.
                    if (size is null) return (null, $"--size: '{v}' is not a size like 1280x720 (each side {MinSide} to {MaxSide} pixels)");
                    if (!InRange(size.Value.Width) || !InRange(size.Value.Height))
                        return (null, $"--size: '{v}' is out of range (each side {MinSide} to {MaxSide} pixels)");
                    c = c with { Size = size };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "DIR");
                    // Catches "--data-dir=" and names made only of spaces, which Value() passes on
                    // as real values.
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--data-dir: the folder name is empty");
                    c = c with { DataDir = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "N");
                    // The whole int range is allowed, so only text that is no number, or one too
                    // big for an int, is refused.
                    var (seed, bad) = Number(arg, v, int.MinValue, int.MaxValue);
                    if (bad is not null) return (null, bad);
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
                    var (level, bad) = Number(arg, v, 1, MaxLevel);
                    if (bad is not null) return (null, bad);
                    c = c with { Level = level };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "N");
                    var (frames, bad) = Number(arg, v, 1, int.MaxValue);
                    if (bad is not null) return (null, bad);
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
                // Sets both properties, so --fixed-step need not be given as well.
                case "--unpaced": c = c with { FixedStep = true, Unpaced = true }; break;
                case "--debug-keys": c = c with { DebugKeys = true }; break;
                case "--bench": c = c with { Bench = true }; break;
                case "--bench-scene":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "NAME");
                    if (!BenchSceneNames.Contains(v)) return (null, $"--bench-scene: unknown scene '{v}' (start, home, level or changes)");
                    c = c with { BenchScene = v };
                    break;
                }
                case "--input":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "FILE");
                    c = c with { InputScript = v };
                    break;
                }
                case "--autoplay": c = c with { Autoplay = true }; break;
                case "--autoplay-pace":
                {
                    var v = Value();
                    if (v is null) return Missing(arg, "SECONDS");
                    var (pace, bad) = Seconds(arg, v, MinAutoplayPace, MaxAutoplayPace);
                    if (bad is not null) return (null, bad);
                    c = c with { AutoplayPace = pace };
                    break;
                }
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--version": c = c with { Version = true }; break;
                default:
                    // By now arg has lost any attached value, so "--foo=1" is reported as '--foo'.
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }
            if (error is not null) return (null, error);
        }

        // Must come before the level check below: it settles the scene as "level", so "--autoplay
        // --level 7" passes there.
        if (c.Autoplay)
        {
            if (c.Bench || c.BenchScene is not null) return (null, "--autoplay and --bench cannot be used together");
            if (sceneGiven is not null && sceneGiven != "level") return (null, "--autoplay plays a level; leave out --scene or use --scene level");
            c = c with { Scene = "level" };
            sceneGiven ??= "level";
        }
        // Tested while Bench still means only the plain --bench option; the return below is what
        // sets it for a scene benchmark.
        if (c.BenchScene is { } benchScene)
        {
            if (c.Bench) return (null, "--bench and --bench-scene cannot be used together");
            if (sceneGiven is not null) return (null, "--bench-scene names its scene; leave out --scene");
            if (c.Level is not null && benchScene != "level") return (null, "--level only goes with --bench-scene level");
            // Returns at once because the last step of this method would put the showcase in place
            // of the scene. "--bench-scene level" gives scene "level" and level 60, adding
            // "--level 12" gives level 12, and "changes" begins at "start" with no level.
            return (c with { Bench = true, Scene = benchScene == "changes" ? "start" : benchScene, Level = benchScene == "level" ? c.Level ?? BenchLevel : null }, null);
        }
        if (c.Level is not null)
        {
            if (sceneGiven is null) c = c with { Scene = "level" };
            else if (sceneGiven != "level") return (null, "--level only goes with --scene level");
        }
        // Naming the showcase outright is allowed, as it is the scene that --bench runs anyway.
        if (c.Bench && sceneGiven is not null && sceneGiven != "showcase")
            return (null, "--bench runs the showcase; leave out --scene");
        if (c.Bench) c = c with { Scene = "showcase" };
        return (c, null);
    }

    /// <summary>The options that take no value.</summary>
    private static readonly HashSet<string> Flags =
        ["--windowed", "--fullscreen", "--mute", "--fixed-step", "--unpaced", "--debug-keys", "--bench", "--help", "--version", "--autoplay"];

    private static (CommandLine?, string?) Missing(string option, string what) => (null, $"{option} needs a value ({what})");

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, or why the value is not one.</summary>
    private static (int Value, string? Error) Number(string option, string v, int min, int max)
    {
        var range = $"from {min} to {max}";
        // Parses as long so that a number too big for an int, such as 3000000000, reaches the
        // range check and gets the right message. Spaces, decimals and group separators are
        // refused.
        if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // Digits beyond what a long holds are still a number, just out of range.
            var digits = v.StartsWith('-') || v.StartsWith('+') ? v[1..] : v;
            // The length test matters because All is true for an empty string: a lone "-" would
            // otherwise be called out of range.
            return digits.Length > 0 && digits.All(char.IsAsciiDigit)
                ? (0, $"{option}: '{v}' is out of range (a whole number {range})")
                : (0, $"{option}: '{v}' is not a whole number ({range})");
        }
        // Compares before the cast, so the int below cannot wrap round.
        if (n < min || n > max) return (0, $"{option}: '{v}' is out of range (a whole number {range})");
        return ((int)n, null);
    }

    /// <summary>A number of seconds from <paramref name="min"/> to <paramref name="max"/> (a point for the
    /// decimals, whatever the system's language), or why the value is not one.</summary>
    private static (float Value, string? Error) Seconds(string option, string v, double min, double max)
    {
        // Written with the invariant culture so that the message shows "0.05", the form the parser
        // accepts, on systems that use a decimal comma too.
        var range = $"{min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        // Exponents and decimal commas are refused. The finite test is needed because NaN is
        // neither below min nor above max and would slip through the range check.
        if (!double.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n)
            || !double.IsFinite(n))
            return (0, $"{option}: '{v}' is not a number of seconds ({range})");
        if (n < min || n > max) return (0, $"{option}: '{v}' is out of range (seconds from {range})");
        return ((float)n, null);
    }

    /// <summary>Whether a window side in pixels is one the game accepts.</summary>
    public static bool InRange(long side) => side is >= MinSide and <= MaxSide;

    /// <summary>"WxH" as two whole numbers (any size; see <see cref="InRange"/>), or null.</summary>
    private static (int Width, int Height)? ParseSize(string v)
    {
        // A capital X is accepted too. Anything but exactly two parts fails, so "1280" and "1x2x3"
        // both give null.
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so signs, spaces and an empty side ("x720") give
        // null.
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        // Capping before the cast keeps huge sides huge: 4294967376 would otherwise wrap to 80 and
        // pass InRange, but it becomes int.MaxValue and is refused by the caller.
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }
}
