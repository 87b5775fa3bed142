/*
 * Checks the balance charts from data to picture. Most tests add series to an SvgPlot, render it
 * with ToSvg and parse the result as XML, so malformed markup fails by itself; positions are then
 * compared with the plot's Area and the ranges with its Axes. The last tests cover turning the SVG
 * into a PNG and the smoothing of the stars line.
 */
using System.Globalization;
using System.Xml.Linq;
using CounterRush.Bench.Balance;

namespace CounterRush.Game.Tests.Balance;

public sealed class SvgPlotTests
{
    /// <summary>
    /// Elements of an SVG document carry this namespace, so a lookup by bare element name would
    /// find nothing.
    /// </summary>
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>
    /// Takes only circles directly inside a g element and leaves out any placed elsewhere. Numbers
    /// are parsed with the invariant culture, since a decimal comma culture would misread them.
    /// </summary>
    private static List<(double X, double Y)> Circles(XDocument svg) =>
        [.. svg.Descendants(Svg + "circle").Where(c => c.Parent?.Name == Svg + "g")
            .Select(c => (double.Parse(c.Attribute("cx")!.Value, CultureInfo.InvariantCulture), double.Parse(c.Attribute("cy")!.Value, CultureInfo.InvariantCulture)))];

    [Fact]
    public void Known_points_land_on_their_pixels_as_points_and_as_a_line()
    {
        (double, double)[] data = [(0, 0), (10, 100), (5, 25)];
        var plot = new SvgPlot { Width = 1000, Height = 600, LeftMargin = 100, XRange = (0, 10), YRange = (0, 100) };
        plot.Lines.Add(new SvgPlot.Series("dots", "#000", data, SvgPlot.Kind.Points));
        plot.Lines.Add(new SvgPlot.Series("line", "#000", data));
        var svg = XDocument.Parse(plot.ToSvg());

        var (left, top, width, height) = plot.Area;
        // The area leaves 1000 - 100 - 870 = 30 pixels at the right and 600 - 84 - 446 = 70 at the
        // bottom.
        Assert.Equal((100, 84, 870, 446), (left, top, width, height));
        // x from the left edge, y from the bottom edge upwards.
        (double X, double Y)[] expected = [(100, 530), (970, 84), (535, 418.5)];
        // SVG's y grows downwards, so values count up from the bottom edge at 84 + 446 = 530. The
        // point (5, 25) lands at x = 100 + 0.5 * 870 = 535 and y = 530 - 0.25 * 446 = 418.5.
        Assert.Equal(expected, Circles(svg));
        var line = svg.Descendants(Svg + "polyline").Single().Attribute("points")!.Value;
        // The line joins its points in the order given and does not sort them by x, which is why
        // 970 comes before 535.
        Assert.Equal("100,530 970,84 535,418.5", line);
    }

    /// <summary>
    /// In each case at least one axis has a single value, so its raw span is zero and scaling by it
    /// would divide by zero.
    /// </summary>
    public static TheoryData<string, (double, double)[]> Degenerate => new()
    {
        { "one point", [(3, 7)] },
        { "only zeros", [(0, 0), (0, 0)] },
        { "one level, many values", [(50, 1), (50, 2)] },
        { "a flat line", [(1, 5), (2, 5), (3, 5)] },
        { "a negative value alone", [(-4, -0.001)] },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Ranges_of_one_value_are_widened_and_every_point_is_drawn_inside_the_area(string why, (double, double)[] data)
    {
        var plot = new SvgPlot();
        plot.Lines.Add(new SvgPlot.Series("s", "#000", data, SvgPlot.Kind.Points));
        var text = plot.ToSvg();
        Assert.DoesNotContain("NaN", text);
        Assert.DoesNotContain("Infinity", text);
        var (left, top, width, height) = plot.Area;
        Assert.All(Circles(XDocument.Parse(text)), p =>
        {
            Assert.InRange(p.X, left, left + width);
            Assert.InRange(p.Y, top, top + height);
        });
        var (x, y) = plot.Axes();
        Assert.True(x.Max > x.Min && y.Max > y.Min && x.Step > 0 && y.Step > 0, why);
    }

    [Fact]
    public void A_plot_with_no_points_and_texts_with_markup_is_still_well_formed()
    {
        // The title and series name hold characters that XML reserves. Parsing throws if they are
        // written unescaped, and the parsed text must give back the title as it was set.
        var plot = new SvgPlot { Title = "coins < 5 & stars > 2", XLabel = "\"level\"" };
        plot.Lines.Add(new SvgPlot.Series("a <b>", "#000", []));
        var svg = XDocument.Parse(plot.ToSvg());
        Assert.Contains(svg.Descendants(Svg + "text"), t => t.Value == "coins < 5 & stars > 2");
    }

    [Fact]
    public void Data_ranges_are_rounded_out_to_whole_ticks()
    {
        var plot = new SvgPlot();
        plot.Lines.Add(new SvgPlot.Series(null, "#000", [(1, 130), (200, 9870)]));
        var (x, y) = plot.Axes();
        // Each end moves outwards to a multiple of the step: 1 to 200 becomes 0 to 200 in fifties,
        // and 130 to 9870 becomes 0 to 10000 in steps of 2000.
        Assert.Equal((0, 200, 50), x);
        Assert.Equal((0, 10000, 2000), y);
        var labels = XDocument.Parse(plot.ToSvg()).Descendants(Svg + "text").Select(t => t.Value).ToList();
        // Relies on the order in which texts are written: the title first, then the x axis labels.
        Assert.Equal(["0", "50", "100", "150", "200"], labels.Skip(1).Take(5)); // after the title
        Assert.DoesNotContain("-0", labels);
    }

    [Fact]
    public void The_picture_is_a_png_of_the_plot_s_size()
    {
        var plot = new SvgPlot { Width = 320, Height = 200, Title = "t" };
        plot.Lines.Add(new SvgPlot.Series("s", "#d9480f", [(0, 0), (1, 1)]));
        var png = PlotPicture.Png(plot.ToSvg(), plot.Width, plot.Height);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // PNG stores integers with the highest byte first. Width and height follow the 8-byte
        // signature and the 4-byte length and type of the first chunk, hence offsets 16 and 20;
        // 320 is stored as 0, 0, 1, 64.
        int BigEndian(int at) => png[at] << 24 | png[at + 1] << 16 | png[at + 2] << 8 | png[at + 3];
        Assert.Equal((320, 200), (BigEndian(16), BigEndian(20)));
    }

    /// <summary>
    /// With a window of 3 the first of five values has one neighbour, so it averages 1 and 2 to
    /// 1.5, and the last averages 4 and 5 to 4.5. A lone value stays as it is.
    /// </summary>
    public static TheoryData<double[], double[]> Windows => new()
    {
        { [1, 2, 3, 4, 5], [1.5, 2, 3, 4, 4.5] },
        { [3], [3] },
        { [0, 6], [3, 3] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_stars_line_averages_over_the_levels_either_side_and_fewer_at_the_ends(double[] values, double[] expected)
    {
        var smooth = BalancePlots.Smooth([.. values.Select((v, i) => ((double)i, v))], 3);
        Assert.Equal(expected, smooth.Select(p => p.Y));
    }
}
