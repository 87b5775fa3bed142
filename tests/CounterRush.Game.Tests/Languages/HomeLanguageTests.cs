/*
 * Opens the home scene in English and in Chinese through HomeFixture and compares the texts on its
 * level buttons and shop panel with what each language should show. Some tests open the scene in
 * the language under test, others call Language.Set while it is open and read the same labels
 * again. The shop tests share OpenShop, which saves the coins, opens the scene and presses the
 * shop button. Prices and titles are taken from ShopTable and Language.Get, while the sentences
 * around them are written out here.
 */
using System.Globalization;
using CounterRush.Content.Shop;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;
using CounterRush.Game.Tests.Meta;

namespace CounterRush.Game.Tests.Languages;

/// <summary>The home scene's texts in each language, and a switch while it is open.</summary>
public sealed class HomeLanguageTests
{
    public static TheoryData<string, string, string> Levels => new()
    {
        { "en", "Level 1", "Level 200" },
        { "zh-Hans", "第1关", "第200关" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_tokens_read_in_the_language(string culture, string first, string last)
    {
        using var home = new HomeFixture(CultureInfo.GetCultureInfo(culture));
        home.OpenHome();
        var buttons = home.LevelButtons;
        Assert.Equal(first, buttons[0].LevelIndex!.Text);
        // Level 200 on the last button also pins where the map ends, so adding levels means
        // changing the Levels rows.
        Assert.Equal(last, buttons[^1].LevelIndex!.Text);
    }

    [Fact]
    public void Level_tokens_follow_a_switch_while_the_map_is_open()
    {
        using var home = new HomeFixture(Language.English);
        home.OpenHome();
        Language.Set(Language.Chinese);
        Assert.All(home.LevelButtons, (b, i) => Assert.Equal($"第{i + 1}关", b.LevelIndex!.Text));
        Language.Set(Language.English);
        // Buttons count from 0 and levels from 1, so index 41 must read 42.
        Assert.Equal("Level 42", home.LevelButtons[41].LevelIndex!.Text);
    }

    /// <summary>
    /// The coins go into the store before the scene opens, so that home and shop start out with
    /// that amount.
    /// </summary>
    private static ShopPanel OpenShop(HomeFixture home, int coins)
    {
        home.Store.SetInt(SavedProgress.Coins, coins);
        home.OpenHome();
        home.Press(home.Node("Home/Hud/ShopButton"));
        return home.Shop;
    }

    public static TheoryData<string, string> Confirmations => new()
    {
        { "en", "Spend {0} coins to upgrade {1}?" },
        { "zh-Hans", "要花费{0}升级{1}吗？" },
    };

    [Theory]
    [MemberData(nameof(Confirmations))]
    public void The_shop_s_question_names_price_and_upgrade_in_the_language(string culture, string pattern)
    {
        var language = CultureInfo.GetCultureInfo(culture);
        using var home = new HomeFixture(language);
        var shop = OpenShop(home, coins: 1000);
        var entry = ShopTable.Counter[0];
        // The language is passed explicitly, so the expected title does not depend on which
        // language is current.
        var title = Language.Get(entry.Title, language);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, pattern, entry.Price, title), shop.DescriptionPrice!.Text);
        Assert.Equal(title, shop.Name!.Text);
        Assert.Equal(Language.Get(entry.Description, language), shop.Description!.Text);
        Assert.Equal(entry.Price.ToString(CultureInfo.InvariantCulture), shop.PriceUI!.Text);
    }

    [Fact]
    public void The_open_shop_follows_a_switch_and_its_numbers_stay_numbers()
    {
        var top = ShopTable.Counter[0];
        var second = ShopTable.Counter[1];
        using var home = new HomeFixture(Language.Chinese);
        // The first entry is saved at its top level before the shop opens, so the panel starts on
        // an upgrade that shows Max instead of a price.
        home.Store.SetInt("ShopItem" + top.Upgrade, top.MaxLevel);
        // The coins equal the second entry's price exactly, so the confirmation further down is
        // reached with nothing to spare.
        var shop = OpenShop(home, coins: second.Price);
        Assert.Equal("等级Max", shop.PriceUI!.Text);
        Assert.Equal("Lv.Max", shop.Level!.Text);

        Language.Set(Language.English);
        Assert.Equal("Max", shop.PriceUI.Text);
        Assert.Equal("Lv.Max", shop.Level.Text);
        Assert.Equal(Language.Get(top.Title), shop.Name!.Text);

        // A plain price set after a key let the key go: a later switch leaves it as it is.
        home.Press(shop.Objects[1]);
        Assert.Equal(second.Price.ToString(CultureInfo.InvariantCulture), shop.PriceUI.Text);
        shop.Cmd_OpenSecondConfirm();
        Assert.True(shop.BuyPanel!.ActiveSelf);
        Assert.Equal($"Spend {second.Price} coins to upgrade {Language.Get(second.Title)}?", shop.DescriptionPrice!.Text);

        Language.Set(Language.Chinese);
        Assert.Equal($"要花费{second.Price}升级{Language.Get(second.Title)}吗？", shop.DescriptionPrice.Text);
        Assert.Equal(second.Price.ToString(CultureInfo.InvariantCulture), shop.PriceUI.Text);
        // Nothing was saved for the second upgrade, so it stands at level 0.
        Assert.Equal("Lv.0", shop.Level.Text);
        Assert.Equal("0/2000", shop.ValueBar!.Text);
    }
}
