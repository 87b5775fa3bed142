using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CounterRush.Content.Scenes.Home;
using CounterRush.Content.Scenes.Start;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The way into a level in the real window: the start scene's enter button, the rewarded video on the
/// home scene, level 1's button and its panel's start button; then a second run on the same data folder.
/// </summary>
public sealed class HomeWindowTests
{
    private static string At(int frame, Vector2 point) =>
        string.Create(CultureInfo.InvariantCulture, $"frame {frame} click {point.X} {point.Y}\n");

    /// <summary>Where level 1's button stands when the home scene opens on a fresh store.</summary>
    private static Vector2 LevelOneButton => LevelRoad.LevelButtonPosition(1);

    private static Dictionary<string, int> Stored(string dataDir)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "progress.json")));
        return json.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>How far right the coin balance's light text reaches on its plate (canvas units from the plate's left).</summary>
    private static int CoinTextExtent(Picture shot)
    {
        var plate = HomeHud.CoinPlatePosition;
        var extent = 0;
        for (var x = 0; x < 240; x++)
            for (var y = -25; y <= 25; y++)
            {
                var p = shot.AtCanvas(plate.X - 90 + x, plate.Y + y);
                if (p.Red > 225 && p.Green > 210 && p.Blue > 170) extent = Math.Max(extent, x);
            }
        return extent;
    }

    [DesktopFact]
    public void From_the_start_scene_to_level_1_and_back_with_the_coins_kept()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        var script = dir.File("input.txt");
        File.WriteAllText(script,
            At(10, StartScene.EnterPosition) +   // into the home scene
            At(30, HomeHud.RewardPosition) +   // watch the five-second video to its end
            At(360, LevelOneButton) +            // level 1's panel
            At(380, LevelPanel.PanelStartOffset)); // start it

        var run = DesktopProgram.RunInWindow(
            ["--unpaced", "--frames", "440", "--data-dir", data, "--input", script, "--screenshot", dir.File("level.png"), "--mute"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var log = run.Stdout + run.Stderr;
        Assert.Contains("[info] Advert request: HomePage", log);
        Assert.Contains("[info] Rewarded video request: WatchVideoADVideo", log);
        // The level's coin counter starts at 0 of level 1's target of 20: the level scene is running.
        Assert.Contains("[info] 0   20", log);
        var stored = Stored(data);
        Assert.Equal(500, stored["coins"]);
        Assert.Equal(1, stored["SelectedLevel"]);
        Assert.Equal(65, stored["SecondsTarget"]);

        var again = DesktopProgram.RunInWindow(
            ["--scene", "home", "--unpaced", "--frames", "20", "--data-dir", data, "--screenshot", dir.File("again.png"), "--mute"]);
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.Stderr}");
        var fresh = DesktopProgram.RunInWindow(
            ["--scene", "home", "--unpaced", "--frames", "20", "--data-dir", dir.File("fresh"), "--screenshot", dir.File("fresh.png"), "--mute"]);
        Assert.True(fresh.ExitCode == 0, $"exit {fresh.ExitCode}: {fresh.Stderr}");

        // "500" reaches about three digits further along the plate than "0".
        var kept = CoinTextExtent(new Picture(dir.File("again.png")));
        var none = CoinTextExtent(new Picture(dir.File("fresh.png")));
        Assert.True(none > 10, $"the fresh balance shows a digit ({none})");
        Assert.True(kept > none + 40, $"the kept balance is wider: {kept} against {none}");
    }
}
