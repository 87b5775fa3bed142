using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A strip behind a line of text, as wide as the line and its margins (up to a widest), centred on the
/// strip's node: two rounded ends and a middle that stretches between them. Laid out again whenever the
/// line's text changes (a switch of language, another message).
/// </summary>
public sealed class FittedStrip : Component
{
    public Label Label = null!;
    public RectArea Left = null!;
    public RectArea Middle = null!;
    public RectArea Right = null!;
    /// <summary>Room between the text and each end of the strip.</summary>
    public float Margin;
    /// <summary>The widest the strip gets (its place along the bottom).</summary>
    public float MaxWidth;

    private string? _laidOut;

    /// <summary>The strip's whole width as last laid out.</summary>
    public float Width { get; private set; }

    protected override void OnEnable() => Lay();

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(_laidOut, Label.Text)) Lay();
    }

    private void Lay()
    {
        _laidOut = Label.Text;
        var end = Left.Size.X;
        Width = Math.Clamp(Label.TextWidth() + 2 * Margin, 2 * end, MaxWidth);
        var strip = Node.GetComponent<RectArea>();
        if (strip is not null) strip.Size = new Vector2(Width, strip.Size.Y);
        Place(Left, -Width / 2 + end / 2);
        Place(Right, Width / 2 - end / 2);
        // The middle reaches a unit under each end, so no seam shows between them.
        Middle.Size = new Vector2(Math.Max(0, Width - 2 * end + 2), Middle.Size.Y);
        Place(Middle, 0);
    }

    private static void Place(RectArea piece, float x) =>
        piece.Node.LocalPosition = new Vector3(x, piece.Node.LocalPosition.Y, piece.Node.LocalPosition.Z);
}
