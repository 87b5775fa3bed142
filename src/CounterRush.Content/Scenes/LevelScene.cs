/*
 * Builds the level scene entirely in code. Build creates the root node and hangs the street,
 * counter, kitchen, head-up display, panels and pointer under it, back to front, with helpers that
 * attach pictures, hit areas and behaviour components to each part. The controller component is
 * created before the panels, because their buttons bind to it, and gets its data at the end, once
 * the nodes it refers to exist. Layout constants are mostly canvas coordinates, so a helper
 * placing something under a shifted parent first subtracts or cancels that parent's position. No
 * state is kept between calls; the parts are linked through references handed to components.
 */
using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Audio;
using CounterRush.Content.Rigs;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.LevelParts;

namespace CounterRush.Content.Scenes;

/// <summary>
/// Builds the level scene: the street with its customers over the serving counter, the kitchen
/// below it, the head-up display along the top, and the settings and finish panels.
///
/// Node names (roots first; tests and tools find nodes by these paths):
/// <code>
/// Level/Sky (Cloud0..2), Level/Street, Level/Awning
/// Level/Customers                      customer templates Customer0..5 (inactive), one per look; customers walk here
///   Customer0/Figure                   the skeletal figure
///   Customer0/Bubble/Bar/Fill          the patience bar (Bar's parent is the bubble)
///   Customer0/Bubble/Icons             the order icons
/// Level/Counter                        the serving counter (Decor: Menu0..1, Emblem, Plant)
///   Counter/CashCollector/Body/Bar/Fill  the cash collector (Body shown with the upgrade)
/// Level/Points/Serve0..2, Extra0..2    serving points and the upgrade's extra points
/// Level/Points/CoinDrop0..5            coin drop points on the counter
/// Level/Points/LeftTarget, RightTarget where customers come from and go to
/// Level/Kitchen                        wall, worktop and cabinets (Decor: Utensils, Picture)
///   Kitchen/Sandwich                   the cook, trays, plates, sauce, grill and shelves (LevelScene.SandwichLine.cs)
///   Kitchen/Fries                      the fryer, its tray and the packing station (LevelScene.FriesStation.cs)
///   Kitchen/Coffee/Machine             the coffee station (tap it to fill a cup)
///   Kitchen/Coffee/Machine/EmptyCup    the cup being filled
///   Kitchen/Coffee/Cups/Cup0..4        full cups: places 0..2 always, 3..4 with the cup upgrade
///   Kitchen/Coffee/Places/Place0..4    the saucers of the cup places
///   Kitchen/Bin, Kitchen/Flying        the bin and the layer of things flying into it
/// Level/Hud/Clock/Face (Digits/M0 M1 Colon S0 S1, Closed)
/// Level/Hud/Income (CoinIcon, Cash0..4, Bar/Fill, Star0..2)
/// Level/Hud/LevelNumber (Digit0..3)    the level being played
/// Level/Hud/Settings                   opens Level/SettingsPanel (Backdrop, Card/Home, Card/Replay, Card/Close)
/// Level/CoinsTable                     coins lying on the counter
/// Level/Moods, Level/Tip               mood emotes over leaving customers, the first-level tip (LevelFeedback.cs)
/// Level/Controller, Level/ChefSounds, Level/Music, Level/DebugKeys (only with debug keys)
/// Level/Templates (inactive)           CoinUnused, CoinLarge, CoinSmall, FoodIcon (Done, Icon)
/// Level/FinishPanel (inactive)         Backdrop, Rays (with a win), Card/Win, Card/Lose, Card/Stars/Star0..2,
///                                      Card/EarningCoins, Card/Home, Card/Next, Card/Replay
/// Level/TextMapper                     the digit pictures (it leaves for the surviving nodes)
/// Level/Pointer/Icon                   the pointer spatula, over everything
/// </code>
/// </summary>
public static partial class LevelScene
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    // backdrop bands
    public static readonly Vector2 StreetPosition = new(0, 285);      // sky and street, 1920 × 510: y 540 .. 30
    public static readonly Vector2 AwningPosition = new(0, 480);      // 1920 × 120: y 540 .. 420
    /// <summary>Clouds over the street: where each one starts, its size, and how far and how slowly it drifts.</summary>
    public static readonly Vector2[] CloudPositions = [new(-700, 380), new(-90, 400), new(330, 360)];
    /// <summary>
    /// Runs parallel to CloudPositions, as does CloudDriftSeconds. The build loop counts by
    /// CloudPositions, so a cloud added there without an entry in both other arrays throws an index
    /// error.
    /// </summary>
    public static readonly float[] CloudWidths = [210, 170, 140];
    /// <summary>
    /// Time for the whole trip out and back, so a cloud spends half of it on each leg: the first
    /// takes 13 s out and 13 s home.
    /// </summary>
    public static readonly float[] CloudDriftSeconds = [26, 20, 32];
    /// <summary>
    /// Distance to the right of the starting point; the first cloud moves between x -700 and -640.
    /// </summary>
    public const float CloudDrift = 60;
    public static readonly Vector2 CounterPosition = new(0, -15);     // 1920 × 170: y 70 .. -100
    /// <summary>
    /// The top edge, -320 + 220 = -100, meets the bottom edge of the counter, -15 - 85 = -100.
    /// Moving either band alone opens a gap or an overlap.
    /// </summary>
    public static readonly Vector2 KitchenPosition = new(0, -320);    // 1920 × 440: y -100 .. -540

    // customers and the counter
    /// <summary>Height of the customers' feet (hidden behind the counter).</summary>
    public const float FeetY = 0;
    /// <summary>
    /// The number of entries sets how many serving points are made, and their order sets the point
    /// indices. Coin drop points are derived from this list and ExtraServeX, so a new x gets its
    /// drop point without further work.
    /// </summary>
    public static readonly float[] ServeX = [-520, 0, 520];
    /// <summary>Extra serving points, unlocked in this order by the serving-point upgrade.</summary>
    public static readonly float[] ExtraServeX = [-260, 260, 780];
    /// <summary>Coins land on the counter top in front of each point.</summary>
    public const float CoinDropY = 50;
    /// <summary>
    /// Used with both signs for the ends of the walk. It lies 170 beyond the canvas edge at 960, so
    /// a figure that reaches less than 170 to either side of its centre is out of view there.
    /// </summary>
    public const float SideX = 1130;
    /// <summary>Walk time factor (a walk lasts MoveSpeed × 1.5 s) and base patience, by look (repeating for later looks).</summary>
    public static readonly float[] CustomerMoveSpeed = [1.8f, 2.0f, 1.6f, 2.2f];
    /// <summary>
    /// Wraps on its own length, separately from CustomerMoveSpeed, so the two lists need not be
    /// equally long, but neither may be empty because the look index is taken modulo the length.
    /// </summary>
    public static readonly float[] CustomerPatience = [20f, 22f, 18f, 21f];
    /// <summary>Where the order bubble's tail tip sits, from the customer's feet.</summary>
    public static readonly Vector2 BubbleOffset = new(14, 266);
    /// <summary>
    /// Measured from the bubble's tail tip, which puts the bar 266 + 36 = 302 above the customer's
    /// feet.
    /// </summary>
    public static readonly Vector2 PatienceBarOffset = new(0, 36);
    public static readonly Vector2 OrderIconSize = new(56, 56);
    /// <summary>
    /// Larger than the icon it belongs to, so it shows (80 - 56) / 2 = 12 units past the icon on
    /// each side.
    /// </summary>
    public static readonly Vector2 DoneMarkSize = new(80, 80);
    /// <summary>
    /// Canvas position of the collector's foot; BuildCashCollector turns it into an offset from the
    /// counter.
    /// </summary>
    public static readonly Vector2 CashCollectorPosition = new(-850, 62);
    public static readonly Vector2 CashCollectorBarOffset = new(0, 186);
    public static readonly Vector2 CashCollectorBarSize = new(130, 18);
    public const float CashCollectorInitialTime = 5f;
    /// <summary>Decoration: chalkboard menus and the emblem on the counter front, a plant on its top.</summary>
    public static readonly Vector2[] CounterMenuPositions = [new(-780, -30), new(780, -30)];
    public static readonly Vector2 CounterEmblemPosition = new(0, -30);
    /// <summary>
    /// Like the other decoration positions this is in canvas coordinates, although the plant hangs
    /// under the counter, because BuildDecor cancels the parent's offset.
    /// </summary>
    public static readonly Vector2 CounterPlantPosition = new(905, 52);

    // coins
    public static readonly Vector2 LargeCoinSize = new(70, 63);
    public static readonly Vector2 SmallCoinSize = new(50, 50);
    /// <summary>
    /// Shared by all coin templates and larger than both pictures, so coins are easier to hit: a
    /// small coin gains (84 - 50) / 2 = 17 units on each side. Coins lying close together can
    /// therefore have overlapping hit areas.
    /// </summary>
    public static readonly Vector2 CoinHitSize = new(84, 84);

    // kitchen (stations stand on the worktop)
    public const float WorktopY = -412;
    /// <summary>
    /// The stations on the worktop share WorktopY, so changing that constant moves them together.
    /// The shelves, the bin and the coffee station have heights of their own and stay put.
    /// </summary>
    public static readonly Vector2 CookPassPosition = new(-862, WorktopY);
    public static readonly Vector2 TraysPosition = new(-685, WorktopY);
    public static readonly Vector2 PlatesPosition = new(-440, WorktopY);
    public static readonly Vector2 SaucePosition = new(-228, WorktopY);
    public static readonly Vector2 GrillPosition = new(0, WorktopY);
    public static readonly Vector2 ShelvesPosition = new(0, -205);
    public static readonly Vector2 FryerPosition = new(262, WorktopY);
    public static readonly Vector2 PackingPosition = new(408, WorktopY);
    /// <summary>
    /// The base of the bin, 4 units above the bottom edge of the canvas at -540.
    /// </summary>
    public static readonly Vector2 BinPosition = new(500, -536);
    /// <summary>Decoration on the kitchen wall.</summary>
    public static readonly Vector2 UtensilRailPosition = new(-330, -176);
    public static readonly Vector2 WallPicturePosition = new(432, -190);

    // coffee station
    public static readonly Vector2 CoffeeMachinePosition = new(750, -390);   // base of the machine
    /// <summary>
    /// Relative to the machine's base, unlike the station's other positions: the cup stands at
    /// canvas y -390 + 60 = -330.
    /// </summary>
    public static readonly Vector2 EmptyCupOffset = new(0, 60);              // on the drip tray
    public static readonly Vector2 CupTrayPosition = new(750, -428);
    /// <summary>
    /// Centred on x 750, the tray spans 540 to 960. That reaches the right edge of the canvas and
    /// holds the standard cup places as well as the extra ones.
    /// </summary>
    public static readonly Vector2 CupTraySize = new(420, 54);
    public const float CupY = -424;                                          // base of a standing cup
    /// <summary>
    /// Keep this in ascending order: BuildCoffeeStation takes the first and last entries as the
    /// ends of a range.
    /// </summary>
    public static readonly float[] CupX = [670, 750, 830];
    /// <summary>Extra cup places, unlocked in this order by the cup upgrade.</summary>
    public static readonly float[] ExtraCupX = [590, 910];
    /// <summary>
    /// The width equals the 80 units between neighbouring cups, so hit areas touch without
    /// overlapping: 630 to 710, then 710 to 790. A wider area or closer cups would make taps
    /// ambiguous.
    /// </summary>
    public static readonly Vector2 CupHitSize = new(80, 104);

    // head-up display
    public const float HudY = 494;
    public static readonly Vector2 ClockPosition = new(-770, HudY);
    public static readonly Vector2 HudDigitSize = new(30, 41);
    public static readonly Vector2 HudColonSize = new(14, 41);
    /// <summary>
    /// Measured from the clock panel, tens before units. Around the face at 27 the digits lie at
    /// -54, -24, 24 and 54, so the row is symmetric and pulses about its middle; shifting one digit
    /// breaks that.
    /// </summary>
    public static readonly float[] ClockDigitX = [-27, 3, 51, 81];
    public const float ClockColonX = 27;
    /// <summary>Middle of the clock's plate: the digits pulse around it.</summary>
    public const float ClockFaceX = 27;
    public static readonly Vector2 ClosedSignOffset = new(27, -2);
    public static readonly Vector2 ClosedSignSize = new(166, 78);
    public static readonly Vector2 IncomePosition = new(-230, HudY);
    public static readonly Vector2 IncomeCoinOffset = new(-262, 0);
    public static readonly Vector2 IncomeCoinSize = new(52, 52);
    /// <summary>
    /// Number of digit pictures made for the cash amount; 99999 is the largest whole number that
    /// fits in five.
    /// </summary>
    public const int CashDigitSlots = 5;
    public const float CashFirstDigitX = -204;
    /// <summary>
    /// Leaves a gap of 2 between digits 30 wide. The level number uses the same spacing, so a
    /// change here affects both displays.
    /// </summary>
    public const float CashDigitSpacing = 32;
    public static readonly Vector2 IncomeBarOffset = new(120, 0);
    /// <summary>
    /// The fill's width also places the stars on the bar, which BuildIncome computes from it, so
    /// they move along when the bar is resized.
    /// </summary>
    public static readonly Vector2 IncomeBarFillSize = new(286, 21);
    public static readonly Vector2 HudStarSize = new(48, 47);
    public const float HudStarY = 3;
    public static readonly Vector2 LevelPanelPosition = new(330, HudY);
    public const float LevelDigitsCentreX = 30;
    public const int LevelDigitSlots = 4;
    public static readonly Vector2 SettingsPosition = new(870, HudY);
    public static readonly Vector2 RoundButtonSize = new(92, 92);

    // settings panel
    public static readonly Vector2 SettingsCardSize = new(600, 300);
    public static readonly Vector2 SettingsHomeOffset = new(-140, -10);
    public static readonly Vector2 SettingsReplayOffset = new(140, -10);
    /// <summary>
    /// With a button of 76 × 76 this reaches 306 × 156 from the card's centre, so it sticks out 6
    /// units past the corner of the 600 × 300 card.
    /// </summary>
    public static readonly Vector2 SettingsCloseOffset = new(268, 118);
    public static readonly Vector2 PanelButtonSize = new(240, 86);

    // finish panel
    public static readonly Vector2 FinishCardPosition = new(0, -20);
    public static readonly Vector2 FinishRibbonOffset = new(0, 300);
    public static readonly Vector2 FinishRaysPosition = new(0, 120);
    public static readonly Vector2 FinishRaysSize = new(1100, 1100);
    /// <summary>One slow turn of the sun rays, in seconds.</summary>
    public const float FinishRaysTurnSeconds = 24f;
    public static readonly float[] FinishStarX = [-160, 0, 160];
    /// <summary>
    /// Paired by index with FinishStarX; the middle star sits 20 higher than its neighbours. Both
    /// arrays need at least three entries, since the panel builds three stars.
    /// </summary>
    public static readonly float[] FinishStarY = [110, 130, 110];
    public static readonly Vector2 FinishStarSize = new(124, 120);
    public static readonly Vector2 FinishCoinOffset = new(-110, -50);
    public static readonly Vector2 FinishCoinSize = new(76, 76);
    public static readonly Vector2 EarningOffset = new(60, -50);
    /// <summary>
    /// Centred on x 60, the box starts at -70, just right of the coin picture, which ends at -110 +
    /// 38 = -72. The text is left-aligned, so a long amount grows away from the coin.
    /// </summary>
    public static readonly Vector2 EarningSize = new(260, 90);
    public const float EarningFontSize = 72;
    public static readonly Vector2 FinishHomeOffset = new(-170, -210);
    /// <summary>
    /// Shared by the Next and Replay buttons, which lie exactly on top of each other, so just one
    /// of them should be shown at a time.
    /// </summary>
    public static readonly Vector2 FinishNextOffset = new(170, -210);

    // pointer
    public static readonly Vector2 PointerIconSize = new(110, 110);

    // ============================================================================================


    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("Level");

        // Siblings are added back to front, and a later one covers an earlier one. Reordering
        // these calls changes what hides what.
        var sky = Picture(root, "Sky", "level/sky", StreetPosition).Node;
        BuildClouds(sky);
        Picture(root, "Street", "level/street", StreetPosition);
        Picture(root, "Awning", "level/awning", AwningPosition);
        // This layer is added before the counter so that the counter covers the customers' legs:
        // its top edge is at y 70 and the feet are at 0. The templates themselves are built into
        // it further down.
        var customers = Child(root, "Customers", Vector2.Zero);
        var counter = Picture(root, "Counter", "level/counter", CounterPosition).Node;
        var points = BuildPoints(root);
        var kitchen = Picture(root, "Kitchen", "level/kitchen", KitchenPosition).Node;
        // The sandwich line (cook, trays, plates, sauce, grill, shelves) and the fries station are
        // built in files of their own.
        BuildSandwichLine(kitchen);
        // The three station helpers take the kitchen node as parent, so it must exist first. They
        // also run before BuildDecor, which then has to move the wall decoration behind them.
        BuildFriesStation(kitchen);
        BuildCoffeeStation(kitchen);
        var bin = Picture(kitchen, "Bin", "level/bin", BinPosition - KitchenPosition, pivot: Bottom).Node;
        // Added after the bin and the stations, so that things moving through this layer pass in
        // front of them. The bin's component receives the layer as the parent for those things.
        var flying = Child(kitchen, "Flying", Vector2.Zero);
        bin.AddComponent<HolderTrash>().Mainparent = flying;
        BuildCashCollector(counter);
        BuildDecor(counter, kitchen);

        var hud = Child(root, "Hud", Vector2.Zero);
        var clock = BuildClock(hud);
        BuildIncome(hud, out var coinTarget);
        BuildLevelNumber(hud);
        // A sibling after the display, so coins in it are drawn in front of the counter and the
        // display.
        var coinsTable = Child(root, "CoinsTable", Vector2.Zero);

        // Created ahead of the panels because the finish panel binds buttons to the controller,
        // and both panels bind buttons to the navigation component. The controller's fields are
        // still unset at this point.
        var controllerNode = Child(root, "Controller", Vector2.Zero);
        var controller = controllerNode.AddComponent<ClientConnector>();
        var navigation = controllerNode.AddComponent<GC_ChangeScene>();
        root.AddChild(new Node("ChefSounds")).AddComponent<ChefSounds>().Sounds = SoundBank.StationTable();
        root.AddChild(new Node("Music")).AddComponent<MusicPlayer>().Music = SoundBank.Music("level");
        if (SceneOptions.DebugKeys) root.AddChild(new Node("DebugKeys")).AddComponent<AdditiveMaterial>();

        var templates = Child(root, "Templates", Vector2.Zero);
        // The parent is switched off instead of each coin and icon template, so the templates' own
        // active flags stay on while none of them is shown.
        templates.SetActive(false);
        var foodIcon = BuildFoodIconTemplate(templates);
        // The controller receives this as a plain array, so the position of each template matters,
        // not its name. The first and last entries are built alike apart from their names.
        var coinTemplates = new[]
        {
            BuildCoinTemplate(templates, "CoinUnused", "level/coin_small", SmallCoinSize),
            BuildCoinTemplate(templates, "CoinLarge", "level/coin_large", LargeCoinSize),
            BuildCoinTemplate(templates, "CoinSmall", "level/coin_small", SmallCoinSize),
        };

        LevelFeedback.Build(root, customers);   // mood emotes over the customers, the first-level tip
        BuildSettings(root, hud, navigation);
        var finish = BuildFinishPanel(root, controller, navigation);

        root.AddChild(new Node("TextMapper")).AddComponent<TextMapper>().Numbers = Digits();
        // The last node added under the root, which puts the pointer in front of the panels too.
        // Anything new that the pointer should cover must be added before this call.
        BuildPointer(root);

        // the controller's scene data
        controller.CleintsBuilt = BuildCustomerTemplates(customers);
        controller.TargetPoints = points.Serve;
        controller.TargetPoints2 = points.Extra;
        controller.Coins = coinTemplates;
        controller.CoinsTable = coinsTable;
        // Indexed like the standard points followed by the extra ones: entries 0 to 2 belong to
        // TargetPoints and 3 to 5 to TargetPoints2.
        controller.CoinsPosition = points.CoinDrops;
        controller.StarsFinish = finish.Stars;
        // The order is home, next, replay, as returned by BuildFinishPanel; a different order
        // there would make the controller address the wrong button.
        controller.ButtonsFinish = finish.Buttons;
        // The coin picture in the income panel, handed out by BuildIncome through its out
        // parameter.
        controller.UIRectCoin = coinTarget;
        controller.TemplateFoodIcon = foodIcon;
        controller.LeftTarget = points.Left;
        controller.RightTarget = points.Right;
        controller.FoodManager = LevelCatalogue.Create();
        controller.Timer = clock;
        controller.FinishPanel = finish.Panel;
        controller.EarningCoins = finish.Earning;
        controller.Win = finish.Win;
        controller.Lose = finish.Lose;
        controller.ArriveClip = SoundBank.CustomerArrive;
        controller.HappyClip = SoundBank.CustomerHappy;
        controller.AngryClip = SoundBank.CustomerLeaveAngry;
        controller.CoinDropClip = SoundBank.CoinDrop;
        controller.StarClip = SoundBank.StarFly;
        controller.WinClip = SoundBank.Win;
        controller.LoseClip = SoundBank.Lose;

    }

    // ---------------- street and counter ----------------

    private sealed record PointSet(Node[] Serve, Node[] Extra, Node[] CoinDrops, Node Left, Node Right);

    /// <summary>
    /// Creates empty marker nodes under a parent at the origin, so their positions are canvas
    /// coordinates and can be compared with those in the customer layer, which also lies at the
    /// origin.
    /// </summary>
    private static PointSet BuildPoints(Node root)
    {
        var points = Child(root, "Points", Vector2.Zero);
        var serve = new Node[ServeX.Length];
        for (var i = 0; i < serve.Length; i++) serve[i] = Child(points, "Serve" + i, new Vector2(ServeX[i], FeetY));
        var extra = new Node[ExtraServeX.Length];
        for (var i = 0; i < extra.Length; i++) extra[i] = Child(points, "Extra" + i, new Vector2(ExtraServeX[i], FeetY));
        var drops = new Node[serve.Length + extra.Length];
        var k = 0;
        // Walks the standard points first and then the extra ones, which keeps the drop indices in
        // step with the two point arrays. CoinDrop3 is at x -260, y 50, in front of Extra0.
        foreach (var x in ServeX.Concat(ExtraServeX)) { drops[k] = Child(points, "CoinDrop" + k, new Vector2(x, CoinDropY)); k++; }
        var left = Child(points, "LeftTarget", new Vector2(-SideX, FeetY));
        var right = Child(points, "RightTarget", new Vector2(SideX, FeetY));
        return new PointSet(serve, extra, drops, left, right);
    }

    private static void BuildClouds(Node sky)
    {
        for (var i = 0; i < CloudPositions.Length; i++)
        {
            // Clouds are children of the sky, so the sky's own position is taken off: (-700, 380)
            // - (0, 285) gives (-700, 95).
            var cloud = PictureWidth(sky, "Cloud" + i, "level/cloud", CloudPositions[i] - StreetPosition, CloudWidths[i]).Node;
            var drift = cloud.AddComponent<StatePlayer>();
            var half = CloudDriftSeconds[i] / 2;
            // The keys hold offsets from where the cloud was placed. The last key equals the
            // first, so the repeated clip starts over without a jump.
            drift.States = [new StateClip("drift", true,
                new StateKey(0, Vector2.Zero, Vector2.One),
                new StateKey(half, new Vector2(CloudDrift, 0), Vector2.One),
                new StateKey(CloudDriftSeconds[i], Vector2.Zero, Vector2.One))];
            // Nothing in this class plays the state by a call, so naming it as the default is what
            // sets the cloud moving.
            drift.DefaultState = "drift";
        }
    }

    /// <summary>
    /// Makes one complete, inactive customer per look, with its figure, bubble, patience bar and
    /// components already wired together. The result keeps the order of the looks list and is empty
    /// if that list is.
    /// </summary>
    private static Ckients[] BuildCustomerTemplates(Node layer)
    {
        var looks = Characters.CustomerLooks;
        var result = new Ckients[looks.Count];
        for (var i = 0; i < looks.Count; i++)
        {
            var node = Child(layer, "Customer" + i, new Vector2(SideX, FeetY));
            // Switched off individually, because the layer holding the templates is also where
            // live customers walk and must stay active.
            node.SetActive(false);
            var figureNode = Child(node, "Figure", Vector2.Zero);
            var figure = figureNode.AddComponent<SkeletalFigure>();
            figure.Rig = looks[i];
            figure.StartAnimation = Characters.Wait;

            // The bottom pivot keeps the tail tip in place when the bubble changes between its
            // one-row and two-row pictures, so the bubble grows upwards.
            var bubble = Picture(node, "Bubble", "level/order_bubble_1", BubbleOffset, pivot: Bottom);
            var bar = Picture(bubble.Node, "Bar", "level/patience_frame", PatienceBarOffset);
            var fill = Picture(bar.Node, "Fill", "level/patience_fill", Vector2.Zero);
            fill.FillMethod = FillMethod.Horizontal;
            // The bar starts empty and green; the customer component receives this image as its
            // FillingBar.
            fill.FillAmount = 0;
            fill.Color = new Color4(0, 1, 0, 1);
            var icons = Child(bubble.Node, "Icons", Vector2.Zero);
            ShowWith(bubble.Node, StateClips.PopIn);

            var layout = node.AddComponent<OrderBubbleLayout>();
            layout.Bubble = bubble;
            // The layout and the customer component must share this container: both are given the
            // same node for the order icons.
            layout.Container = icons;
            layout.OneRow = Art.Get("level/order_bubble_1");
            layout.TwoRows = Art.Get("level/order_bubble_2");

            var client = node.AddComponent<Ckients>();
            client.FillingBar = fill;
            client.Container = icons;
            client.Graphics = figure;
            client.WalkAnimation = Characters.Walk;
            client.StandbyAnimation = Characters.Wait;
            // Looks beyond the end of a list start again at its beginning. Look 5 takes entry 5 %
            // 4 = 1, so its speed factor is 2.0, a walk of 3 s, and its patience is 22.
            client.MoveSpeed = CustomerMoveSpeed[i % CustomerMoveSpeed.Length];
            client.WaitTime = CustomerPatience[i % CustomerPatience.Length];
            result[i] = client;
        }
        return result;
    }

    private static Node BuildFoodIconTemplate(Node templates)
    {
        var icon = Child(templates, "FoodIcon", Vector2.Zero);
        // An empty node has no picture to give it a size, so the icon's area is set explicitly.
        // The larger done mark does not count towards it.
        icon.AddComponent<RectArea>().Size = OrderIconSize;
        var done = Picture(icon, "Done", "level/order_done", Vector2.Zero, DoneMarkSize).Node;
        // Hidden in the template, so an icon made from it starts out as not yet served.
        done.SetActive(false);
        Picture(icon, "Icon", "level/icon_coffee", Vector2.Zero, OrderIconSize);
        return icon;
    }

    private static Node BuildCoinTemplate(Node templates, string name, string art, Vector2 size)
    {
        var coin = Picture(templates, name, art, Vector2.Zero, size).Node;
        // Set by hand because the area is meant to be larger than the coin's picture.
        coin.AddComponent<HitArea>().Size = CoinHitSize;
        var anim = coin.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateClips.Idle);
        var mover = coin.AddComponent<CoinMover>();
        mover._Anim = anim;
        mover.CollectClip = SoundBank.CoinCollect;
        coin.AddComponent<KeyHandler>();
        return coin;
    }

    private static void BuildCashCollector(Node counter)
    {
        // Converted from canvas to counter coordinates: (-850, 62) - (0, -15) gives (-850, 77).
        var collector = Child(counter, "CashCollector", CashCollectorPosition - CounterPosition);
        var body = Picture(collector, "Body", "level/cash_collector", Vector2.Zero, pivot: Bottom).Node;
        body.SetActive(false);
        var anim = body.AddComponent<StatePlayer>();
        anim.States = StateClips.Of(StateClips.Default, StateClips.Breathing);
        anim.DefaultState = StateClips.Default;
        var bar = Picture(body, "Bar", "common/bar_frame", CashCollectorBarOffset, CashCollectorBarSize).Node;
        // Smaller than the frame by 8 × 6, which leaves a border of 4 at the sides and 3 above and
        // below: 122 × 12 inside 130 × 18.
        var fill = Picture(bar, "Fill", "common/bar_fill", Vector2.Zero, CashCollectorBarSize - new Vector2(8, 6));
        fill.FillMethod = FillMethod.Horizontal;
        // Sits on the outer node and not on the body, so hiding the body does not switch off the
        // component that holds it.
        var sucker = collector.AddComponent<MoneySucker>();
        sucker.MoneySucker_Anim = anim;
        sucker.moneySucker = body;
        sucker.FillingBar = fill;
        sucker.InitialTime = CashCollectorInitialTime;
    }

    private static void BuildDecor(Node counter, Node kitchen)
    {
        // Placing this node at the negated parent position cancels the counter's offset, so its
        // children can use canvas coordinates directly. The kitchen decoration below does the
        // same.
        var decor = Child(counter, "Decor", -CounterPosition);
        for (var i = 0; i < CounterMenuPositions.Length; i++)
            Picture(decor, "Menu" + i, "level/counter_menu", CounterMenuPositions[i]);
        Picture(decor, "Emblem", "level/counter_emblem", CounterEmblemPosition);
        Picture(decor, "Plant", "level/plant", CounterPlantPosition, pivot: Bottom);
        var wall = Child(kitchen, "Decor", -KitchenPosition);
        // The stations are already children of the kitchen by now. Moving the decoration to the
        // front of the list draws it behind them; without this the utensils could cover the
        // stations.
        wall.SiblingIndex = 0;
        Picture(wall, "Utensils", "level/wall_utensils", UtensilRailPosition);
        Picture(wall, "Picture", "level/wall_picture", WallPicturePosition);
    }

    // ---------------- kitchen ----------------

    private static CopeMachine BuildCoffeeStation(Node kitchen)
    {
        // Cancels the kitchen's offset, so the machine, tray and cups below can be placed in
        // canvas coordinates.
        var station = Child(kitchen, "Coffee", -new Vector2(KitchenPosition.X, KitchenPosition.Y));

        var machineImage = Picture(station, "Machine", "level/coffee_machine", CoffeeMachinePosition, pivot: Bottom);
        var machineNode = machineImage.Node;
        machineNode.AddComponent<HitArea>();
        var bounce = machineNode.AddComponent<StatePlayer>();
        bounce.States = StateClips.Of(StateClips.Bounce);
        var emptyCup = Picture(machineNode, "EmptyCup", "level/cup_empty", EmptyCupOffset, pivot: Bottom).Node;
        // Starts hidden; the machine component gets the node as its EmptyCope.
        emptyCup.SetActive(false);

        var shower = Child(station, "Shower", CoffeeMachinePosition);
        var range = shower.AddComponent<UI_IconRangeShow>();
        // The two ends are relative to the machine's x: 670 - 750 = -80 and 830 - 750 = 80. They
        // span the standard cups, while the extra places at -160 and 160 lie outside.
        range.Pmin = Child(shower, "Min", new Vector2(CupX[0] - CoffeeMachinePosition.X, 0));
        range.Pmax = Child(shower, "Max", new Vector2(CupX[^1] - CoffeeMachinePosition.X, 0));
        range.Container = bounce;

        Picture(station, "Tray", "level/cup_tray", CupTrayPosition, CupTraySize);
        var places = Child(station, "Places", Vector2.Zero);
        for (var i = 0; i < CupX.Length; i++)
            Picture(places, "Place" + i, "level/cup_place", new Vector2(CupX[i], CupY + 2));
        // Extra places continue the numbering and open one level at a time: i = 0 gives Place3 at
        // x 590 from level 1, and i = 1 gives Place4 at x 910 from level 2.
        for (var i = 0; i < ExtraCupX.Length; i++)
        {
            var place = Picture(places, "Place" + (CupX.Length + i), "level/cup_place", new Vector2(ExtraCupX[i], CupY + 2)).Node;
            // The gate sits on the shared parent and not on the place it controls, so it stays
            // active while that place is hidden.
            var gate = places.AddComponent<UpgradeGate>();
            gate.Target = place;
            gate.Upgrade = 11;
            gate.MinLevel = i + 1;
        }

        // Must exist before the cups are made, since each cup stores it as its Parent.
        var machine = machineNode.AddComponent<CopeMachine>();
        machineNode.AddComponent<KeyHandler>();
        machine.EmptyCope = emptyCup;
        machine.ShowerItem = range;
        machine.CurrentCope = 0;
        machine.FillClip = SoundBank.CupFill;

        var cups = Child(station, "Cups", Vector2.Zero);
        CopeItem Cup(int index, float x)
        {
            var image = Picture(cups, "Cup" + index, "level/cup_full", new Vector2(x, CupY), pivot: Bottom);
            var node = image.Node;
            node.AddComponent<HitArea>().Size = CupHitSize;
            var item = node.AddComponent<CopeItem>();
            node.AddComponent<KeyHandler>();
            item.Parent = machine;
            item.ServeClip = SoundBank.CupServe;
            ShowWith(node, StateClips.Bounce);
            // Cups start hidden, and because of ShowWith each one bounces whenever it is shown.
            node.SetActive(false);
            return item;
        }
        // The collection expression runs the lazy query at once, so the nodes are created here, in
        // order. The list order matches the places from left to right.
        machine.Copes = [.. CupX.Select((x, i) => Cup(i, x))];
        // Indices carry on after the standard cups, so the first extra cup is 3 + 0 = Cup3 at x
        // 590, standing on Place3. Keep this numbering in step with the saucers above.
        machine.Copes2 = [.. ExtraCupX.Select((x, i) => Cup(CupX.Length + i, x))];
        return machine;
    }

    // ---------------- head-up display ----------------

    private static UI_CountDownShow BuildClock(Node hud)
    {
        var panel = Picture(hud, "Clock", "level/hud_clock_panel", ClockPosition).Node;
        // The face (digits or closed sign) pulses inside the board, around the middle of its plate.
        var face = Child(panel, "Face", new Vector2(ClockFaceX, 0));
        var pulse = face.AddComponent<StatePlayer>();
        pulse.States = StateClips.Of(StateClips.Pulse, StateClips.PulseStrong);
        var digitsNode = Child(face, "Digits", Vector2.Zero);
        var zero = Art.Get("common/digit_0");
        Image Digit(string name, float x)
        {
            // The constants are relative to the panel but the digits hang under the face, so the
            // face's x is taken off: S1 lands at 81 - 27 = 54.
            var image = Picture(digitsNode, name, "common/digit_0", new Vector2(x - ClockFaceX, 0), HudDigitSize);
            image.Sprite = zero;
            return image;
        }
        var m0 = Digit("M0", ClockDigitX[0]);
        var m1 = Digit("M1", ClockDigitX[1]);
        Picture(digitsNode, "Colon", "common/digit_colon", new Vector2(ClockColonX - ClockFaceX, 0), HudColonSize);
        var s0 = Digit("S0", ClockDigitX[2]);
        var s1 = Digit("S1", ClockDigitX[3]);
        var closed = Picture(face, "Closed", "level/closed_sign", ClosedSignOffset - new Vector2(ClockFaceX, 0), ClosedSignSize).Node;
        // The clock starts with its digits shown and the sign hidden; the clock component holds
        // both nodes.
        closed.SetActive(false);

        var clock = panel.AddComponent<UI_CountDownShow>();
        // Ordered from left to right, tens before units, and the seconds likewise; swapping two
        // entries would swap the digits on the display.
        clock.Minuets = [m0, m1];
        clock.Seconds = [s0, s1];
        clock.TimerObject = digitsNode;
        clock.ClosedObject = closed;
        clock._mator = pulse;
        clock.TickClip = SoundBank.ClockTick;
        clock.TimeUpClip = SoundBank.TimeUp;
        return clock;
    }

    private static UI_IncomeShow BuildIncome(Node hud, out Node coinTarget)
    {
        var panel = Picture(hud, "Income", "level/hud_coin_panel", IncomePosition).Node;
        coinTarget = Picture(panel, "CoinIcon", "common/coin_icon", IncomeCoinOffset, IncomeCoinSize).Node;
        var cash = new Image[CashDigitSlots];
        for (var i = 0; i < cash.Length; i++)
            cash[i] = Picture(panel, "Cash" + i, "common/digit_0", new Vector2(CashFirstDigitX + i * CashDigitSpacing, 0), HudDigitSize);
        // Begins at 1, so the first digit stays visible and the panel reads 0 before any income
        // arrives.
        for (var i = 1; i < cash.Length; i++) cash[i].Node.SetActive(false);

        var bar = Picture(panel, "Bar", "level/hud_bar_frame", IncomeBarOffset).Node;
        var fill = Picture(bar, "Fill", "level/hud_bar_fill", Vector2.Zero, IncomeBarFillSize);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;

        // Left end of the fill inside the panel: 120 - 286 / 2 = -23.
        var left = IncomeBarOffset.X - IncomeBarFillSize.X / 2;
        // Fractions of the fill's width where the stars stand: x 120, 191.5 and 263, the last at
        // the right end. They just place the pictures, so the rule that awards stars must use the
        // same fractions for the bar to reach a star when it is earned.
        float[] thresholds = [0.5f, 0.75f, 1f];
        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
            stars[i] = Picture(panel, "Star" + i, "common/star_off",
                new Vector2(left + thresholds[i] * IncomeBarFillSize.X, HudStarY), HudStarSize);

        var income = panel.AddComponent<UI_IncomeShow>();
        income.FillingBar = fill;
        income.CurrentCash = cash;
        income.Stars = stars;
        income.StarInctive = Art.Get("common/star_off");
        income.StarActive = Art.Get("common/star_on");
        income.StarClip = SoundBank.Star;
        return income;
    }

    private static void BuildLevelNumber(Node hud)
    {
        var panel = Picture(hud, "LevelNumber", "level/hud_level_panel", LevelPanelPosition).Node;
        var digits = new Image[LevelDigitSlots];
        // The digits all start on the same spot. LevelNumberShow is given the centre and spacing
        // it needs to spread them.
        for (var i = 0; i < digits.Length; i++)
            digits[i] = Picture(panel, "Digit" + i, "common/digit_1", new Vector2(LevelDigitsCentreX, 0), HudDigitSize);
        var show = panel.AddComponent<LevelNumberShow>();
        show.Digits = digits;
        show.Numbers = Digits();
        show.CentreX = LevelDigitsCentreX;
        show.Spacing = CashDigitSpacing;
    }

    // ---------------- panels ----------------

    private static void BuildSettings(Node root, Node hud, GC_ChangeScene navigation)
    {
        var panel = Child(root, "SettingsPanel", Vector2.Zero);
        panel.SetActive(false);
        // Sits on the display and not on the panel, so it stays active while the panel is hidden
        // and can still open it.
        var toggle = hud.AddComponent<GC_StopFunction>();
        toggle.PanelSettings = panel;

        IconButton(hud, "Settings", "common/button_round", "common/icon_settings", SettingsPosition, RoundButtonSize, 56,
            toggle.Cmd_ButtonDown_Stop);

        var backdrop = Backdrop(panel, "Backdrop", 0.45f).Node;
        // The backdrop, the gear button and the close button share one handler, so a tap beside
        // the card also closes the panel.
        backdrop.AddComponent<Button>().AddListener(toggle.Cmd_ButtonDown_Stop);
        var card = Picture(panel, "Card", "common/panel_small", Vector2.Zero, SettingsCardSize).Node;
        ShowWith(card, StateClips.PopIn);
        // The flag tells the two navigation buttons apart: true for home, false for replay.
        IconButton(card, "Home", "common/button_blue", "common/icon_home", SettingsHomeOffset, PanelButtonSize, 60,
            () => navigation.Cmd_ChangeScene(true));
        IconButton(card, "Replay", "common/button_green", "common/icon_replay", SettingsReplayOffset, PanelButtonSize, 60,
            () => navigation.Cmd_ChangeScene(false));
        IconButton(card, "Close", "common/button_round", "common/icon_close", SettingsCloseOffset, new Vector2(76, 76), 44,
            toggle.Cmd_ButtonDown_Stop);
    }

    private sealed record FinishParts(Node Panel, Node Win, Node Lose, Node[] Stars, Node[] Buttons, Label Earning);

    /// <summary>
    /// The controller and navigation must already exist, because the buttons capture them. Their
    /// methods run on a press, not here, so the controller's data may still be unset.
    /// </summary>
    private static FinishParts BuildFinishPanel(Node root, ClientConnector controller, GC_ChangeScene navigation)
    {
        var panel = Child(root, "FinishPanel", Vector2.Zero);
        panel.SetActive(false);
        // Unlike the settings backdrop this one has no button, so tapping beside the card does not
        // dismiss the result.
        Backdrop(panel, "Backdrop", 0.6f);
        var rays = Picture(panel, "Rays", "level/finish_rays", FinishRaysPosition, FinishRaysSize).Node;
        rays.SetActive(false);
        var spin = rays.AddComponent<StatePlayer>();
        // One full turn of -360 degrees in 24 s, or 15 degrees per second. The first and last keys
        // look the same, so the repeat is not visible.
        spin.States = [new StateClip("spin", true,
            new StateKey(0, Vector2.Zero, Vector2.One, 0),
            new StateKey(FinishRaysTurnSeconds, Vector2.Zero, Vector2.One, -360))];
        spin.DefaultState = "spin";
        var card = Picture(panel, "Card", "common/panel", FinishCardPosition).Node;
        var pop = card.AddComponent<StatePlayer>();
        pop.States = StateClips.Of(StateClips.PopIn);
        pop.DefaultState = StateClips.PopIn;

        var win = Picture(card, "Win", "level/ribbon_win", FinishRibbonOffset).Node;
        var lose = Picture(card, "Lose", "level/ribbon_lose", FinishRibbonOffset).Node;
        win.SetActive(false);
        lose.SetActive(false);
        // Ties the rays to the win ribbon, so the controller is not handed the rays. It sits on
        // the panel because the rays start inactive and could not switch themselves on.
        var follower = panel.AddComponent<ActiveFollower>();
        follower.Source = win;
        follower.Target = rays;

        var starRow = Child(card, "Stars", Vector2.Zero);
        var stars = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector2(FinishStarX[i], FinishStarY[i]);
            // The empty slot stays visible, and the earned star is added later at the same place,
            // so it covers the slot once it is shown.
            Picture(starRow, "Slot" + i, "common/star_off", at, FinishStarSize);
            stars[i] = Picture(starRow, "Star" + i, "common/star_on", at, FinishStarSize).Node;
            stars[i].SetActive(false);
        }

        Picture(card, "Coin", "common/coin_icon", FinishCoinOffset, FinishCoinSize);
        var earningNode = Child(card, "EarningCoins", EarningOffset);
        earningNode.AddComponent<RectArea>().Size = EarningSize;
        var earning = earningNode.AddComponent<Label>();
        earning.Text = "0";
        earning.FontSize = EarningFontSize;
        earning.Bold = true;
        earning.Color = Coffee;
        earning.Align = TextAlign.Left;
        earning.OutlineWidth = 3;
        earning.OutlineColor = Cream;

        // Home and Next go through the controller, whereas Replay uses the navigation component
        // directly, as in the settings panel.
        var home = IconButton(card, "Home", "common/button_blue", "common/icon_home", FinishHomeOffset, PanelButtonSize, 60,
            controller.BackHome).Node;
        var next = IconButton(card, "Next", "common/button_green", "common/icon_next", FinishNextOffset, PanelButtonSize, 60,
            controller.NextLevel).Node;
        var replay = IconButton(card, "Replay", "common/button_orange", "common/icon_replay", FinishNextOffset, PanelButtonSize, 60,
            () => navigation.Cmd_ChangeScene(false)).Node;
        // All three start hidden, so the panel offers no button until one is switched on through
        // the returned array.
        home.SetActive(false);
        next.SetActive(false);
        replay.SetActive(false);

        return new FinishParts(panel, win, lose, stars, [home, next, replay], earning);
    }

    /// <summary>Gives a node a state player that plays the state each time the node is shown.</summary>
    private static void ShowWith(Node node, string state)
    {
        // Adds a player that knows this single state, so do not use it on a node that already has
        // a StatePlayer. No default state is set; PlayOnShow starts the state instead.
        var player = node.AddComponent<StatePlayer>();
        player.States = StateClips.Of(state);
        var show = node.AddComponent<PlayOnShow>();
        show.Player = player;
        show.State = state;
    }

    private static void BuildPointer(Node root)
    {
        var pointer = Child(root, "Pointer", Vector2.Zero);
        // Covers the whole canvas and is centred on it, so positions inside this node are canvas
        // coordinates.
        pointer.AddComponent<RectArea>().Size = new Vector2(1920, 1080);
        var icon = Child(pointer, "Icon", new Vector2(0, -300));
        icon.AddComponent<RectArea>().Size = PointerIconSize;
        var figure = icon.AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Spatula;
        figure.StartAnimation = Characters.SpatulaIdle;
        pointer.AddComponent<UI_MouseSpatula>();
    }
}
