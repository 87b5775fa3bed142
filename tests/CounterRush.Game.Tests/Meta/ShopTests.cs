/*
 * Drives the shop panel through the home scene: presses on scene nodes and direct calls to the
 * panel's commands go in, then texts, layout, stored values and notices are read back. OpenShop
 * stores the coins and opens the panel, Select walks the row to an entry, and OpenLongShop
 * lengthens tab 0 so the row has to scroll. Window and Edges give horizontal extents in the same
 * units, so the layout tests can compare them directly. The last tests load the level scene to see
 * that purchases arrive there. The tests share state through the store in _home, so values are
 * written before the scene that reads them is opened.
 */
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.Meta;

public sealed class ShopTests : IDisposable
{
    private readonly HomeFixture _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Coins go into the store before the home opens, so the home and the shop both start from that
    /// amount. The shop is reached by its HUD button, and the assertion stops a test early if the
    /// press did not open it.
    /// </summary>
    private ShopPanel OpenShop(int coins = 0)
    {
        _home.Store.SetInt(SavedProgress.Coins, coins);
        _home.OpenHome();
        _home.Press(_home.Node("Home/Hud/ShopButton"));
        var shop = _home.Shop;
        Assert.True(shop.Node.ActiveSelf);
        return shop;
    }

    private List<ShopPanel_LvUpIcon> Row(ShopPanel shop) =>
        [.. shop.Objects.Select(o => o.GetComponent<ShopPanel_LvUpIcon>()!)];

    /// <summary>Presses entries the way a player walks the row: only the two entries either side
    /// of the selected one are inside the row's window.</summary>
    private ShopPanel_LvUpIcon Select(ShopPanel shop, string key)
    {
        var row = Row(shop);
        var target = row.Single(e => e.dataName == key);
        // Each press moves at most two places, clamped to the target: from 0 to 9 the presses land
        // on 2, 4, 6, 8 and 9. The guard ends the loop after as many presses as there are entries,
        // so a selection that stops moving fails the test instead of hanging it. An entry that is
        // already selected gets no press.
        for (var guard = 0; guard < row.Count && !ReferenceEquals(shop.SelectedItem, target); guard++)
        {
            var from = shop.SelectedItem!.Index;
            var next = from < target.Index ? Math.Min(target.Index, from + 2) : Math.Max(target.Index, from - 2);
            _home.Press(row[next].Node);
            Assert.Same(row[next], shop.SelectedItem);
        }
        Assert.Same(target, shop.SelectedItem);
        return target;
    }

    /// <summary>Opens the shop with tab 0 made longer than the row's window: the counter's entries
    /// followed by the kitchen's, so the row has to scroll.</summary>
    private ShopPanel OpenLongShop()
    {
        // The arrays are lengthened after the home has opened but before the shop button is
        // pressed, because opening the panel builds the row from them. Data, maximum levels and
        // descriptions are matched by index, so the three must keep the same order: counter first,
        // then kitchen.
        _home.OpenHome();
        var shop = _home.Shop;
        ShopTable.Entry[] entries = [.. ShopTable.Counter, .. ShopTable.Kitchen];
        shop.Data1 = [.. shop.Data1, .. shop.Data2];
        shop.Data1MaxLeve = [.. entries.Select(e => e.MaxLevel)];
        shop.Description1 = [.. entries.Select(e => e.Describe())];
        _home.Press(_home.Node("Home/Hud/ShopButton"));
        Assert.Equal(entries.Length, Row(shop).Count);
        return shop;
    }

    /// <summary>The row's window (the entries' box) in canvas units: left and right edge.</summary>
    private static (float Left, float Right) Window(ShopPanel shop)
    {
        // The container's position is taken as its middle, so half the width on either side gives
        // the edges.
        var width = shop.Container!.GetComponent<RectArea>()!.Size.X;
        var middle = shop.Container.Position.X;
        return (middle - width / 2, middle + width / 2);
    }

    /// <summary>
    /// Left and right edge of one entry, worked out from its centre like Window, so the two results
    /// can be compared without conversion.
    /// </summary>
    private static (float Left, float Right) Edges(ShopPanel_LvUpIcon entry)
    {
        var width = entry.Node.GetComponent<RectArea>()!.Size.X;
        return (entry.Node.Position.X - width / 2, entry.Node.Position.X + width / 2);
    }

