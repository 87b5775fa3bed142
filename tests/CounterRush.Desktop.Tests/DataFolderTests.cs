/*
 * Tests the lock on a data folder and what the program does with the progress file inside it. Each
 * test prepares a folder under a TempDir, starts the real program on it through DesktopProgram,
 * then judges the exit code, the output and what is left on disk. The lock decides the path: while
 * a test holds it the program must refuse to run, and once it is released the program reads,
 * corrects and saves the progress.
 */
using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>One copy of the game per data folder.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_exits_1_and_touches_nothing()
    {
        using var dir = new DesktopProgram.TempDir();
        // File only joins a path. TryAcquire has to create the folder, since the write below
        // relies on it being there.
        var data = dir.File("data");
        // This test holds the folder the way a running game does.
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            var progress = Path.Combine(data, FileKeyValueStore.FileName);
            File.WriteAllText(progress, "{\"version\":1,\"values\":{\"coins\":77,\"CurrentLevel\":2147483647}}");
            // Taken once the lock is held and the progress written, so both snapshots list the
            // same files. The write times reveal even a rewrite with identical text.
            var before = Snapshot(data);

            var result = DesktopProgram.RunHeadless("--scene", "home", "--frames", "5", "--data-dir", data);
            Assert.Equal(1, result.ExitCode);
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(data, line);
            Assert.Equal("", result.Stdout.Trim());
            Assert.Equal(before, Snapshot(data));
        }
    }

    [DesktopFact]
    public void With_the_folder_free_again_the_game_runs_and_mends_what_it_reads()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(data, out var held, out _));
        // The lock must be released before the program starts, or it would exit with 1 as in the
        // test above.
        held!.Dispose();
        // CurrentLevel is the largest int, far past the last level: the run names the key on
        // stderr and saves HighestLevel instead, while the 77 coins stay.
        File.WriteAllText(Path.Combine(data, FileKeyValueStore.FileName), "{\"version\":1,\"values\":{\"coins\":77,\"CurrentLevel\":2147483647}}");

        var result = DesktopProgram.RunInWindow(["--scene", "home", "--fixed-step", "--frames", "5", "--data-dir", data, "--mute"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("\"CurrentLevel\"", result.Stderr);
        var saved = File.ReadAllText(Path.Combine(data, FileKeyValueStore.FileName));
        Assert.Contains($"\"CurrentLevel\": {Game.Frame.SavedProgress.HighestLevel}", saved);
        Assert.Contains("\"coins\": 77", saved);
    }

    [DesktopFact]
    public void A_player_whose_progress_was_damaged_sees_it_on_the_home_screen_and_the_log_says_it_once()
    {
        using var dir = new DesktopProgram.TempDir();
        var damaged = dir.File("damaged");
        Directory.CreateDirectory(damaged);
        File.WriteAllText(Path.Combine(damaged, FileKeyValueStore.FileName), "not progress at all");
        // Screenshots go beside the data folders, not into them. The equal frame count and fixed
        // step bring both runs to the same moment, so their pictures can be compared.
        string[] Args(string data, string shot) =>
            ["--scene", "home", "--fixed-step", "--frames", "30", "--data-dir", data, "--mute", "--lang", "en", "--screenshot", dir.File(shot)];

        var told = DesktopProgram.RunInWindow(Args(damaged, "damaged.png"));
        var fresh = DesktopProgram.RunInWindow(Args(dir.File("fresh"), "fresh.png"));
        Assert.Equal((0, 0), (told.ExitCode, fresh.ExitCode));
        Assert.Single(told.Stderr.Split('\n'), l => l.Contains("is damaged", StringComparison.Ordinal));

        // Both start from nothing, so the screens differ only where the notice stands (canvas centre, 40 below).
        var a = new Picture(dir.File("damaged.png"));
        var b = new Picture(dir.File("fresh.png"));
        // The rectangle holds 880 × 160 = 140,800 pixels, so about a seventh must differ; in the
        // top strip of 576,000 fewer than 2,000 may.
        Assert.True(Picture.CountDifferent(a, b, 520, 500, 1400, 660) > 20_000, "no notice on the home screen");
        Assert.True(Picture.CountDifferent(a, b, 0, 0, 1920, 300) < 2_000, "the screens differ elsewhere too");
    }

    /// <summary>Every file of the folder with its length, last write time and (but for the held lock file) its text.</summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks} "
                     + (Path.GetFileName(f) == DataFolderLock.FileName ? "" : File.ReadAllText(f))));
}
