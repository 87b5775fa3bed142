using System.Numerics;
using CounterRush.Raster;

namespace CounterRush.Desktop.Graphics;

/// <summary>A rectangle of pixels of a picture (x right, y down from its top-left corner).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public long Area => (long)Width * Height;
}

/// <summary>A part of a picture, cut out: where it lay, whether it is all opaque, and its pixels. A
/// part that is not all opaque may have an opaque core (in the part's own pixels): a rectangle that
/// can be drawn without blending, filtered or not, because every texel a sample inside it reads is
/// opaque. Its pixels are held until the picture is let go (<see cref="CutPicture.Release"/>).</summary>
public sealed record PicturePart(PixelRect Rect, bool Opaque, PixelBuffer Pixels)
{
    public PixelRect? Core { get; init; }

    /// <summary>A part with its opaque core found.</summary>
    public static PicturePart Make(PixelRect rect, bool opaque, PixelBuffer pixels) =>
        new(rect, opaque, pixels) { Core = opaque ? null : PictureCrop.OpaqueCore(pixels, rect.Width, rect.Height) };
}

/// <summary>A rasterised picture cut into the parts worth drawing (none when it is all transparent).</summary>
public sealed record CutPicture(int Width, int Height, IReadOnlyList<PicturePart> Parts)
{
    public static CutPicture Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var parts = new List<PicturePart>();
        foreach (var r in PictureCrop.Parts(rgba, width, height))
            parts.Add(PicturePart.Make(r, PictureCrop.IsOpaque(rgba, width, r), PictureCrop.Copy(rgba, width, r)));
        return new CutPicture(width, height, parts);
    }

    /// <summary>Draws a picture of the artwork (whose own size is nativeSize) over width × height pixels and
    /// cuts it straight from the drawing's pixels, so no copy of the whole picture is ever made on the
    /// managed heap; null when it does not draw.</summary>
    public static CutPicture? Draw(string svgText, Vector2 nativeSize, int width, int height) =>
        SvgRaster.Draw(svgText, width, height, SvgRaster.Style.Art(nativeSize), Of);

    public long Pixels => Parts.Sum(p => p.Rect.Area);

    /// <summary>Another user (the disk writer) holds the pixels until it lets them go; false when they
    /// are gone already (nothing is then held).</summary>
    public bool Hold()
    {
        for (var i = 0; i < Parts.Count; i++)
        {
            if (Parts[i].Pixels.Hold()) continue;
            for (var j = 0; j < i; j++) Parts[j].Pixels.Release();
            return false;
        }
        return true;
    }

    /// <summary>A user lets the pixels go (uploaded, written, or dropped); the last one frees them.</summary>
    public void Release()
    {
        foreach (var part in Parts) part.Pixels.Release();
    }
}

/// <summary>
/// Finds the parts of a rasterised picture worth drawing: transparent margins are cut away, and a
/// picture whose drawn parts lie apart (the shade along both edges of a list, say) becomes one strip
/// per part instead of one sheet with a transparent middle. Each part keeps one transparent pixel
/// around it where the picture has one, so a filtered edge looks exactly as it did uncut.
/// </summary>
public static class PictureCrop
{
    /// <summary>Pictures are cut into at most this many parts.</summary>
    public const int MaxParts = 4;
    /// <summary>A transparent gap is worth a cut only if it is at least this share of the picture's side.</summary>
    public const float MinGapShare = 0.125f;

