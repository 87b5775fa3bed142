using CounterRush.Content;
using CounterRush.Content.Shop;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Meta;

public sealed class ShopTableTests
{
    [Fact]
    public void Every_upgrade_the_kitchen_reads_is_sold_once_and_every_tab_has_entries()
    {
        Assert.Equal([1, 2, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17], ShopTable.All.Select(e => e.Upgrade).Order());
        Assert.All(ShopTable.Tabs, tab => Assert.NotEmpty(tab));
        Assert.All(ShopTable.All, e =>
        {
            Assert.True(Art.Exists(e.ArtKey), e.ArtKey);
            // Name and explanation are texts of the language resources (both languages are checked there).
            Assert.True(Language.Has(e.Title), e.Title);
            Assert.True(Language.Has(e.Description), e.Description);
            Assert.InRange(e.Price, 1, 100_000);
            Assert.InRange(e.MaxLevel, 1, 10);
        });
    }

    [Theory]
    [InlineData(14, 9)] // fryer raw phase (1 − 0.1 L) × 10 s must stay above zero
    [InlineData(15, 9)] // grill raw phase, likewise
    [InlineData(16, 8)] // refill waits × (1 − 0.12 L)
    [InlineData(4, 3)]  // the level scene's spare serving points
    [InlineData(11, 2)] // the coffee station's spare cup places
    [InlineData(9, 3)]  // sandwich shelf places (L − 1)
    [InlineData(10, 3)] // patty storage places (L − 1)
    public void Maximum_levels_stay_within_what_the_kitchen_can_take(int upgrade, int cap) =>
        Assert.InRange(ShopTable.All.Single(e => e.Upgrade == upgrade).MaxLevel, 1, cap);

    [Fact]
    public void The_whole_shop_is_bought_within_the_income_of_200_levels_but_not_long_before_the_end()
    {
        // A three-star win of level n brings at least 3 × (15n + 5) coins.
        double Income(int levels) => Enumerable.Range(1, levels).Sum(n => 3.0 * (15 * n + 5));
        Assert.True(ShopTable.TotalCost < Income(200), "a player who wins every level with three stars can buy everything");
        Assert.True(ShopTable.TotalCost > Income(150), "the shop lasts well into the game");
        // When the first upgrade comes is played out by the balance tests' short careers.
    }

    [Fact]
    public void Each_tab_s_row_goes_from_its_cheapest_entry_to_its_dearest() =>
        Assert.All(ShopTable.Tabs, tab => Assert.Equal(tab.Select(e => e.Price).Order(), tab.Select(e => e.Price)));
}
