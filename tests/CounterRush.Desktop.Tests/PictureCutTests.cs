/*
 * Checks the steps that take a picture from raw RGBA bytes to the screen: cutting it into drawn
 * parts, finding an opaque core in a part, splitting a quad into core and rim, clipping a fill
 * shape to a box, snapping a quad to whole pixels, and storing the cut on disk. Picture paints
 * synthetic input where the expected rectangles can be worked out by hand, and the three
 * TheoryData tables feed such cases to their theories. Two tests rasterise real game art instead,
 * to show that the rules hold on it too. The tests share no mutable state, so they can run in any
 * order.
 */
using System.Numerics;
using CounterRush.Content;
using CounterRush.Desktop.Graphics;
using CounterRush.Raster;

namespace CounterRush.Desktop.Tests;

public sealed class PictureCutTests
{
    /// <summary>A picture of width × height with the given rectangles filled (alpha as given).</summary>
    private static byte[] Picture(int width, int height, params (int X, int Y, int W, int H, byte Alpha)[] blocks)
    {
        // A new array is all zero, so a pixel outside every block is transparent and colour stays
        // 0; only the alpha byte, the fourth of each pixel, is written. Blocks are painted in
        // order and a later one overwrites an earlier one, which is how a case puts a soft pixel
        // into an opaque sheet. A block must lie inside the picture, as an x past the width would
        // land in the next row.
        var rgba = new byte[width * height * 4];
        foreach (var b in blocks)
            for (var y = b.Y; y < b.Y + b.H; y++)
                for (var x = b.X; x < b.X + b.W; x++)
                    rgba[(y * width + x) * 4 + 3] = b.Alpha;
        return rgba;
    }

