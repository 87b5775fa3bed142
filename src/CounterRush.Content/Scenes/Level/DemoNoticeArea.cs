using System.Numerics;
using CounterRush.Content.Scenes.Widgets;
using CounterRush.Engine;
using CounterRush.Game.Languages;
using static CounterRush.Content.Scenes.SceneParts;

namespace CounterRush.Content.Scenes.Level;

/// <summary>
/// The demo's line over the drawers along the bottom edge, clear of every station (the bin stands
/// to its right). Hidden until a demo shows it.
///
/// Node names: Level/DemoNotice (DemoNotice) with Label.
/// </summary>
public static class DemoNoticeArea
{
    // ---- layout (canvas 1920 × 1080, origin at the centre, y up) ----
    public static readonly Vector2 Position = new(-180, -508);
    public static readonly Vector2 Size = new(1100, 56);
    public const float FontSize = 34;

    public static DemoNotice Build(Node root)
    {
        var node = Child(root, "DemoNotice", Position);
        var notice = node.AddComponent<DemoNotice>();
        notice.Label = Phrase(node, "Label", nameof(Strings.DemoTakeOver), Vector2.Zero, Size, FontSize, Cream, outline: 5);
        node.SetActive(false);
        return notice;
    }
}