    /// <summary>
    /// The highlight takes its horizontal place from the selected entry but its height from the
    /// row's container, so the two axes are checked against different nodes.
    /// </summary>
    private static void AssertHighlightUnderSelection(ShopPanel shop)
    {
        Assert.Equal(shop.SelectedItem!.Node.Position.X, shop.Highlight!.Position.X, 0.01f);
        Assert.Equal(shop.Container!.Position.Y, shop.Highlight.Position.Y, 0.01f);
    }

    /// <summary>
    /// With the first entry selected the row starts at the window's left edge and entries 0 to 4
    /// fill it. The press goes to the first entry that begins at or beyond the right edge, and the
    /// selection must stay on entry 0.
    /// </summary>
    [Fact]
    public void Entries_outside_the_row_s_window_cannot_be_pressed()
    {
        var shop = OpenLongShop();
        var row = Row(shop);
        var (_, right) = Window(shop);
        var outside = row.First(e => Edges(e).Left >= right);
        _home.Press(outside.Node);
        Assert.Same(row[0], shop.SelectedItem);
    }

    public static TheoryData<int> TabIndexes => [0, 1, 2];

    /// <summary>
    /// Selects every entry of the tab in turn and checks the whole row each time, since a selection
    /// may shift the padding and so move the other entries too. The 0.01 margin absorbs float
    /// rounding at the outer edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(TabIndexes))]
    public void Every_entry_of_a_tab_is_inside_the_row_whatever_is_selected(int tab)
    {
        var shop = OpenShop();
        for (var i = 0; i < tab; i++) _home.Press(_home.Node("Home/Shop/Board/TabRight"));
        var row = Row(shop);
        var (left, right) = Window(shop);
        foreach (var selected in row.Select(e => e.dataName).ToList())
        {
            Select(shop, selected);
            Assert.All(row, e =>
            {
                var (l, r) = Edges(e);
                Assert.InRange(l, left - 0.01f, right);
                Assert.InRange(r, left, right + 0.01f);
            });
            AssertHighlightUnderSelection(shop);
        }
        // A short row stands in the middle of the window; a full one fills it.
        var before = Edges(row[0]).Left - left;
        // The tolerance is a whole unit because the padding is an integer. Four cells of 225 in a
        // window of 1125 leave 112.5 on each side; the padding becomes 112, so the room is 112
        // before and 113 after.
        var after = right - Edges(row[^1]).Right;
        Assert.Equal(before, after, 1f);
    }

    /// <summary>Index selected in the long tab (ten entries, five in view) → the grid's padding and
    /// where the selected entry stands, in cells from the window's left edge.</summary>
    public static TheoryData<int, int, float> LongRowCases => new()
    {
        { 0, 0, 0 },        // the first: the row starts at the window's edge, not in its middle
        { 1, 0, 1 },
        { 2, 0, 2 },        // where the middle rule and the edge agree
        { 5, -675, 2 },     // inside the row: it scrolls so the entry stands in the middle
        { 8, -1125, 3 },    // near the end: the row stops with its last card at the right edge
        { 9, -1125, 4 },    // the last
    };

    /// <summary>
    /// The expected paddings come from a window of 1125 and cells of 225. Centring index 5 gives
    /// 450 − 5 × 225 = −675. Index 8 would give −1350, but ten cells are 2250 wide, so the padding
    /// stops at 1125 − 2250 = −1125 and the entry stands 8 − 5 = 3 cells from the left edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongRowCases))]
    public void A_long_row_scrolls_the_selected_entry_to_the_middle_but_never_past_its_ends(int index, int padding, float cell)
    {
        var shop = OpenLongShop();
        var row = Row(shop);
        var (left, right) = Window(shop);
        Select(shop, row[index].dataName);

        Assert.Equal(padding, shop.GroupLayout!.PaddingLeft);
        var cellWidth = shop.GroupLayout.CellSize.X;
        Assert.Equal(5 * cellWidth, right - left, 0.01f);
        // The half cell turns the cell's left edge into its centre, which is where the node's
        // position lies.
        Assert.Equal(left + (cell + 0.5f) * cellWidth, row[index].Node.Position.X, 0.01f);
        Assert.True(Edges(row[0]).Left <= left + 0.01f, "empty room before the first card");
        Assert.True(Edges(row[^1]).Right >= right - 0.01f, "empty room after the last card");
        AssertHighlightUnderSelection(shop);
    }

