using System.Numerics;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Home;

/// <summary>The road's parts the level select fills: its strip and button templates and their containers.</summary>
public sealed record LevelRoadParts(Node StripTemplate, Node ButtonTemplate, Node Strips, Node Buttons);

/// <summary>
/// The scrolling road of 200 level buttons over the street strips, from the shop front where it
/// begins to the end of the road, with the shade at both edges of the list.
///
/// Node names (under Home):
/// <code>
/// LevelList/Content (RoadStart, Backgrounds, RoadEnd, Buttons)   the scrolling road
/// ListEdges                                                      the road's shade at both edges
/// Templates/Strip, Templates/LevelButton (Token, Star0..2, Plate/Title)
/// </code>
/// </summary>
public static class LevelRoad
{
    // ================= layout (canvas 1920 × 1080, origin at the centre, y up) =================

    public static readonly Vector2 ListSize = new(1000, 1080);
    /// <summary>Room above the first strip for the shop front where the road begins.</summary>
    public const float ListHeaderHeight = 300;
    /// <summary>Room under the last strip for the end of the road.</summary>
    public const float ListFooterHeight = 300;
    public const int StripCount = 50;
    public const float WheelStep = 160;
    public static readonly Vector2 StripSize = new(1000, HomeMapLayout.StripHeight);
    public static readonly Vector2 LevelButtonSize = new(170, 200);
    public static readonly Vector2 LevelTokenOffset = new(0, 8);
    public static readonly Vector2[] LevelStarOffsets = [new(-52, 92), new(0, 106), new(52, 92)];
    public static readonly Vector2 LevelStarSize = new(50, 48);
    public static readonly Vector2 LevelPlateOffset = new(0, -80);
    /// <summary>The title's box: the plank's face, inside its rim.</summary>
    public static readonly Vector2 LevelTitleSize = new(140, 40);
    public const float LevelTitleFontSize = 25;

    // ============================================================================================

    /// <summary>Where a level's button stands when the road is scrolled to its top (canvas units).</summary>
    public static Vector2 LevelButtonPosition(int level) =>
        HomeMapLayout.LevelPosition(level) + new Vector2(0, ListSize.Y / 2 - ListHeaderHeight) + LevelTokenOffset;

    public static LevelRoadParts Build(Node root, Node templates)
    {
        var list = Child(root, "LevelList", Vector2.Zero, ListSize);
        list.AddComponent<RectMask>();
        var content = Child(list, "Content", new Vector2(0, ListSize.Y / 2));
        Picture(content, "RoadStart", "home/road_start", new Vector2(0, -ListHeaderHeight / 2), new Vector2(ListSize.X, ListHeaderHeight));
        var strips = Child(content, "Backgrounds", new Vector2(0, -ListHeaderHeight));
        var buttons = Child(content, "Buttons", new Vector2(0, -ListHeaderHeight));
        var scroll = list.AddComponent<ScrollArea>();
        scroll.Content = content;
        scroll.ContentHeight = ListHeaderHeight + StripCount * StripSize.Y + ListFooterHeight;
        scroll.WheelStep = WheelStep;
        var layout = list.AddComponent<HomeMapLayout>();
        layout.Strips = strips;
        layout.Buttons = buttons;
        layout.Scroll = scroll;
        layout.Footer = Picture(content, "RoadEnd", "home/road_end", Vector2.Zero, new Vector2(ListSize.X, ListFooterHeight)).Node;
        layout.FooterHeight = ListFooterHeight;
        // Under the buttons: the title of a last level at the foot of its strip reaches over it.
        layout.Footer.SiblingIndex = buttons.SiblingIndex;
        Picture(root, "ListEdges", "home/list_edges", Vector2.Zero, new Vector2(1920, 1080));

        var strip = Picture(templates, "Strip", "home/strip", Vector2.Zero, StripSize).Node;
        var button = BuildLevelButton(templates);
        return new LevelRoadParts(strip, button, strips, buttons);
    }

    private static Node BuildLevelButton(Node templates)
    {
        var node = Child(templates, "LevelButton", Vector2.Zero, LevelButtonSize);
        var icon = node.AddComponent<QuestData_Icon>();
        icon.SmileIcon = Art.Get("home/level_open");
        icon.NormalIcon = Art.Get("home/level_locked");
        icon.IconImage = Picture(node, "Token", "home/level_open", LevelTokenOffset);
        States(icon.IconImage.Node, StateNames.Still, StateNames.Breathing);
        icon.StarsObjects = [.. LevelStarOffsets.Select((offset, i) =>
        {
            var star = Picture(node, "Star" + i, "common/star_on", offset, LevelStarSize);
            star.Node.SetActive(false);
            return star;
        })];
        var plate = Picture(node, "Plate", "home/level_plate", LevelPlateOffset);
        // A locked token shakes its head when pressed.
        icon.Refusal = AnswersRefusal(icon.IconImage.Node);
        icon.LevelIndex = Text(plate.Node, "Title", "", new Vector2(0, 2), LevelTitleSize, LevelTitleFontSize, Cream, outline: 4);
        // A tap, not a press: a drag that starts on the button scrolls the road instead.
        node.AddComponent<HitArea>();
        node.AddComponent<LevelTap>().Icon = icon;
        return node;
    }
}
