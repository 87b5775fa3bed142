/*
 * Checks the two text parsers behind the program's options: CommandLine for the arguments and
 * InputScript for the file of timed input events. Both return a result and an error, and the tests
 * require one of them to be null. Good input is checked by the values read, including those that
 * follow from other options. Bad input is checked by a fragment of the message, so the rest of the
 * wording can change freely.
 */
using CounterRush.Desktop.Input;

namespace CounterRush.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// An empty string becomes an empty array, because splitting it would give one empty argument
    /// instead of none. The parser's error is the assertion's message, so a refusal that was not
    /// expected shows its reason.
    /// </summary>
    private static CommandLine Parse(string args)
    {
        var (result, error) = CommandLine.Parse(args.Length == 0 ? [] : args.Split(' '));
        Assert.True(result is not null, error);
        return result!;
    }

    [Fact]
    public void Defaults_start_the_start_scene_in_a_window()
    {
        var c = Parse("");
        Assert.Equal("start", c.Scene);
        Assert.Equal(WindowMode.Default, c.Mode);
        // Null means the option was not given, which keeps it apart from any value that could be
        // asked for.
        Assert.Null(c.Size);
        Assert.Null(c.Frames);
        Assert.False(c.FixedStep || c.Mute || c.Bench || c.DebugKeys);
        Assert.Null(c.Language);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The values differ from the defaults, so an option that was accepted but ignored would
        // fail. The seed shows that a value may start with a minus sign.
        var c = Parse("--windowed --size 1280x720 --data-dir /tmp/d --seed -5 --mute --scene level --level 7 --frames 30 "
                      + "--screenshot a.png --screenshot-window b.png --fixed-step --debug-keys --input in.txt --lang zh");
        Assert.Equal(WindowMode.Windowed, c.Mode);
        Assert.Equal((1280, 720), c.Size);
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal(-5, c.Seed);
        Assert.True(c.Mute && c.FixedStep && c.DebugKeys);
        Assert.Equal("level", c.Scene);
        Assert.Equal(7, c.Level);
        Assert.Equal(30, c.Frames);
        Assert.Equal("a.png", c.Screenshot);
        Assert.Equal("b.png", c.ScreenshotWindow);
        Assert.Equal("in.txt", c.InputScript);
        // The short code is resolved to one of the game's languages, so the name read back is not
        // the text typed.
        Assert.Equal("zh-Hans", c.Language?.Name);
    }

    /// <summary>
    /// Both spellings are parsed and the whole results compared, so a difference in any value that
    /// takes part in equality fails. Only the first equals sign separates: --data-dir=/tmp/a=b
    /// keeps /tmp/a=b as its value.
    /// </summary>
    [Theory]
    [InlineData("--size=1280x720 --seed=-5 --scene=level --level=7 --frames=30 --data-dir=/tmp/a=b --input=in.txt",
                "--size 1280x720 --seed -5 --scene level --level 7 --frames 30 --data-dir /tmp/a=b --input in.txt")]
    [InlineData("--screenshot=a.png --screenshot-window=b.png", "--screenshot a.png --screenshot-window b.png")]
    public void Option_equals_value_reads_as_option_then_value(string attached, string separate) =>
        Assert.Equal(Parse(separate), Parse(attached));

    /// <summary>
    /// Asking for autoplay moves the default scene from start to level but leaves the level number
    /// null unless one is given. Both ends of the range, 0.05 and 5, are accepted, and so is a
    /// number with a plus sign and no leading zero.
    /// </summary>
    [Theory]
    [InlineData("", false, 0.35f, "start", null)]
    [InlineData("--autoplay", true, 0.35f, "level", null)]
    [InlineData("--autoplay --level 7", true, 0.35f, "level", 7)]
    [InlineData("--scene level --autoplay", true, 0.35f, "level", null)]
    [InlineData("--autoplay --autoplay-pace 0.05", true, 0.05f, "level", null)]
    [InlineData("--autoplay-pace=5 --autoplay", true, 5f, "level", null)]
    [InlineData("--autoplay --autoplay-pace 1", true, 1f, "level", null)]
    [InlineData("--autoplay --autoplay-pace +.5", true, 0.5f, "level", null)]
    // Alone it sets the pace of the start screen's demo.
    [InlineData("--autoplay-pace 0.8", false, 0.8f, "start", null)]
    public void Autoplay_plays_a_level_at_the_pace_asked_for(string args, bool autoplay, float pace, string scene, int? level)
    {
        var c = Parse(args);
        Assert.Equal((autoplay, pace, scene, level), (c.Autoplay, c.AutoplayPace, c.Scene, c.Level));
    }

    /// <summary>
    /// The implication goes one way: unpaced turns the fixed step on, but a fixed step alone stays
    /// paced.
    /// </summary>
    [Fact]
    public void Unpaced_is_a_fixed_step_run()
    {
        var c = Parse("--unpaced");
        Assert.True(c.FixedStep && c.Unpaced);
        Assert.False(Parse("--fixed-step").Unpaced);
    }

    [Fact]
    public void Usage_shows_every_input_script_line()
    {
        // The names come from the enums, so a new action or key fails here until the usage text
        // mentions it. The space after the action makes sure a whole word was found and not the
        // start of a longer one.
        foreach (var action in Enum.GetNames<ScriptAction>())
            Assert.Contains($"frame N {action.ToLowerInvariant()} ", CommandLine.Usage);
        // Each key the script can name.
        foreach (var key in Enum.GetValues<Engine.Key>().Where(k => k != Engine.Key.None))
            Assert.Contains(key.ToString(), CommandLine.Usage);
    }

    /// <summary>
    /// The scene can be implied: --level alone means the level scene, --bench the showcase, and
    /// --bench-scene the scene it names, except that changes begins at start.
    /// </summary>
    [Theory]
    [InlineData("--level 3", "level")]
    [InlineData("--bench", "showcase")]
    [InlineData("--scene showcase", "showcase")]
    [InlineData("--scene home", "home")]
    [InlineData("--bench-scene home", "home")]
    [InlineData("--bench-scene start", "start")]
    [InlineData("--bench-scene changes", "start")]
    public void Scene_follows_from_the_options(string args, string scene) => Assert.Equal(scene, Parse(args).Scene);

    /// <summary>
    /// Level 60 is used only when no level is given, and the last two rows show that the order of
    /// the options makes no difference. Naming a benchmark scene also turns the benchmark on.
    /// </summary>
    [Theory]
    [InlineData("--bench-scene level", 60)]
    [InlineData("--bench-scene level --level 7", 7)]
    [InlineData("--level 7 --bench-scene level", 7)]
    public void A_scene_benchmark_plays_a_busy_level_unless_told_which(string args, int level)
    {
        var c = Parse(args);
        Assert.True(c.Bench);
        Assert.Equal(("level", "level"), (c.Scene, c.BenchScene));
        Assert.Equal(level, c.Level);
    }

    /// <summary>
    /// Text that is no number and a number too large get different messages: abc is not a whole
    /// number, while 99999999999 does not fit an int and is out of range. Sizes and paces are tried
    /// just past their limits, such as 63, 8193, 0.049 and 5.001. An exponent is refused by its
    /// form, although 1e-1 would be in range. An option after --scene is not taken as its value.
    /// The rows that combine options use ones that are valid alone and refused together.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--size", "--size needs a value")]
    [InlineData("--size 1280", "--size: '1280'")]
    [InlineData("--size 0x720", "--size: '0x720'")]
    [InlineData("--size 1280x-720", "--size: '1280x-720'")]
    [InlineData("--size 99999x720", "--size: '99999x720' is out of range (each side 64 to 8192 pixels)")]
    [InlineData("--size 16384x9216", "--size: '16384x9216' is out of range (each side 64 to 8192 pixels)")]
    [InlineData("--size 8193x600", "out of range")]
    [InlineData("--size 63x600", "out of range")]
    [InlineData("--seed abc", "--seed: 'abc' is not a whole number (from -2147483648 to 2147483647)")]
    [InlineData("--seed 99999999999", "--seed: '99999999999' is out of range (a whole number from -2147483648 to 2147483647)")]
    [InlineData("--seed -99999999999999999999999", "is out of range")]
    [InlineData("--level 0", "--level: '0' is out of range (a whole number from 1 to 200)")]
    [InlineData("--level seven", "--level: 'seven' is not a whole number (from 1 to 200)")]
    [InlineData("--frames=", "--frames: '' is not a whole number")]
    [InlineData("--data-dir=", "--data-dir: the folder name is empty")]
    [InlineData("--data-dir=  ", "--data-dir: the folder name is empty")]
    [InlineData("--mute=yes", "--mute takes no value")]
    [InlineData("--fixed-step=1", "--fixed-step takes no value")]
    [InlineData("--bogus=1", "unknown option '--bogus'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --mute", "--scene needs a value")]
    [InlineData("--scene shop", "unknown scene 'shop'")]
    [InlineData("--level 201", "--level: '201'")]
    [InlineData("--level -1", "--level: '-1'")]
    [InlineData("--scene home --level 3", "--level only goes with --scene level")]
    [InlineData("--frames 0", "--frames: '0' is out of range (a whole number from 1 to 2147483647)")]
    [InlineData("--frames 1.5", "--frames: '1.5'")]
    [InlineData("--windowed --fullscreen", "--windowed and --fullscreen cannot be used together")]
    [InlineData("--bench --scene home", "--bench runs the showcase")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--lang fr", "--lang: 'fr' is not a language of the game")]
    [InlineData("--bench-scene", "--bench-scene needs a value")]
    [InlineData("--bench-scene shop", "--bench-scene: unknown scene 'shop'")]
    [InlineData("--bench-scene showcase", "--bench-scene: unknown scene 'showcase'")]
    [InlineData("--bench-scene home --level 3", "--level only goes with --bench-scene level")]
    [InlineData("--bench-scene changes --level 3", "--level only goes with --bench-scene level")]
    [InlineData("--bench-scene home --scene home", "leave out --scene")]
    [InlineData("--bench --bench-scene home", "cannot be used together")]
    [InlineData("--autoplay-pace", "--autoplay-pace needs a value (SECONDS)")]
    [InlineData("--autoplay-pace fast", "--autoplay-pace: 'fast' is not a number of seconds (0.05 to 5)")]
    [InlineData("--autoplay-pace 0,5", "--autoplay-pace: '0,5' is not a number of seconds")]
    [InlineData("--autoplay-pace 1e-1", "--autoplay-pace: '1e-1' is not a number of seconds")]
    [InlineData("--autoplay-pace NaN", "--autoplay-pace: 'NaN' is not a number of seconds")]
    [InlineData("--autoplay-pace Infinity", "--autoplay-pace: 'Infinity' is not a number of seconds")]
    [InlineData("--autoplay-pace=", "--autoplay-pace: '' is not a number of seconds")]
    [InlineData("--autoplay-pace 0.049", "--autoplay-pace: '0.049' is out of range (seconds from 0.05 to 5)")]
    [InlineData("--autoplay-pace 0", "--autoplay-pace: '0' is out of range")]
    [InlineData("--autoplay-pace -1", "--autoplay-pace: '-1' is out of range")]
    [InlineData("--autoplay-pace 5.001", "--autoplay-pace: '5.001' is out of range")]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--autoplay --scene home", "--autoplay plays a level")]
    [InlineData("--autoplay --scene showcase", "--autoplay plays a level")]
    [InlineData("--autoplay --bench", "--autoplay and --bench cannot be used together")]
    [InlineData("--autoplay --bench-scene level", "--autoplay and --bench cannot be used together")]
    public void Bad_arguments_give_one_line_naming_the_problem(string args, string message)
    {
        // The parser is called directly because the helper above fails on any error. A refusal
        // must leave no partial result, and its message must fit on one line.
        var (result, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(result);
        Assert.NotNull(error);
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }
}

/// <summary>
/// The script format has one event a line: the word frame, a frame number, an action and its
/// values.
/// </summary>
public sealed class InputScriptTests
{
    [Fact]
    public void Events_are_read_in_frame_order_keeping_the_order_within_a_frame()
    {
        // Frame 9 is written first and must come out last, while the click and the press of frame
        // 3 keep the order they were written in, so the sort has to be stable. The comment and the
        // blank line give no events.
        var (events, error) = InputScript.Parse("# a comment\n\nframe 9 key space\nframe 3 click 10.5 -20\nframe 3 press 100 200\nframe 4 wheel -1\n");
        Assert.Null(error);
        Assert.Equal(
        [
            new ScriptEvent(3, ScriptAction.Click, new System.Numerics.Vector2(10.5f, -20)),
            new ScriptEvent(3, ScriptAction.Press, new System.Numerics.Vector2(100, 200)),
            new ScriptEvent(4, ScriptAction.Wheel, Notches: -1),
            new ScriptEvent(9, ScriptAction.Key, Key: Engine.Key.Space),
        ], events!);
    }

    /// <summary>
    /// Frames count from 1, so 0 is refused. NaN and the infinities are refused wherever a number
    /// is read, and 1e39 belongs with them because it is beyond the largest float, about 3.4e38. A
    /// wheel turn of 101 is finite but still too large. The two resize rows break the same limits
    /// as the --size option, 64 to 8192 a side.
    /// </summary>
    [Theory]
    [InlineData("frame x click 1 2")]
    [InlineData("frame 0 click 1 2")]
    [InlineData("frame 3 click 1")]
    [InlineData("frame 3 key Home")]
    [InlineData("frame 3 jump")]
    [InlineData("click 1 2")]
    [InlineData("frame 3 wheel NaN")]
    [InlineData("frame 3 wheel -Infinity")]
    [InlineData("frame 3 wheel 1e39")]
    [InlineData("frame 3 wheel 101")]
    [InlineData("frame 3 click NaN 0")]
    [InlineData("frame 3 press 10 Infinity")]
    [InlineData("frame 3 resize 16384 9216")]
    [InlineData("frame 3 resize 63 600")]
    public void Bad_lines_are_named(string line)
    {
        // A good line comes first, which shows that lines are counted from 1 and that one bad line
        // discards the whole script, including the events already read.
        var (events, error) = InputScript.Parse("frame 1 key M\n" + line + "\n");
        Assert.Null(events);
        Assert.Contains("line 2", error);
    }
}
