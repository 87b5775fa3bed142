using System.Numerics;
using SkiaSharp;

namespace CounterRush.Raster;

/// <summary>
/// SVG text to RGBA pixels (thread-safe: every call reads its own copy of the document). The game's art
/// is drawn premultiplied over nothing, stretched from the size the art table gives it; the icon files
/// want straight colour; a chart is drawn over white.
/// </summary>
public static class SvgRaster
{
    /// <summary>Reads a drawing's pixels (width × height, four bytes a pixel) before they go.</summary>
    public delegate T PixelReader<out T>(ReadOnlySpan<byte> rgba, int width, int height);

    /// <summary>Pixel size of a picture of a native size (canvas units) at a scale (pixels per unit).</summary>
    public static (int Width, int Height) PixelSize(Vector2 nativeSize, float scale) =>
        (Math.Max(1, (int)MathF.Ceiling(nativeSize.X * scale - 0.01f)), Math.Max(1, (int)MathF.Ceiling(nativeSize.Y * scale - 0.01f)));

    /// <summary>How a drawing is laid on its pixels.</summary>
    /// <param name="From">The size stretched over the pixels; null for the document's own size.</param>
    /// <param name="Backdrop">What lies under the drawing; null for nothing (clear).</param>
    /// <param name="Straight">Straight colour instead of premultiplied.</param>
    public readonly record struct Style(Vector2? From = null, SKColor? Backdrop = null, bool Straight = false)
    {
        /// <summary>The game's art: premultiplied over nothing, stretched from its size in the art table.</summary>
        public static Style Art(Vector2 nativeSize) => new(nativeSize);
    }

    /// <summary>Premultiplied pixels of the SVG (whose own size is nativeSize) stretched over width × height;
    /// null when it gives no drawing (text that is not SVG throws).</summary>
    public static byte[]? Rasterise(string svgText, Vector2 nativeSize, int width, int height) =>
        Draw(svgText, width, height, Style.Art(nativeSize), static (pixels, _, _) => pixels.ToArray());

    /// <summary>Draws the SVG over width × height pixels and hands them to read, so a caller that cuts or
    /// copies them makes no copy of the whole picture first; null when it gives no drawing (text that is not SVG throws).</summary>
    public static T? Draw<T>(string svgText, int width, int height, Style style, PixelReader<T> read) where T : class =>
        DrawBitmap(svgText, width, height, style, bitmap => read(bitmap.GetPixelSpan(), width, height));

    /// <summary>The drawing as a PNG file's bytes; null when it gives no drawing (text that is not SVG throws).</summary>
    public static byte[]? Png(string svgText, int width, int height, Style style) =>
        DrawBitmap(svgText, width, height, style, static bitmap =>
        {
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        });

    private static T? DrawBitmap<T>(string svgText, int width, int height, Style style, Func<SKBitmap, T> read) where T : class
    {
        using var svg = SvgPicture.Read(svgText);
        if (svg is null) return null;
        var from = style.From ?? new Vector2(svg.Size.Width, svg.Size.Height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, style.Straight ? SKAlphaType.Unpremul : SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(style.Backdrop ?? SKColors.Transparent);
            canvas.Scale(width / from.X, height / from.Y);
            svg.DrawOn(canvas);
            canvas.Flush();
        }
        return read(bitmap);
    }
}
