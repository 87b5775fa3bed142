using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// Draws a bar the logic fills and colours in the player's palette: the logic's own image stays
/// hidden and keeps its values; the shown image follows its fill and shows its colour's stage in
/// <see cref="StatePalette"/>.
/// </summary>
public sealed class PaletteTint : Component
{
    public Image Source = null!;
    public Image Shown = null!;

    // The logic colour last turned into the palette's, and what it turned into.
    private Color4 _from;
    private Color4 _to;
    private bool _turned;

    protected override void LateUpdate()
    {
        // The image leaves a value set to what it holds alone, so an unchanged bar is not drawn anew.
        Shown.FillMethod = Source.FillMethod;
        Shown.FillAmount = Source.FillAmount;
        Shown.FillOrigin = Source.FillOrigin;
        Shown.FillClockwise = Source.FillClockwise;
        var logic = Source.Color;
        if (!_turned || !SameBits(logic, _from))
        {
            (_from, _to, _turned) = (logic, StatePalette.Shown(logic), true);
        }
        Shown.Color = _to;
    }

    private static bool SameBits(Color4 a, Color4 b) =>
        BitConverter.SingleToInt32Bits(a.R) == BitConverter.SingleToInt32Bits(b.R) && BitConverter.SingleToInt32Bits(a.G) == BitConverter.SingleToInt32Bits(b.G)
        && BitConverter.SingleToInt32Bits(a.B) == BitConverter.SingleToInt32Bits(b.B) && BitConverter.SingleToInt32Bits(a.A) == BitConverter.SingleToInt32Bits(b.A);
}
