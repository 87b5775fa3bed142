using System.Globalization;
using CounterRush.Desktop.Audio;
using CounterRush.Desktop.Showcase;
using S = CounterRush.Desktop.Showcase.ShowcaseScene;

namespace CounterRush.Desktop.Tests;

/// <summary>One untouched run of the showcase (1280 × 720 window, sound recorded), shared by the pixel tests.</summary>
public sealed class ShowcaseRun : IDisposable
{
    public const int Frames = 40;
    private static readonly Lazy<ShowcaseRun> s_shared = new(() =>
    {
        var run = new ShowcaseRun();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => run.Dispose();
        return run;
    });

    /// <summary>The one run every showcase test class compares with (made by the first that asks).</summary>
    public static ShowcaseRun Shared => s_shared.Value;

    public DesktopProgram.TempDir Dir { get; } = new();
    public DesktopProgram.Result? Result { get; }
    public Exception? Failure { get; }

    public ShowcaseRun()
    {
        if (DesktopProgram.XvfbRun is null && !DesktopProgram.Required) return;
        try
        {
            Result = DesktopProgram.RunInWindow(
                ["--scene", "showcase", "--fixed-step", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720",
                 "--screenshot", Dir.File("canvas.png"), "--data-dir", Dir.File("data")],
                DesktopProgram.WaveRecording(Dir, "quiet.wav"));
        }
        catch (Exception e)
        {
            Failure = e;
        }
    }

    public Picture Canvas()
    {
        if (Failure is not null) throw Failure;
        Assert.True(Result!.ExitCode == 0, $"exit {Result.ExitCode}: {Result.Stderr}");
        return new Picture(Dir.File("canvas.png"));
    }

    public void Dispose() => Dir.Dispose();
}

/// <summary>Tests that depend on real time (sound timed against paced frames, a real mouse and keyboard): they
/// run alone, after the others, so that a busy machine does not hold back their frames.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}

public sealed class ShowcaseWindowTests
{
    private readonly ShowcaseRun run = ShowcaseRun.Shared;

    public static TheoryData<int> Columns => new() { 0, 1, 2, 3 };

    [DesktopFact]
    public void Canvas_screenshot_is_1920_by_1080_even_from_a_smaller_window()
    {
        var shot = run.Canvas();
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // The backdrop covers the whole canvas: no black letterbox inside the canvas picture.
        Assert.False(Picture.IsBlack(shot[2, 2]));
        Assert.False(Picture.IsBlack(shot[1917, 1077]));
    }

    [DesktopTheory]
    [MemberData(nameof(Columns))]
    public void Horizontal_fill_covers_its_amount_of_the_box_from_the_left(int column)
    {
        var shot = run.Canvas();
        var amount = S.Amounts[column];
        var cx = S.ColumnX[column];
        var w = S.HorizontalSize.X;
        var y = S.HorizontalRowY;
        var covered = 0;
        for (var x = cx - w / 2 + 0.5f; x < cx + w / 2; x++)
            if (Picture.Near(shot.AtCanvas(x, y), S.HorizontalColor)) covered++;
        Assert.InRange(covered, amount * w - 2, amount * w + 2);
        // Covered from the left edge; the rest of the box shows the dark slot.
        Assert.True(Picture.Near(shot.AtCanvas(cx - w / 2 + 3, y), S.HorizontalColor));
        if (amount < 1) Assert.True(Picture.Near(shot.AtCanvas(cx + w / 2 - 3, y), S.SlotColor));
    }

    [DesktopTheory]
    [MemberData(nameof(Columns))]
    public void Vertical_fill_covers_its_amount_of_the_box_from_the_bottom(int column)
    {
        var shot = run.Canvas();
        var amount = S.Amounts[column];
        var cx = S.ColumnX[column];
        var h = S.VerticalSize.Y;
        var cy = S.VerticalRowY;
        var covered = 0;
        for (var y = cy - h / 2 + 0.5f; y < cy + h / 2; y++)
            if (Picture.Near(shot.AtCanvas(cx, y), S.VerticalColor)) covered++;
        Assert.InRange(covered, amount * h - 2, amount * h + 2);
        Assert.True(Picture.Near(shot.AtCanvas(cx, cy - h / 2 + 3), S.VerticalColor));
        if (amount < 1) Assert.True(Picture.Near(shot.AtCanvas(cx, cy + h / 2 - 3), S.SlotColor));
    }

