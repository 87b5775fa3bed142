using System.Globalization;
using CounterRush.Desktop.Graphics;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Texture storage made on the loader thread (a second context sharing the window's) and made on
/// the drawing thread must give the same frame; when the driver refuses the shared context, the
/// game says so once and draws as before.
/// </summary>
public sealed class TextureLoaderTests
{
    [DesktopFact]
    public void A_refused_loader_draws_the_same_frame_on_the_drawing_thread()
    {
        using var dir = new DesktopProgram.TempDir();
        (Picture Shot, string Stdout) Run(string file, bool refuse)
        {
            string[] args = ["--scene", "level", "--level", "60", "--frames", "120", "--windowed", "--size", "1280x720", "--fixed-step",
                "--unpaced", "--seed", "7", "--mute", "--data-dir", dir.File("data-" + file), "--screenshot-window", dir.File(file)];
            var env = refuse ? new Dictionary<string, string> { [TextureLoader.RefuseVariable] = "1" } : null;
            var result = DesktopProgram.RunInWindow(args, env);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            // Log lines go to the error stream, the screenshot lines to the output.
            return (new Picture(dir.File(file)), result.Stdout + result.Stderr);
        }
        var loaded = Run("loader.png", refuse: false);
        var refused = Run("refused.png", refuse: true);

        Assert.Matches("textures: blue-first, [1-9][0-9]* made on the loader thread", loaded.Stdout);
        Assert.DoesNotContain("textures are made on the drawing thread", loaded.Stdout, StringComparison.Ordinal);
        Assert.Contains("textures are made on the drawing thread: the driver refused a shared context", refused.Stdout, StringComparison.Ordinal);
        Assert.Contains("textures: blue-first, made on the drawing thread", refused.Stdout, StringComparison.Ordinal);
        Assert.Equal((loaded.Shot.Width, loaded.Shot.Height), (refused.Shot.Width, refused.Shot.Height));
        var differ = Picture.CountDifferent(loaded.Shot, refused.Shot, 0, 0, loaded.Shot.Width, loaded.Shot.Height, tolerance: 0);
        Assert.True(differ == 0, string.Create(CultureInfo.InvariantCulture, $"{differ} pixels differ"));
    }
}
