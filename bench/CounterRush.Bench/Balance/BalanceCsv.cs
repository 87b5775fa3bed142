using System.Globalization;
using System.Text;

namespace CounterRush.Bench.Balance;

/// <summary>The balance run's table: one line per career and level, numbers in invariant form, the
/// upgrades bought after a level as their numbers separated by spaces.</summary>
public static class BalanceCsv
{
    public const string Header = "pace,seed,level,tries,stars,income,coins_earned,coins_held,seconds,bought,upgrade_levels";

    public static string Write(IEnumerable<BalanceRow> rows)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var r in rows)
            text.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Pace:0.###},{r.Seed},{r.Level},{r.Tries},{r.Stars},{r.Income},{r.CoinsEarned},{r.CoinsHeld},{r.Seconds:0.##},{string.Join(' ', r.Bought)},{r.UpgradeLevels}\n"));
        return text.ToString();
    }
}
