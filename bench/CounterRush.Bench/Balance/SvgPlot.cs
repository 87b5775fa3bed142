using System.Globalization;
using System.Security;
using System.Text;

namespace CounterRush.Bench.Balance;

/// <summary>
/// A small chart drawn as SVG: a plot area with axes, ticks and grid lines, a title, axis labels, a
/// legend and any number of series drawn as lines or as points. The axes span the data (or the
/// ranges given) rounded out to whole ticks; a range with one value, or only zeros, is widened so
/// that nothing divides by zero.
/// </summary>
public sealed class SvgPlot
{
    public enum Kind { Line, Points }

    /// <summary>One series: a name for the legend (none: left out of it), a colour, its points.</summary>
    public sealed record Series(string? Name, string Colour, IReadOnlyList<(double X, double Y)> Points, Kind Kind = Kind.Line,
        double Size = 2.5, double Opacity = 1);

    public int Width { get; init; } = 1200;
    public int Height { get; init; } = 640;
    public string Title { get; init; } = "";
    public string XLabel { get; init; } = "";
    public string YLabel { get; init; } = "";
    /// <summary>Fixed axis ranges; by default the data's, rounded out to ticks.</summary>
    public (double Min, double Max)? XRange { get; init; }
    public (double Min, double Max)? YRange { get; init; }
    /// <summary>Named ticks on the y axis instead of numbers (a category per row).</summary>
    public IReadOnlyList<(double Value, string Label)>? YTicks { get; init; }
    /// <summary>Room for the y axis's tick labels.</summary>
    public double LeftMargin { get; init; } = 90;
    public List<Series> Lines { get; } = [];

    public const double TopMargin = 84, RightMargin = 30, BottomMargin = 70;

    /// <summary>The plot area's left, top, width and height in pixels.</summary>
    public (double Left, double Top, double Width, double Height) Area =>
        (LeftMargin, TopMargin, Math.Max(1, Width - LeftMargin - RightMargin), Math.Max(1, Height - TopMargin - BottomMargin));

    /// <summary>The axis ranges the plot uses and the tick step of each.</summary>
    public ((double Min, double Max, double Step) X, (double Min, double Max, double Step) Y) Axes()
    {
        var points = Lines.SelectMany(s => s.Points).Where(p => double.IsFinite(p.X) && double.IsFinite(p.Y)).ToList();
        var x = XRange ?? Span(points.Select(p => p.X));
        var y = YRange ?? Span(points.Select(p => p.Y));
        return (Ticked(x, XRange is null), Ticked(y, YRange is null));
    }

    /// <summary>Where a data point is drawn, in pixels (y grows downwards).</summary>
    public (double X, double Y) ToPixel(double x, double y)
    {
        var (ax, ay) = Axes();
        return ToPixel(x, y, ax, ay);
    }

    private (double X, double Y) ToPixel(double x, double y, (double Min, double Max, double Step) ax, (double Min, double Max, double Step) ay)
    {
        var (left, top, width, height) = Area;
        return (left + (x - ax.Min) / (ax.Max - ax.Min) * width, top + height - (y - ay.Min) / (ay.Max - ay.Min) * height);
    }

    private static (double Min, double Max) Span(IEnumerable<double> values)
    {
        var list = values.ToList();
        return list.Count == 0 ? (0, 1) : (list.Min(), list.Max());
    }

    /// <summary>A range of some width, rounded out to a step of 1, 2 or 5 × 10^k when it came from the data.</summary>
    private static (double Min, double Max, double Step) Ticked((double Min, double Max) range, bool roundOut)
    {
        var (min, max) = range;
        if (!(max > min))
        {
            // One value (or only zeros): a range around it.
            var half = Math.Abs(min) > 0 ? Math.Abs(min) * 0.1 : 1;
            (min, max) = (min - half, max + half);
        }
        var step = NiceStep((max - min) / 6);
        if (roundOut)
        {
            min = Math.Floor(min / step) * step;
            max = Math.Ceiling(max / step) * step;
        }
        return (min, max, step);
    }

    private static double NiceStep(double rough)
    {
        var power = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var f = rough / power;
        return (f <= 1 ? 1 : f <= 2 ? 2 : f <= 5 ? 5 : 10) * power;
    }

