using System.Globalization;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Bench.Balance;

/// <summary>
/// The balance report: careers over the levels, each in its own headless game and all at once,
/// the kitchen player at a quick and a relaxed press interval with a few seeds each, shopping by
/// <see cref="BuyPolicy"/> between levels. Writes balance.csv and the charts (SVG and PNG) into the
/// output folder and prints what it found.
/// Usage: balance [--levels A..B] [--seeds N] [--out DIR]   (levels 1..200, 3 seeds, the repository's docs/)
/// </summary>
public static class BalanceReport
{
    /// <summary>The kitchen player's press intervals: a quick hand and a relaxed one.</summary>
    public static readonly float[] Paces = [0.25f, 0.5f];

    public static int Run(string[] args)
    {
        var (first, last, seeds) = (1, 200, 3);
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            var ok = i + 1 < args.Length;
            if (ok && args[i] == "--levels") ok = ParseLevels(args[++i], out first, out last);
            else if (ok && args[i] == "--seeds") ok = int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds > 0;
            else if (ok && args[i] == "--out") outDir = args[++i];
            else ok = false;
            if (!ok)
            {
                Console.Error.WriteLine("usage: balance [--levels A..B] [--seeds N] [--out DIR]");
                return 2;
            }
        }
        outDir ??= Path.Combine(RepositoryRoot() ?? ".", "docs");
        Directory.CreateDirectory(outDir);
        Log.RemoveSink(Log.Console);
        // What the run says is kept beside its files, headed by the command that made them.
        var said = new List<string> { Command + (args.Length == 0 ? "" : " " + string.Join(' ', args)) };
        void Say(string line)
        {
            Console.WriteLine(line);
            said.Add(line);
        }

        var careers = Paces.SelectMany(p => Enumerable.Range(1, seeds).Select(s => (Pace: p, Seed: s))).ToList();
        var levelSeconds = Enumerable.Range(first, last - first + 1).Sum(n => (double)SavedProgress.SecondsFor(n));
        var progress = new Progress(levelSeconds * careers.Count, (last - first + 1) * careers.Count, Console.Out, !Console.IsOutputRedirected);
        Say(string.Create(CultureInfo.InvariantCulture,
            $"balance: levels {first}..{last}, {careers.Count} careers (paces {string.Join(", ", Paces.Select(BalancePlots.PaceName))}; seeds 1..{seeds}), {Environment.ProcessorCount} cores"));

        var warnings = careers.Select(_ => new List<string>()).ToArray();
        var runs = careers.Select((c, i) => Task.Factory.StartNew(() =>
        {
            var rows = new Career(c.Pace, c.Seed).Play(first, last,
                row => progress.LevelsDone(SavedProgress.SecondsFor(row.Level) * row.Tries), warnings[i]);
            // A career that ended early: its remaining levels leave the bar.
            var played = rows.Count == 0 ? first - 1 : rows[^1].Level;
            if (played < last)
                progress.LevelsDone(Enumerable.Range(played + 1, last - played).Sum(n => (double)SavedProgress.SecondsFor(n)), last - played);
            return rows;
        }, TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(runs);
        progress.Finish();
        var all = runs.SelectMany(r => r.Result).OrderBy(r => r.Pace).ThenBy(r => r.Seed).ThenBy(r => r.Level).ToList();

        File.WriteAllText(Path.Combine(outDir, "balance.csv"), BalanceCsv.Write(all));
        foreach (var (name, plot) in BalancePlots.Make(all))
        {
            var svg = plot.ToSvg();
            File.WriteAllText(Path.Combine(outDir, name + ".svg"), svg);
            File.WriteAllBytes(Path.Combine(outDir, name + ".png"), PlotPicture.Png(svg, plot.Width, plot.Height));
        }
        Summarise(all, first, last, Say);
        var logged = warnings.SelectMany(w => w).ToList();
        foreach (var w in logged.Distinct()) Say("  warning: " + w);
        var folder = Shown(outDir, RepositoryRoot());
        Say(string.Create(CultureInfo.InvariantCulture,
            $"wrote {folder}/balance.csv, {folder}/{SummaryFile} and 4 charts in {progress.Elapsed:m\\:ss} ({logged.Count} warnings logged)"));
        File.WriteAllLines(Path.Combine(outDir, SummaryFile), said);
        return 0;
    }

    /// <summary>How the report is run from the repository's root (its arguments follow).</summary>
    public const string Command = "dotnet run -c Release --project bench/CounterRush.Bench -- balance";

    /// <summary>The run's summary, written into the output folder.</summary>
    public const string SummaryFile = "balance-run.txt";

    /// <summary>The output folder as the summary names it: from the repository's root when it lies inside
    /// it (docs), else as a full path.</summary>
    public static string Shown(string folder, string? root)
    {
        var full = Path.GetFullPath(folder);
        if (root is null) return full;
        var relative = Path.GetRelativePath(Path.GetFullPath(root), full);
        return relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? full
            : relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>"A..B" or a single level.</summary>
    public static bool ParseLevels(string text, out int first, out int last)
    {
        var parts = text.Split("..");
        first = last = 0;
        var ok = parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last);
        return ok && first >= 1 && last >= first && last <= SavedProgress.HighestLevel;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CounterRush.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>A few lines per pace: stars at milestones, the first purchase, when the stations came.</summary>
    private static void Summarise(List<BalanceRow> rows, int first, int last, Action<string> say)
    {
        int[] milestones = [.. new[] { 1, 2, 3, 5, 10, 25, 50, 75, 100, 125, 150, 175, 200 }.Where(n => n >= first && n <= last)];
        foreach (var pace in rows.Select(r => r.Pace).Distinct().Order())
        {
            var mine = rows.Where(r => r.Pace == pace).ToList();
            string Stars(int level)
            {
                var at = mine.Where(r => r.Level == level).ToList();
                return at.Count == 0 ? "-" : at.Average(r => r.Stars).ToString("0.0", CultureInfo.InvariantCulture);
            }
            say($"{BalancePlots.PaceName(pace)}: stars " + string.Join(", ", milestones.Select(n => $"L{n} {Stars(n)}")));
            foreach (var career in mine.GroupBy(r => r.Seed))
            {
                var firstBuy = career.FirstOrDefault(r => r.Bought.Count > 0);
                var lost = career.Where(r => r.Tries > 1).Select(r => r.Level).ToList();
                var stations = ShopTable.All.Where(e => Stations.Contains(e.Upgrade))
                    .Select(e => (e.Upgrade, At: career.FirstOrDefault(r => r.Bought.Contains(e.Upgrade))?.Level))
                    .Where(s => s.At != null).OrderBy(s => s.At).Select(s => $"{s.Upgrade}@{s.At}");
                say(string.Create(CultureInfo.InvariantCulture,
                    $"  seed {career.Key}: {career.Count()} levels, {career.Sum(r => r.Stars)} stars, first purchase after level {firstBuy?.Level.ToString(CultureInfo.InvariantCulture) ?? "-"}, "
                    + $"stations {string.Join(' ', stations)}, retried {(lost.Count == 0 ? "none" : string.Join(' ', lost))}, upgrade levels {career.Last().UpgradeLevels}, coins {career.Last().CoinsHeld}"));
            }
        }
    }

    /// <summary>Upgrades that put something new in the kitchen or at the counter.</summary>
    private static readonly int[] Stations = [4, 9, 10, 11, 12, 13];
}
