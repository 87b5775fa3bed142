using SkiaSharp;
using Svg.Skia;

namespace CounterRush.Bench.Balance;

/// <summary>Turns a plot's SVG into a PNG through the same SVG rasteriser the game draws its art with.</summary>
public static class PlotPicture
{
    public static byte[] Png(string svgText, int width, int height)
    {
        using var svg = SKSvg.CreateFromSvg(svgText);
        var picture = svg?.Picture ?? throw new InvalidOperationException("the plot's SVG did not render");
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.DrawPicture(picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
