/*
 * Covers how the balance report names its output folder and what a run leaves in it. The naming is
 * checked on plain path strings, while the second test calls Run with one level and one seed and
 * then reads back the summary file it wrote.
 */
using CounterRush.Bench.Balance;
using CounterRush.Engine.Testing;

namespace CounterRush.Game.Tests.Balance;

/// <summary>The balance report keeps what it said beside its files, naming the command and the folder it wrote.</summary>
public sealed class BalanceSummaryTests
{
    /// <summary>
    /// The ".." row needs the path to be resolved before it is compared. "/repository-copy" begins
    /// with "/repo" without being inside it, so a bare prefix test would shorten it wrongly. An
    /// empty root is passed on as null, meaning that no repository is known.
    /// </summary>
    public static TheoryData<string, string, string> Folders => new()
    {
        // output folder, repository root, as the summary names it
        { "/repo/docs", "/repo", "docs" },
        { "/repo/docs/balance-before", "/repo", "docs/balance-before" },
        { "/repo/docs/../docs", "/repo", "docs" },
        { "/tmp/run", "/repo", "/tmp/run" },
        { "/repository-copy/docs", "/repo", "/repository-copy/docs" },
        { "/repo/docs", "", "/repo/docs" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_folder_is_named_from_the_repository_when_inside_it(string folder, string root, string shown) =>
        Assert.Equal(shown, BalanceReport.Shown(folder, root.Length == 0 ? null : root));

    [Fact]
    public void A_run_writes_its_summary_headed_by_its_command()
    {
        using var temp = new TempFolder("balance-summary");
        string[] args = ["--levels", "1", "--seeds", "1", "--out", temp.Path];
        Assert.Equal(0, BalanceReport.Run(args));

        var lines = File.ReadAllLines(Path.Combine(temp.Path, BalanceReport.SummaryFile));
        Assert.Equal(BalanceReport.Command + " --levels 1 --seeds 1 --out " + temp.Path, lines[0]);
        Assert.StartsWith("balance: levels 1..1, 2 careers", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("  seed 1: 1 levels", StringComparison.Ordinal));
        var folder = Path.GetFullPath(temp.Path);
        // The closing line shows the full path, whereas the first line repeats the argument just
        // as it was given. Only the start is compared, so text may follow the chart count.
        Assert.StartsWith($"wrote {folder}/balance.csv, {folder}/{BalanceReport.SummaryFile} and 4 charts", lines[^1]);
        Assert.True(File.Exists(Path.Combine(temp.Path, "balance.csv")));
    }
}
