using CounterRush.Desktop.Hosting;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Starting where the game cannot show itself: one line a player can act on (on the terminal and in the
/// log file), exit code 1, and the details in the log file only.
/// </summary>
public sealed class StartupFailureTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null,
    };

    private static void AssertOneLine(DesktopProgram.Result result, string dataDir, string expected, bool detailsInLog)
    {
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Stderr}");
        var ours = result.Stderr.Split('\n').Where(l => l.StartsWith("CounterRush:", StringComparison.Ordinal)).ToList();
        Assert.True(ours.Count == 1, result.Stderr);
        Assert.StartsWith($"CounterRush: {expected}", ours[0]);
        Assert.DoesNotContain("   at ", result.Stderr);
        Assert.DoesNotContain("Unhandled exception", result.Stderr);
        var log = File.ReadAllText(Path.Combine(dataDir, LogFile.FileName));
        Assert.Contains($"[error] {expected}", log);
        Assert.Equal(detailsInLog, log.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_it_says_so_instead_of_running_unseen()
    {
        using var dir = new DesktopProgram.TempDir();
        var result = DesktopProgram.RunWithEnvironment(["--frames", "5", "--data-dir", dir.Path], NoDisplay);
        AssertOneLine(result, dir.Path, Startup.NoDisplay, detailsInLog: false);
    }

    [DesktopFact]
    public void A_display_that_does_not_answer_is_no_display()
    {
        using var dir = new DesktopProgram.TempDir();
        var env = new Dictionary<string, string?>(NoDisplay) { ["DISPLAY"] = ":8765" };
        var result = DesktopProgram.RunWithEnvironment(["--frames", "5", "--data-dir", dir.Path], env);
        AssertOneLine(result, dir.Path, Startup.NoDisplay, detailsInLog: false);
    }

    public static TheoryData<string, string, string, bool> WindowFailures => new()
    {
        // An X server without OpenGL (as with a broken driver or a bare virtual machine).
        { "-extension GLX", "", "OpenGL could not be started: ", true },
        // The window system refuses the window.
        { "", "nosuch", "the window could not be created: ", false },
    };

    [DesktopTheory]
    [MemberData(nameof(WindowFailures))]
    public void A_window_or_OpenGL_that_cannot_start_is_one_line(string serverOptions, string videoDriver, string expected, bool detailsInLog)
    {
        using var dir = new DesktopProgram.TempDir();
        var env = videoDriver.Length > 0 ? new Dictionary<string, string> { ["SDL_VIDEODRIVER"] = videoDriver } : null;
        var result = DesktopProgram.RunInWindow(["--frames", "5", "--mute", "--data-dir", dir.Path], env, "1280x720", serverOptions);
        AssertOneLine(result, dir.Path, expected, detailsInLog);
    }

    [Fact]
    public void The_log_of_the_run_before_is_kept_and_older_ones_dropped()
    {
        using var dir = new DesktopProgram.TempDir();
        File.WriteAllText(dir.File(LogFile.FileName), "the last run\n");
        File.WriteAllText(dir.File(LogFile.PreviousFileName), "the run before that\n");
        DesktopProgram.RunWithEnvironment(["--data-dir", dir.Path], NoDisplay);

        Assert.Equal("the last run\n", File.ReadAllText(dir.File(LogFile.PreviousFileName)));
        var log = File.ReadAllLines(dir.File(LogFile.FileName));
        Assert.StartsWith("Counter Rush ", log[0]);
        Assert.Contains($"[error] {Startup.NoDisplay}", log);
    }

    [DesktopFact]
    public void The_sound_library_keeps_its_own_lines_off_the_terminal()
    {
        using var dir = new DesktopProgram.TempDir();
        // The usual drivers, the system's sound library first (on a machine without a sound card it finds none).
        var result = DesktopProgram.RunInWindow(["--unpaced", "--frames", "3", "--data-dir", dir.Path],
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "alsa", ["ALSOFT_CONF"] = "/dev/null" }, "640x360");
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.DoesNotContain("ALSA lib", result.Stderr);
        // Without a device: our one warning, and the library's lines are in the log file.
        var warnings = result.Stderr.Split('\n').Count(l => l.Contains(Audio.DesktopAudioDevice.SilentWarning, StringComparison.Ordinal));
        Assert.True(warnings <= 1, result.Stderr);
        if (warnings == 1) Assert.Contains("ALSA: ", File.ReadAllText(dir.File(LogFile.FileName)));
    }
}
