/*
 * Checks the coin counter at the top of the screen and the coins that feed it. SetCash adds to the
 * running total and updates the bar, the stars and the digits, which the tests read back from the
 * scene. The later tests put coins on the counter with AddPrice and send them off by a tap, by a
 * direct call or by the collector event, to prove that a coin is counted once, or not at all once
 * it has been cleaned away.
 */
using CounterRush.Game.Frame;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Play;

public class IncomeTests
{
    private static LevelFixture Fixture(int level = 1, bool mapper = true)
    {
        // The level is too short for scheduled customers, so only the coins a test adds can change
        // the total.
        var f = new LevelFixture { Level = level, Seconds = 5, WithMapper = mapper }.Build();
        f.Game.Frame();
        return f;
    }

    [Theory]
    [InlineData(1, 10, 0)]
    [InlineData(1, 11, 1)]
    [InlineData(1, 15, 1)]
    [InlineData(1, 16, 2)]
    [InlineData(1, 20, 2)]
    [InlineData(1, 21, 3)]
    [InlineData(2, 35, 2)]
    [InlineData(2, 36, 3)]
    [InlineData(10, 78, 1)]
    [InlineData(10, 117, 2)]
    [InlineData(10, 156, 3)]
    public void Stars_light_strictly_above_half_three_quarters_and_the_whole_target(int level, int coins, int stars)
    {
        // Level 1 has a target of 20 with limits at 10, 15 and 20, each of which must be exceeded:
        // 10 gives no star, 11 gives one. Limits may be fractions: level 2 has 35, so its first
        // limit is 17.5.
        using var f = Fixture(level);
        var target = SavedProgress.CoinTargetFor(level);
        Assert.Equal(target, f.Income.FillValue);
        f.Income.SetCash(coins);
        Assert.Equal(stars, f.Income.startNum);
        Assert.Equal(stars, f.Income.Stars.Count(s => s.Sprite == LevelFixture.StarOn));
        Assert.Equal(3 - stars, f.Income.Stars.Count(s => s.Sprite == LevelFixture.StarOff));
        // The bar stops at full, so 21 of 20 still reads 1.
        Assert.Equal(Math.Min(coins / (float)target, 1f), f.Income.FillingBar.FillAmount);
    }

    [Theory]
    [InlineData(1, 11, 16, 21)]
    [InlineData(2, 18, 27, 36)]
    [InlineData(10, 78, 117, 156)]
    [InlineData(77, 581, 871, 1161)]
    [InlineData(200, 1503, 2254, 3006)]
    public void The_coins_a_star_asks_for_light_it_on_the_counter_and_one_fewer_does_not(int level, int one, int two, int three)
    {
        int[] goals = [one, two, three];
        for (var stars = 1; stars <= 3; stars++)
        {
            // The goal is the first whole number above the limit. Level 200 shows it: half of 3005
            // is 1502.5, so one star asks for 1503.
            Assert.Equal(goals[stars - 1], UI_IncomeShow.CoinsForStars(level, stars));
            // Each goal gets a new fixture because the total only grows here; it is first brought
            // to one coin below the goal, and then a single coin must light the star.
            using var f = Fixture(level);
            f.Income.SetCash(goals[stars - 1] - 1);
            Assert.Equal(stars - 1, f.Income.startNum);
            f.Income.SetCash(1);
            Assert.Equal(stars, f.Income.startNum);
        }
    }

    [Fact]
    public void Each_addition_logs_the_total_and_the_target_and_stars_never_fall()
    {
        using var f = Fixture();
        f.Income.SetCash(10);
        Assert.Equal(0, f.Income.startNum);
        f.Income.SetCash(1);
        Assert.Equal(1, f.Income.startNum);
        // The line with 0 comes from the start, before any coin is added. Each addition then logs
        // the new total.
        Assert.Equal(["0   20", "10   20", "11   20"], f.Game.LogLines.Where(l => l.EndsWith("   20", StringComparison.Ordinal)));
        // Adding nothing keeps the total at 11, and the star stays lit.
        f.Income.SetCash(0);
        Assert.Equal(1, f.Income.startNum);
    }