    [DesktopTheory]
    // Quadrants clockwise from 12 o'clock: top-right, bottom-right, bottom-left, top-left.
    [InlineData(0, true, false, false, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(3, true, true, true, true)]
    public void Radial_fill_sweeps_clockwise_from_twelve_oclock(int column, bool topRight, bool bottomRight, bool bottomLeft, bool topLeft)
    {
        var shot = run.Canvas();
        var cx = S.ColumnX[column];
        var cy = S.RadialRowY;
        var q = S.RadialSize.X / 4;
        Assert.Equal(topRight, Picture.Near(shot.AtCanvas(cx + q, cy + q), S.RadialColor));
        Assert.Equal(bottomRight, Picture.Near(shot.AtCanvas(cx + q, cy - q), S.RadialColor));
        Assert.Equal(bottomLeft, Picture.Near(shot.AtCanvas(cx - q, cy - q), S.RadialColor));
        Assert.Equal(topLeft, Picture.Near(shot.AtCanvas(cx - q, cy + q), S.RadialColor));

        // The covered area is the amount of the box.
        var size = S.RadialSize.X;
        var covered = 0;
        for (var y = cy - size / 2 + 0.5f; y < cy + size / 2; y++)
            for (var x = cx - size / 2 + 0.5f; x < cx + size / 2; x++)
                if (Picture.Near(shot.AtCanvas(x, y), S.RadialColor, 40)) covered++;
        var expected = S.Amounts[column] * size * size;
        Assert.InRange(covered, expected - size * 3, expected + size * 3);
    }

    [DesktopFact]
    public void Clip_mask_cuts_what_its_children_draw_at_its_edges()
    {
        var shot = run.Canvas();
        var c = S.TickerPosition;
        var half = S.TickerSize / 2;
        // Rows near the band's top and bottom edges, above and below the marching stars.
        foreach (var y in new[] { c.Y + half.Y - 3, c.Y - half.Y + 3 })
        {
            Assert.True(Picture.Near(shot.AtCanvas(c.X - half.X + 3, y), S.TickerColor), "band inside the window's left edge");
            Assert.True(Picture.Near(shot.AtCanvas(c.X + half.X - 3, y), S.TickerColor), "band inside the window's right edge");
            // The band goes on well past the window on both sides, but is not drawn there.
            Assert.False(Picture.Near(shot.AtCanvas(c.X - half.X - 3, y), S.TickerColor, 40), "band left of the window");
            Assert.False(Picture.Near(shot.AtCanvas(c.X + half.X + 3, y), S.TickerColor, 40), "band right of the window");
        }
        Assert.False(Picture.Near(shot.AtCanvas(c.X, c.Y + half.Y + 3), S.TickerColor, 40), "band above the window");
    }

    [DesktopFact]
    public void Half_transparent_sprite_blends_evenly_with_what_is_behind()
    {
        var shot = run.Canvas();
        var c = S.GlassPosition;
        var behind = shot.AtCanvas(c.X + S.GlassSize.X / 2 + 6, c.Y);
        var glass = shot.AtCanvas(c.X, c.Y);
        var a = S.GlassAlpha;
        var b = S.RadialColor;
        Assert.InRange(glass.Red, b.R * 255 * a + behind.Red * (1 - a) - 6, b.R * 255 * a + behind.Red * (1 - a) + 6);
        Assert.InRange(glass.Green, b.G * 255 * a + behind.Green * (1 - a) - 6, b.G * 255 * a + behind.Green * (1 - a) + 6);
        Assert.InRange(glass.Blue, b.B * 255 * a + behind.Blue * (1 - a) - 6, b.B * 255 * a + behind.Blue * (1 - a) + 6);
    }

    [DesktopFact]
    public void Title_label_is_drawn_with_its_outline()
    {
        var shot = run.Canvas();
        // Over the title's box there are white glyph pixels and dark-brown outline pixels.
        int white = 0, outline = 0;
        for (var y = S.TitlePosition.Y - 40; y < S.TitlePosition.Y + 40; y++)
            for (var x = -700f; x < 700; x += 2)
            {
                var p = shot.AtCanvas(x, y);
                if (p.Red > 245 && p.Green > 245 && p.Blue > 245) white++;
                if (Picture.Near(p, S.SlotColor, 20)) outline++;
            }
        Assert.True(white > 2000, $"{white} white pixels");
        Assert.True(outline > 2000, $"{outline} outline pixels");
    }

    [DesktopFact]
    public void Nothing_is_heard_when_nothing_is_pressed()
    {
        run.Canvas();
        var wave = new Wave(run.Dir.File("quiet.wav"));
        Assert.True(wave.Seconds > 0.3, $"only {wave.Seconds:0.00} s recorded");
        Assert.True(wave.Peak < 0.01f, $"peak {wave.Peak}");
    }
}

/// <summary>Showcase runs driven by a script or a real device, compared with the untouched run's picture.</summary>
public abstract class ShowcaseScriptTests : IDisposable
{
    private readonly ShowcaseRun baseline = ShowcaseRun.Shared;
    protected readonly DesktopProgram.TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The status label's area on the canvas screenshot (pixels).</summary>
    private static (int X0, int Y0, int X1, int Y1) StatusArea
    {
        get
        {
            var c = S.StatusPosition;
            var s = S.StatusSize;
            return ((int)(960 + c.X - s.X / 2), (int)(540 - c.Y - s.Y / 2), (int)(960 + c.X + s.X / 2), (int)(540 - c.Y + s.Y / 2));
        }
    }

