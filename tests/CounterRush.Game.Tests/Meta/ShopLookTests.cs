/*
 * Opens the shop with a given balance and checks the buy button's look and the layout around the
 * prices. OpenShop prepares every test: it saves the coins, loads the home scene and presses the
 * shop button through the pointer. The layout tests then compare world-space edges, each worked
 * out as an area's centre plus or minus half its size.
 */
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Game.Tests.Meta;

/// <summary>What the shop shows of prices: coins beside them, never over them, and a buy button that says whether they reach.</summary>
public sealed class ShopLookTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    private void OpenShop(int coins)
    {
        // Saved before the home scene opens, so the scene starts with this balance.
        _home.Store.SetInt(SavedProgress.Coins, coins);
        _home.OpenHome();
        _home.Press(_home.Node("Home/Hud/ShopButton"));
        _home.Game.Frame();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1199, false)]
    [InlineData(1200, true)]
    [InlineData(5000, true)]
    public void TheBuyButtonIsGreyUntilTheCoinsReachThePrice(int coins, bool green)
    {
        OpenShop(coins);
        // Pins the price the cases are built around: 1199 is one coin short, 1200 just enough.
        Assert.Equal(1200, _home.Shop.SelectedItem!.Cashprice);   // the first entry's first level
        var buy = _home.Node("Home/Shop/Board/Details/BuyButton");
        Assert.Equal(green ? "common/button_green" : "common/button_grey", buy.GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(green, buy.GetComponent<AffordableLook>()!.Affordable);
    }

    [Theory]
    [InlineData("Home/Shop/Board/Details/PriceCoin", "Home/Shop/Board/Details/Price")]
    [InlineData("Coin", "Price")]
    public void ACoinIconEndsBeforeItsPriceBegins(string coinPath, string pricePath)
    {
        OpenShop(0);
        // A path from "Home/" is looked up in the whole scene, any other inside the shop's first
        // entry.
        Node Find(string path) => path.StartsWith("Home/", StringComparison.Ordinal)
            ? _home.Node(path)
            : _home.Shop.Objects[0].Find(path)!;
        var coin = Find(coinPath).GetComponent<RectArea>()!;
        var price = Find(pricePath).GetComponent<RectArea>()!;
        var coinRight = coin.WorldCenter.X + coin.Size.X / 2;
        var priceLeft = price.WorldCenter.X - price.Size.X / 2;
        // At least 4 units must lie between coin and price.
        Assert.True(priceLeft >= coinRight + 4, $"the price starts at {priceLeft}, the coin ends at {coinRight}");
    }

    [Fact]
    public void TheBuyButtonStaysInsideTheDetailsPanel()
    {
        OpenShop(0);
        var buy = _home.Node("Home/Shop/Board/Details/BuyButton").GetComponent<RectArea>()!;
        var board = _home.Node("Home/Shop/Board").GetComponent<RectArea>()!;
        var buttonBottom = buy.WorldCenter.Y - buy.Size.Y / 2;
        var buttonTop = buy.WorldCenter.Y + buy.Size.Y / 2;
        // The details panel of the board's picture (home/shop_board) spans 610 to 865 units from its top.
        var boardTop = board.WorldCenter.Y + board.Size.Y / 2;
        // Y grows upwards, so distances from the top are subtracted: a board top at 500 puts the
        // panel between -110 and -365.
        var panelTop = boardTop - 610;
        var panelBottom = boardTop - 865;
        Assert.True(buttonBottom >= panelBottom + 4, $"the button reaches {buttonBottom}, the panel ends at {panelBottom}");
        Assert.True(buttonTop <= panelTop - 4);
    }
}
