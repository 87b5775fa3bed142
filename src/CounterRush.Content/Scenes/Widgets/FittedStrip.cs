using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A strip behind a line of text, as wide as the line and its margins (up to a widest), centred on the
/// strip's node: two rounded ends and a middle that stretches between them.
/// </summary>
public sealed class FittedStrip : TextFollower
{
    public RectArea Left = null!;
    public RectArea Middle = null!;
    public RectArea Right = null!;
    /// <summary>Room between the text and each end of the strip.</summary>
    public float Margin;
    /// <summary>The widest the strip gets (its place along the bottom).</summary>
    public float MaxWidth;

    protected override void Lay(float textWidth)
    {
        var end = Left.Size.X;
        var width = Math.Clamp(textWidth + 2 * Margin, 2 * end, MaxWidth);
        var strip = Node.GetComponent<RectArea>();
        if (strip is not null) strip.Size = new Vector2(width, strip.Size.Y);
        Place(Left, -width / 2 + end / 2);
        Place(Right, width / 2 - end / 2);
        // The middle reaches a unit under each end, so no seam shows between them.
        Middle.Size = new Vector2(Math.Max(0, width - 2 * end + 2), Middle.Size.Y);
        Place(Middle, 0);
    }

    private static void Place(RectArea piece, float x) =>
        piece.Node.LocalPosition = new Vector3(x, piece.Node.LocalPosition.Y, piece.Node.LocalPosition.Z);
}