    /// <summary>Runs the showcase with a script. Only runs whose sound is timed against the frames are paced at
    /// 60 frames a second; the rest go as fast as the machine can.</summary>
    protected DesktopProgram.Result Run(string name, string script, int frames, string size, params string[] extra) =>
        Run(name, script, frames, size, paced: false, extra);

    protected DesktopProgram.Result Run(string name, string script, int frames, string size, bool paced, params string[] extra)
    {
        File.WriteAllText(_dir.File(name + ".input"), script);
        var env = DesktopProgram.WaveRecording(_dir, name + ".wav");
        var result = DesktopProgram.RunInWindow(
            ["--scene", "showcase", paced ? "--fixed-step" : "--unpaced", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", size,
             "--screenshot", _dir.File(name + ".png"), "--data-dir", _dir.File("data"), "--input", _dir.File(name + ".input"), .. extra],
            env);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return result;
    }

    /// <summary>How many pixels of the status label differ from the untouched showcase's.</summary>
    protected int StatusChanged(string name)
    {
        var (x0, y0, x1, y1) = StatusArea;
        return Picture.CountDifferent(baseline.Canvas(), new Picture(_dir.File(name + ".png")), x0, y0, x1, y1);
    }
}

/// <summary>Presses, keys and window changes from a script, as fast as the machine can draw them.</summary>
public sealed class InteractionWindowTests : ShowcaseScriptTests
{
    [DesktopFact]
    public void Muted_click_still_changes_the_label_but_is_silent()
    {
        var b = S.ButtonPosition;
        Run("muted", $"frame 15 click {b.X} {b.Y}\n", 50, "1280x720", "--mute");
        Assert.True(StatusChanged("muted") > 300, "the status label did not change");
        var wave = new Wave(_dir.File("muted.wav"));
        Assert.True(wave.Peak < 0.01f, $"peak {wave.Peak} while muted");
    }

