using System.Numerics;
using CounterRush.Raster;
using SkiaSharp;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// The one SVG rasteriser the art, the icon files, the balance charts and the art tool draw through. The
/// fixture is made of whole-pixel squares only, so its pixels are exact on any machine.
/// </summary>
public sealed class SvgRasterTests
{
    // 4 × 2 units: an opaque red column, a blue column at 60 % (alpha 153), an empty column, and a
    // green square in the top row of the last column.
    private const string Squares =
        """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="2" viewBox="0 0 4 2">""" +
        """<rect x="0" y="0" width="1" height="2" fill="#ff0000"/>""" +
        """<rect x="1" y="0" width="1" height="2" fill="#0000ff" fill-opacity="0.6"/>""" +
        """<rect x="3" y="0" width="1" height="1" fill="#00ff00"/></svg>""";

    private static readonly SvgRaster.Style Straight = new(Straight: true);
    private static readonly SvgRaster.Style OverWhite = new(Backdrop: SKColors.White);

    public static TheoryData<string, SvgRaster.Style, int, int, int, int, uint> Pixels => new()
    {
        // name, style, picture width × height, pixel x, y, expected RGBA (0xRRGGBBAA)
        { "art: opaque", SvgRaster.Style.Art(new Vector2(4, 2)), 8, 4, 1, 3, 0xff0000ffu },
        { "art: premultiplied", SvgRaster.Style.Art(new Vector2(4, 2)), 8, 4, 3, 1, 0x00009999u },
        { "art: clear", SvgRaster.Style.Art(new Vector2(4, 2)), 8, 4, 5, 0, 0x00000000u },
        { "art: top is the top", SvgRaster.Style.Art(new Vector2(4, 2)), 8, 4, 7, 1, 0x00ff00ffu },
        { "art: bottom", SvgRaster.Style.Art(new Vector2(4, 2)), 8, 4, 7, 2, 0x00000000u },
        // Stretched from the size the art table gives, not the document's own: twice as wide a size
        // leaves the right half empty.
        { "art: its own size", SvgRaster.Style.Art(new Vector2(8, 2)), 8, 2, 3, 0, 0x00ff00ffu },
        { "art: beyond", SvgRaster.Style.Art(new Vector2(8, 2)), 8, 2, 5, 0, 0x00000000u },
        { "icon: straight colour", Straight, 8, 4, 2, 2, 0x0000ff99u },
        { "icon: document size", Straight, 8, 4, 6, 0, 0x00ff00ffu },
        { "chart: white under it", OverWhite, 8, 4, 4, 3, 0xffffffffu },
        { "chart: colour over white", OverWhite, 8, 4, 3, 0, 0x6666ffffu },
    };

    private static uint At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (uint)rgba[i] << 24 | (uint)rgba[i + 1] << 16 | (uint)rgba[i + 2] << 8 | rgba[i + 3];
    }

    [Theory]
    [MemberData(nameof(Pixels))]
    public void Each_style_lays_the_drawing_on_its_pixels(string name, SvgRaster.Style style, int width, int height, int x, int y, uint rgba)
    {
        var pixels = SvgRaster.Draw(Squares, width, height, style, static (p, _, _) => p.ToArray());
        Assert.NotNull(pixels);
        Assert.Equal(width * height * 4, pixels!.Length);
        Assert.True(rgba == At(pixels, width, x, y), $"{name}: {At(pixels, width, x, y):x8}, not {rgba:x8}");
    }

    [Fact]
    public void Rasterise_is_the_art_style()
    {
        var size = new Vector2(4, 2);
        Assert.Equal(SvgRaster.Draw(Squares, 12, 6, SvgRaster.Style.Art(size), static (p, _, _) => p.ToArray()),
            SvgRaster.Rasterise(Squares, size, 12, 6));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_png_holds_the_pixels_drawn(bool overWhite)
    {
        var style = overWhite ? OverWhite : Straight;
        var png = SvgRaster.Png(Squares, 8, 4, style);
        Assert.NotNull(png);
        using var decoded = SKBitmap.Decode(png).Copy(SKColorType.Rgba8888);
        Assert.NotNull(decoded);
        var expected = SvgRaster.Draw(Squares, 8, 4, style, static (p, _, _) => p.ToArray())!;
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 8; x++)
            {
                // GetPixel gives straight colour, as a PNG keeps it; both styles here are straight or opaque.
                var p = decoded.GetPixel(x, y);
                Assert.Equal(At(expected, 8, x, y), (uint)p.Red << 24 | (uint)p.Green << 16 | (uint)p.Blue << 8 | p.Alpha);
            }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a picture")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"")]
    public void What_is_not_svg_is_refused_not_drawn_empty(string text)
    {
        // The art cache reports a picture that cannot be drawn; an empty picture would hide the fault.
        Assert.ThrowsAny<Exception>(() => SvgRaster.Rasterise(text, new Vector2(4, 2), 8, 4));
        Assert.ThrowsAny<Exception>(() => SvgRaster.Png(text, 8, 4, Straight));
        Assert.ThrowsAny<Exception>(() => SvgPicture.Read(text));
    }
}
