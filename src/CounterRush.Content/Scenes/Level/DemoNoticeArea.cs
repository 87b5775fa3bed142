using System.Numerics;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Languages;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The demo's line on a cream strip over the drawers along the bottom edge, clear of every station
/// (the bin stands to its right). The strip is as wide as the line (<see cref="FittedStrip"/>), at most
/// <see cref="StripMaxWidth"/>. Hidden until a demo shows it.
///
/// Node names: Level/DemoNotice (DemoNotice) with Strip (FittedStrip; Left, Middle, Right) and Label.
/// </summary>
public static class DemoNoticeArea
{
    // ---- layout (canvas 1920 × 1080, origin at the centre, y up) ----
    public static readonly Vector2 Position = new(-200, -505);
    /// <summary>The strip's pictures are 62 high; its paper stands 2 units above the middle of them.</summary>
    public static readonly Vector2 LabelOffset = new(0, 2);
    public static readonly Vector2 Size = new(1000, 44);
    public const float FontSize = 30;
    /// <summary>The strip is the line's width and this much on each side, up to the room it has.</summary>
    public const float StripMargin = 36;
    public const float StripMaxWidth = 1060;
    public const float StripHeight = 62;

    public static DemoNotice Build(Node root)
    {
        var node = Child(root, "DemoNotice", Position);
        var notice = node.AddComponent<DemoNotice>();
        var strip = Child(node, "Strip", Vector2.Zero);
        strip.AddComponent<RectArea>().Size = new Vector2(StripMaxWidth, StripHeight);
        var fit = strip.AddComponent<FittedStrip>();
        fit.Left = Picture(strip, "Left", "level/feedback/demo_strip_left", Vector2.Zero).Node.GetComponent<RectArea>()!;
        fit.Middle = Picture(strip, "Middle", "level/feedback/demo_strip_middle", Vector2.Zero).Node.GetComponent<RectArea>()!;
        fit.Right = Picture(strip, "Right", "level/feedback/demo_strip_right", Vector2.Zero).Node.GetComponent<RectArea>()!;
        fit.Margin = StripMargin;
        fit.MaxWidth = StripMaxWidth;
        notice.Label = Phrase(node, "Label", nameof(Strings.DemoTakeOver), LabelOffset, Size, FontSize, Coffee);
        fit.Label = notice.Label;
        node.SetActive(false);
        return notice;
    }
}