    /// <summary>
    /// Rectangles are x, y, width, height. A block at 50, 20 of 30 × 10 grows by a pixel on each
    /// side to 49, 19, 32 × 12, but a side on the picture's edge cannot grow. Any alpha above zero
    /// counts as drawn, as the strip at 40 shows. Ten empty columns (60 to 69) stay inside one
    /// part, while 170 or more are cut out.
    /// </summary>
    public static TheoryData<string, (int, int, int, int, byte)[], PixelRect[]> Cases => new()
    {
        // name, filled blocks of a 200 × 100 picture, the parts kept (one transparent pixel around each)
        { "all transparent", [], [] },
        { "margins cut", [(50, 20, 30, 10, 255)], [new(49, 19, 32, 12)] },
        { "touching the edges keeps no margin there", [(0, 0, 200, 100, 255)], [new(0, 0, 200, 100)] },
        { "both edges become strips", [(0, 0, 10, 100, 255), (190, 0, 10, 100, 40)], [new(0, 0, 11, 100), new(189, 0, 11, 100)] },
        { "a band across the top and one across the bottom", [(0, 0, 200, 5, 255), (0, 95, 200, 5, 255)], [new(0, 0, 200, 6), new(0, 94, 200, 6)] },
        { "a narrow gap is not worth a cut", [(40, 40, 20, 20, 255), (70, 40, 20, 20, 255)], [new(39, 39, 52, 22)] },
        { "each strip is cut to its own height", [(0, 10, 10, 20, 255), (180, 60, 20, 30, 255)], [new(0, 9, 11, 22), new(179, 59, 21, 32)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_is_drawn_is_kept(string name, (int, int, int, int, byte)[] blocks, PixelRect[] parts)
    {
        _ = name;
        Assert.Equal(parts, PictureCrop.Parts(Picture(200, 100, blocks), 200, 100));
    }

    [Fact]
    public void Many_small_pieces_are_joined_into_a_few_parts_covering_them_all()
    {
        var blocks = Enumerable.Range(0, 6).Select(i => (i * 100, 0, 5, 10, (byte)255)).ToArray();
        var rgba = Picture(600, 10, blocks);
        var parts = PictureCrop.Parts(rgba, 600, 10);
        Assert.Equal(PictureCrop.MaxParts, parts.Count);
        // Right is the column just past the part, so this asks that one single part spans the
        // block's full width; a block split between two parts would fail.
        foreach (var b in blocks)
            Assert.Contains(parts, p => p.X <= b.Item1 && p.Right >= b.Item1 + b.Item3);
    }

    [Fact]
    public void A_part_is_opaque_only_when_every_pixel_is()
    {
        var rgba = Picture(20, 10, (0, 0, 10, 10, 255), (10, 0, 10, 10, 254));
        Assert.True(PictureCrop.IsOpaque(rgba, 20, new PixelRect(0, 0, 10, 10)));
        // Columns 5 to 14 straddle the border at 10, so the rectangle takes in pixels of alpha
        // 254, and one step below 255 is enough to fail.
        Assert.False(PictureCrop.IsOpaque(rgba, 20, new PixelRect(5, 0, 10, 10)));
        var cut = CutPicture.Of(rgba, 20, 10);
        Assert.False(Assert.Single(cut.Parts).Opaque);
        // Nothing is transparent here, so the cut keeps the whole picture as one part: 20 × 10
        // pixels of 4 bytes, 800 in all.
        Assert.Equal(20 * 10 * 4, cut.Parts[0].Pixels.Length);
    }

    /// <summary>
    /// The largest rectangle goes by area, then loses a pixel on each side. With the soft pixel at
    /// 100, 60, the rows above it give 200 × 60 = 12,000, against 10,000 for the columns to its
    /// left, 9,900 to its right and 7,800 for the rows below, so the core is 198 × 58 at 1, 1. The
    /// last two cases hold opaque blocks of 20 % and 18 % of the picture and still give null.
    /// </summary>
    public static TheoryData<string, (int, int, int, int, byte)[], PixelRect?> Cores => new()
    {
        // name, filled blocks of a 200 × 100 picture, its opaque core (one pixel inside the largest opaque rectangle)
        { "an opaque sheet with a soft rim", [(0, 0, 200, 100, 128), (10, 5, 180, 90, 255)], new PixelRect(11, 6, 178, 88) },
        { "the larger of two opaque blocks", [(0, 0, 60, 100, 255), (80, 0, 120, 100, 255)], new PixelRect(81, 1, 118, 98) },
        { "an L shape gives its wider leg", [(0, 0, 200, 60, 255), (0, 60, 60, 40, 255)], new PixelRect(1, 1, 198, 58) },
        { "one soft pixel splits it", [(0, 0, 200, 100, 255), (100, 60, 1, 1, 254)], new PixelRect(1, 1, 198, 58) },
        { "nothing opaque", [(0, 0, 200, 100, 254)], null },
        { "too thin to be worth it", [(0, 40, 200, 20, 255)], null },
        { "too small a share of the picture", [(0, 0, 200, 100, 100), (20, 20, 60, 60, 255)], null },
    };

    [Theory]
    [MemberData(nameof(Cores))]
    public void A_part_keeps_the_largest_opaque_rectangle_less_a_pixel_as_its_core(string name, (int, int, int, int, byte)[] blocks, PixelRect? core)
    {
        _ = name;
        Assert.Equal(core, PictureCrop.OpaqueCore(Picture(200, 100, blocks), 200, 100));
    }

    [Fact]
    public void Every_texel_a_filtered_sample_of_a_core_reads_is_opaque_in_the_real_street()
    {
        var sprite = Art.Get("level/street");
        var (w, h) = SvgRaster.PixelSize(sprite.Size, 1f);
        var cut = CutPicture.Of(SvgRaster.Rasterise(Art.GetSvg("level/street"), sprite.Size, w, h)!, w, h);
        var withCore = cut.Parts.Where(p => p.Core is not null).ToList();
        // Without a core in any part the loop below would check nothing and the test would pass
        // empty.
        Assert.NotEmpty(withCore);
        foreach (var part in withCore)
        {
            var c = part.Core!.Value;
            // Core coordinates count from the part's own corner, hence the part's width as the row
            // length. The loops run one texel beyond the core on each side, since a bilinear
            // sample at its edge also blends in the neighbour there; a transparent neighbour would
            // let an unblended core show a wrong edge.
            for (var y = c.Y - 1; y <= c.Bottom; y++)
                for (var x = c.X - 1; x <= c.Right; x++)
                    Assert.Equal(255, part.Pixels[(y * part.Rect.Width + x) * 4 + 3]);
        }
    }

    [Fact]
    public void The_core_and_its_rim_cover_the_part_and_the_rim_reaches_only_a_texel_into_the_core()
    {
        var texel = new Vector2(1f / 200, 1f / 100);
        var min = new Vector2(0.1f, 0.2f);
        var max = new Vector2(0.9f, 0.8f);
        var coreMin = new Vector2(0.3f, 0.3f);
        var coreMax = new Vector2(0.7f, 0.6f);
        var boxes = new (Vector2 Min, Vector2 Max)[5];
        Renderer.CoreAndRim(min, max, coreMin, coreMax, texel, boxes);
        Assert.Equal((coreMin, coreMax), boxes[0]);
        static bool In((Vector2 Min, Vector2 Max) b, Vector2 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
        // The steps are smaller than a texel (0.0047 against 0.005 across, 0.0031 against 0.01
        // down), so a gap or overlap a full texel wide cannot slip between two sample points.
        for (var y = 0.2f; y <= 0.8f; y += 0.0031f)
            for (var x = 0.1f; x <= 0.9f; x += 0.0047f)
            {
                var p = new Vector2(x, y);
                Assert.True(boxes.Any(b => In(b, p)), $"{p} is left out");
                // Rim boxes may overlap the core by one texel; the extra hundredth absorbs float
                // rounding. Across, the strict zone therefore runs from 0.30505 to 0.69495.
                var deepInCore = p.X > coreMin.X + 1.01f * texel.X && p.X < coreMax.X - 1.01f * texel.X
                    && p.Y > coreMin.Y + 1.01f * texel.Y && p.Y < coreMax.Y - 1.01f * texel.Y;
                if (deepInCore) Assert.False(boxes.Skip(1).Any(b => In(b, p)), $"{p} is drawn blended inside the core");
                if (!In(boxes[0], p)) Assert.True(boxes.Skip(1).Any(b => In(b, p)), $"{p} outside the core is not in the rim");
            }
    }

    [Fact]
    public void The_lists_edge_shade_is_drawn_as_strips_not_a_whole_screen()
    {
        var sprite = Art.Get("home/list_edges");
        var (w, h) = SvgRaster.PixelSize(sprite.Size, 1f);
        var cut = CutPicture.Of(SvgRaster.Rasterise(Art.GetSvg("home/list_edges"), sprite.Size, w, h)!, w, h);
        Assert.True(cut.Parts.Count >= 2, $"{cut.Parts.Count} part(s)");
        // Two parts alone could still cover nearly the whole screen, so the pixels kept are
        // bounded as well.
        Assert.True(cut.Pixels < w * (long)h / 3, $"{cut.Pixels} of {w * h} pixels kept");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 4)]          // the whole box: the square as it is
    [InlineData(0.5f, 0f, 1f, 1f, 4)]        // the right half
    [InlineData(0.2f, 0.2f, 0.4f, 0.4f, 4)]  // a box inside
    public void A_square_cut_to_a_box_is_that_box(float x0, float y0, float x1, float y1, int vertices)
    {
        Vector2[] square = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        var output = new Vector2[FillGeometry.MaxClippedVertices];
        var scratch = new Vector2[FillGeometry.MaxClippedVertices];
        var n = FillGeometry.ClipToBox(square, new Vector2(x0, y0), new Vector2(x1, y1), output, scratch);
        Assert.Equal(vertices, n);
        var got = output[..n];
        // Comparing extents instead of a vertex list leaves the clipper free to start at any
        // corner.
        Assert.Equal(new Vector2(x0, y0), got.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(x1, y1), got.Aggregate(Vector2.Max));
    }

    [Fact]
    public void A_radial_fill_cut_to_a_box_stays_inside_it_and_keeps_its_share()
    {
        var fan = new Vector2[FillGeometry.MaxVertices];
        var n = FillGeometry.Build(Engine.FillMethod.Radial, 0.5f, 0, true, fan);
        var output = new Vector2[FillGeometry.MaxClippedVertices];
        var scratch = new Vector2[FillGeometry.MaxClippedVertices];
        // A clockwise half from 12 o'clock is the right half; cut to the top half, the top-right quarter is left.
        var k = FillGeometry.ClipToBox(fan.AsSpan(0, n), new Vector2(0, 0.5f), new Vector2(1, 1), output, scratch);
        var got = output[..k];
        Assert.All(got, p => Assert.InRange(p.Y, 0.5f, 1f));
        Assert.Equal(new Vector2(0.5f, 0.5f), got.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(1, 1), got.Aggregate(Vector2.Max));
        // This box ends at x = 0.4 and the half disc begins at 0.5, so nothing is left and the
        // count is 0.
        Assert.Equal(0, FillGeometry.ClipToBox(fan.AsSpan(0, n), new Vector2(0, 0), new Vector2(0.4f, 0.4f), output, scratch));
    }

    /// <summary>
    /// The unit box's corners go to 100, 220 and 140, 200 in the first case, so its top-left is
    /// 100, 200. Between pixels, the top edge 220.6 − 20 = 200.6 rounds to 201 and the left edge
    /// 100.3 to 100. Half a pixel of extra width already rules snapping out.
    /// </summary>
    public static TheoryData<string, Matrix3x2, bool, Vector2> Snaps => new()
    {
        // name, unit box to screen of a 40 × 20 picture, point-sampled, its top-left corner after
        { "at its size on whole pixels", new Matrix3x2(40, 0, 0, -20, 100, 220), true, new Vector2(100, 200) },
        { "at its size between pixels", new Matrix3x2(40, 0, 0, -20, 100.3f, 220.6f), true, new Vector2(100, 201) },
        { "mirrored", new Matrix3x2(-40, 0, 0, -20, 140.2f, 220), true, new Vector2(100, 200) },
        { "a little larger", new Matrix3x2(40.5f, 0, 0, -20, 100, 220), false, new Vector2(100, 200) },
        { "turned", Matrix3x2.CreateScale(40, -20) * Matrix3x2.CreateRotation(0.1f) * Matrix3x2.CreateTranslation(100, 220), false, default },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Upright_pictures_at_their_own_size_land_on_whole_pixels(string name, Matrix3x2 m, bool point, Vector2 corner)
    {
        _ = name;
        var snapped = m;
        Assert.Equal(point, Renderer.SnapToPixels(ref snapped, 40, 20));
        if (!point)
        {
            // A refused matrix must come back untouched, because the caller passes it by reference
            // and goes on to draw with it.
            Assert.Equal(m, snapped);
            return;
        }
        // Mirroring and the downward y axis swap which corner is the smaller, so both opposite
        // corners are transformed and compared by minimum and absolute size.
        var a = Vector2.Transform(Vector2.Zero, snapped);
        var b = Vector2.Transform(Vector2.One, snapped);
        Assert.Equal(corner, Vector2.Min(a, b));
        Assert.Equal(new Vector2(40, 20), Vector2.Abs(b - a));
    }

    [Fact]
    public void A_picture_kept_on_disk_reads_back_as_it_was_and_a_damaged_file_is_a_miss()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cr-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            var disk = new ArtDiskCache(folder);
            var rgba = Picture(200, 100, (0, 0, 10, 100, 255), (190, 0, 10, 100, 40));
            // Red gets a value that depends on the pixel's position. As 251 does not divide the
            // row length of 200, successive rows start at different values (0, 200, 149), so
            // shifted or swapped rows would show up below.
            for (var i = 0; i < rgba.Length; i += 4) rgba[i] = (byte)(i / 4 % 251);
            var cut = CutPicture.Of(rgba, 200, 100);
            var path = disk.PathFor("<svg/>", new Vector2(200, 100), 200, 100);
            Assert.Null(ArtDiskCache.TryRead(path, 200, 100));

            ArtDiskCache.Write(path, cut);
            var back = ArtDiskCache.TryRead(path, 200, 100)!;
            // This comes before the pixel check because Zip stops at the shorter list and would
            // not notice a missing part.
            Assert.Equal(cut.Parts.Select(p => (p.Rect, p.Opaque)), back.Parts.Select(p => (p.Rect, p.Opaque)));
            Assert.All(cut.Parts.Zip(back.Parts), pair => Assert.Equal(pair.First.Pixels.Span.ToArray(), pair.Second.Pixels.Span.ToArray()));
            // Asked for at another size (or with other SVG text: another file), it is not used.
            Assert.Null(ArtDiskCache.TryRead(path, 201, 100));
            Assert.NotEqual(path, disk.PathFor("<svg />", new Vector2(200, 100), 200, 100));
            Assert.NotEqual(path, disk.PathFor("<svg/>", new Vector2(200, 100), 400, 200));

            var bytes = File.ReadAllBytes(path);
            // Half a file stands for an interrupted write, and the three bytes below for a file
            // too short to hold a picture; both must read as null, not throw, so that the picture
            // can simply be made again.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            Assert.Null(ArtDiskCache.TryRead(path, 200, 100));
            File.WriteAllBytes(path, [1, 2, 3]);
            Assert.Null(ArtDiskCache.TryRead(path, 200, 100));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
