/*
 * Pins the exact text that BalanceCsv.Write makes from balance rows: the header, then one line per
 * row, each ended by a line feed, with the header alone when there are no rows.
 */
using System.Globalization;
using CounterRush.Bench.Balance;

namespace CounterRush.Game.Tests.Balance;

public sealed class BalanceCsvTests
{
    [Fact]
    public void One_line_a_row_in_invariant_numbers_with_the_purchases_separated_by_spaces()
    {
        // The values exercise the formatting: 65.0166 is rounded to 65.02, 1_234_567 gets no group
        // separators, and an empty purchase list leaves nothing between its two commas.
        BalanceRow[] rows =
        [
            new(0.25f, 1, 1, 1, 3, 184, 552, 52, 65.0166, [2, 2, 1], 3),
            new(0.5f, 2, 7, 3, 0, 40, 0, 1_234_567, 95.5, [], 0),
        ];
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma in the player's culture must not reach the file.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(
                "pace,seed,level,tries,stars,income,coins_earned,coins_held,seconds,bought,upgrade_levels\n"
                + "0.25,1,1,1,3,184,552,52,65.02,2 2 1,3\n"
                + "0.5,2,7,3,0,40,0,1234567,95.5,,0\n",
                BalanceCsv.Write(rows));
        }
        finally
        {
            // Restored even when the assertion fails, so that later code on this thread does not
            // format with a decimal comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void No_rows_still_write_the_header() =>
        Assert.Equal(BalanceCsv.Header + "\n", BalanceCsv.Write([]));
}
