using System.Globalization;
using CounterRush.Content;
using CounterRush.Content.Scenes.Home;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Meta;

/// <summary>The home scene's coin balance: clear of its coin by the same room as the finish card's total,
/// and inside its plate up to the balances a whole game reaches.</summary>
public sealed class HomeCoinPlateTests
{
    public static TheoryData<int> Balances => [0, 500, 987_654];

    [Theory]
    [MemberData(nameof(Balances))]
    public void The_balance_starts_a_gap_after_the_coin_and_stays_on_the_plate(int coins)
    {
        using var home = new HomeFixture();
        home.Store.SetInt(SavedProgress.Coins, coins);
        home.OpenHome();

        // The layout's sizes are the pictures' own.
        Assert.Equal(HomeHud.CoinIconWidth, Art.Get("common/coin_icon").Size.X);
        Assert.Equal(HomeHud.CoinPlateWidth, Art.Get("home/coin_plate").Size.X);

        var label = home.Node("Home/Hud/CoinPlate/Coins").GetComponent<Label>()!;
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), label.Text);
        var coinRight = home.Node("Home/Hud/CoinPlate/CoinIcon").LocalPosition.X + HomeHud.CoinIconWidth / 2;
        var textLeft = label.Node.LocalPosition.X - label.Node.GetComponent<RectArea>()!.Size.X / 2;
        Assert.True(MathF.Abs(textLeft - coinRight - HomeHud.CoinGap) < 0.01f, $"gap {textLeft - coinRight}");
        // Short of the plate's round end (its outline included).
        var textRight = textLeft + label.TextWidth() + label.OutlineWidth;
        Assert.True(textRight < HomeHud.CoinPlateWidth / 2 - 16, $"{label.Text} reaches {textRight} on a plate {HomeHud.CoinPlateWidth} wide");
    }
}