    public string ToSvg()
    {
        var (ax, ay) = Axes();
        var (left, top, width, height) = Area;
        var svg = new StringBuilder();
        void Add(FormattableString s) => svg.Append(s.ToString(CultureInfo.InvariantCulture)).Append('\n');

        Add($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"DejaVu Sans, Arial, sans-serif\">");
        Add($"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#ffffff\"/>");
        Add($"<text x=\"{Width / 2.0:0.#}\" y=\"36\" font-size=\"24\" font-weight=\"bold\" text-anchor=\"middle\" fill=\"#222\">{Escape(Title)}</text>");

        // grid and ticks
        foreach (var value in Steps(ax))
        {
            var (px, _) = ToPixel(value, ay.Min, ax, ay);
            Add($"<line x1=\"{px:0.##}\" y1=\"{top:0.##}\" x2=\"{px:0.##}\" y2=\"{top + height:0.##}\" stroke=\"#e6e6e6\" stroke-width=\"1\"/>");
            Add($"<text x=\"{px:0.##}\" y=\"{top + height + 22:0.##}\" font-size=\"15\" text-anchor=\"middle\" fill=\"#444\">{Number(value)}</text>");
        }
        var yTicks = YTicks ?? [.. Steps(ay).Select(v => (v, Number(v)))];
        foreach (var (value, label) in yTicks)
        {
            var (_, py) = ToPixel(ax.Min, value, ax, ay);
            Add($"<line x1=\"{left:0.##}\" y1=\"{py:0.##}\" x2=\"{left + width:0.##}\" y2=\"{py:0.##}\" stroke=\"#e6e6e6\" stroke-width=\"1\"/>");
            Add($"<text x=\"{left - 8:0.##}\" y=\"{py + 5:0.##}\" font-size=\"15\" text-anchor=\"end\" fill=\"#444\">{Escape(label)}</text>");
        }
        Add($"<rect x=\"{left:0.##}\" y=\"{top:0.##}\" width=\"{width:0.##}\" height=\"{height:0.##}\" fill=\"none\" stroke=\"#666\" stroke-width=\"1.5\"/>");
        Add($"<text x=\"{left + width / 2:0.##}\" y=\"{Height - 18:0.##}\" font-size=\"17\" text-anchor=\"middle\" fill=\"#222\">{Escape(XLabel)}</text>");
        Add($"<text transform=\"translate(22 {top + height / 2:0.##}) rotate(-90)\" font-size=\"17\" text-anchor=\"middle\" fill=\"#222\">{Escape(YLabel)}</text>");

        // series, clipped to the plot area
        // (a little beyond the area, so that a point on its edge is drawn whole)
        Add($"<clipPath id=\"area\"><rect x=\"{left - 6:0.##}\" y=\"{top - 6:0.##}\" width=\"{width + 12:0.##}\" height=\"{height + 12:0.##}\"/></clipPath>");
        Add($"<g clip-path=\"url(#area)\">");
        foreach (var series in Lines)
        {
            var pixels = series.Points.Where(p => double.IsFinite(p.X) && double.IsFinite(p.Y)).Select(p => ToPixel(p.X, p.Y, ax, ay)).ToList();
            if (series.Kind == Kind.Line)
            {
                if (pixels.Count == 0) continue;
                var list = string.Join(' ', pixels.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.X:0.##},{p.Y:0.##}")));
                Add($"<polyline points=\"{list}\" fill=\"none\" stroke=\"{series.Colour}\" stroke-width=\"{series.Size}\" stroke-opacity=\"{series.Opacity}\" stroke-linejoin=\"round\"/>");
            }
            else
                foreach (var (px, py) in pixels)
                    Add($"<circle cx=\"{px:0.##}\" cy=\"{py:0.##}\" r=\"{series.Size}\" fill=\"{series.Colour}\" fill-opacity=\"{series.Opacity}\"/>");
        }
        Add($"</g>");

        // legend, one row under the title
        var named = Lines.Where(s => s.Name is not null).ToList();
        var widths = named.Select(s => 40 + s.Name!.Length * 8.5).ToList();
        var x = (Width - widths.Sum()) / 2;
        for (var i = 0; i < named.Count; i++)
        {
            var s = named[i];
            const double y = 64;
            if (s.Kind == Kind.Line)
                Add($"<line x1=\"{x:0.##}\" y1=\"{y - 5:0.##}\" x2=\"{x + 22:0.##}\" y2=\"{y - 5:0.##}\" stroke=\"{s.Colour}\" stroke-width=\"4\"/>");
            else
                Add($"<circle cx=\"{x + 11:0.##}\" cy=\"{y - 5:0.##}\" r=\"5\" fill=\"{s.Colour}\"/>");
            Add($"<text x=\"{x + 30:0.##}\" y=\"{y:0.##}\" font-size=\"15\" fill=\"#222\">{Escape(s.Name!)}</text>");
            x += widths[i];
        }
        Add($"</svg>");
        return svg.ToString();
    }

    private static IEnumerable<double> Steps((double Min, double Max, double Step) axis)
    {
        var first = Math.Ceiling(axis.Min / axis.Step - 1e-9);
        // (+ 0.0 turns a negative zero into zero, which would print as "-0")
        for (var k = first; k * axis.Step <= axis.Max + axis.Step * 1e-9; k++) yield return k * axis.Step + 0.0;
    }

    private static string Number(double value) =>
        Math.Abs(value) >= 10_000 ? (value / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k" : value.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Escape(string text) => SecurityElement.Escape(text) ?? "";
}