    [DesktopFact]
    public void Window_press_lands_through_the_letterbox_and_the_bars_are_black()
    {
        // At 1024 × 768 the canvas is 1024 × 576 with 96-pixel bars above and below.
        const int w = 1024, h = 768, bar = 96;
        var scale = w / 1920f;
        var b = S.ButtonPosition;
        var px = (b.X + 960) * scale;
        var py = bar + (540 - b.Y) * scale;
        Run("pressed", $"frame 10 press {px.ToString(CultureInfo.InvariantCulture)} {py.ToString(CultureInfo.InvariantCulture)}\n",
            30, $"{w}x{h}", "--screenshot-window", _dir.File("window.png"));

        Assert.True(StatusChanged("pressed") > 300, "a press on the button in window pixels did not reach it");

        var window = new Picture(_dir.File("window.png"));
        Assert.Equal((w, h), (window.Width, window.Height));
        foreach (var x in new[] { 0, 300, 512, 1023 })
        {
            Assert.True(Picture.IsBlack(window[x, 0]), $"top bar at ({x}, 0)");
            Assert.True(Picture.IsBlack(window[x, bar - 1]), $"top bar at ({x}, {bar - 1})");
            Assert.False(Picture.IsBlack(window[x, bar + 1]), $"canvas at ({x}, {bar + 1})");
            Assert.False(Picture.IsBlack(window[x, h - bar - 2]), $"canvas at ({x}, {h - bar - 2})");
            Assert.True(Picture.IsBlack(window[x, h - bar]), $"bottom bar at ({x}, {h - bar})");
            Assert.True(Picture.IsBlack(window[x, h - 1]), $"bottom bar at ({x}, {h - 1})");
        }
    }

