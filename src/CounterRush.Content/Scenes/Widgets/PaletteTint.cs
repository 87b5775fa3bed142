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

    protected override void LateUpdate()
    {
        Shown.FillMethod = Source.FillMethod;
        Shown.FillAmount = Source.FillAmount;
        Shown.FillOrigin = Source.FillOrigin;
        Shown.FillClockwise = Source.FillClockwise;
        Shown.Color = StatePalette.Shown(Source.Color);
    }
}
