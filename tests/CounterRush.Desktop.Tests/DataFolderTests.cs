using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>One copy of the game per data folder.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_exits_1_and_touches_nothing()
    {
        using var dir = new DesktopProgram.TempDir();
        var data = dir.File("data");
        // This test holds the folder the way a running game does.
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            var progress = Path.Combine(data, FileKeyValueStore.FileName);
            File.WriteAllText(progress, "{\"version\":1,\"values\":{\"coins\":77,\"CurrentLevel\":2147483647}}");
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
        held!.Dispose();
        File.WriteAllText(Path.Combine(data, FileKeyValueStore.FileName), "{\"version\":1,\"values\":{\"coins\":77,\"CurrentLevel\":2147483647}}");

        var result = DesktopProgram.RunInWindow(["--scene", "home", "--fixed-step", "--frames", "5", "--data-dir", data, "--mute"]);
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("\"CurrentLevel\"", result.Stderr);
        var saved = File.ReadAllText(Path.Combine(data, FileKeyValueStore.FileName));
        Assert.Contains($"\"CurrentLevel\": {Game.Frame.SavedProgress.HighestLevel}", saved);
        Assert.Contains("\"coins\": 77", saved);
    }

    /// <summary>Every file of the folder with its length, last write time and (but for the held lock file) its text.</summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks} "
                     + (Path.GetFileName(f) == DataFolderLock.FileName ? "" : File.ReadAllText(f))));
}