    [Fact]
    public void The_counter_shows_as_many_digit_slots_as_the_total_has_digits()
    {
        using var f = Fixture();
        Assert.Equal([true, false, false, false], f.Income.CurrentCash.Select(c => c.Node.ActiveSelf));
        f.Income.SetCash(95);
        Assert.Equal([true, true, false, false], f.Income.CurrentCash.Select(c => c.Node.ActiveSelf));
        Assert.Equal(["digit_9", "digit_5"], f.Income.CurrentCash.Take(2).Select(c => c.Sprite!.Name));
        // 95 + 6 = 101 needs a third slot and has a zero in the middle, which must be drawn like
        // any other digit.
        f.Income.SetCash(6);
        Assert.Equal([true, true, true, false], f.Income.CurrentCash.Select(c => c.Node.ActiveSelf));
        Assert.Equal(["digit_1", "digit_0", "digit_1"], f.Income.CurrentCash.Take(3).Select(c => c.Sprite!.Name));
        Assert.Equal(1f, f.Income.FillingBar.FillAmount);
    }

    [Fact]
    public void Without_a_digit_mapper_the_bar_and_stars_still_update()
    {
        using var f = Fixture(mapper: false);
        Assert.Null(TextMapper.Instance);
        // Without the mapper there are no digit pictures, so the slots have to stay just as they
        // were. The 16 of 20 coins still fill the bar to 0.8 and light two stars.
        var before = f.Income.CurrentCash.Select(c => (c.Node.ActiveSelf, c.Sprite)).ToList();
        f.Income.SetCash(16);
        Assert.Equal(2, f.Income.startNum);
        Assert.Equal(0.8f, f.Income.FillingBar.FillAmount, 0.0001f);
        Assert.Equal(before, f.Income.CurrentCash.Select(c => (c.Node.ActiveSelf, c.Sprite)));
    }

    [Fact]
    public void A_tapped_coin_flies_in_a_tenth_of_a_second_once_and_adds_its_value_once()
    {
        using var f = Fixture();
        var client = f.Spawn(0, f.Left, "Coffe");
        f.Controller.AddPrice([7], client);
        var coin = f.CoinsOnCounter().Single();
        Assert.Equal("待机", coin._Anim!.CurrentState);
        f.Game.Tap(coin.Node);
        f.Game.Frame();
        Assert.True(coin.isBusy);
        // The coin is already busy, so neither this call nor the second tap may start another
        // flight or add the 7 again.
        coin.Unpack();
        f.Game.Tap(coin.Node);
        // Five frames after the tap the coin is still flying; three more take it past the tenth of
        // a second.
        f.Game.Frames(4);
        Assert.False(coin.Node.IsDestroyed);
        f.Game.Frames(3);
        Assert.True(coin.Node.IsDestroyed);
        Assert.Equal(7, f.Income.Value);
        f.Game.Frames(10);
        Assert.Equal(7, f.Income.Value);
    }

    [Fact]
    public void The_collector_event_sends_every_coin_on_the_counter()
    {
        using var f = Fixture();
        var client = f.Spawn(0, f.Left, "Coffe");
        f.Controller.AddPrice([1, 2, 5], client);
        EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
        // The second event reaches coins that are already on their way. The total must be 1 + 2 +
        // 5 = 8, not 16.
        EventCenter1.Instance.TriggerEventListener(GameEvents.MoneySucker);
        f.Game.Frames(10);
        Assert.Empty(f.CoinsOnCounter());
        Assert.Equal(8, f.Income.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coin_cleaned_at_time_up_fades_away_uncashed_lying_or_flying(bool flying)
    {
        using var f = Fixture();
        var client = f.Spawn(0, f.Left, "Coffe");
        f.Controller.AddPrice([4], client);
        var coin = f.CoinsOnCounter().Single();
        if (flying)
        {
            // Starts the flight first, so that Clean has to stop a coin in motion.
            coin.Unpack();
            f.Game.Frame();
        }
        coin.Clean();
        coin.Unpack(); // the collector's pull after the freeze
        // Ten frames are longer than a flight, which would have cashed and destroyed the coin by
        // now. That it still exists shows it is fading instead.
        f.Game.Frames(10);
        Assert.False(coin.IsDestroyed);
        f.Game.Seconds(CoinMover.FadeSeconds);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(0, f.Income.Value);
    }
}
