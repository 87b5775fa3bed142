using System.Globalization;
using System.Numerics;
using CounterRush.Content.Scenes.Level;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Level 1 in the real window. With seed 4 an early customer wants coffee and reaches the counter
/// in time for the script (the schedule has random numbers of its own, so the kitchen's idle
/// animations do not move it); the script taps the coffee station and then the first cup a few
/// times (an earlier customer may take a cup first), and the customer pays with a coin that then
/// lies on the counter. A second run without input is the control.
/// </summary>
public sealed class LevelWindowTests
{
    private const int Seed = 4;
    private const int Frames = 360;

    // Centres of the coffee station and of the first cup place (canvas units, y up), from the scene's layout.
    private static readonly string Machine = Point(CoffeeArea.MachineCentre);
    private static readonly string FirstCup = Point(CoffeeArea.CupCentre(0));

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    private static DesktopProgram.Result Run(DesktopProgram.TempDir dir, string shot, string? script)
    {
        List<string> args =
        [
            "--scene", "level", "--level", "1", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--unpaced",
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", dir.File(shot),
            "--data-dir", dir.File("data-" + shot), "--mute",
        ];
        if (script != null)
        {
            File.WriteAllText(dir.File(shot + ".input"), script);
            args.AddRange(["--input", dir.File(shot + ".input")]);
        }
        return DesktopProgram.RunInWindow(args);
    }

    /// <summary>Gold coin pixels on the counter top (y 36 to 70 in canvas units, where the counter hides the
    /// customers standing behind it), the whole width.</summary>
    private static int GoldOnCounter(Picture shot)
    {
        var n = 0;
        for (var y = 36; y < 70; y++)
            for (var x = -940; x < 940; x++)
            {
                var p = shot.AtCanvas(x, y);
                if (p.Red > 220 && p.Green is > 150 and < 235 && p.Blue < 110 && p.Red - p.Blue > 130) n++;
            }
        return n;
    }

    [DesktopFact]
    public void Serving_a_coffee_customer_leaves_coins_on_the_counter()
    {
        using var dir = new DesktopProgram.TempDir();
        var script = string.Join('\n',
            $"frame 180 click {Machine}", $"frame 200 click {FirstCup}",
            $"frame 240 click {Machine}", $"frame 260 click {FirstCup}",
            $"frame 300 click {Machine}", $"frame 320 click {FirstCup}");

        var served = Run(dir, "served.png", script);
        Assert.True(served.ExitCode == 0, $"exit {served.ExitCode}: {served.Stderr}");
        var control = Run(dir, "control.png", null);
        Assert.True(control.ExitCode == 0, $"exit {control.ExitCode}: {control.Stderr}");

        var withCoins = GoldOnCounter(new Picture(dir.File("served.png")));
        var without = GoldOnCounter(new Picture(dir.File("control.png")));
        Assert.True(without < 20, $"{without} gold pixels on the counter without serving");
        Assert.True(withCoins > 200, $"only {withCoins} gold pixels on the counter after serving (control {without})");
    }
}
