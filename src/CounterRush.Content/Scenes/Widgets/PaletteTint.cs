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
        // What already matches is left alone, so an unchanged bar is not drawn anew.
        if (Shown.FillMethod != Source.FillMethod) Shown.FillMethod = Source.FillMethod;
        if (!Same(Shown.FillAmount, Source.FillAmount)) Shown.FillAmount = Source.FillAmount;
        if (Shown.FillOrigin != Source.FillOrigin) Shown.FillOrigin = Source.FillOrigin;
        if (Shown.FillClockwise != Source.FillClockwise) Shown.FillClockwise = Source.FillClockwise;
        var logic = Source.Color;
        if (!_turned || !Same(logic, _from))
        {
            (_from, _to, _turned) = (logic, StatePalette.Shown(logic), true);
        }
        if (!Same(Shown.Color, _to)) Shown.Color = _to;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Color4 a, Color4 b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);
}
