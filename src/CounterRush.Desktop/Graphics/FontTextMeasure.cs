using CounterRush.Engine;

namespace CounterRush.Desktop.Graphics;

/// <summary>Measures texts with the system fonts the window draws them with.</summary>
public sealed class FontTextMeasure : ITextMeasure
{
    public static readonly FontTextMeasure Instance = new();

    public float Width(string text, float fontSize, bool bold) => TextRaster.Width(text, fontSize, bold);
}
