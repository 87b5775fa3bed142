using SkiaSharp;
using Svg.Skia;

namespace CounterRush.Desktop.Graphics;

/// <summary>Turns SVG text into premultiplied RGBA pixels at a given size (thread-safe: one SKSvg per call).</summary>
public static class SvgRaster
{
    /// <summary>Pixel size of a picture of a native size (canvas units) at a scale (pixels per unit).</summary>
    public static (int Width, int Height) PixelSize(System.Numerics.Vector2 nativeSize, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(nativeSize.X * scale - 0.01f)), Math.Max(1, (int)MathF.Ceiling(nativeSize.Y * scale - 0.01f)));

    /// <summary>Draws the SVG (whose own size is nativeSize) stretched over width × height pixels.</summary>
    public static byte[]? Rasterise(string svgText, System.Numerics.Vector2 nativeSize, int width, int height) =>
        Draw(svgText, nativeSize, width, height, static (pixels, _, _) => pixels.ToArray());

    /// <summary>Draws the SVG and cuts it into its parts straight from the drawing's own pixels, so no
    /// copy of the whole picture is ever made on the managed heap.</summary>
    public static CutPicture? RasteriseCut(string svgText, System.Numerics.Vector2 nativeSize, int width, int height) =>
        Draw(svgText, nativeSize, width, height, static (pixels, w, h) => CutPicture.Of(pixels, w, h));

    private delegate T Reader<out T>(ReadOnlySpan<byte> pixels, int width, int height);

    private static T? Draw<T>(string svgText, System.Numerics.Vector2 nativeSize, int width, int height, Reader<T> read) where T : class
    {
        using var svg = SKSvg.CreateFromSvg(svgText);
        var picture = svg?.Picture;
        if (picture is null) return null;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / nativeSize.X, height / nativeSize.Y);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return read(bitmap.GetPixelSpan(), width, height);
    }
}
