/*
 * Lays the row out again in every LateUpdate, so children shown, hidden or resized since the last
 * frame are taken in.
 */
using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Lays out its active children side by side, centred on the node (digit rows).</summary>
public sealed class CenterRow : Component
{
    public float Spacing = 4;

    protected override void LateUpdate()
    {
        var widths = new List<(Node Node, float Width)>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf) continue;
            var size = child.GetComponent<RectArea>()?.Size ?? child.GetComponent<Image>()?.Sprite?.Size ?? Vector2.Zero;
            widths.Add((child, size.X));
        }
        // Three children 30 wide with spacing 4 total 98, so x starts at -49 and the centres fall
        // at -34, 0 and 34. Max keeps an empty row from counting -1 gaps.
        var total = widths.Sum(w => w.Width) + Spacing * Math.Max(0, widths.Count - 1);
        var x = -total / 2;
        foreach (var (node, width) in widths)
        {
            node.LocalPosition = new Vector3(x + width / 2, node.LocalPosition.Y, node.LocalPosition.Z);
            x += width + Spacing;
        }
    }
}
