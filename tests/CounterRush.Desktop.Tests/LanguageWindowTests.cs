using CounterRush.Content.Scenes.Home;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The real program's language: the system's by default, --lang over it. Told apart on level 1's
/// title plate ("Level 1" or "第1关", the latter read from the satellite assembly next to the
/// program), against runs with --lang en and --lang zh under the same system language (the system's
/// language also picks the fonts).
/// </summary>
public sealed class LanguageWindowTests
{
    private static Picture Home(DesktopProgram.TempDir dir, string locale, string? option)
    {
        var name = option ?? "system";
        List<string> args = ["--scene", "home", "--unpaced", "--frames", "10", "--data-dir", dir.File("data-" + name),
            "--screenshot", dir.File(name + ".png"), "--mute"];
        if (option is not null) args.AddRange(["--lang", option]);
        var run = DesktopProgram.RunInWindow(args, new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return new Picture(dir.File(name + ".png"));
    }

    /// <summary>Pixels that differ on the face of level 1's title plate.</summary>
    private static int PlateDifference(Picture a, Picture b)
    {
        var c = LevelRoad.LevelButtonPosition(1) - LevelRoad.LevelTokenOffset + LevelRoad.LevelPlateOffset;
        var (x, y) = ((int)c.X + 960, 540 - (int)c.Y);
        return Picture.CountDifferent(a, b, x - 66, y - 14, x + 66, y + 10);
    }

    [DesktopTheory]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("zh_CN.UTF-8", true)]
    public void The_level_map_speaks_the_system_s_language_unless_told(string locale, bool chinese)
    {
        using var dir = new DesktopProgram.TempDir();
        var english = Home(dir, locale, "en");
        var han = Home(dir, locale, "zh");
        var system = Home(dir, locale, null);
        Assert.True(PlateDifference(english, han) > 300, "the two languages' titles look different");
        Assert.True(PlateDifference(system, chinese ? han : english) < 20, "the default is the system's language");
    }
}