    /// <summary>index, count, window and cell width → the row's padding.</summary>
    public static TheoryData<int, int, float, float, int> PaddingCases => new()
    {
        { 4, 9, 1125, 225, -450 },  // inside a long row: centred (450 − 4 × 225)
        { 0, 9, 1125, 225, 0 },     // first: at the left edge, not 450
        { 1, 9, 1125, 225, 0 },
        { 7, 9, 1125, 225, -900 },  // centred would leave room after the last card
        { 8, 9, 1125, 225, -900 },  // last: at the right edge, not −1350
        { 2, 5, 1125, 225, 0 },     // a row as wide as the window never moves
        { 0, 4, 1125, 225, 112 },   // a short row stands in the middle
        { 3, 4, 1125, 225, 112 },
        { 0, 1, 1125, 225, 450 },
        { 0, 5, 1097, 225, 0 },     // five in a window a little narrower: the first at the edge,
        { 2, 5, 1097, 225, -14 },   // the middle one centred (436 − 2 × 225),
        { 4, 5, 1097, 225, -28 },   // the last at the right edge
    };

    /// <summary>
    /// The expected values follow one rule. A row wider than the window takes (view − cell) / 2 −
    /// index × cell, held between view − count × cell and 0. A narrower row takes half the spare
    /// room whatever the index, with the fraction dropped. For index 4 of 5 in 1097, centring gives
    /// 436 − 900 = −464, which is held at 1097 − 1125 = −28.
    /// </summary>
    [Theory]
    [MemberData(nameof(PaddingCases))]
    public void Row_padding_centres_the_selection_within_the_row_s_ends(int index, int count, float view, float cell, int padding) =>
        Assert.Equal(padding, ShopPanel.RowPadding(index, count, view, cell));

    /// <summary>
    /// The store holds no shop levels here, so the labels must show level 0 and the bar must be
    /// empty. Names and descriptions are compared through the language table, while prices and
    /// level texts are written out, so a change to the first counter entry's price has to be made
    /// here as well.
    /// </summary>
    [Fact]
    public void Opening_shows_tab_0_with_its_first_entry_selected_at_the_row_s_left_edge()
    {
        var shop = OpenShop();
        Assert.Equal([true, false, false], shop.Characters.Select(c => c.ActiveSelf));
        var row = Row(shop);
        Assert.Equal(ShopTable.Counter.Select(e => "ShopItem" + e.Upgrade), row.Select(e => e.dataName));
        Assert.Same(row[0], shop.SelectedItem);
        Assert.Equal(Language.Get(ShopTable.Counter[0].Title), shop.Name!.Text);
        Assert.Equal(Language.Get(ShopTable.Counter[0].Description), shop.Description!.Text);
        Assert.Equal("Lv.0", shop.Level!.Text);
        Assert.Equal("1200", shop.PriceUI!.Text);
        Assert.Equal("要花费1200升级收钱机吗？", shop.DescriptionPrice!.Text);
        Assert.Equal("Lv.0", shop.CountLevel!.Text);
        Assert.Equal("0/2000", shop.ValueBar!.Text);
        Assert.Equal(0f, shop.FillingBar!.FillAmount);
        Assert.Equal(Window(shop).Left, Edges(row[0]).Left, 0.01f);
        AssertHighlightUnderSelection(shop);
    }

