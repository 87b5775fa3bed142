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
        var rgba = new byte[width * height * 4];
        foreach (var b in blocks)
            for (var y = b.Y; y < b.Y + b.H; y++)
                for (var x = b.X; x < b.X + b.W; x++)
                    rgba[(y * width + x) * 4 + 3] = b.Alpha;
        return rgba;
    }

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
        foreach (var b in blocks)
            Assert.Contains(parts, p => p.X <= b.Item1 && p.Right >= b.Item1 + b.Item3);
    }

    [Fact]
    public void A_part_is_opaque_only_when_every_pixel_is()
    {
        var rgba = Picture(20, 10, (0, 0, 10, 10, 255), (10, 0, 10, 10, 254));
        Assert.True(PictureCrop.IsOpaque(rgba, 20, new PixelRect(0, 0, 10, 10)));
        Assert.False(PictureCrop.IsOpaque(rgba, 20, new PixelRect(5, 0, 10, 10)));
        var cut = CutPicture.Of(rgba, 20, 10);
        Assert.False(Assert.Single(cut.Parts).Opaque);
        Assert.Equal(20 * 10 * 4, cut.Parts[0].Pixels.Length);
    }

    [Fact]
    public void The_lists_edge_shade_is_drawn_as_strips_not_a_whole_screen()
    {
        var sprite = Art.Get("home/list_edges");
        var (w, h) = SvgRaster.PixelSize(sprite.Size, 1f);
        var cut = CutPicture.Of(SvgRaster.Rasterise(Art.GetSvg("home/list_edges"), sprite.Size, w, h)!, w, h);
        Assert.True(cut.Parts.Count >= 2, $"{cut.Parts.Count} part(s)");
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
        Assert.Equal(0, FillGeometry.ClipToBox(fan.AsSpan(0, n), new Vector2(0, 0), new Vector2(0.4f, 0.4f), output, scratch));
    }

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
            Assert.Equal(m, snapped);
            return;
        }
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
            for (var i = 0; i < rgba.Length; i += 4) rgba[i] = (byte)(i / 4 % 251);
            var cut = CutPicture.Of(rgba, 200, 100);
            var path = disk.PathFor("<svg/>", new Vector2(200, 100), 200, 100);
            Assert.Null(ArtDiskCache.TryRead(path, 200, 100));

            ArtDiskCache.Write(path, cut);
            var back = ArtDiskCache.TryRead(path, 200, 100)!;
            Assert.Equal(cut.Parts.Select(p => (p.Rect, p.Opaque)), back.Parts.Select(p => (p.Rect, p.Opaque)));
            Assert.All(cut.Parts.Zip(back.Parts), pair => Assert.Equal(pair.First.Pixels, pair.Second.Pixels));
            // Asked for at another size (or with other SVG text: another file), it is not used.
            Assert.Null(ArtDiskCache.TryRead(path, 201, 100));
            Assert.NotEqual(path, disk.PathFor("<svg />", new Vector2(200, 100), 200, 100));
            Assert.NotEqual(path, disk.PathFor("<svg/>", new Vector2(200, 100), 400, 200));

            var bytes = File.ReadAllBytes(path);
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
