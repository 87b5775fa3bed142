using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Lays out a customer's order icons in its bubble: one or two icons sit in one row, three or four
/// in two rows (the first items on top), and the bubble picture grows to fit. A one-row bubble stands
/// on a longer tail: its row and the patience bar are lifted by <see cref="OneRowLift"/>. Sits on the
/// customer's root so it runs from the moment the customer appears, long before the bubble is shown.
/// </summary>
public sealed class OrderBubbleLayout : Component
{
    public Image Bubble = null!;
    public Node Container = null!;
    public Sprite? OneRow;
    public Sprite? TwoRows;
    /// <summary>Horizontal distance between icon centres.</summary>
    public float Cell = 68;
    /// <summary>Heights of the row centres above the bubble's bottom edge (its tail tip).</summary>
    public float LowerRowY = 82;
    public float UpperRowY = 140;
    /// <summary>The patience bar, and its height above the tail tip in a two-row bubble.</summary>
    public Node? Bar;
    public float BarY;
    /// <summary>How much higher the row and the bar sit in a one-row bubble.</summary>
    public float OneRowLift;

    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        var count = Container.ChildCount;
        if (count == _laidOut) return;
        _laidOut = count;

        var twoRows = count > 2;
        var sprite = twoRows ? TwoRows : OneRow;
        if (sprite != null)
        {
            Bubble.Sprite = sprite;
            var rect = Bubble.Node.GetComponent<RectArea>();
            if (rect != null) rect.Size = sprite.Size;
        }

        var lift = twoRows ? 0 : OneRowLift;
        if (Bar != null) Bar.LocalPosition = new Vector3(Bar.LocalPosition.X, BarY + lift, Bar.LocalPosition.Z);

        var firstRow = twoRows ? 2 : count;
        for (var i = 0; i < count; i++)
        {
            var inFirst = i < firstRow;
            var rowCount = inFirst ? firstRow : count - firstRow;
            var index = inFirst ? i : i - firstRow;
            var x = (index - (rowCount - 1) * 0.5f) * Cell;
            var y = twoRows && inFirst ? UpperRowY : LowerRowY + lift;
            Container.GetChild(i).LocalPosition = new Vector3(x, y, 0);
        }
    }
}
