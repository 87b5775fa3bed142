/*
 * Draws short strings with TextRaster and judges each picture by counted ink, width and block
 * size, with margins instead of exact pixels because the installed fonts decide the shapes. Style
 * builds the input and Inked reads the resulting pixels. The rasteriser's last-used families and
 * the log sinks are static state, so a test reads them right after its own renders. The last
 * theory draws nothing and checks only how TextCache rounds scales.
 */
using CounterRush.Desktop.Graphics;
using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>Text through the system's fonts (needs fontconfig fonts; a CJK one for the mixed cases).</summary>
[Collection(SystemFontsCollection.Name)]
public sealed class TextTests
{
    /// <summary>
    /// The ink and width limits in the tests are set for the default size of 32, so changing it
    /// shifts them all.
    /// </summary>
    private static TextStyle Style(string text, float size = 32, bool wrap = false, float width = 0, float outline = 0) =>
        new(text, size, Color4.White, false, outline, Color4.Black, TextAlign.Center, wrap, width);

    private static int Inked(TextImage image)
    {
        var n = 0;
        // Starts at the fourth byte of each four-byte pixel, its alpha; faint edge pixels at 128
        // or less don't count.
        for (var i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] > 128) n++;
        return n;
    }

    [Theory]
    [InlineData("第12关", false)]
    [InlineData("等级Max", false)]
    [InlineData("等级Max", true)]
    public void Every_character_goes_to_a_typeface_that_covers_it(string text, bool bold)
    {
        foreach (var rune in text.EnumerateRunes())
            Assert.True(TextRaster.Covers(TextRaster.FaceFor(rune.Value, bold), rune.Value), $"U+{rune.Value:X4} has no covering typeface");
        // Latin stays in the Latin family; where that family has no Chinese, the text mixes two.
        Assert.Same(TextRaster.PrimaryFace(bold), TextRaster.FaceFor('M', bold));
        var image = TextRaster.Render(Style(text), 1f);
        if (!TextRaster.Covers(TextRaster.PrimaryFace(bold), '第'))
            Assert.True(TextRaster.LastFamilies.Count >= 2, string.Join(", ", TextRaster.LastFamilies));
        Assert.True(Inked(image) > 200);
        // Every character drew: the CJK ones are about a font size wide each.
        Assert.True(image.Width > text.Length * 32 * 0.5f, $"{image.Width} px wide");
    }

    [Fact]
    public void Cjk_glyph_draws_ink_not_an_empty_box()
    {
        var han = TextRaster.Render(Style("关"), 2f);
        var space = TextRaster.Render(Style(" "), 2f);
        Assert.True(Inked(han) > 150);
        // The blank picture is the control: with no ink of its own, the ink counted for 关 must
        // come from the glyph.
        Assert.Equal(0, Inked(space));
    }

    [Fact]
    public void Text_scales_with_the_pixel_scale()
    {
        var one = TextRaster.Render(Style("Counter Rush"), 1f);
        var two = TextRaster.Render(Style("Counter Rush"), 2f);
        // Block size is in unscaled units and stays within 3 %, while the width in pixels doubles.
        Assert.InRange(two.BlockSize.X, one.BlockSize.X * 0.97f, one.BlockSize.X * 1.03f);
        Assert.InRange(two.Width, one.Width * 1.9f, one.Width * 2.1f);
    }

    [Fact]
    public void Wrapping_keeps_lines_within_the_width()
    {
        const string text = "the quick cook grills a patty and serves it before the customer leaves 快速上菜";
        var single = TextRaster.Render(Style(text), 1f);
        var wrapped = TextRaster.Render(Style(text, wrap: true, width: 300), 1f);
        // More than 600 wide on one line means at least three lines at 300, which the height check
        // relies on.
        Assert.True(single.BlockSize.X > 600);
        Assert.True(wrapped.BlockSize.X <= 300, $"{wrapped.BlockSize.X} wide");
        Assert.True(wrapped.BlockSize.Y >= single.BlockSize.Y * 3, "should take several lines");
    }

    [Fact]
    public void Outline_widens_the_picture()
    {
        var plain = TextRaster.Render(Style("Max"), 1f);
        var outlined = TextRaster.Render(Style("Max", outline: 6), 1f);
        // Growth of 10 from an outline of 6 needs it on both sides; one side alone would add about
        // 6.
        Assert.True(outlined.Width >= plain.Width + 10);
        Assert.True(Inked(outlined) > Inked(plain));
    }

    [Fact]
    public void Characters_no_font_covers_warn_once_and_the_rest_still_draws()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            // Private-use code points of plane 16: no system font has them.
            var image = TextRaster.Render(Style("A\U0010FFF0B\U0010FFF1"), 1f);
            TextRaster.Render(Style("\U0010FFF2"), 1f);
            Assert.True(Inked(image) > 50);
            // Three uncovered characters over two renders still give a single warning.
            Assert.Single(log.Warnings, w => w.Contains("no system font covers", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.1f, 1.189207f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 0.707107f)]
    public void Scales_round_up_to_quarter_octaves(float scale, float expected)
    {
        // Steps are powers of 2^(1/4): 0.6 lies above 2^(-0.75) ≈ 0.595, so it goes up to 2^(-0.5)
        // ≈ 0.7071, while 1 and 0.5 are steps already and stay.
        Assert.Equal(expected, TextCache.Quantise(scale), 4);
        Assert.True(TextCache.Quantise(scale) >= scale * 0.99f);
    }
}
