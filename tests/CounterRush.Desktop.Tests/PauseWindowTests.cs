using System.Globalization;
using CounterRush.Content.Scenes.Level;
using CounterRush.Content.Scenes.Start;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The pause, the full-screen keys and the effects volume in the real window: keys typed with
/// xdotool, the focus moved to another X client, sound recorded through OpenAL's wave output.
/// </summary>
public sealed class PauseWindowTests : IDisposable
{
    private readonly DesktopProgram.TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Green pixels of the pause card's Resume button (left of its play icon).</summary>
    private static int ResumeGreen(Picture shot)
    {
        var at = PanelsArea.PauseResumeOffset;
        var n = 0;
        for (var y = (int)at.Y - 20; y < at.Y + 20; y++)
            for (var x = (int)at.X - 140; x < at.X - 50; x++)
            {
                var p = shot.AtCanvas(x, y);
                if (p.Green > p.Red + 40 && p.Green > p.Blue + 40) n++;
            }
        return n;
    }

    /// <summary>Starts level 1 in a window, runs the shell lines against it before its next frame, and
    /// waits for the game to end (then runs the lines after).</summary>
    private DesktopProgram.Result Level(string name, string actions, string after = "", int frames = 240)
    {
        var args = $"--scene level --level 1 --seed 4 --fixed-step --frames {frames} --size 960x540 --mute --screenshot '{_dir.File(name + ".png")}' "
                   + $"--screenshot-window '{_dir.File(name + "-window.png")}' --data-dir '{_dir.File("data-" + name)}'";
        var result = DesktopProgram.RunShellInWindow(DesktopProgram.HeldWindowScript(args, actions, after));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return result;
    }

    [MouseFact]
    public void Escape_and_p_pause_the_level_and_show_the_card()
    {
        Level("untouched", "");
        Level("escape", """xdotool key --window "$wid" Escape""");
        Level("p", """xdotool key --window "$wid" p""");
        Assert.True(ResumeGreen(new Picture(_dir.File("untouched.png"))) < 50, "a green button where none should be");
        Assert.True(ResumeGreen(new Picture(_dir.File("escape.png"))) > 1000, "Escape showed no pause card");
        Assert.True(ResumeGreen(new Picture(_dir.File("p.png"))) > 1000, "P showed no pause card");
    }

    [MouseFact]
    public void Another_window_taking_the_focus_pauses_the_level_unless_the_option_is_off()
    {
        // The other window keeps the focus until the game has ended: the window system reports a loss
        // of focus only once it has lasted a moment, which a busy game may not reach before it returns.
        var focusAway = """
            xdotool windowfocus --sync "$wid"
            xmessage -geometry 200x80+10+10 away &
            msg=$!
            other=$(xdotool search --sync --onlyvisible --name '^xmessage$' | head -n 1)
            xdotool windowfocus --sync "$other"
            """;
        const string closeOther = "kill $msg";
        Level("focus", focusAway, closeOther);
        Directory.CreateDirectory(_dir.File("data-kept"));
        File.WriteAllText(Path.Combine(_dir.File("data-kept"), "settings.json"), """{"version":1,"values":{"pauseOnFocusLoss":0}}""");
        Level("kept", focusAway, closeOther);
        Assert.True(ResumeGreen(new Picture(_dir.File("focus.png"))) > 1000, "losing the focus did not pause");
        Assert.True(ResumeGreen(new Picture(_dir.File("kept.png"))) < 50, "paused although the option is off");
    }

    [MouseFact]
    public void Alt_enter_toggles_full_screen_and_the_choice_is_kept()
    {
        Level("alt", """xdotool key --window "$wid" alt+Return""");
        var window = new Picture(_dir.File("alt-window.png"));
        Assert.Equal((1920, 1080), (window.Width, window.Height));
        // Enter with Alt presses nothing: no pause card, no button.
        Assert.True(ResumeGreen(new Picture(_dir.File("alt.png"))) < 50);
        var settings = File.ReadAllText(Path.Combine(_dir.File("data-alt"), "settings.json"));
        Assert.Contains("\"fullscreen\": 1", settings, StringComparison.Ordinal);
    }

    /// <summary>The start scene with music off and the effects at a volume; the gear's click is recorded.</summary>
    private Wave ClickAt(int effectsVolume)
    {
        var name = "volume" + effectsVolume.ToString(CultureInfo.InvariantCulture);
        var data = _dir.File("data-" + name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"version\":1,\"values\":{\"musicVolume\":0,\"effectsVolume\":" + effectsVolume.ToString(CultureInfo.InvariantCulture) + "}}");
        var gear = StartScene.OptionsPosition;
        File.WriteAllText(_dir.File(name + ".input"), string.Create(CultureInfo.InvariantCulture, $"frame 30 click {gear.X} {gear.Y}\n"));
        var result = DesktopProgram.RunInWindow(
            ["--scene", "start", "--fixed-step", "--frames", "70", "--size", "640x360", "--data-dir", data, "--input", _dir.File(name + ".input")],
            DesktopProgram.WaveRecording(_dir, name + ".wav"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Wave(_dir.File(name + ".wav"));
    }

    [DesktopFact]
    public void Effects_at_volume_30_are_heard_quieter_than_at_100()
    {
        var full = ClickAt(100).Peak;
        var low = ClickAt(30).Peak;
        Assert.True(full > 0.05f, $"the click was not heard at volume 100 (peak {full})");
        Assert.True(low > 0.005f, $"the click was not heard at volume 30 (peak {low})");
        Assert.InRange(low / full, 0.15f, 0.5f);
    }
}
