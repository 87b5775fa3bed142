using SkiaSharp;
using Svg.Skia;

namespace CounterRush.Raster;

/// <summary>
/// One SVG document read into a drawing that can be put on any canvas, as often as wanted. It owns the
/// drawing: dispose it when done. Not for sharing between threads; read one per thread instead.
/// </summary>
public sealed class SvgPicture : IDisposable
{
    private readonly SKSvg _svg;

    private SvgPicture(SKSvg svg, SKPicture picture)
    {
        _svg = svg;
        Picture = picture;
    }

    /// <summary>The drawing, in the document's own units.</summary>
    public SKPicture Picture { get; }

    /// <summary>The document's own width and height.</summary>
    public SKSize Size => Picture.CullRect.Size;

    /// <summary>The document read, or null when it gives no drawing; text that is not SVG throws.</summary>
    public static SvgPicture? Read(string svgText)
    {
        var svg = SKSvg.CreateFromSvg(svgText);
        if (svg?.Picture is { } picture) return new SvgPicture(svg, picture);
        svg?.Dispose();
        return null;
    }

    /// <summary>Draws it with the canvas's current matrix.</summary>
    public void DrawOn(SKCanvas canvas) => canvas.DrawPicture(Picture);

    public void Dispose() => _svg.Dispose();
}
