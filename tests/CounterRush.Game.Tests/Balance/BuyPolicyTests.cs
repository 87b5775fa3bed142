/*
 * Runs BuyPolicy.Choose over small made-up shops and checks which upgrade it picks, or that it
 * picks none.
 */
using CounterRush.Bench.Balance;
using Offer = CounterRush.Bench.Balance.BuyPolicy.Offer;

namespace CounterRush.Game.Tests.Balance;

public sealed class BuyPolicyTests
{
    /// <summary>
    /// Each offer gives upgrade, price, level owned and maximum level. With 600 coins, upgrade 2 is
    /// passed over at 9 of 9, so 5 is bought for 500. With 120 coins the cheapest open entry costs
    /// 150, so the answer is null.
    /// </summary>
    public static TheoryData<string, long, Offer[], int?> Cases => new()
    {
        { "no coins", 0, [new(2, 100, 0, 9)], null },
        { "exactly the price", 100, [new(2, 100, 0, 9)], 2 },
        { "the cheapest of those it can pay", 1000, [new(5, 500, 0, 5), new(2, 100, 0, 9), new(1, 150, 0, 9)], 2 },
        { "an entry at its maximum is passed over", 1000, [new(2, 100, 9, 9), new(1, 150, 0, 9)], 1 },
        { "a stored level above the maximum counts as full", 1000, [new(2, 100, 12, 9)], null },
        { "it saves up rather than buy nothing", 120, [new(1, 150, 0, 9), new(5, 500, 0, 5)], null },
        { "a dearer entry when the cheapest is full", 600, [new(2, 100, 9, 9), new(5, 500, 2, 5), new(12, 4000, 0, 3)], 5 },
        { "equal prices go in the shop's order", 200, [new(1, 150, 0, 9), new(8, 150, 0, 6)], 1 },
        { "everything bought", 1_000_000, [new(2, 100, 9, 9), new(4, 6000, 3, 3)], null },
        { "an empty shop", 1_000_000, [], null },
    };

    /// <summary>
    /// No choice becomes null through ?. and so equals an expected null; the case's description
    /// serves as the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_player_buys_the_cheapest_open_entry_it_can_pay_for(string why, long coins, Offer[] shop, int? expected) =>
        Assert.True(expected == BuyPolicy.Choose(coins, shop)?.Upgrade, why);
}
