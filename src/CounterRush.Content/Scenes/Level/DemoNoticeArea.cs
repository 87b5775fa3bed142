using System.Numerics;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Languages;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The demo's line on a cream strip over the drawers along the bottom edge, clear of every station
/// (the bin stands to its right). Hidden until a demo shows it.
///
/// Node names: Level/DemoNotice (DemoNotice) with Strip and Label.
/// </summary>
public static class DemoNoticeArea
{
    // ---- layout (canvas 1920 × 1080, origin at the centre, y up) ----
    public static readonly Vector2 Position = new(-200, -505);
    /// <summary>The strip's picture is 1060 × 62; its paper stands 2 units above the middle of it.</summary>
    public static readonly Vector2 LabelOffset = new(0, 2);
    public static readonly Vector2 Size = new(1000, 44);
    public const float FontSize = 30;

    public static DemoNotice Build(Node root)
    {
        var node = Child(root, "DemoNotice", Position);
        var notice = node.AddComponent<DemoNotice>();
        Picture(node, "Strip", "level/feedback/demo_strip", Vector2.Zero);
        notice.Label = Phrase(node, "Label", nameof(Strings.DemoTakeOver), LabelOffset, Size, FontSize, Coffee);
        node.SetActive(false);
        return notice;
    }
}
