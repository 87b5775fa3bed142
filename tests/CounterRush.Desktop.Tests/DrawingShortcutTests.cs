using System.Globalization;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The renderer's shortcuts (opaque cores drawn without blending; textures kept blue-first, so the
/// software renderer draws rectangles with its quick code, and filtered batches kept off that code;
/// white pictures drawn with the plain effect)
/// must not change what a player sees: the same frame drawn with them and without them
/// (COUNTERRUSH_PLAIN_DRAWING=1) differs by at most one level of 255 anywhere. The quick run must
/// really have had blue-first textures made on the loader thread and the plain effect, or the
/// comparison would prove nothing.
/// </summary>
public sealed class DrawingShortcutTests
{
    public static TheoryData<string, string, string[]> Frames => new()
    {
        // name, window size, the scene and frames
        { "level 60", "1920x1080", ["--scene", "level", "--level", "60", "--frames", "240"] },
        { "level 60, scaled down", "1280x720", ["--scene", "level", "--level", "60", "--frames", "240"] },
        { "level 1 with its tip card", "1600x900", ["--scene", "level", "--level", "1", "--frames", "90"] },
        { "home", "1920x1080", ["--scene", "home", "--frames", "60"] },
        { "showcase", "1920x1080", ["--scene", "showcase", "--frames", "30"] },
    };

    [DesktopTheory]
    [MemberData(nameof(Frames))]
    public void A_frame_looks_the_same_with_and_without_the_shortcuts(string name, string size, string[] scene)
    {
        _ = name;
        using var dir = new DesktopProgram.TempDir();
        Picture Shot(string file, bool plain)
        {
            string[] args = [.. scene, "--windowed", "--size", size, "--fixed-step", "--unpaced", "--seed", "7", "--mute",
                "--data-dir", dir.File("data-" + file), "--screenshot-window", dir.File(file)];
            var env = new Dictionary<string, string> { ["COUNTERRUSH_PLAIN_DRAWING"] = plain ? "1" : "0" };
            var result = DesktopProgram.RunInWindow(args, env);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
            // The quick run's textures are made by the loader thread, so the frames also show that its
            // pages hold the same pixels as those made the framework's way.
            Assert.Matches(plain ? "textures: red-first, made on the drawing thread; white pictures drawn by the basic effect"
                : "textures: blue-first, [1-9][0-9]* made on the loader thread; white pictures drawn plain", result.Stdout);
            return new Picture(dir.File(file));
        }
        var plain = Shot("plain.png", plain: true);
        var quick = Shot("quick.png", plain: false);
        Assert.Equal((plain.Width, plain.Height), (quick.Width, quick.Height));
        var differ = Picture.CountDifferent(plain, quick, 0, 0, plain.Width, plain.Height, tolerance: 1);
        Assert.True(differ == 0, string.Create(CultureInfo.InvariantCulture, $"{differ} pixels differ by more than one level"));
    }
}
