/*
 * Compares two ways of sizing a text: the width reported by the text measure and the width of the
 * block that the rasteriser lays out, for digits, Latin, Chinese and two-line samples.
 */
using CounterRush.Desktop.Graphics;
using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>What the window's text measure says a text takes is what the label picture of it takes.</summary>
[Collection(SystemFontsCollection.Name)]
public sealed class FontTextMeasureTests
{
    /// <summary>
    /// The two-line sample has its longer line last, so a measure that took only the first line
    /// would fall short of the block.
    /// </summary>
    public static TheoryData<string, float, bool> Texts => new()
    {
        { "0", 72, true },
        { "1200", 72, true },
        { "The kitchen plays itself: click or press a key to play", 30, false },
        { "厨房在自动营业：点击或按任意键开始", 30, false },
        { "第 12 关", 40, true },
        { "two\nlines, the wider one last", 22, false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_measured_width_is_the_drawn_text_block(string text, float size, bool bold)
    {
        // Drawn at scale 1, so the block's width compares directly with the measured one.
        var drawn = TextRaster.Render(new TextStyle(text, size, Color4.White, bold, 3, Color4.Black, TextAlign.Left, false, 0), 1f).BlockSize.X;
        var measured = FontTextMeasure.Instance.Width(text, size, bold);
        Assert.True(measured > 0);
        Assert.Equal(drawn, measured, 0.01f);
    }
}