    /// <summary>The parts of a premultiplied RGBA picture to keep (empty: nothing is drawn at all).</summary>
    public static List<PixelRect> Parts(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var columns = new bool[width];
        var rows = new bool[height];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                columns[x] = true;
                rows[y] = true;
            }
        }
        var bounds = Bounds(columns, rows);
        if (bounds is not { } all) return [];

        // Cut across whichever side leaves less to draw.
        var byColumns = Bands(rgba, width, height, Runs(columns, width), vertical: true);
        var byRows = Bands(rgba, width, height, Runs(rows, height), vertical: false);
        var best = new List<PixelRect> { all };
        foreach (var candidate in new[] { byColumns, byRows })
            if (candidate.Count > 1 && candidate.Sum(p => p.Area) < best.Sum(p => p.Area)) best = candidate;
        return [.. best.Select(p => Grow(p, width, height))];
    }

    /// <summary>A core smaller than this on either side is not worth drawing apart.</summary>
    public const int MinCoreSide = 48;
    /// <summary>Nor one that holds less than this share of the picture's pixels.</summary>
    public const float MinCoreShare = 0.2f;

    /// <summary>
    /// The largest rectangle of fully opaque pixels of a picture, one pixel smaller on every side (a
    /// filtered sample reads the texels within one of where it falls), or null when that is too small
    /// to be worth drawing apart. Inside it the picture can be drawn without blending and looks the
    /// same; the rest of the picture is drawn around it as before.
    /// </summary>
    public static PixelRect? OpaqueCore(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < MinCoreSide + 2 || height < MinCoreSide + 2) return null;
        // Largest rectangle under a histogram, row by row: heights[x] is how many opaque pixels stand
        // in column x down to this row.
        var heights = new int[width];
        var stack = new int[width + 1];
        long bestArea = 0;
        var best = default(PixelRect);
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++) heights[x] = row[x * 4 + 3] == 255 ? heights[x] + 1 : 0;
            var top = 0;
            for (var x = 0; x <= width; x++)
            {
                var h = x < width ? heights[x] : 0;
                while (top > 0 && heights[stack[top - 1]] >= h)
                {
                    var tall = heights[stack[--top]];
                    var left = top > 0 ? stack[top - 1] + 1 : 0;
                    var area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = new PixelRect(left, y - tall + 1, x - left, tall);
                    }
                }
                stack[top++] = x;
            }
        }
        var core = new PixelRect(best.X + 1, best.Y + 1, best.Width - 2, best.Height - 2);
        if (core.Width < MinCoreSide || core.Height < MinCoreSide || core.Area < MinCoreShare * width * height) return null;
        return core;
    }

    /// <summary>Whether every pixel of the rectangle is fully opaque.</summary>
    public static bool IsOpaque(ReadOnlySpan<byte> rgba, int width, PixelRect r)
    {
        for (var y = r.Y; y < r.Bottom; y++)
        {
            var row = rgba.Slice((y * width + r.X) * 4, r.Width * 4);
            for (var i = 3; i < row.Length; i += 4)
                if (row[i] != 255) return false;
        }
        return true;
    }

    /// <summary>The rectangle's pixels as a picture of their own.</summary>
    public static PixelBuffer Copy(ReadOnlySpan<byte> rgba, int width, PixelRect r)
    {
        var output = new PixelBuffer(r.Width * r.Height * 4);
        var span = output.Span;
        for (var y = 0; y < r.Height; y++)
            rgba.Slice(((r.Y + y) * width + r.X) * 4, r.Width * 4).CopyTo(span[(y * r.Width * 4)..]);
        return output;
    }

    private static PixelRect? Bounds(bool[] columns, bool[] rows)
    {
        var x0 = Array.IndexOf(columns, true);
        var y0 = Array.IndexOf(rows, true);
        if (x0 < 0 || y0 < 0) return null;
        var x1 = Array.LastIndexOf(columns, true) + 1;
        var y1 = Array.LastIndexOf(rows, true) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Runs of used lines, neighbouring runs joined across gaps too small to be worth a cut,
    /// and the smallest gaps joined until at most MaxParts runs are left.</summary>
    internal static List<(int Start, int End)> Runs(bool[] used, int length)
    {
        var runs = new List<(int Start, int End)>();
        for (var i = 0; i < length; i++)
        {
            if (!used[i]) continue;
            var start = i;
            while (i < length && used[i]) i++;
            runs.Add((start, i));
        }
        var minGap = Math.Max(8, (int)MathF.Ceiling(length * MinGapShare));
        for (var k = runs.Count - 1; k > 0; k--)
        {
            if (runs[k].Start - runs[k - 1].End >= minGap) continue;
            runs[k - 1] = (runs[k - 1].Start, runs[k].End);
            runs.RemoveAt(k);
        }
        while (runs.Count > MaxParts)
        {
            var smallest = 1;
            for (var k = 2; k < runs.Count; k++)
                if (runs[k].Start - runs[k - 1].End < runs[smallest].Start - runs[smallest - 1].End) smallest = k;
            runs[smallest - 1] = (runs[smallest - 1].Start, runs[smallest].End);
            runs.RemoveAt(smallest);
        }
        return runs;
    }

    private static List<PixelRect> Bands(ReadOnlySpan<byte> rgba, int width, int height, List<(int Start, int End)> runs, bool vertical)
    {
        var parts = new List<PixelRect>(runs.Count);
        foreach (var r in runs)
            if (BandRows(rgba, width, height, r.Start, r.End, vertical) is { } p) parts.Add(p);
        return parts;
    }

    /// <summary>A band of columns (vertical) or rows, cut down to the lines across it that are used.</summary>
    private static PixelRect? BandRows(ReadOnlySpan<byte> rgba, int width, int height, int start, int end, bool vertical)
    {
        int lo = int.MaxValue, hi = -1;
        var across = vertical ? height : width;
        for (var a = 0; a < across; a++)
        {
            for (var b = start; b < end; b++)
            {
                var (x, y) = vertical ? (b, a) : (a, b);
                if (rgba[(y * width + x) * 4 + 3] == 0) continue;
                lo = Math.Min(lo, a);
                hi = Math.Max(hi, a);
                break;
            }
        }
        if (hi < 0) return null;
        return vertical
            ? new PixelRect(start, lo, end - start, hi - lo + 1)
            : new PixelRect(lo, start, hi - lo + 1, end - start);
    }

    /// <summary>One transparent pixel more on every side, where the picture has it.</summary>
    private static PixelRect Grow(PixelRect r, int width, int height)
    {
        var x0 = Math.Max(0, r.X - 1);
        var y0 = Math.Max(0, r.Y - 1);
        var x1 = Math.Min(width, r.Right + 1);
        var y1 = Math.Min(height, r.Bottom + 1);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
