using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Spreads the portions lying in the fries tray over the heap, in up to three rows, so the player
/// sees how many there are. A landed portion slides from the middle to its place.
/// </summary>
public sealed class TrayPortionLayout : Component
{
    public float Width = 72;
    public float RowHeight = 9;
    /// <summary>Share of the remaining way a portion slides each frame.</summary>
    public float Slide = 0.35f;

    protected override void LateUpdate()
    {
        var count = Node.ChildCount;
        if (count == 0) return;
        var columns = Math.Max(4, (count + 2) / 3);
        var step = Width / (columns - 1);
        for (var i = 0; i < count; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var x = -Width / 2 + column * step + (row % 2 == 1 ? step / 2 : 0);
            var target = new Vector3(x, row * RowHeight, 0);
            var portion = Node.GetChild(i);
            portion.LocalPosition += (target - portion.LocalPosition) * Slide;
        }
    }
}