    /// <summary>
    /// Starting from tab 0 of three, one step left wraps to tab 2, one step right gives tab 1, and
    /// three steps either way return to tab 0. The target is the number after the slash in the
    /// value bar, which differs between tabs.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 500)]
    [InlineData(1, 1, 500)]
    [InlineData(3, 0, 2000)]
    [InlineData(-3, 0, 2000)]
    public void Tabs_flip_with_wrap_around_rebuild_the_row_and_select_its_first_entry(int step, int tab, int target)
    {
        var shop = OpenShop();
        var arrow = _home.Node(step < 0 ? "Home/Shop/Board/TabLeft" : "Home/Shop/Board/TabRight");
        // A copy of the list, so the objects of the first row can still be examined after the
        // panel has replaced them.
        var firstRow = shop.Objects.ToList();
        for (var i = 0; i < Math.Abs(step); i++) _home.Press(arrow);

        Assert.Equal(tab, (int)shop.CurrentCharacter);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == tab), shop.Characters.Select(c => c.ActiveSelf));
        var entries = ShopTable.Tabs[tab];
        var row = Row(shop);
        Assert.Equal(entries.Select(e => "ShopItem" + e.Upgrade), row.Select(e => e.dataName));
        // The icon is the entry's first child, and its sprite is named after the upgrade number
        // alone, without the "ShopItem" prefix of the key.
        Assert.Equal(entries.Select(e => e.Upgrade.ToString()), row.Select(e => e.Node.GetChild(0).GetComponent<Image>()!.Sprite!.Name));
        Assert.Same(row[0], shop.SelectedItem);
        Assert.Equal(Language.Get(entries[0].Title), shop.Name!.Text);
        Assert.Equal($"0/{target}", shop.ValueBar!.Text);
        // Children already marked destroyed are left out of the count, so remains of the previous
        // row do not pass for entries.
        Assert.Equal(entries.Length, shop.Container!.Children.Count(c => !c.IsDestroyed));
        // && binds before ||, so the check runs for any tab other than 0 and is skipped for the
        // two full turns that end on tab 0 again.
        if (tab != 0 || step != 3 && step != -3) Assert.All(firstRow, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>
    /// Owning exactly the price is the boundary: the purchase must go through and leave 0. The new
    /// level has to reach four places, namely the store, the home's coin label, the entry in the
    /// row and the detail panel.
    /// </summary>
    [Fact]
    public void Buy_with_exactly_the_price_opens_the_confirmation_and_confirming_leaves_nothing()
    {
        var shop = OpenShop(coins: ShopTable.All.Single(e => e.Upgrade == 1).Price);
        var entry = Select(shop, "ShopItem1");
        var buy = _home.Node("Home/Shop/Board/Details/BuyButton");

        _home.Press(buy);
        Assert.True(shop.BuyPanel!.ActiveSelf);
        // Three parents up from the buy button is the Shop node, and the confirmation panel is a
        // child of that node, not of the board.
        _home.Press(buy.Parent!.Parent!.Parent!.Find("BuyPanel/Card/Confirm")!);

        Assert.False(shop.BuyPanel.ActiveSelf);
        Assert.Equal(0, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Equal(1, _home.Store.GetInt("ShopItem1"));
        Assert.Equal("0", _home.Creator.Coins!.Text);
        Assert.Equal("Lv.1", entry.Level!.Text);
        Assert.Equal("Lv.1", shop.Level!.Text);
        Assert.Contains(_home.Game.Audio.Plays, p => p.Clip == "purchase");
    }

    /// <summary>
    /// Confirm is called directly to show that the open panel is what permits a purchase: a call
    /// without it takes no coins, the first call with it buys and closes it, and the next call
    /// finds it closed.
    /// </summary>
    [Fact]
    public void One_confirmation_buys_one_level_however_often_confirm_is_pressed()
    {
        var shop = OpenShop(coins: 100_000);
        var entry = Select(shop, "ShopItem1");
        shop.Cmd_LvConfirmUp(); // no confirmation open: nothing is bought
        Assert.Equal(100_000, _home.Store.GetInt(SavedProgress.Coins));

        _home.Press(_home.Node("Home/Shop/Board/Details/BuyButton"));
        Assert.True(shop.BuyPanel!.ActiveSelf);
        shop.Cmd_LvConfirmUp();
        shop.Cmd_LvConfirmUp(); // a second press in the same frame, before the panel closed
        Assert.False(shop.BuyPanel.ActiveSelf);
        Assert.Equal(100_000 - entry.Cashprice, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Equal(1, _home.Store.GetInt("ShopItem1"));

        _home.Press(_home.Node("Home/Shop/Board/Details/BuyButton"));
        shop.Cmd_LvConfirmUp(); // a new confirmation buys the next level
        // Twice the same Cashprice, because the second level costs as much as the first.
        Assert.Equal(100_000 - 2 * entry.Cashprice, _home.Store.GetInt(SavedProgress.Coins));
        Assert.Equal(2, _home.Store.GetInt("ShopItem1"));
    }

    /// <summary>
    /// The buy command works as a toggle: with the confirmation already open it closes it, and the
    /// coins stay untouched.
    /// </summary>
    [Fact]
    public void Buy_pressed_twice_opens_then_closes_the_confirmation_without_paying()
    {
        var shop = OpenShop(coins: 10_000);
        var buy = _home.Node("Home/Shop/Board/Details/BuyButton");
        _home.Press(buy);
        Assert.True(shop.BuyPanel!.ActiveSelf);
        shop.Cmd_OpenSecondConfirm();
        Assert.False(shop.BuyPanel.ActiveSelf);
        Assert.Equal(10_000, _home.Store.GetInt(SavedProgress.Coins));
    }

    /// <summary>
    /// 1199 is one coin below the first entry's price of 1200. The refusal must show the coins
    /// notice, UIComming2, and not the maximum notice, UIComming1.
    /// </summary>
    [Fact]
    public void Too_few_coins_shows_the_coins_notice_and_no_confirmation()
    {
        var shop = OpenShop(coins: 1199);
        _home.Press(_home.Node("Home/Shop/Board/Details/BuyButton"));
        Assert.False(shop.BuyPanel!.ActiveSelf);
        Assert.True(_home.Unlock.UIComming2!.ActiveSelf);
        Assert.False(_home.Unlock.UIComming1!.ActiveSelf);
        Assert.Equal(1199, _home.Store.GetInt(SavedProgress.Coins));
    }

    /// <summary>
    /// The stored level starts one below the maximum, so a single purchase reaches it. Plenty of
    /// coins remain afterwards, which means the later refusal can come only from the level, and it
    /// shows UIComming1 instead of the coins notice.
    /// </summary>
    [Fact]
    public void An_entry_at_its_maximum_shows_max_and_refuses_even_with_coins()
    {
        var max = ShopTable.Counter.Single(e => e.Upgrade == 4).MaxLevel;
        _home.Store.SetInt("ShopItem4", max - 1);
        var shop = OpenShop(coins: 100_000);
        var entry = Select(shop, "ShopItem4");
        Assert.Equal($"Lv.{max - 1}", entry.Level!.Text);

        shop.Cmd_OpenSecondConfirm();
        shop.Cmd_LvConfirmUp();
        // The panel is put away by hand so that the check after the next press starts from a
        // closed confirmation.
        shop.BuyPanel!.SetActive(false);

        Assert.Equal(max, _home.Store.GetInt("ShopItem4"));
        Assert.True(entry.IsMax);
        Assert.Equal("Lv.Max", entry.Level.Text);
        Assert.Equal("Lv.Max", shop.Level!.Text);
        Assert.Equal("等级Max", shop.PriceUI!.Text);

        _home.Press(_home.Node("Home/Shop/Board/Details/BuyButton"));
        Assert.False(shop.BuyPanel.ActiveSelf);
        Assert.True(_home.Unlock.UIComming1!.ActiveSelf);
        Assert.Equal(max, _home.Store.GetInt("ShopItem4"));

        // Selecting it again keeps the maximum look.
        Select(shop, "ShopItem2");
        Select(shop, "ShopItem4");
        Assert.Equal("等级Max", shop.PriceUI.Text);
        Assert.Equal("Lv.Max", shop.Level.Text);
    }

    /// <summary>
    /// The event is sent once while the shop is closed and once after it is reopened. The label
    /// must ignore the first and take the second, so listening has to stop on closing and start
    /// again on opening.
    /// </summary>
    [Fact]
    public void Closing_and_reopening_keeps_the_tab_and_the_level_label_stops_listening_while_closed()
    {
        var shop = OpenShop();
        _home.Press(_home.Node("Home/Shop/Board/TabRight"));
        _home.Press(_home.Node("Home/Shop/Board/CloseButton"));
        Assert.False(shop.Node.ActiveSelf);

        EventCenter1.Instance.TriggerEventListener(GameEvents.UpdateLevelText, "Lv.9");
        Assert.NotEqual("Lv.9", shop.Level!.Text);

        _home.Press(_home.Node("Home/Hud/ShopButton"));
        Assert.Equal(1, (int)shop.CurrentCharacter);
        Assert.Equal(Language.Get(ShopTable.Kitchen[0].Title), shop.Name!.Text);
        EventCenter1.Instance.TriggerEventListener(GameEvents.UpdateLevelText, "Lv.9");
        Assert.Equal("Lv.9", shop.Level.Text);
    }

    /// <summary>Counts the serving points and cup places of a freshly loaded level scene.</summary>
    private (int Points, int Cups) LevelPlaces()
    {
        // Two frames run after loading so the level's objects can set themselves up before they
        // are counted. Assert.Single also fails when the scene holds none or more than one of
        // either component.
        _home.Game.Load(GameScenes.Level);
        _home.Game.Frames(2);
        var connector = Assert.Single(_home.Game.Scene.FindObjectsOfType<ClientConnector>(true));
        var coffee = Assert.Single(_home.Game.Scene.FindObjectsOfType<CopeMachine>(true));
        return (connector.TargetPoints.Length, coffee.Copes.Length);
    }

    /// <summary>
    /// The starting counts are read from a real level before the purchases, so the test expects one
    /// more of each rather than fixed numbers. Entry 4 belongs to the first tab and entry 11 to the
    /// second, hence the tab press between the two purchases.
    /// </summary>
    [Fact]
    public void Bought_serving_points_and_cup_places_are_there_in_the_next_level()
    {
        _home.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _home.Store.SetInt(SavedProgress.SecondsTarget, 65);
        var (points, cups) = LevelPlaces();

        var shop = OpenShop(coins: 30_000);
        Select(shop, "ShopItem4");
        shop.Cmd_OpenSecondConfirm();
        _home.Press(_home.Node("Home/Shop/BuyPanel/Card/Confirm"));
        _home.Press(_home.Node("Home/Shop/Board/TabRight"));
        Select(shop, "ShopItem11");
        shop.Cmd_OpenSecondConfirm();
        _home.Press(_home.Node("Home/Shop/BuyPanel/Card/Confirm"));
        Assert.Equal(1, _home.Store.GetInt("ShopItem4"));
        Assert.Equal(1, _home.Store.GetInt("ShopItem11"));

        // The level is entered through the home's own commands instead of a direct load, so the
        // purchases must survive the normal change of scene. The first frame brings the level in,
        // and the second lets it run before the counts are read.
        _home.LevelButtons[0].Cmd_ButtonDown_SelectQuest();
        _home.Creator.Cmd_ButtonDown_ChangeScene();
        _home.Game.Frame();
        Assert.Equal(GameScenes.Level, _home.Game.Scene.BuildIndex);
        _home.Game.Frame();
        var connector = Assert.Single(_home.Game.Scene.FindObjectsOfType<ClientConnector>(true));
        var coffee = Assert.Single(_home.Game.Scene.FindObjectsOfType<CopeMachine>(true));
        Assert.Equal(points + 1, connector.TargetPoints.Length);
        Assert.Equal(cups + 1, coffee.Copes.Length);
    }

    [Fact]
    public void At_their_maximum_the_shop_s_serving_points_and_cup_places_all_exist_in_the_level()
    {
        foreach (var e in ShopTable.All) _home.Store.SetInt("ShopItem" + e.Upgrade, e.MaxLevel);
        _home.Store.SetInt(SavedProgress.SelectedLevel, 1);
        _home.Store.SetInt(SavedProgress.SecondsTarget, 65);
        var (pointsAtMax, cupsAtMax) = LevelPlaces();

        // Only these two entries go back to 0 while the others stay at their maximum, so the
        // difference between the two readings belongs to them. It must equal MaxLevel, which shows
        // that no level on sale lacks its place in the scene.
        _home.Store.SetInt("ShopItem4", 0);
        _home.Store.SetInt("ShopItem11", 0);
        var (points, cups) = LevelPlaces();

        Assert.Equal(points + ShopTable.Counter.Single(e => e.Upgrade == 4).MaxLevel, pointsAtMax);
        Assert.Equal(cups + ShopTable.Kitchen.Single(e => e.Upgrade == 11).MaxLevel, cupsAtMax);
    }
}
