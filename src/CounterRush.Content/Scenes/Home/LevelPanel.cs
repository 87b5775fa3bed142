using System.Numerics;
using CounterRush.Content.Animation;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>The level panel's parts the level select fills and binds.</summary>
public sealed record LevelPanelParts(Node Panel, Image Backdrop, Image[] Numbers, Image[] Minutes, Image[] Seconds, Image[] Stars,
    Label[] Goals, Button Start, Button Close);

/// <summary>
/// The panel a level button opens: the level's number on a ribbon, its best stars, its time limit
/// and the start button; and the level select that fills the road and the panel.
///
/// Node names (under Home):
/// <code>
/// LevelPanel (inactive)   Backdrop, Card/Ribbon/Number/Digit0..2, Card/StarSlot0..2/Star, Card/Goal0..2 (coins per star),
///                         Card/Time (Clock, M0, M1, Colon, S0, S1), Card/StartButton, Card/CloseButton
/// LevelSelect             the level select
/// </code>
/// </summary>
public static class LevelPanel
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 PanelCardSize = new(900, 640);
    public static readonly Vector2 PanelRibbonOffset = new(0, 300);
    public static readonly Vector2 PanelStarsOffset = new(0, 110);
    public const float PanelStarSpacing = 170;
    public static readonly Vector2 PanelStarSize = new(124, 120);
    /// <summary>The middle star is larger and stands a little higher.</summary>
    public static readonly Vector2 PanelMiddleStarSize = new(150, 146);
    public const float PanelMiddleStarLift = 24;
    /// <summary>Under each star, the coins that earn it.</summary>
    public const float PanelGoalY = 2;
    public static readonly Vector2 PanelGoalSize = new(166, 38);
    public const float PanelGoalFontSize = 26;
    public static readonly Vector2 PanelTimeOffset = new(30, -60);
    public static readonly float[] PanelTimeDigitX = [-100, -50, 50, 100];
    public static readonly Vector2 PanelStartOffset = new(0, -215);
    public static readonly Vector2 PanelCloseOffset = new(420, 290);
    public static readonly Vector2 PanelCloseSize = new(96, 96);

    // ============================================================================================

    public static LevelPanelParts Build(Node root, AudioPlayer sound)
    {
        var panel = Child(root, "LevelPanel", Vector2.Zero);
        var backdrop = Backdrop(panel, "Backdrop", 0.6f);
        var card = Picture(panel, "Card", "common/panel", Vector2.Zero, PanelCardSize);
        card.Node.AddComponent<HitArea>();
        var pop = card.Node.AddComponent<PanelPop>();
        pop.Pop = States(card.Node, StateClips.PopIn);
        pop.Sound = sound;

        var ribbon = Picture(card.Node, "Ribbon", "common/ribbon", PanelRibbonOffset);
        var numberRow = Child(ribbon.Node, "Number", new Vector2(0, 12));
        numberRow.AddComponent<CenterRow>();
        var numbers = Enumerable.Range(0, 3).Select(i => Picture(numberRow, "Digit" + i, "common/digit_1", Vector2.Zero)).ToArray();

        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            var middle = i == 1;
            var offset = PanelStarsOffset + new Vector2((i - 1) * PanelStarSpacing, middle ? PanelMiddleStarLift : 0);
            var size = middle ? PanelMiddleStarSize : PanelStarSize;
            var slot = Picture(card.Node, "StarSlot" + i, "common/star_off", offset, size);
            stars[i] = Picture(slot.Node, "Star", "common/star_on", Vector2.Zero, size);
        }
        var goals = new Label[stars.Length];
        for (var i = 0; i < goals.Length; i++)
            goals[i] = Text(card.Node, "Goal" + i, "", new Vector2((i - 1) * PanelStarSpacing, PanelGoalY), PanelGoalSize,
                PanelGoalFontSize, Coffee);

        var time = Child(card.Node, "Time", PanelTimeOffset);
        Picture(time, "Clock", "home/clock", new Vector2(-190, 0));
        var minutes = new[] { Digit(time, "M0", PanelTimeDigitX[0]), Digit(time, "M1", PanelTimeDigitX[1]) };
        Picture(time, "Colon", "common/digit_colon", new Vector2(0, 0));
        var seconds = new[] { Digit(time, "S0", PanelTimeDigitX[2]), Digit(time, "S1", PanelTimeDigitX[3]) };

        var start = Button(card.Node, "StartButton", "common/button_green", PanelStartOffset, null, "common/icon_play", new Vector2(-70, 0));
        Phrase(start.Node, "Label", nameof(Strings.ButtonGo), new Vector2(40, 2), new Vector2(160, 90), 60, Cream, outline: 6);
        var close = Button(card.Node, "CloseButton", "common/button_round", PanelCloseOffset, PanelCloseSize, "common/icon_close");
        panel.SetActive(false);
        return new LevelPanelParts(panel, backdrop, numbers, minutes, seconds, stars, goals, start, close);
    }

    /// <summary>The level select: it lays the road's strips and buttons and opens the panel for a level.</summary>
    public static QuestData_IconCreator BuildLevelSelect(Node root, LevelRoadParts road, LevelPanelParts panel, Label coins,
        AudioPlayer click)
    {
        var creator = Child(root, "LevelSelect", Vector2.Zero).AddComponent<QuestData_IconCreator>();
        creator.ClipSource = click;
        creator.BackgroundObject = road.StripTemplate;
        creator.ButtonObject = road.ButtonTemplate;
        creator.PanelPlay = panel.Panel;
        creator.ContainerBackgrounds = road.Strips;
        creator.ContainerButtons = road.Buttons;
        creator.Coins = coins;
        creator.MainBg = Art.Get("home/strip_main");
        creator.NormalBg = Art.Get("home/strip");
        creator.ListNumbers = panel.Numbers;
        creator.Minuets = panel.Minutes;
        creator.Seconds = panel.Seconds;
        creator.Stars = panel.Stars;
        creator.StarGoals = panel.Goals;
        panel.Start.AddListener(creator.Cmd_ButtonDown_ChangeScene);
        panel.Close.AddListener(creator.Cmd_Black_ChangeScene);
        panel.Backdrop.Node.AddComponent<Button>().AddListener(creator.Cmd_Black_ChangeScene);
        return creator;
    }

    private static Image Digit(Node parent, string name, float x) => Picture(parent, name, "common/digit_0", new Vector2(x, 0));
}
