using CounterRush.Bench.Balance;
using CounterRush.Content.Shop;

namespace CounterRush.Game.Tests.Balance;

public sealed class CareerTests
{
    private static readonly Dictionary<int, int> Prices = ShopTable.All.ToDictionary(e => e.Upgrade, e => e.Price);

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void A_short_career_plays_each_level_and_its_coins_add_up_with_what_it_bought(float pace)
    {
        var warnings = new List<string>();
        var rows = new Career(pace, 1).Play(1, 3, warnings: warnings);

        Assert.Empty(warnings);
        Assert.Equal([1, 2, 3], rows.Select(r => r.Level));
        long held = 0;
        foreach (var r in rows)
        {
            Assert.InRange(r.Stars, 1, 3);
            Assert.Equal(1, r.Tries);
            Assert.Equal(r.Income * r.Stars, r.CoinsEarned);
            // Level n's clock runs 5n + 60 seconds; the finish card comes as it closes.
            Assert.InRange(r.Seconds, 60 + 5 * r.Level, 60 + 5 * r.Level + 2);
            held += r.CoinsEarned - r.Bought.Sum(u => Prices[u]);
            Assert.Equal(held, r.CoinsHeld);
            // What is left would not buy the cheapest entry still open (the policy spent what it could).
            var boughtSoFar = rows.TakeWhile(x => x.Level <= r.Level).SelectMany(x => x.Bought).ToList();
            var open = ShopTable.All.Where(e => boughtSoFar.Count(u => u == e.Upgrade) < e.Purchases);
            Assert.True(held < open.Min(e => e.Price), $"level {r.Level}: {held} coins left unspent");
        }
        // The shop's first price is set so that the first upgrade comes after two or three levels.
        Assert.Empty(rows[0].Bought);
        Assert.NotEmpty(rows.SelectMany(r => r.Bought));
    }

    [Fact]
    public void A_level_lost_every_try_is_played_three_times_and_ends_the_career()
    {
        // One press every half minute serves almost nobody.
        var rows = new Career(30f, 1).Play(1, 3);

        var row = Assert.Single(rows);
        Assert.Equal((1, 0, Career.MaxTries, 0), (row.Level, row.Stars, row.Tries, row.CoinsEarned));
        Assert.Empty(row.Bought);
        Assert.Equal(0, row.CoinsHeld);
    }

    public static TheoryData<string, bool, int, int> LevelRanges => new()
    {
        { "1..200", true, 1, 200 },
        { "7", true, 7, 7 },
        { "10..12", true, 10, 12 },
        { "0..3", false, 0, 0 },
        { "5..2", false, 0, 0 },
        { "1..1000", false, 0, 0 },
        { "a..b", false, 0, 0 },
        { "1..2..3", false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(LevelRanges))]
    public void The_levels_option_takes_a_range_or_one_level(string text, bool ok, int first, int last)
    {
        Assert.Equal(ok, BalanceReport.ParseLevels(text, out var a, out var b));
        if (ok) Assert.Equal((first, last), (a, b));
    }
}
