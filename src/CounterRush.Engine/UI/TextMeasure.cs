using System.Text;

namespace CounterRush.Engine;

/// <summary>
/// Says how wide a text is drawn, so a layout can follow it (an icon beside a number, a strip behind a
/// line). The window measures with the fonts it draws with; a headless runtime estimates
/// (<see cref="EstimatedTextMeasure"/>), so such layouts work the same way in tests.
/// </summary>
public interface ITextMeasure
{
    /// <summary>Width in canvas units of the widest line of the text at a type size (lines break at
    /// newlines only), without its outline.</summary>
    float Width(string text, float fontSize, bool bold);
}

/// <summary>
/// A text's width from its characters alone: a Chinese, Japanese or Korean character is one em wide,
/// a space a little over a quarter, anything else a little over half; bold is a twentieth wider.
/// Close enough to a sans-serif face for layouts, and the same on every machine.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    /// <summary>The one estimate every headless runtime uses.</summary>
    public static readonly EstimatedTextMeasure Instance = new();

    /// <inheritdoc />
    public float Width(string text, float fontSize, bool bold)
    {
        float widest = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                continue;
            }
            line += Ems(rune);
        }
        return MathF.Max(widest, line) * fontSize * (bold ? 1.05f : 1f);
    }

    private static float Ems(Rune rune) => rune.Value switch
    {
        '\r' => 0f,
        _ when Rune.IsWhiteSpace(rune) => 0.28f,
        >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 => 1f,
        _ => 0.56f,
    };
}
