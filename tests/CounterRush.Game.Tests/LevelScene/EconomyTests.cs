using System.Globalization;
using CounterRush.Game.Frame;
using CounterRush.Players;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>
/// Whether a player who works the whole kitchen well (the kitchen player, one press every quarter
/// second at most) wins the levels: the first ones without any upgrade, a middle one with a few of
/// the cheaper ones.
/// </summary>
public sealed class EconomyTests
{
    internal sealed record Outcome(int Stars, int Coins, int Presses, int Paid);

    /// <summary>Plays a whole level with the kitchen player and reads the result off the finish.</summary>
    internal static Outcome Play(int level, int seed, params (int Upgrade, int Level)[] upgrades)
    {
        using var f = new LevelSceneFixture(level, seed, upgrades);
        var player = new KitchenAutoPlayer(f.Game.Runtime);
        var frames = (SavedProgress.SecondsFor(level) + 5) * 60;
        for (var i = 0; i < frames && !f.Controller.FinishPanel.ActiveSelf; i++)
        {
            player.Act();
            f.Game.Frame();
        }
        Assert.True(f.Controller.FinishPanel.ActiveSelf, "the level did not end");
        var coins = int.Parse(f.Controller.EarningCoins.Text, CultureInfo.InvariantCulture);
        // The finish panel lets its stars fly in, then stores them.
        f.Game.Seconds(3f);
        Assert.Empty(f.Game.Log.Warnings);
        var paid = f.Game.Audio.Plays.Count(p => p.Clip == "customer_happy");
        return new Outcome(f.Game.Store.GetInt(SavedProgress.LevelStars(level)), coins, player.Presses, paid);
    }

    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 3)]
    [InlineData(5, 1, 2)]
    [InlineData(5, 2, 2)]
    [InlineData(5, 3, 2)]
    public void A_diligent_player_wins_the_first_levels_without_upgrades(int level, int seed, int leastStars)
    {
        var outcome = Play(level, seed);
        Assert.True(outcome.Stars >= leastStars,
            $"level {level}, seed {seed}: {outcome.Stars} stars with {outcome.Coins} of {SavedProgress.CoinTargetFor(level)} coins");
        // The coins were earned by serving, at a human pace.
        Assert.True(outcome.Paid >= 3, $"only {outcome.Paid} customers paid");
        Assert.InRange(outcome.Presses, 1, SavedProgress.SecondsFor(level) * 4);
    }

    [Fact]
    public void A_middle_level_is_won_with_a_few_cheap_upgrades()
    {
        // Sweeter prices, bigger trays, tips and patience, the cash collector: about 8,000 coins of the shop.
        var outcome = Play(30, 1, (1, 3), (2, 3), (8, 2), (5, 1), (12, 1));
        Assert.True(outcome.Stars >= 1, $"{outcome.Stars} stars with {outcome.Coins} of {SavedProgress.CoinTargetFor(30)} coins");
    }
}
