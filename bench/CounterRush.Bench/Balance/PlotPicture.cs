using CounterRush.Raster;
using SkiaSharp;

namespace CounterRush.Bench.Balance;

/// <summary>Turns a plot's SVG into a PNG over white through the same SVG rasteriser the game draws its art with.</summary>
public static class PlotPicture
{
    public static byte[] Png(string svgText, int width, int height) =>
        SvgRaster.Png(svgText, width, height, new SvgRaster.Style(Backdrop: SKColors.White))
        ?? throw new InvalidOperationException("the plot's SVG did not render");
}
