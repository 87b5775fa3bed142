using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Rigs;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>The stations the tutorial points at, from the areas that built them.</summary>
public sealed record GuideStations(CopeMachine Coffee, Node CoinsTable, FriesParts Fries, SandwichLineParts Line, CounterParts Counter);

/// <summary>The finish panel's parts the level controller shows and fills.</summary>
public sealed record FinishParts(Node Panel, Node Win, Node Lose, Node[] Stars, Node[] Buttons, Label Earning, FinishSummary Summary);

/// <summary>
/// What lies over the level: the first level's tutorial, the settings panel, the pause card, the
/// finish panel and the pointer spatula.
///
/// Node names (under Level):
/// <code>
/// Guide                      the tutorial (Tutorial): Ring, Pointer (the pointing spatula), Card (Title, Text,
///                            Skip/Label), DoneCard/Text; hidden when it does not run
/// SettingsPanel (inactive)   Backdrop, Card/Home, Card/Replay, Card/Options, Card/Close
/// Pause                      the pause keys (LevelPause)
/// PauseCard (inactive)       Backdrop, Card/Title, Card/Resume, Card/Options, Card/Replay, Card/Home
/// Options (inactive)         the options panel (OptionsPanel), over the pause card
/// FinishPanel (inactive)     Backdrop, Rays (with a win), Card/Win/Title, Card/Lose/Title, Card/Stars/Star0..2,
///                            Card/EarningCoins, Card/Sum, Card/Note, Card/Home, Card/Next, Card/Replay
/// Pointer/Icon               the pointer spatula: over the kitchen, under the tutorial and the panels, and
///                            never above the counter top (so never over a customer)
/// </code>
/// </summary>
public static class PanelsArea
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    /// <summary>The tutorial's cards stand high on the kitchen wall by the utensil rail, clear of every station.</summary>
    public static readonly Vector2 GuideCardPosition = new(-365, -172);
    public static readonly Vector2 GuideTitleOffset = new(0, 46);
    public static readonly Vector2 GuideTitleSize = new(400, 30);
    public const float GuideTitleFontSize = 22;
    /// <summary>A lesson's text: two lines between the band and the Skip button (the largest type two
    /// lines of the longest lessons fit in), so it still reads in a 1280 × 720 window.</summary>
    public static readonly Vector2 GuideTextOffset = new(-4, -3);
    public static readonly Vector2 GuideTextSize = new(400, 52);
    public const float GuideTextFontSize = 20;
    public static readonly Vector2 GuideSkipOffset = new(160, -46);
    public static readonly Vector2 GuideSkipSize = new(96, 36);
    public const float GuideSkipFontSize = 20;
    public static readonly Vector2 GuideRingSize = new(120, 120);

    // settings panel
    public static readonly Vector2 SettingsCardSize = new(760, 300);
    public static readonly Vector2 SettingsHomeOffset = new(-230, -10);
    public static readonly Vector2 SettingsReplayOffset = new(0, -10);
    public static readonly Vector2 SettingsOptionsOffset = new(230, -10);
    public static readonly Vector2 SettingsButtonSize = new(200, 86);
    public static readonly Vector2 SettingsCloseOffset = new(348, 118);
    public static readonly Vector2 SettingsCloseSize = new(76, 76);
    public static readonly Vector2 PanelButtonSize = new(240, 86);

    // pause card
    /// <summary>Tall enough that the title and the small buttons stay on the paper, clear of its rim.</summary>
    public static readonly Vector2 PauseCardSize = new(760, 460);
    public static readonly Vector2 PauseTitleOffset = new(0, 140);
    public static readonly Vector2 PauseTitleSize = new(560, 90);
    public const float PauseTitleFontSize = 64;
    public static readonly Vector2 PauseResumeOffset = new(0, 20);
    public static readonly Vector2 PauseResumeSize = new(320, 100);
    public static readonly Vector2 PauseOptionsOffset = new(-220, -120);
    public static readonly Vector2 PauseReplayOffset = new(0, -120);
    public static readonly Vector2 PauseHomeOffset = new(220, -120);
    public static readonly Vector2 PauseSmallButtonSize = new(180, 86);

    // finish panel
    public static readonly Vector2 FinishCardPosition = new(0, -20);
    public static readonly Vector2 FinishRibbonOffset = new(0, 300);
    public static readonly Vector2 FinishRaysPosition = new(0, 120);
    public static readonly Vector2 FinishRaysSize = new(1100, 1100);
    /// <summary>One slow turn of the sun rays, in seconds.</summary>
    public const float FinishRaysTurnSeconds = 24f;
    public static readonly float[] FinishStarX = [-160, 0, 160];
    public static readonly float[] FinishStarY = [110, 130, 110];
    public static readonly Vector2 FinishStarSize = new(124, 120);
    /// <summary>The coin and the coin total beside it are centred together on the card (<see cref="CentredPair"/>);
    /// these are their places before the total is measured.</summary>
    public static readonly Vector2 FinishCoinOffset = new(-110, -34);
    public static readonly Vector2 FinishCoinSize = new(76, 76);
    public static readonly Vector2 EarningOffset = new(60, -34);
    public static readonly Vector2 EarningSize = new(260, 90);
    /// <summary>Room between the coin and the total's first digit.</summary>
    public const float EarningGap = 14;
    public const float EarningFontSize = 72;
    /// <summary>The title on the ribbon's band, between its laurel sprigs.</summary>
    public static readonly Vector2 FinishTitleOffset = new(0, 16);
    /// <summary>The loss ribbon droops: its band's middle is lower, under the little rain cloud.</summary>
    public static readonly Vector2 FinishLoseTitleOffset = new(0, -34);
    public static readonly Vector2 FinishTitleSize = new(400, 56);
    public const float FinishTitleFontSize = 34;
    /// <summary>The coins as a sum, and the note or hint under it, between the coin total and the buttons
    /// (with a gap over the buttons, so the hint does not sit on them).</summary>
    public static readonly Vector2 FinishSumOffset = new(0, -98);
    public static readonly Vector2 FinishNoteOffset = new(0, -134);
    public static readonly Vector2 FinishLineSize = new(820, 36);
    public const float FinishSumFontSize = 28;
    public const float FinishNoteFontSize = 22;
    public static readonly Vector2 FinishHomeOffset = new(-170, -218);
    public static readonly Vector2 FinishNextOffset = new(170, -218);

    // pointer
    public static readonly Vector2 PointerStart = new(0, -300);
    public static readonly Vector2 PointerIconSize = new(110, 110);
    /// <summary>How far above the icon's centre the spatula's drawing reaches (its handle).</summary>
    public const float PointerReach = 120;

    // ============================================================================================

    /// <summary>
    /// The first level's tutorial: its card, the ring and the pointing spatula (drawn over the
    /// kitchen, under the panels), linked to the stations it points at and to the schedule.
    /// </summary>
    public static Tutorial BuildGuide(Node root, ClientConnector controller, GuideStations stations)
    {
        var guide = Child(root, "Guide", Vector2.Zero);
        var ring = Picture(guide, "Ring", "level/feedback/guide_ring", Vector2.Zero, GuideRingSize);
        States(ring.Node, StateNames.Breathing);
        var pointer = Child(guide, "Pointer", Vector2.Zero, PointerIconSize);
        var figure = pointer.AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Spatula;
        figure.StartAnimation = FigureAnimations.SpatulaPress;

        var card = Picture(guide, "Card", "level/feedback/guide_card", GuideCardPosition).Node;
        ShowWith(card, StateClips.PopIn);
        var title = Text(card, "Title", "", GuideTitleOffset, GuideTitleSize, GuideTitleFontSize, Cream, outline: 3);
        var text = Text(card, "Text", "", GuideTextOffset, GuideTextSize, GuideTextFontSize, Coffee);
        text.Wrap = true;
        var skip = IconButton(card, "Skip", "common/button_orange", null, GuideSkipOffset, GuideSkipSize, 0, () => { });
        var skipLabel = Phrase(skip.Node, "Label", nameof(Strings.GuideSkip), new Vector2(0, 2), GuideSkipSize, GuideSkipFontSize, Cream,
            outline: 3);

        var done = Picture(guide, "DoneCard", "level/feedback/guide_card", GuideCardPosition).Node;
        ShowWith(done, StateClips.PopIn);
        Phrase(done, "Title", nameof(Strings.GuideDoneTitle), GuideTitleOffset, GuideTitleSize, GuideTitleFontSize, Cream, outline: 3);
        // The closing card has no button, so its text stands a little lower.
        Phrase(done, "Text", nameof(Strings.GuideDone), GuideTextOffset + new Vector2(4, -11), GuideTextSize, GuideTextFontSize, Coffee)
            .Wrap = true;

        var tutorial = guide.AddComponent<Tutorial>();
        tutorial.Card = card;
        tutorial.Title = title;
        tutorial.Text = text;
        tutorial.Ring = ring.Node.GetComponent<RectArea>()!;
        tutorial.Pointer = pointer;
        tutorial.DoneCard = done;
        tutorial.Coffee = stations.Coffee;
        tutorial.CoinsTable = stations.CoinsTable;
        tutorial.FryerButton = stations.Fries.Button;
        tutorial.Fryer = stations.Fries.Fryer;
        tutorial.ReadyFries = stations.Fries.Ready;
        tutorial.Packing = stations.Fries.Packing;
        tutorial.BreadBox = stations.Line.BreadBox;
        tutorial.BunTray = stations.Line.Trays.First(t => t.IdHost == SandwichIds.Bun);
        tutorial.ToppingTrays = [.. stations.Line.Trays.Where(t => t.IdHost != SandwichIds.Bun)];
        tutorial.Cook = stations.Line.Cook;
        tutorial.Plate = stations.Line.Plates[0];
        tutorial.Grill = stations.Line.Grill.Grill;
        tutorial.SkipLabel = skipLabel;
        // The stations upgrades bring, and the upgrades that work on what is already there (one card
        // per kind, its ring on the station of the first of them in play), each with its one-time card.
        var counter = stations.Counter;
        var cook = stations.Line.Cook.Node;
        const string atWork = nameof(Strings.GuideUpgradeTitle);
        tutorial.NewStations =
        [
            new("PattyKeeper", 10, 2, stations.Line.Grill.PattyKeeper, nameof(Strings.NewPattyKeeper)),
            new("SandwichShelf", 9, 2, stations.Line.Grill.SandwichShelf, nameof(Strings.NewSandwichShelf)),
            new("ExtraCup", 11, 1, stations.Coffee.Node, nameof(Strings.NewExtraCup)),
            new("FryerBasket", 13, 2, stations.Fries.Fryer.Node, nameof(Strings.NewFryerBasket)),
            new("CashCollector", 12, 1, counter.CashCollector, nameof(Strings.NewCashCollector)),
            // The first extra point's spot on the counter, where its customer's coins land.
            new("CounterSpot", 4, 1, counter.CoinDrops[counter.Serve.Length], nameof(Strings.NewCounterSpot)),
            // Prices: the coins land on the counter's middle.
            new("Prices", 2, 1, counter.CoinDrops[counter.Serve.Length / 2], nameof(Strings.UpgradePrices), atWork),
            new("Prices", 1, 1, counter.CoinDrops[counter.Serve.Length / 2], nameof(Strings.UpgradePrices), atWork),
            new("Patience", 5, 1, null, nameof(Strings.UpgradePatience), atWork),
            new("Trays", 8, 1, stations.Line.Trays[0].Node, nameof(Strings.UpgradeTrays), atWork),
            new("Speeds", 14, 1, stations.Fries.Fryer.Node, nameof(Strings.UpgradeSpeeds), atWork),
            new("Speeds", 15, 1, stations.Line.Grill.Grill.Node, nameof(Strings.UpgradeSpeeds), atWork),
            new("Speeds", 16, 1, cook, nameof(Strings.UpgradeSpeeds), atWork),
            new("Speeds", 17, 1, cook, nameof(Strings.UpgradeSpeeds), atWork),
        ];
        skip.AddListener(tutorial.Cmd_Skip);
        controller.Guide = tutorial;
        return tutorial;
    }

    /// <summary>The settings panel the head-up display's settings button opens and closes.</summary>
    public static Node BuildSettings(Node root, GC_StopFunction toggle, GC_ChangeScene navigation, Action openOptions)
    {
        var panel = Child(root, "SettingsPanel", Vector2.Zero);
        panel.SetActive(false);
        toggle.PanelSettings = panel;

        var backdrop = Backdrop(panel, "Backdrop", 0.45f).Node;
        backdrop.AddComponent<Button>().AddListener(toggle.Cmd_ButtonDown_Stop);
        var card = Picture(panel, "Card", "common/panel_small", Vector2.Zero, SettingsCardSize).Node;
        ShowWith(card, StateClips.PopIn);
        IconButton(card, "Home", "common/button_blue", "common/icon_home", SettingsHomeOffset, SettingsButtonSize, 60,
            () => navigation.Cmd_ChangeScene(true));
        IconButton(card, "Replay", "common/button_green", "common/icon_replay", SettingsReplayOffset, SettingsButtonSize, 60,
            () => navigation.Cmd_ChangeScene(false));
        IconButton(card, "Options", "common/button_orange", "common/icon_settings", SettingsOptionsOffset, SettingsButtonSize, 60,
            openOptions);
        IconButton(card, "Close", "common/button_round", "common/icon_close", SettingsCloseOffset, SettingsCloseSize, 44,
            toggle.Cmd_ButtonDown_Stop);
        return panel;
    }

    /// <summary>The pause card: a dim layer over the whole level and a card with Resume, Options,
    /// Replay and Home. It runs while the level is paused; <see cref="LevelPause"/> shows and hides it.</summary>
    public static LevelPause BuildPause(Node root, GC_StopFunction settings, GC_ChangeScene navigation, Action openOptions)
    {
        var holder = Child(root, "Pause", Vector2.Zero);
        var card = Child(root, "PauseCard", Vector2.Zero);
        var pause = holder.AddComponent<LevelPause>();
        pause.PauseCard = card;
        pause.Settings = settings;

        Backdrop(card, "Backdrop", 0.55f);
        var panel = Picture(card, "Card", "common/panel_small", Vector2.Zero, PauseCardSize).Node;
        ShowWith(panel, StateClips.PopIn);
        Phrase(panel, "Title", nameof(Strings.PauseTitle), PauseTitleOffset, PauseTitleSize, PauseTitleFontSize, Coffee);
        IconButton(panel, "Resume", "common/button_green", "common/icon_play", PauseResumeOffset, PauseResumeSize, 64,
            pause.Cmd_Resume);
        IconButton(panel, "Options", "common/button_blue", "common/icon_settings", PauseOptionsOffset, PauseSmallButtonSize, 56,
            openOptions);
        IconButton(panel, "Replay", "common/button_orange", "common/icon_replay", PauseReplayOffset, PauseSmallButtonSize, 56,
            () => navigation.Cmd_ChangeScene(false));
        IconButton(panel, "Home", "common/button_blue", "common/icon_home", PauseHomeOffset, PauseSmallButtonSize, 56,
            () => navigation.Cmd_ChangeScene(true));
        return pause;
    }

    /// <summary>The finish panel; its buttons lead home, to the next level, or replay this one.</summary>
    public static FinishParts BuildFinish(Node root, ClientConnector controller, GC_ChangeScene navigation)
    {
        var panel = Child(root, "FinishPanel", Vector2.Zero);
        panel.SetActive(false);
        Backdrop(panel, "Backdrop", 0.6f);
        var rays = Picture(panel, "Rays", "level/finish_rays", FinishRaysPosition, FinishRaysSize).Node;
        rays.SetActive(false);
        var spin = rays.AddComponent<StatePlayer>();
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
        var summary = card.AddComponent<FinishSummary>();
        summary.WinTitle = Text(win, "Title", "", FinishTitleOffset, FinishTitleSize, FinishTitleFontSize, Cream, outline: 5);
        summary.LoseTitle = Text(lose, "Title", "", FinishLoseTitleOffset, FinishTitleSize, FinishTitleFontSize, Cream, outline: 5);
        win.SetActive(false);
        lose.SetActive(false);
        var follower = panel.AddComponent<ActiveFollower>();
        follower.Source = win;
        follower.Target = rays;
        follower.HiddenByReducedMotion = true;

        var starRow = Child(card, "Stars", Vector2.Zero);
        var stars = new Node[FinishStarX.Length];
        for (var i = 0; i < stars.Length; i++)
        {
            var at = new Vector2(FinishStarX[i], FinishStarY[i]);
            Picture(starRow, "Slot" + i, "common/star_off", at, FinishStarSize);
            stars[i] = Picture(starRow, "Star" + i, "common/star_on", at, FinishStarSize).Node;
            stars[i].SetActive(false);
        }

        var coin = Picture(card, "Coin", "common/coin_icon", FinishCoinOffset, FinishCoinSize).Node;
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
        var pair = card.AddComponent<CentredPair>();
        pair.Icon = coin;
        pair.Label = earning;
        pair.IconWidth = FinishCoinSize.X;
        pair.Gap = EarningGap;

        summary.Sum = Text(card, "Sum", "", FinishSumOffset, FinishLineSize, FinishSumFontSize, Coffee);
        summary.Note = Text(card, "Note", "", FinishNoteOffset, FinishLineSize, FinishNoteFontSize, Coffee, bold: false);

        var home = IconButton(card, "Home", "common/button_blue", "common/icon_home", FinishHomeOffset, PanelButtonSize, 60,
            controller.BackHome).Node;
        var next = IconButton(card, "Next", "common/button_green", "common/icon_next", FinishNextOffset, PanelButtonSize, 60,
            controller.NextLevel).Node;
        var replay = IconButton(card, "Replay", "common/button_orange", "common/icon_replay", FinishNextOffset, PanelButtonSize, 60,
            () => navigation.Cmd_ChangeScene(false)).Node;
        home.SetActive(false);
        next.SetActive(false);
        replay.SetActive(false);

        return new FinishParts(panel, win, lose, stars, [home, next, replay], earning, summary);
    }

    /// <summary>
    /// The pointer spatula that follows the player's taps. Built before the tutorial and the panels,
    /// so every card covers it; it stays below the counter top, clear of the customers behind it.
    /// </summary>
    public static void BuildPointer(Node root)
    {
        var pointer = Child(root, "Pointer", Vector2.Zero);
        pointer.AddComponent<RectArea>().Size = new Vector2(1920, 1080);
        var icon = Child(pointer, "Icon", PointerStart);
        icon.AddComponent<RectArea>().Size = PointerIconSize;
        var figure = icon.AddComponent<SkeletalFigure>();
        figure.Rig = Characters.Spatula;
        figure.StartAnimation = FigureAnimations.SpatulaIdle;
        pointer.AddComponent<UI_MouseSpatula>().Ceiling = CounterArea.CounterTop - PointerReach;
    }
}
