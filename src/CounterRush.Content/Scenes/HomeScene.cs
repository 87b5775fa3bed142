/*
 * Assembles the home screen as a tree of nodes under one root and wires its buttons to the
 * components that run it. Build works in one pass: sounds and the inactive Templates holder come
 * first because later steps take them, then the road, the head-up display, the level panel, the
 * shop and the notices, and last the level-select component that ties these together.
 * BuildLevelPanel also hands back a delegate, since its buttons call that component before it
 * exists. Panels and notices are left hidden for their commands to show. The class itself keeps
 * just layout values; what changes in play lives in the components.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;
using CounterRush.Content.Scenes.Widgets;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// Builds the home scene: the road of 200 level buttons over the street strips, the level panel,
/// the coin balance with the reward button, the shop, the way back to the start scene and the
/// three notices.
/// </summary>
public static class HomeScene
{
    // ---- layout (canvas 1920 × 1080, origin at the centre, y up) ----
    public static readonly Vector2 ListSize = new(1000, 1080);
    /// <summary>Room above the first strip for the shop front where the road begins.</summary>
    public const float ListHeaderHeight = 300;
    /// <summary>Room under the last strip for the end of the road.</summary>
    public const float ListFooterHeight = 300;
    public static readonly Vector2 StripSize = new(1000, HomeMapLayout.StripHeight);
    public static readonly Vector2 LevelButtonSize = new(170, 200);
    public static readonly Vector2 LevelTokenOffset = new(0, 8);
    /// <summary>
    /// Offsets from the button's centre, left to right. The array's length decides how many star
    /// pictures a button gets, and the middle one stands 14 units higher so the three form an arc.
    /// </summary>
    public static readonly Vector2[] LevelStarOffsets = [new(-52, 92), new(0, 106), new(52, 92)];
    public static readonly Vector2 LevelPlateOffset = new(0, -80);

    /// <summary>
    /// These are centres measured from the middle of the canvas: x -870 lies 90 units in from the
    /// left edge at -960, and y 470 lies 70 below the top edge at 540.
    /// </summary>
    public static readonly Vector2 BackPosition = new(-870, 470);
    public static readonly Vector2 CoinPlatePosition = new(-620, 470);
    public static readonly Vector2 SettingsPosition = new(870, 470);
    public static readonly Vector2 RewardPosition = new(-740, -330);
    public static readonly Vector2 ShopButtonPosition = new(740, -330);

    public static readonly Vector2 PanelCardSize = new(900, 640);
    /// <summary>
    /// The panel offsets are measured from the card's centre. The card's top edge is at 640 / 2 =
    /// 320, so a ribbon centred at 300 straddles that edge.
    /// </summary>
    public static readonly Vector2 PanelRibbonOffset = new(0, 300);
    public static readonly Vector2 PanelStarsOffset = new(0, 110);
    public const float PanelStarSpacing = 170;
    public static readonly Vector2 PanelTimeOffset = new(30, -60);
    public static readonly Vector2 PanelStartOffset = new(0, -215);

    public static readonly Vector2 ShopBoardSize = new(1500, 900);
    /// <summary>
    /// The shop's Y values are measured from the board's centre, not the canvas. The board's top
    /// edge is at 450, so the header's centre lies 110 below it.
    /// </summary>
    public const float ShopHeaderY = 340;
    public const float ShopProgressY = 215;
    public const float ShopRowY = 25;
    /// <summary>
    /// The width and ShopCellSize.X together fix the grid's left padding in BuildShop; changing one
    /// of them means working that number out again.
    /// </summary>
    public static readonly Vector2 ShopRowSize = new(1097, 270);
    public static readonly Vector2 ShopCellSize = new(225, 270);
    public const float ShopDetailsY = -300;

    public const float NoticeY = -40;
    /// <summary>The notice about saved progress holds two lines of text.</summary>
    public static readonly Vector2 ProgressNoticeSize = new(1160, 230);
    public const float ProgressNoticeFontSize = 44;
    public const float TimedAdvertSeconds = 30;

    /// <summary>
    /// Fills the given scene with a new Home root. The order of the sections matters twice over:
    /// later steps use nodes made earlier, and a later sibling is drawn over an earlier one, which
    /// puts the notices above the shop and the shop above the level panel.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Home");
        Picture(root, "Background", "home/backdrop", Vector2.Zero, new Vector2(1920, 1080));

        var mapper = Child(root, "TextMapper", Vector2.Zero).AddComponent<TextMapper>();
        mapper.Numbers = Digits();
        Child(root, "Music", Vector2.Zero).AddComponent<MusicPlayer>().Music = SoundBank.Music("home");
        // One player per kind of sound, made before the builders that receive them. The panel
        // sound is shared by the level panel and the shop, and the notice sound by the notices.
        var click = Sound(root, "ClickSound", SoundBank.Get("click"));
        var purchase = Sound(root, "PurchaseSound", SoundBank.Get("purchase"));
        var panelSound = Sound(root, "PanelSound", SoundBank.Get("panel_open"));
        var noticeSound = Sound(root, "NoticeSound", SoundBank.Get("notice"));
        Child(root, "Adverts", Vector2.Zero).AddComponent<Add30AD>().showTime = TimedAdvertSeconds;

        // Holds the pieces that are copied at run time. It is inactive so the templates themselves
        // stay out of sight, and it must exist before BuildShop runs, because BuildShopEntry looks
        // it up by name.
        var templates = Child(root, "Templates", Vector2.Zero);
        templates.SetActive(false);

        // ---- level list ----
        var list = Child(root, "LevelList", Vector2.Zero, ListSize);
        list.AddComponent<RectMask>();
        // The origin of the content sits on the list's top edge (1080 / 2 = 540), so everything on
        // the road hangs below it at negative y.
        var content = Child(list, "Content", new Vector2(0, ListSize.Y / 2));
        // A picture is placed by its centre, so half the header's height, -150, makes it fill the
        // span from 0 to -300, just where the strips begin.
        Picture(content, "RoadStart", "home/road_start", new Vector2(0, -ListHeaderHeight / 2), new Vector2(ListSize.X, ListHeaderHeight));
        // Strips and buttons have separate parents with the same origin, so a position means the
        // same place in both, while the buttons, coming later, are drawn over the strips.
        var strips = Child(content, "Backgrounds", new Vector2(0, -ListHeaderHeight));
        var buttons = Child(content, "Buttons", new Vector2(0, -ListHeaderHeight));
        // The scroll area sits on the fixed, masked list and moves the content node inside it, so
        // the window stays still while the road slides.
        var scroll = list.AddComponent<ScrollArea>();
        scroll.Content = content;
        // The full length of the road: the header, 50 strips and the footer. The 50 has to match
        // the number of strips laid out, or scrolling would stop short of the road's end or run
        // past it.
        scroll.ContentHeight = ListHeaderHeight + 50 * StripSize.Y + ListFooterHeight;
        scroll.WheelStep = 160;
        var layout = list.AddComponent<HomeMapLayout>();
        layout.Strips = strips;
        layout.Buttons = buttons;
        layout.Scroll = scroll;
        // Built at zero because its place depends on where the strips end; the node and its height
        // go to HomeMapLayout instead of being positioned here.
        layout.Footer = Picture(content, "RoadEnd", "home/road_end", Vector2.Zero, new Vector2(ListSize.X, ListFooterHeight)).Node;
        layout.FooterHeight = ListFooterHeight;
        // The road's shade at both edges of the list.
        Picture(root, "ListEdges", "home/list_edges", Vector2.Zero, new Vector2(1920, 1080));

        var strip = Picture(templates, "Strip", "home/strip", Vector2.Zero, StripSize).Node;
        var levelButton = BuildLevelButton(templates);

        // ---- head-up display ----
        var hud = Child(root, "Hud", Vector2.Zero);
        Picture(hud, "TopShade", "home/top_bar", new Vector2(0, 480), new Vector2(1920, 120));
        var back = Button(hud, "BackButton", "common/button_round", BackPosition, null, "common/icon_arrow_left");
        back.AddListener(Child(hud, "Reset", Vector2.Zero).AddComponent<QuestData_Reset>().Cmd_ButtonDown);

        var coinPlate = Picture(hud, "CoinPlate", "home/coin_plate", CoinPlatePosition);
        Picture(coinPlate.Node, "CoinIcon", "common/coin_icon", new Vector2(-105, 2));
        // This one label is handed both to AddCoin and to the level-select component, so the two
        // write the balance to the same place.
        var coins = Text(coinPlate.Node, "Coins", "0", new Vector2(30, 0), new Vector2(220, 70), 48, Cream, outline: 5,
            align: TextAlign.Left);

        var reward = Button(hud, "RewardButton", "home/reward_button", RewardPosition);
        States(reward.Node, StateClips.Breathing);
        // Fixed text, not read from AddCoin. If the reward changes there, this label has to be
        // changed by hand.
        Text(reward.Node, "Amount", "+500", new Vector2(0, -92), new Vector2(240, 70), 50, Cheese, outline: 6);
        var addCoin = reward.Node.AddComponent<AddCoin>();
        addCoin.Coins = coins;
        reward.AddListener(addCoin.addCoin);

        var shopButton = Button(hud, "ShopButton", "home/shop_button", ShopButtonPosition);
        States(shopButton.Node, StateClips.Idle);
        Text(shopButton.Node, "Label", "Shop", new Vector2(0, -92), new Vector2(240, 70), 50, Cream, outline: 6);

        var settings = Button(hud, "SettingsButton", "common/button_round", SettingsPosition, null, "common/icon_settings");

        // ---- level panel ----
        var panel = BuildLevelPanel(root, panelSound, out var creatorWiring);

        // ---- shop ----
        var shop = BuildShop(root, purchase, panelSound);
        shopButton.AddListener(shop.Cmd_ButtonDown_OpenShopPanel);

        // ---- notices ----
        var notices = Child(root, "Notices", Vector2.Zero);
        var unlock = notices.AddComponent<UI_Unlock>();
        // The three fields differ by a digit alone, so the pairing matters: UIComming is the
        // coming-soon message, UIComming1 the maximum level and UIComming2 too few coins. Swapping
        // two would show the player the wrong reason.
        unlock.UIComming = Notice(notices, "ComingSoon", "Coming soon!", noticeSound);
        unlock.UIComming1 = Notice(notices, "AtMaximum", "Already at max level", noticeSound);
        unlock.UIComming2 = Notice(notices, "TooFewCoins", "Not enough coins", noticeSound);
        settings.AddListener(unlock.Cmd_Button_Unlock);
        // Starts with empty text because the message is set later through UIProgressText. It
        // passes its own size, as the standard box has room for one short line.
        var progress = Notice(notices, "ProgressNotice", "", noticeSound, ProgressNoticeSize);
        unlock.UIProgress = progress;
        // Notice returns its node already inactive, so the label is looked up with true to reach
        // it there.
        unlock.UIProgressText = progress.GetComponentInChildren<Label>(true);
        unlock.UIProgressText!.Wrap = true;
        // Replaces the size of 52 that Notice gives. At 44, two wrapped lines fit the box of 1040
        // × 180 left inside this notice.
        unlock.UIProgressText.FontSize = ProgressNoticeFontSize;
        notices.AddComponent<ProgressNotices>().Notices = unlock;

        // ---- level select ----
        var creator = Child(root, "LevelSelect", Vector2.Zero).AddComponent<QuestData_IconCreator>();
        creator.ClipSource = click;
        creator.BackgroundObject = strip;
        creator.ButtonObject = levelButton;
        creator.PanelPlay = panel;
        creator.ContainerBackgrounds = strips;
        creator.ContainerButtons = buttons;
        creator.Coins = coins;
        creator.MainBg = Art.Get("home/strip_main");
        creator.NormalBg = Art.Get("home/strip");
        // Run once. A second call would add the listeners again, so one press would fire its
        // command twice.
        creatorWiring(creator);
    }

    private static Node BuildLevelButton(Node templates)
    {
        var node = Child(templates, "LevelButton", Vector2.Zero, LevelButtonSize);
        var icon = node.AddComponent<QuestData_Icon>();
        // Despite the names, SmileIcon is the picture of an open level and NormalIcon that of a
        // locked one.
        icon.SmileIcon = Art.Get("home/level_open");
        icon.NormalIcon = Art.Get("home/level_locked");
        icon.IconImage = Picture(node, "Token", "home/level_open", LevelTokenOffset);
        States(icon.IconImage.Node, StateClips.Still, StateClips.Breathing);
        icon.StarsObjects = [.. LevelStarOffsets.Select((offset, i) =>
        {
            var star = Picture(node, "Star" + i, "common/star_on", offset, new Vector2(50, 48));
            // Stars start hidden, so a copied button shows none until its icon component turns on
            // those the player has earned.
            star.Node.SetActive(false);
            return star;
        })];
        var plate = Picture(node, "Plate", "home/level_plate", LevelPlateOffset);
        icon.LevelIndex = Text(plate.Node, "Title", "", new Vector2(0, 2), new Vector2(150, 44), 28, Cream, outline: 4);
        // A tap, not a press: a drag that starts on the button scrolls the road instead.
        node.AddComponent<HitArea>();
        node.AddComponent<LevelTap>().Icon = icon;
        return node;
    }

    private static Node BuildLevelPanel(Node root, AudioPlayer sound, out Action<QuestData_IconCreator> wire)
    {
        var panel = Child(root, "LevelPanel", Vector2.Zero);
        var backdrop = Backdrop(panel, "Backdrop", 0.6f);
        var card = Picture(panel, "Card", "common/panel", Vector2.Zero, PanelCardSize);
        // Gives the card a press target of its own in front of the backdrop, whose press closes
        // the panel.
        card.Node.AddComponent<HitArea>();
        var pop = card.Node.AddComponent<PanelPop>();
        pop.Pop = States(card.Node, StateClips.PopIn);
        pop.Sound = sound;

        var ribbon = Picture(card.Node, "Ribbon", "common/ribbon", PanelRibbonOffset);
        var numberRow = Child(ribbon.Node, "Number", new Vector2(0, 12));
        numberRow.AddComponent<CenterRow>();
        // Three digits cover level numbers up to 200. They are created on the same spot because
        // CenterRow sets them side by side. ToArray matters: the query is lazy, and without it
        // each pass over it would create new pictures.
        var numbers = Enumerable.Range(0, 3).Select(i => Picture(numberRow, "Digit" + i, "common/digit_1", Vector2.Zero)).ToArray();

        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Works out a shallow arc: star 0 lands at (-170, 110), star 1 at (0, 134) and star 2
            // at (170, 110). The middle one is also larger.
            var offset = PanelStarsOffset + new Vector2((i - 1) * PanelStarSpacing, i == 1 ? 24 : 0);
            var size = i == 1 ? new Vector2(150, 146) : new Vector2(124, 120);
            var slot = Picture(card.Node, "StarSlot" + i, "common/star_off", offset, size);
            // The lit star is a child at the slot's centre and of the same size, so it covers the
            // empty star exactly, and hiding it shows the empty one beneath.
            stars[i] = Picture(slot.Node, "Star", "common/star_on", Vector2.Zero, size);
        }

        var time = Child(card.Node, "Time", PanelTimeOffset);
        Picture(time, "Clock", "home/clock", new Vector2(-190, 0));
        // Digits run left to right at steps of 50, with the colon at 0 between the pairs. Index 0
        // of both arrays is the left digit, the tens.
        var minutes = new[] { Picture(time, "M0", "common/digit_0", new Vector2(-100, 0)), Picture(time, "M1", "common/digit_0", new Vector2(-50, 0)) };
        Picture(time, "Colon", "common/digit_colon", new Vector2(0, 0));
        var seconds = new[] { Picture(time, "S0", "common/digit_0", new Vector2(50, 0)), Picture(time, "S1", "common/digit_0", new Vector2(100, 0)) };

        var start = Button(card.Node, "StartButton", "common/button_green", PanelStartOffset, null, "common/icon_play", new Vector2(-70, 0));
        Text(start.Node, "Label", "Go!", new Vector2(40, 2), new Vector2(160, 90), 60, Cream, outline: 6);
        var close = Button(card.Node, "CloseButton", "common/button_round", new Vector2(420, 290), new Vector2(96, 96), "common/icon_close");
        panel.SetActive(false);

        // Captures the pictures and buttons made above and connects them once the component
        // exists. Until it has run, the panel's buttons do nothing.
        wire = creator =>
        {
            creator.ListNumbers = numbers;
            creator.Minuets = minutes;
            creator.Seconds = seconds;
            creator.Stars = stars;
            start.AddListener(creator.Cmd_ButtonDown_ChangeScene);
            close.AddListener(creator.Cmd_Black_ChangeScene);
            // The backdrop gets the same command as the close button, so a press beside the card
            // also leaves the panel.
            backdrop.Node.AddComponent<Button>().AddListener(creator.Cmd_Black_ChangeScene);
        };
        return panel;
    }

    private static ShopPanel BuildShop(Node root, AudioPlayer purchase, AudioPlayer panelSound)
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
        // The close button uses the very command that the shop button in the head-up display uses
        // to open the shop, so that command has to handle both directions.
        close.AddListener(shop.Cmd_ButtonDown_OpenShopPanel);

        // tabs
        var left = Button(board.Node, "TabLeft", "common/button_blue", new Vector2(-380, ShopHeaderY), new Vector2(130, 96), "common/icon_arrow_left");
        var right = Button(board.Node, "TabRight", "common/button_blue", new Vector2(380, ShopHeaderY), new Vector2(130, 96), "common/icon_arrow_right");
        // The argument is a step, not a tab number: -1 goes one tab back and 1 goes one forward.
        left.AddListener(() => shop.Cmd_TypeChangeConfirm(-1));
        right.AddListener(() => shop.Cmd_TypeChangeConfirm(1));
        // The order Counter, Kitchen, Helpers is shared by these titles, the art keys below and
        // the Data1, Data2 and Data3 groups. Reordering one alone would put a heading over another
        // tab's upgrades.
        string[] tabTitles = ["Counter", "Kitchen", "Helpers"];
        string[] tabArt = ["home/tab_counter", "home/tab_kitchen", "home/tab_helpers"];
        shop.Characters = [.. tabTitles.Select((title, i) =>
        {
            var header = Child(board.Node, "Tab" + i, new Vector2(0, ShopHeaderY));
            Picture(header, "Picture", tabArt[i], new Vector2(-170, 0));
            Text(header, "Title", title, new Vector2(50, 0), new Vector2(340, 90), 64, Cream, outline: 7);
            // Headers share one position, so just the first is left visible; switching tabs means
            // swapping which is active.
            header.SetActive(i == 0);
            return header;
        })];

        shop.CountLevel = Text(board.Node, "TabLevel", "Lv.0", new Vector2(-290, ShopProgressY), new Vector2(160, 50), 34, Brown, align: TextAlign.Right);
        var barFrame = Picture(board.Node, "TabBar", "common/bar_frame", new Vector2(0, ShopProgressY));
        var fill = Picture(barFrame.Node, "Fill", "common/bar_fill", Vector2.Zero);
        fill.Color = Cheese;
        fill.FillMethod = FillMethod.Horizontal;
        shop.FillingBar = fill;
        shop.ValueBar = Text(board.Node, "TabValue", "0/2000", new Vector2(290, ShopProgressY), new Vector2(180, 50), 34, Brown, align: TextAlign.Left);

        // the row of entries; the selected one always stands in the middle, on the highlight
        var rowView = Child(board.Node, "Row", new Vector2(0, ShopRowY), new Vector2(ShopRowSize.X + 10, ShopRowSize.Y + 20));
        rowView.AddComponent<RectMask>();
        // Made before the entries so that it is drawn beneath them. It stays fixed in the middle
        // while the entries move over it.
        Picture(rowView, "Highlight", "home/shop_highlight", Vector2.Zero);
        var container = Child(rowView, "Entries", Vector2.Zero, ShopRowSize);
        var grid = container.AddComponent<GridLayout>();
        grid.CellSize = ShopCellSize;
        // Centres the first entry in the row: (1097 - 225) / 2 = 436. Moving the entries left by
        // one cell then brings the next one to the middle.
        grid.PaddingLeft = 436;
        shop.Container = container;
        shop.GroupLayout = grid;
        shop.ObjectTemplateInstanceItem = BuildShopEntry(root);

        // For each tab, the picture, maximum level and description arrays come from the same table
        // in the same order, so one index refers to one upgrade in the three of them.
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
        shop.Level = Text(details, "Level", "Lv.0", new Vector2(470, 82), new Vector2(300, 56), 44, Cream, outline: 5);
        Picture(details, "PriceCoin", "common/coin_icon", new Vector2(375, 10), new Vector2(52, 52));
        shop.PriceUI = Text(details, "Price", "", new Vector2(500, 10), new Vector2(220, 56), 44, Cheese, outline: 5, align: TextAlign.Left);
        var buy = Button(details, "BuyButton", "common/button_green", new Vector2(470, -85), new Vector2(300, 96));
        Text(buy.Node, "Label", "Upgrade", new Vector2(0, 3), new Vector2(260, 80), 48, Cream, outline: 6);
        // This opens the question card without buying; the purchase command is on that card's
        // Confirm button.
        buy.AddListener(shop.Cmd_OpenSecondConfirm);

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
        // Confirm has three listeners: the upgrade, the sound and the closing of the card. Cancel
        // has the closing alone, so it leaves levels and coins untouched.
        yes.AddListener(shop.Cmd_LvConfirmUp);
        yes.AddListener(() => Replay(purchase));
        yes.AddListener(() => confirm.SetActive(false));
        no.AddListener(() => confirm.SetActive(false));
        confirm.SetActive(false);
        shop.BuyPanel = confirm;

        // Hidden last, once the whole shop is built and wired, so the scene opens on the road.
        node.SetActive(false);
        return shop;
    }

    /// <summary>
    /// Names the sprite after the entry's upgrade number, so the picture carries that number with
    /// it. The invariant culture keeps the text the same whatever language the machine is set to.
    /// </summary>
    private static Sprite EntryPicture(ShopTable.Entry entry) =>
        Art.Get(entry.ArtKey, name: entry.Upgrade.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The template of one shop entry: its first child is the picture.</summary>
    private static Node BuildShopEntry(Node root)
    {
        // Relies on Build having created Templates under this root; a missing or renamed holder
        // would leave nothing to attach the entry to.
        var holder = root.Find("Templates")!;
        var node = Child(holder, "ShopEntry", Vector2.Zero, ShopCellSize);
        // The slot is the entry's own picture (it takes the cell's size); the upgrade's picture is the first child.
        node.AddComponent<Image>().Sprite = Art.Get("home/shop_slot");
        var entry = node.AddComponent<ShopPanel_LvUpIcon>();
        // Has to be created before the labels and the coin, since its place as first child comes
        // from the order of creation.
        Picture(node, "Picture", "home/upgrade_1", new Vector2(0, 40), new Vector2(150, 150));
        entry.Level = Text(node, "Level", "Lv.0", new Vector2(0, -62), new Vector2(200, 44), 30, Cream, outline: 4);
        Picture(node, "Coin", "common/coin_icon", new Vector2(-62, -104), new Vector2(38, 38));
        entry.Value = Text(node, "Price", "0", new Vector2(20, -104), new Vector2(140, 40), 30, Cheese, outline: 4,
            align: TextAlign.Left);
        node.AddComponent<Button>().AddListener(entry.Cmd_ButtonDown_LvUp);
        return node;
    }

    /// <summary>
    /// Makes a hidden message plate with a pop-in clip and a sound. Callers keep the returned node
    /// and show the message by activating it.
    /// </summary>
    private static Node Notice(Node parent, string name, string text, AudioPlayer sound, Vector2? size = null)
    {
        var notice = Picture(parent, name, "home/notice", new Vector2(0, NoticeY), size);
        var pop = notice.Node.AddComponent<PanelPop>();
        pop.Pop = States(notice.Node, StateClips.PopIn);
        pop.Sound = sound;
        // With a given size the text box is that size less a margin of 60 at each side and 25
        // above and below: 1160 × 230 gives 1040 × 180. Without one, the plate keeps its art's
        // size and the box is 640 × 100.
        var box = size is { } s ? s - new Vector2(120, 50) : new Vector2(640, 100);
        Text(notice.Node, "Text", text, new Vector2(0, 2), box, 52, Cream, outline: 6);
        notice.Node.SetActive(false);
        return notice.Node;
    }
}
