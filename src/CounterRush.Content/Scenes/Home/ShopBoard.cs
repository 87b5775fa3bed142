using CounterRush.Game.Languages;
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>
/// The upgrade shop: a board with three tabs of upgrades, a row of entries (five in view; a longer
/// tab scrolls to bring the selected one towards the middle), its details with the upgrade button,
/// and the confirmation card.
///
/// Node names (under Home/Shop, inactive until opened):
/// <code>
/// Backdrop, Board (CloseButton, TabLeft, TabRight, Tab0..2, TabLevel, TabBar/Fill, TabValue)
/// Board/Row (Highlight, Entries)        the entries; the highlight moves under the selected one
/// Board/Details (Paper, Name, Description, Level, PriceCoin, Price, BuyButton)   the button greys while the coins do not reach
/// BuyPanel (Backdrop, Card/Question, Card/Confirm, Card/Cancel)
/// Templates/ShopEntry (Picture, Level, Coin, Price)   one entry (under Home/Templates)
/// </code>
/// </summary>
public static class ShopBoard
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 ShopBoardSize = new(1500, 900);
    public const float ShopHeaderY = 340;
    public const float ShopProgressY = 215;
    public const float ShopRowY = 25;
    public static readonly Vector2 ShopCellSize = new(225, 270);
    /// <summary>The row's window: five entries side by side, so every tab of five shows whole.</summary>
    public static readonly Vector2 ShopRowSize = new(5 * ShopCellSize.X, ShopCellSize.Y);
    /// <summary>Room round the window for the highlight of an entry at either end (it is 250 × 290).</summary>
    public static readonly Vector2 ShopRowMargin = new(30, 20);
    public const float ShopDetailsY = -300;
    /// <summary>The selected entry's level, price and buy button, from the details' middle; the button stays inside the panel.</summary>
    public const float DetailsLevelY = 92;
    public const float DetailsPriceY = 26;
    public const float DetailsCoinX = 375;
    public const float BuyButtonY = -56;
    public static readonly Vector2 BuyButtonSize = new(290, 88);
    /// <summary>Space between a coin icon's right edge and the price beside it.</summary>
    public const float PriceGap = 8;

    // ============================================================================================

    public static ShopPanel Build(Node root, Node templates, AudioPlayer purchase, AudioPlayer panelSound)
    {
        var node = Child(root, "Shop", Vector2.Zero);
        Backdrop(node, "Backdrop", 0.6f);
        var shop = node.AddComponent<ShopPanel>();
        var board = Picture(node, "Board", "home/shop_board", new Vector2(0, -10), ShopBoardSize);
        board.Node.AddComponent<HitArea>();
        var pop = board.Node.AddComponent<PanelPop>();
        pop.Pop = States(board.Node, StateClips.PopIn);
        pop.Sound = panelSound;

        var close = Button(board.Node, "CloseButton", "common/button_round", new Vector2(690, 400), new Vector2(100, 100), "common/icon_close");
        close.AddListener(shop.Cmd_ButtonDown_OpenShopPanel);

        // tabs
        var left = Button(board.Node, "TabLeft", "common/button_blue", new Vector2(-380, ShopHeaderY), new Vector2(130, 96), "common/icon_arrow_left");
        var right = Button(board.Node, "TabRight", "common/button_blue", new Vector2(380, ShopHeaderY), new Vector2(130, 96), "common/icon_arrow_right");
        left.AddListener(() => shop.Cmd_TypeChangeConfirm(-1));
        right.AddListener(() => shop.Cmd_TypeChangeConfirm(1));
        string[] tabTitles = [nameof(Strings.ShopTabCounter), nameof(Strings.ShopTabKitchen), nameof(Strings.ShopTabHelpers)];
        string[] tabArt = ["home/tab_counter", "home/tab_kitchen", "home/tab_helpers"];
        shop.Characters = [.. tabTitles.Select((title, i) =>
        {
            var header = Child(board.Node, "Tab" + i, new Vector2(0, ShopHeaderY));
            Picture(header, "Picture", tabArt[i], new Vector2(-170, 0));
            Phrase(header, "Title", title, new Vector2(50, 0), new Vector2(340, 90), 64, Cream, outline: 7);
            header.SetActive(i == 0);
            return header;
        })];

        shop.CountLevel = Phrase(board.Node, "TabLevel", nameof(Strings.ShopLevel), new Vector2(-290, ShopProgressY), new Vector2(160, 50), 34, Brown,
            align: TextAlign.Right, args: 0);
        var barFrame = Picture(board.Node, "TabBar", "common/bar_frame", new Vector2(0, ShopProgressY));
        var fill = Picture(barFrame.Node, "Fill", "common/bar_fill", Vector2.Zero);
        fill.Color = Cheese;
        fill.FillMethod = FillMethod.Horizontal;
        shop.FillingBar = fill;
        shop.ValueBar = Text(board.Node, "TabValue", "0/2000", new Vector2(290, ShopProgressY), new Vector2(180, 50), 34, Brown, align: TextAlign.Left);

        // the row of entries; the highlight stands under the selected one
        var rowView = Child(board.Node, "Row", new Vector2(0, ShopRowY), ShopRowSize + ShopRowMargin);
        rowView.AddComponent<RectMask>();
        shop.Highlight = Picture(rowView, "Highlight", "home/shop_highlight", Vector2.Zero).Node;
        var container = Child(rowView, "Entries", Vector2.Zero, ShopRowSize);
        var grid = container.AddComponent<GridLayout>();
        grid.CellSize = ShopCellSize;
        shop.Container = container;
        shop.GroupLayout = grid;
        shop.ObjectTemplateInstanceItem = BuildShopEntry(templates);

        shop.Data1 = [.. ShopTable.Counter.Select(EntryPicture)];
        shop.Data2 = [.. ShopTable.Kitchen.Select(EntryPicture)];
        shop.Data3 = [.. ShopTable.Helpers.Select(EntryPicture)];
        shop.Data1MaxLeve = [.. ShopTable.Counter.Select(e => e.MaxLevel)];
        shop.Data2MaxLeve = [.. ShopTable.Kitchen.Select(e => e.MaxLevel)];
        shop.Data3MaxLeve = [.. ShopTable.Helpers.Select(e => e.MaxLevel)];
        shop.Description1 = [.. ShopTable.Counter.Select(e => e.Describe())];
        shop.Description2 = [.. ShopTable.Kitchen.Select(e => e.Describe())];
        shop.Description3 = [.. ShopTable.Helpers.Select(e => e.Describe())];

        // the selected entry
        var details = Child(board.Node, "Details", new Vector2(0, ShopDetailsY));
        Picture(details, "Paper", "home/shop_paper", new Vector2(-200, -5));
        shop.Name = Text(details, "Name", "", new Vector2(-200, 50), new Vector2(820, 64), 48, Coffee);
        shop.Description = Text(details, "Description", "", new Vector2(-200, -40), new Vector2(800, 110), 30, Brown, bold: false);
        shop.Description.Wrap = true;
        shop.Level = Phrase(details, "Level", nameof(Strings.ShopLevel), new Vector2(470, DetailsLevelY), new Vector2(300, 56), 44, Cream, outline: 5, args: 0);
        Picture(details, "PriceCoin", "common/coin_icon", new Vector2(DetailsCoinX, DetailsPriceY), new Vector2(52, 52));
        // The price starts a little right of the coin, so the coin never covers its first digit.
        shop.PriceUI = Text(details, "Price", "", new Vector2(DetailsCoinX + 26 + PriceGap + 110, DetailsPriceY), new Vector2(220, 56), 44, Cheese, outline: 5, align: TextAlign.Left);
        var buy = Button(details, "BuyButton", "common/button_green", new Vector2(470, BuyButtonY), BuyButtonSize);
        Phrase(buy.Node, "Label", nameof(Strings.ButtonUpgrade), new Vector2(0, 3), new Vector2(260, 76), 46, Cream, outline: 6);
        buy.AddListener(shop.Cmd_OpenSecondConfirm);
        var affordable = buy.Node.AddComponent<AffordableLook>();
        affordable.Shop = shop;
        affordable.Button = buy.Node.GetComponent<Image>()!;
        affordable.Normal = Art.Get("common/button_green");
        affordable.Greyed = Art.Get("common/button_grey");

        // confirmation
        var confirm = Child(node, "BuyPanel", Vector2.Zero);
        Backdrop(confirm, "Backdrop", 0.45f);
        var card = Picture(confirm, "Card", "common/panel_small", new Vector2(0, 0), new Vector2(920, 400));
        card.Node.AddComponent<HitArea>();
        var confirmPop = card.Node.AddComponent<PanelPop>();
        confirmPop.Pop = States(card.Node, StateClips.PopIn);
        shop.DescriptionPrice = Text(card.Node, "Question", "", new Vector2(0, 62), new Vector2(820, 150), 38, Brown);
        shop.DescriptionPrice.Wrap = true;
        var yes = Button(card.Node, "Confirm", "common/button_green", new Vector2(-160, -105), new Vector2(240, 96), "common/icon_check");
        var no = Button(card.Node, "Cancel", "common/button_red", new Vector2(160, -105), new Vector2(240, 96), "common/icon_close");
        yes.AddListener(shop.Cmd_LvConfirmUp);
        yes.AddListener(() => Replay(purchase));
        yes.AddListener(() => confirm.SetActive(false));
        no.AddListener(() => confirm.SetActive(false));
        confirm.SetActive(false);
        shop.BuyPanel = confirm;

        node.SetActive(false);
        return shop;
    }

    private static Sprite EntryPicture(ShopTable.Entry entry) =>
        Art.Get(entry.ArtKey, name: entry.Upgrade.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The template of one shop entry: its first child is the picture.</summary>
    private static Node BuildShopEntry(Node templates)
    {
        var node = Child(templates, "ShopEntry", Vector2.Zero, ShopCellSize);
        // The slot is the entry's own picture (it takes the cell's size); the upgrade's picture is the first child.
        node.AddComponent<Image>().Sprite = Art.Get("home/shop_slot");
        var entry = node.AddComponent<ShopPanel_LvUpIcon>();
        Picture(node, "Picture", "home/upgrade_1", new Vector2(0, 40), new Vector2(150, 150));
        entry.Level = Phrase(node, "Level", nameof(Strings.ShopLevel), new Vector2(0, -62), new Vector2(200, 44), 30, Cream, outline: 4, args: 0);
        Picture(node, "Coin", "common/coin_icon", new Vector2(-66, -104), new Vector2(38, 38));
        entry.Value = Text(node, "Price", "0", new Vector2(-66 + 19 + PriceGap + 70, -104), new Vector2(140, 40), 30, Cheese, outline: 4,
            align: TextAlign.Left);
        node.AddComponent<Button>().AddListener(entry.Cmd_ButtonDown_LvUp);
        return node;
    }
}
