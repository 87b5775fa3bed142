using System.Globalization;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Desktop.Tests;

/// <summary>--autoplay in the real window, fixed-step: the kitchen player's level, and a real click taking it over.</summary>
public sealed class DemoWindowTests
{
    /// <summary>A player's saves: level 1 open with its tutorial still due, some coins.</summary>
    private static byte[] SaveAPlayer(string data)
    {
        Directory.CreateDirectory(data);
        var store = new FileKeyValueStore(data);
        store.SetInt(SavedProgress.Coins, 40);
        store.SetInt(SavedProgress.SelectedLevel, 1);
        store.SetInt(SavedProgress.SecondsTarget, 65);
        store.Flush();
        return File.ReadAllBytes(Path.Combine(data, FileKeyValueStore.FileName));
    }

    /// <summary>Level 1's 65 seconds, then the finish card's stars.</summary>
    private const int LevelFrames = (65 + 8) * 60;

    [DesktopFact]
    public void Autoplay_wins_level_1_and_leaves_the_save_file_as_it_was()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        var saved = SaveAPlayer(data);

        var run = DesktopProgram.RunInWindow(
        [
            "--autoplay", "--level", "1", "--seed", "5", "--unpaced", "--frames", LevelFrames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--mute", "--size", "640x360",
        ]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = run.Stdout + run.Stderr;
        Assert.DoesNotContain("[info] 失败", log);
        Assert.Contains("[info] 已解锁关卡：Level1 设置星星数量: ", log);
        Assert.DoesNotContain("took the level over", log);

        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, FileKeyValueStore.FileName)));
        Assert.False(File.Exists(Path.Combine(data, FileKeyValueStore.FileName + ".bak")), "a save replaced the file");
    }

    [DesktopFact]
    public void A_real_click_takes_the_level_over_and_the_demo_stops_playing()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        var saved = SaveAPlayer(data);
        // A click on the sky, three seconds in: it presses nothing, and from then on nobody serves.
        var script = dir.File("click.txt");
        File.WriteAllText(script, "frame 180 click 0 400\n");

        var run = DesktopProgram.RunInWindow(
        [
            "--autoplay", "--level", "1", "--seed", "5", "--unpaced", "--frames", LevelFrames.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--data-dir", data, "--mute", "--size", "640x360", "--screenshot", dir.File("end.png"),
        ]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = run.Stdout + run.Stderr;
        Assert.Contains("[info] demo: the player took the level over; it is not saved", log);
        // The level went on to its end, unplayed: the same seed that the demo wins is lost.
        Assert.Contains("[info] 失败", log);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, FileKeyValueStore.FileName)));
    }

    [DesktopFact]
    public void The_start_screen_plays_its_demo_after_a_minute_and_a_key_brings_the_start_screen_back()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        var saved = SaveAPlayer(data);
        // Enter, five seconds into the demo (the start screen itself would take it for Play).
        var script = dir.File("enter.txt");
        File.WriteAllText(script, "frame 3900 key Enter\n");

        var run = DesktopProgram.RunInWindow(
        [
            "--seed", "5", "--unpaced", "--frames", "3960", "--input", script, "--data-dir", data, "--mute", "--size", "640x360",
            "--screenshot", dir.File("end.png"),
        ]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = run.Stdout + run.Stderr;
        var started = log.IndexOf("[info] demo: the start screen plays a level", StringComparison.Ordinal);
        var back = log.IndexOf("[info] demo: the player is back, to the start screen", StringComparison.Ordinal);
        Assert.True(started >= 0 && back > started, log);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, FileKeyValueStore.FileName)));

        // The last frame is the start screen again: its title, not the home map nor the level.
        var end = new Picture(dir.File("end.png"));
        var start = DesktopProgram.RunInWindow(
            ["--seed", "5", "--unpaced", "--frames", "60", "--data-dir", dir.File("fresh"), "--mute", "--size", "640x360",
             "--screenshot", dir.File("start.png")]);
        Assert.True(start.ExitCode == 0, start.Stderr);
        Assert.True(Picture.CountDifferent(end, new Picture(dir.File("start.png")), 0, 0, end.Width, end.Height) < end.Width * end.Height / 20,
            "the last frame is not the start screen");
    }
}
