using System.Globalization;
using System.Text.Json;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// A new player's first try at level 1, in the real window: docs/tutorial-input.txt holds the clicks
/// of a player who does what the tutorial's card says (recorded headless by the game's tests with
/// the same seed), and the run ends in a won level with its stars stored.
/// </summary>
public sealed class TutorialWindowTests
{
    private const int Seed = 5;

    private static string Script
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CounterRush.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "docs", "tutorial-input.txt");
        }
    }

    [DesktopFact]
    public void The_scripted_first_try_wins_level_1()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        var last = File.ReadLines(Script).Where(l => l.StartsWith("frame ", StringComparison.Ordinal))
            .Max(l => int.Parse(l.Split(' ')[1], CultureInfo.InvariantCulture));
        // The last click comes after the tutorial, when the level's 65 seconds run; then the finish card.
        var frames = last + (65 + 6) * 60;

        var run = DesktopProgram.RunInWindow(
        [
            "--scene", "level", "--level", "1", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--unpaced",
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", Script, "--data-dir", data,
            "--screenshot", dir.File("won.png"), "--mute",
            // A small window: the run is long (the tutorial, then the level's whole time).
            "--size", "640x360",
        ],
        // Over 6,000 frames, drawn as fast as the machine can: some minutes when every core is busy.
        bound: TimeSpan.FromMinutes(30));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = run.Stdout + run.Stderr;
        Assert.DoesNotContain("[info] 失败", log);
        Assert.Contains("[info] 已解锁关卡：Level1 设置星星数量: ", log);

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "progress.json")));
        var values = json.RootElement.GetProperty("values");
        Assert.InRange(values.GetProperty("Level1").GetInt32(), 1, 3);
        Assert.Equal(1, values.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(1, values.GetProperty("TutorialDone").GetInt32());
    }
}
