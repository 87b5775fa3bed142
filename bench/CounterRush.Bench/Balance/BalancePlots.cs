using System.Globalization;
using CounterRush.Content.Shop;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Bench.Balance;

/// <summary>The balance run's four charts, made from its rows: stars per level, coins earned against
/// the shop's prices, the level at which each upgrade is bought, and the length of each level.</summary>
public static class BalancePlots
{
    /// <summary>One colour per pace, in the order the paces come.</summary>
    private static readonly string[] Colours = ["#d9480f", "#1864ab", "#2b8a3e", "#862e9c"];

    /// <summary>How many levels the stars' line averages over (centred on each level).</summary>
    public const int StarsWindow = 9;

    public static string PaceName(float pace) => string.Create(CultureInfo.InvariantCulture, $"{(pace <= 0.3f ? "quick" : "relaxed")} {pace:0.##} s");

    /// <summary>The charts by file name (without extension).</summary>
    public static IReadOnlyList<(string Name, SvgPlot Plot)> Make(IReadOnlyList<BalanceRow> rows)
    {
        var paces = rows.Select(r => r.Pace).Distinct().Order().ToList();
        var (first, last) = rows.Count == 0 ? (1, 1) : (rows.Min(r => r.Level), rows.Max(r => r.Level));
        // From 0 when the run starts at level 1, so the ticks fall on round levels.
        var levels = (first == 1 ? 0.0 : first, (double)last);
        return [("balance-stars", Stars(rows, paces, levels)), ("balance-coins", Coins(rows, paces, levels)),
            ("balance-upgrades", Upgrades(rows, paces, levels)), ("balance-length", Length(rows, paces, levels))];
    }

    private static string Colour(List<float> paces, float pace) => Colours[paces.IndexOf(pace) % Colours.Length];

    /// <summary>The mean over the careers of one pace, level by level.</summary>
    private static List<(double X, double Y)> MeanByLevel(IEnumerable<BalanceRow> rows, Func<BalanceRow, double> value) =>
        [.. rows.GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => ((double)g.Key, g.Average(value)))];

    /// <summary>Each point replaced by the mean of the points up to half the window either side.</summary>
    public static List<(double X, double Y)> Smooth(IReadOnlyList<(double X, double Y)> points, int window)
    {
        var half = window / 2;
        var result = new List<(double X, double Y)>(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            var from = Math.Max(0, i - half);
            var to = Math.Min(points.Count - 1, i + half);
            var sum = 0.0;
            for (var k = from; k <= to; k++) sum += points[k].Y;
            result.Add((points[i].X, sum / (to - from + 1)));
        }
        return result;
    }

    private static SvgPlot Stars(IReadOnlyList<BalanceRow> rows, List<float> paces, (double, double) levels)
    {
        var plot = new SvgPlot
        {
            Title = "Stars per level (mean of the seeds; line: " + StarsWindow + "-level average)",
            XLabel = "level",
            XRange = levels,
            YLabel = "stars",
            // A little room above three stars and below none, so a line there is not hidden by the frame.
            YRange = (-0.08, 3.12),
            YTicks = [(0, "0"), (1, "1"), (2, "2"), (3, "3")],
        };
        foreach (var pace in paces)
        {
            var mine = rows.Where(r => r.Pace == pace).ToList();
            var mean = MeanByLevel(mine, r => r.Stars);
            plot.Lines.Add(new SvgPlot.Series(null, Colour(paces, pace), mean, SvgPlot.Kind.Points, 2.5, 0.35));
            // The first pace's line wider, so that where the paces agree it still shows around the second's.
            var width = paces.IndexOf(pace) == 0 ? 6 : 3;
            plot.Lines.Add(new SvgPlot.Series(PaceName(pace), Colour(paces, pace), Smooth(mean, StarsWindow), SvgPlot.Kind.Line, width));
        }
        return plot;
    }

    private static SvgPlot Coins(IReadOnlyList<BalanceRow> rows, List<float> paces, (double, double) levels)
    {
        var plot = new SvgPlot
        {
            Title = "Coins earned per level (mean of the seeds) and the price of each purchase",
            XLabel = "level",
            XRange = levels,
            YLabel = "coins",
        };
        foreach (var pace in paces)
        {
            var mine = rows.Where(r => r.Pace == pace).ToList();
            plot.Lines.Add(new SvgPlot.Series("earned, " + PaceName(pace), Colour(paces, pace), MeanByLevel(mine, r => r.CoinsEarned)));
            var prices = ShopTable.All.ToDictionary(e => e.Upgrade, e => (double)e.Price);
            var bought = mine.SelectMany(r => r.Bought.Distinct().Select(u => ((double)r.Level, prices[u]))).Distinct().ToList();
            plot.Lines.Add(new SvgPlot.Series("price bought, " + PaceName(pace), Colour(paces, pace), bought, SvgPlot.Kind.Points, 4, 0.6));
        }
        return plot;
    }

    private static SvgPlot Upgrades(IReadOnlyList<BalanceRow> rows, List<float> paces, (double, double) levels)
    {
        var entries = ShopTable.All.ToList();
        var names = entries.Select((e, i) => ((double)(entries.Count - 1 - i), Language.Get(e.Title, Language.English))).ToList();
        var plot = new SvgPlot
        {
            Title = "The level after which each upgrade level is bought (every seed; one point a purchase)",
            XLabel = "level",
            XRange = levels,
            YLabel = "",
            YRange = (-0.6, entries.Count - 0.4),
            YTicks = names,
            LeftMargin = 190,
            Height = 720,
        };
        var seeds = rows.Select(r => r.Seed).Distinct().Order().ToList();
        foreach (var pace in paces)
        {
            var points = new List<(double X, double Y)>();
            foreach (var r in rows.Where(r => r.Pace == pace))
                foreach (var u in r.Bought)
                {
                    var row = entries.Count - 1 - entries.FindIndex(e => e.Upgrade == u);
                    // The paces a little apart, the seeds a little apart within them, so that points do not hide each other.
                    var offset = (paces.IndexOf(pace) - (paces.Count - 1) / 2.0) * 0.3 + (seeds.IndexOf(r.Seed) - (seeds.Count - 1) / 2.0) * 0.08;
                    points.Add((r.Level, row + offset));
                }
            plot.Lines.Add(new SvgPlot.Series(PaceName(pace), Colour(paces, pace), points, SvgPlot.Kind.Points, 3.5, 0.75));
        }
        return plot;
    }

    private static SvgPlot Length(IReadOnlyList<BalanceRow> rows, List<float> paces, (double, double) levels)
    {
        var plot = new SvgPlot
        {
            Title = "Level length: game seconds from the start to the finish card (mean of the seeds)",
            XLabel = "level",
            XRange = levels,
            YLabel = "seconds",
        };
        var (first, last) = ((int)Math.Max(1, levels.Item1), (int)levels.Item2);
        plot.Lines.Add(new SvgPlot.Series("the level's clock", "#868e96",
            [.. Enumerable.Range(first, last - first + 1).Select(n => ((double)n, (double)SavedProgress.SecondsFor(n)))], SvgPlot.Kind.Line, 8, 0.35));
        foreach (var pace in paces)
            plot.Lines.Add(new SvgPlot.Series(PaceName(pace), Colour(paces, pace), MeanByLevel(rows.Where(r => r.Pace == pace), r => r.Seconds), SvgPlot.Kind.Line, 2));
        return plot;
    }
}