    [DesktopFact]
    public void Without_an_audio_device_the_game_runs_silent_with_one_warning()
    {
        var conf = _dir.File("none.conf");
        File.WriteAllText(conf, "[general]\ndrivers = nosuchdriver\n");
        var b = S.ButtonPosition;
        File.WriteAllText(_dir.File("silent.input"), $"frame 5 click {b.X} {b.Y}\n");
        var result = DesktopProgram.RunInWindow(
            ["--scene", "showcase", "--unpaced", "--frames", "15", "--size", "640x360", "--data-dir", _dir.File("data"), "--input", _dir.File("silent.input")],
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "nosuchdriver" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var warnings = result.Stderr.Split('\n').Count(l => l.Contains(DesktopAudioDevice.SilentWarning, StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }

    [DesktopTheory]
    // A tall window: bars above and below. A wide one: bars left and right.
    [InlineData(800, 800, 0, 175)]
    [InlineData(1000, 400, 144, 0)]
    public void Resized_window_letterboxes_the_canvas_at_its_new_size(int w, int h, int sideBar, int topBar)
    {
        Run("resized", $"frame 5 resize {w} {h}\n", 20, "1280x720", "--screenshot-window", _dir.File("window.png"));
        var window = new Picture(_dir.File("window.png"));
        Assert.Equal((w, h), (window.Width, window.Height));
        var mid = (X: w / 2, Y: h / 2);
        if (topBar > 0)
        {
            Assert.True(Picture.IsBlack(window[mid.X, topBar - 2]) && Picture.IsBlack(window[mid.X, h - topBar + 1]), "bars above and below");
            Assert.False(Picture.IsBlack(window[mid.X, topBar + 2]) || Picture.IsBlack(window[mid.X, h - topBar - 3]), "canvas between the bars");
        }
        if (sideBar > 0)
        {
            Assert.True(Picture.IsBlack(window[sideBar - 2, mid.Y]) && Picture.IsBlack(window[w - sideBar + 1, mid.Y]), "bars left and right");
            Assert.False(Picture.IsBlack(window[sideBar + 2, 5]) || Picture.IsBlack(window[w - sideBar - 3, h - 5]), "canvas between the bars");
        }
        // The canvas screenshot does not depend on the window.
        Assert.Equal((1920, 1080), (new Picture(_dir.File("resized.png")).Width, new Picture(_dir.File("resized.png")).Height));
    }

    [DesktopFact]
    public void F11_switches_to_the_display_size_and_back()
    {
        // Under Xvfb there is no window manager to enlarge the X window itself, so this looks at the
        // back buffer: the display's size in full screen, the window's own size (fully drawn) after.
        Run("full", "frame 5 key F11\n", 15, "1280x720", "--screenshot-window", _dir.File("full.png"));
        var full = new Picture(_dir.File("full.png"));
        Assert.Equal((1920, 1080), (full.Width, full.Height));

        Run("back", "frame 5 key F11\nframe 10 key F11\n", 20, "1280x720", "--screenshot-window", _dir.File("back.png"));
        var back = new Picture(_dir.File("back.png"));
        Assert.Equal((1280, 720), (back.Width, back.Height));
        Assert.False(Picture.IsBlack(back[3, 3]) || Picture.IsBlack(back[1276, 716]) || Picture.IsBlack(back[1276, 3]), "the whole window is drawn");
    }

    [DesktopFact]
    public void A_window_twice_the_canvas_is_drawn_at_its_own_resolution()
    {
        var result = DesktopProgram.RunInWindow(
            ["--scene", "showcase", "--unpaced", "--frames", "15", "--size", "3840x2160", "--data-dir", _dir.File("data"),
             "--screenshot", _dir.File("canvas.png"), "--screenshot-window", _dir.File("big.png")],
            DesktopProgram.WaveRecording(_dir, "big.wav"), screen: "3840x2160");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var big = new Picture(_dir.File("big.png"));
        Assert.Equal((3840, 2160), (big.Width, big.Height));

        // The canvas picture blown up to the window's size, as a render target scaled up would look.
        using var canvas = SkiaSharp.SKBitmap.Decode(_dir.File("canvas.png"));
        using var upscaled = new SkiaSharp.SKBitmap(3840, 2160);
        using (var c = new SkiaSharp.SKCanvas(upscaled))
        using (var image = SkiaSharp.SKImage.FromBitmap(canvas))
            c.DrawImage(image, new SkiaSharp.SKRect(0, 0, 3840, 2160), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        File.WriteAllBytes(_dir.File("upscaled.png"), upscaled.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray());

        // Over the title, count neighbouring pixel pairs with a hard edge between them: text and
        // outlines rasterised at the window's scale have about twice as many as a blown-up picture.
        static int HardEdges(Picture p)
        {
            var n = 0;
            for (var y = 60; y < 220; y++)
                for (var x = 520; x < 3320; x += 2)
                {
                    var a = p[x, y];
                    var b = p[x + 1, y];
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 150) n++;
                }
            return n;
        }
        var sharp = HardEdges(big);
        var blurred = HardEdges(new Picture(_dir.File("upscaled.png")));
        Assert.True(sharp > blurred * 1.6, $"{sharp} hard edges drawn, {blurred} in an upscaled picture");
    }

    [DesktopTheory]
    // --level N plays level N; without it, the newest open level (level 11 was the last won, level 3 the last played).
    [InlineData("--level 7", 7)]
    [InlineData("", 12)]
    public void Level_scene_plays_the_level_asked_for_or_the_newest_open_one(string level, int expected)
    {
        var data = _dir.File("level-data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"), """{"version":1,"values":{"CurrentLevel":11,"SelectedLevel":3,"SecondsTarget":75}}""");
        var result = DesktopProgram.RunInWindow(
            ["--scene", "level", .. level.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--unpaced", "--frames", "3", "--size", "640x360",
             "--data-dir", data, "--seed", "4"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
        var values = json.RootElement.GetProperty("values");
        Assert.Equal(expected, values.GetProperty("SelectedLevel").GetInt32());
        Assert.Equal(expected * 5 + 60, values.GetProperty("SecondsTarget").GetInt32());
    }
}

/// <summary>Sound heard against the frames, and a real mouse and keyboard.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class RealTimeWindowTests : ShowcaseScriptTests
{
    [DesktopFact]
    public void Clicking_the_button_changes_the_label_and_beeps()
    {
        const int clickFrame = 20;
        var b = S.ButtonPosition;
        Run("clicked", $"frame {clickFrame} click {b.X} {b.Y}\n", 70, "1280x720", paced: true);

        Assert.True(StatusChanged("clicked") > 300, "the status label did not change");

        var wave = new Wave(_dir.File("clicked.wav"));
        var first = wave.FirstLoud(0.05f);
        Assert.True(first >= 0, $"nothing loud recorded (peak {wave.Peak})");
        // Silence until the click (20 frames at 60 a second is a third of a second in).
        Assert.True(first / (double)wave.SampleRate > 0.2, $"sound at {first / (double)wave.SampleRate:0.000} s, before the click");
        // It is the beep: a tone at its pitch, lasting about its length.
        var hz = wave.Frequency(first, wave.SampleRate / 10);
        Assert.InRange(hz, ShowcaseSounds.BeepHz * 0.95, ShowcaseSounds.BeepHz * 1.05);
        var loud = wave.Samples.Skip(first).Take((int)(wave.SampleRate * 0.5)).Count(s => MathF.Abs(s) > 0.05f);
        Assert.True(loud > wave.SampleRate * 0.05, $"only {loud} loud samples");
    }

    [DesktopFact]
    public void Music_loops_until_M_mutes_the_sound()
    {
        // Enter starts the one-second tune at frame 10; M mutes everything at frame 130 and gives the sound
        // back at frame 220. The frames are paced, never quicker than 60 a second: the tune has played at
        // least 2 s when muted, and stays quiet at least 1.5 s. A busy machine only makes both longer.
        var result = Run("music", "frame 10 key Enter\nframe 130 key M\nframe 220 key M\n", 280, "640x360", paced: true);
        var wave = new Wave(_dir.File("music.wav"));
        var first = wave.FirstLoud(0.05f);
        Assert.True(first >= 0, $"no music recorded (peak {wave.Peak}); {result.Stderr}");
        var rate = wave.SampleRate;
        // Still playing after the tune's first second: it loops.
        var looped = wave.Samples.Skip(first + (int)(1.05 * rate)).Take((int)(0.3 * rate)).DefaultIfEmpty(0).Max(MathF.Abs);
        Assert.True(looped > 0.1f, "the tune did not loop");
        // Its first note is the tune's.
        Assert.InRange(wave.Frequency(first + rate / 50, rate / 8), ShowcaseSounds.TuneNotes[0] * 0.95, ShowcaseSounds.TuneNotes[0] * 1.05);
        // The first quiet moment is M's: after the loop, silent for (nearly) all the frames it was muted,
        // and the tune is heard again after it.
        var quiet = wave.FirstQuiet(first, 0.01f);
        Assert.True(quiet is not null, "M did not mute the sound");
        var (start, length, soundAfter) = quiet.Value;
        Assert.True(start - first > 1.35 * rate, $"quiet {(start - first) / (double)rate:0.00} s after the music started, before M");
        Assert.True(length > 1.2 * rate, $"quiet for only {length / (double)rate:0.00} s: M did not mute it");
        Assert.True(soundAfter, "the second M did not give the sound back");
        // Nobody pressed the button here: its label is as in the untouched run (the control for the press tests).
        Assert.True(StatusChanged("music") < 50, "the status label changed without a press");
    }

    [MouseFact]
    public void A_quick_real_mouse_click_on_the_button_reaches_it()
    {
        Assert.True(DesktopProgram.Xdotool is not null, "xdotool is not installed (apt-get install xdotool)");
        // 1024 × 768 window (scale 1024/1920, bars of 96 pixels above and below). xdotool's click is
        // down and up within a few milliseconds; made while the program is held, both reach the same
        // frame: the press must not be lost.
        var scale = 1024 / 1920f;
        var px = (int)MathF.Round((S.ButtonPosition.X + 960) * scale);
        var py = (int)MathF.Round(96 + (540 - S.ButtonPosition.Y) * scale);
        var script = DesktopProgram.HeldWindowScript(
            $"--scene showcase --fixed-step --frames 300 --size 1024x768 --screenshot '{_dir.File("mouse.png")}' --data-dir '{_dir.File("data")}'",
            $"xdotool mousemove --window \"$wid\" {px} {py} click 1");
        var result = DesktopProgram.RunShellInWindow(script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(StatusChanged("mouse") > 300, "the click did not change the status label");
    }

    [MouseFact]
    public void Closing_the_program_without_frames_still_saves_its_screenshots()
    {
        var dll = DesktopProgram.Dll;
        var shot = _dir.File("closed.png");
        var windowShot = _dir.File("closed-window.png");
        var script = $$"""
            dotnet '{{dll}}' --scene showcase --size 800x450 --screenshot '{{shot}}' --screenshot-window '{{windowShot}}' --data-dir '{{_dir.File("data")}}' &
            pid=$!
            xdotool search --sync --onlyvisible --name 'Counter Rush' > /dev/null
            sleep 1
            kill -TERM $pid
            wait $pid
            """;
        var result = DesktopProgram.RunShellInWindow(script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Equal((1920, 1080), (new Picture(shot).Width, new Picture(shot).Height));
        var window = new Picture(windowShot);
        Assert.Equal((800, 450), (window.Width, window.Height));
        Assert.False(Picture.IsBlack(window[400, 225]));
    }

    [MouseFact]
    public void Quick_real_key_taps_reach_the_game()
    {
        // Return starts the showcase's music, M mutes it and gives it back: typed by xdotool, each down
        // and up at once, seconds apart. The program runs until the script closes it.
        var dll = DesktopProgram.Dll;
        var env = DesktopProgram.WaveRecording(_dir, "keys.wav");
        var script = $$"""
            export ALSOFT_CONF='{{env["ALSOFT_CONF"]}}' ALSOFT_DRIVERS=wave
            dotnet '{{dll}}' --scene showcase --fixed-step --size 640x360 --data-dir '{{_dir.File("data")}}' &
            pid=$!
            wid=$(xdotool search --sync --onlyvisible --name 'Counter Rush' | head -n 1)
            xdotool key --window "$wid" Return
            sleep 2
            xdotool key --window "$wid" m
            sleep 2
            xdotool key --window "$wid" m
            sleep 2
            kill -TERM $pid
            wait $pid
            """;
        var result = DesktopProgram.RunShellInWindow(script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var wave = new Wave(_dir.File("keys.wav"));
        var first = wave.FirstLoud(0.05f);
        Assert.True(first >= 0, "Return did not start the music");
        var rate = wave.SampleRate;
        var playing = wave.Samples.Skip(first + rate / 2).Take(rate / 2).Max(MathF.Abs);
        Assert.True(playing > 0.1f, $"music faded early (peak {playing})");
        // Quiet from the first M (two seconds after Return) to the second: the first tap reached the game,
        // and the sound coming back shows the second did.
        var quiet = wave.FirstQuiet(first, 0.01f);
        Assert.True(quiet is not null, "M did not mute");
        var (_, length, soundAfter) = quiet.Value;
        Assert.True(length > rate, $"quiet for only {length / (double)rate:0.00} s: M did not mute it");
        Assert.True(soundAfter, "the second M did not give the sound back");
    }

    [MouseFact]
    public void Resizing_the_real_window_follows_it_with_letterboxing()
    {
        var shot = _dir.File("dragged.png");
        var script = DesktopProgram.HeldWindowScript(
            $"--scene showcase --fixed-step --frames 300 --size 1280x720 --screenshot-window '{shot}' --data-dir '{_dir.File("data")}'",
            """xdotool windowsize "$wid" 700 700""");
        var result = DesktopProgram.RunShellInWindow(script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var window = new Picture(shot);
        Assert.Equal((700, 700), (window.Width, window.Height));
        // 700 wide: the canvas is 700 × 393.75, centred, with bars of about 153 pixels above and below.
        Assert.True(Picture.IsBlack(window[350, 150]) && Picture.IsBlack(window[350, 550]), "bars above and below");
        Assert.False(Picture.IsBlack(window[350, 158]) || Picture.IsBlack(window[5, 350]) || Picture.IsBlack(window[694, 540]), "canvas between the bars");
    }
}
