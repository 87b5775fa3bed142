/*
 * Checks the renderer's geometry and the sound device without opening a window. The fill tests
 * build polygons through one helper and judge them by area, end angles or bounding box. The view
 * tests map points between window pixels and a centred 1920 × 1080 canvas. The last class checks
 * picture borders pixel by pixel, then follows clips from unmade to made to released, where the
 * order of Prepare, Play and Update decides what is heard. The classes share no state.
 */
using System.Numerics;
using CounterRush.Desktop.Graphics;
using CounterRush.Engine;

namespace CounterRush.Desktop.Tests;

/// <summary>
/// Fills live in a unit box with y pointing up. A linear origin of 0 means the left or bottom edge
/// and 1 the opposite one; a radial origin counts quarter turns clockwise from 12 o'clock.
/// </summary>
public sealed class FillGeometryTests
{
    /// <summary>
    /// Build writes into the caller's buffer and returns the vertex count; the range copies just
    /// that part, so an empty fill becomes an empty array.
    /// </summary>
    private static Vector2[] Polygon(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var buffer = new Vector2[FillGeometry.MaxVertices];
        var n = FillGeometry.Build(method, amount, origin, clockwise, buffer);
        return buffer[..n];
    }

    /// <summary>Area of a fan from the first vertex (the way it is drawn).</summary>
    private static float FanArea(Vector2[] p)
    {
        float area = 0;
        // Each triangle adds half its cross product. Taking the absolute value lets clockwise and
        // anticlockwise fills give the same area, and fewer than three points give 0.
        for (var i = 1; i < p.Length - 1; i++)
        {
            var a = p[i] - p[0];
            var b = p[i + 1] - p[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2;
        }
        return area;
    }

    /// <summary>
    /// For example, a radial 0.125 is the 45° triangle from the centre to (0.5, 1) and (1, 1), with
    /// area 0.5 × 0.5 / 2 = 0.125. Between eighths, angle and area no longer match, so such amounts
    /// don't belong here.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0)]
    [InlineData(FillMethod.Horizontal, 0.7f, 1)]
    [InlineData(FillMethod.Vertical, 0.5f, 0)]
    [InlineData(FillMethod.Vertical, 0.1f, 1)]
    // Radial amounts are angles: at each eighth (a corner or an edge's middle) the area is the amount too.
    [InlineData(FillMethod.Radial, 0.125f, 0)]
    [InlineData(FillMethod.Radial, 0.25f, 1)]
    [InlineData(FillMethod.Radial, 0.625f, 2)]
    [InlineData(FillMethod.Radial, 0.875f, 3)]
    [InlineData(FillMethod.Radial, 1f, 0)]
    [InlineData(FillMethod.None, 0.3f, 0)]
    public void Covered_area_is_the_amount(FillMethod method, float amount, int origin)
    {
        // Without a fill method the amount is ignored and the whole box is covered.
        var expected = method == FillMethod.None ? 1f : amount;
        Assert.Equal(expected, FanArea(Polygon(method, amount, origin)), 4);
        Assert.Equal(expected, FanArea(Polygon(method, amount, origin, clockwise: false)), 4);
    }

    [Theory]
    [InlineData(0.1f, 0, true)]
    [InlineData(0.3f, 0, true)]
    [InlineData(0.6f, 2, true)]
    [InlineData(0.6f, 1, false)]
    [InlineData(0.95f, 3, false)]
    public void Radial_sweep_ends_at_the_angle_of_the_amount(float amount, int origin, bool clockwise)
    {
        var p = Polygon(FillMethod.Radial, amount, origin, clockwise);
        Assert.Equal(new Vector2(0.5f, 0.5f), p[0]);
        // X goes first into Atan2, so 0° is straight up and angles grow clockwise: (1, 0.5) gives
        // 90°.
        static float Angle(Vector2 v) => MathF.Atan2(v.X - 0.5f, v.Y - 0.5f) * 180f / MathF.PI;
        var start = origin * 90f;
        var end = start + (clockwise ? 1 : -1) * amount * 360f;
        // Brings a difference into -180 to 180, because Atan2 and the expected angle may be whole
        // turns apart. With amount 0.6 from origin 2, the end is 180 + 216 = 396 while Angle gives
        // 36; the difference of -360 wraps to 0.
        static float Wrap(float d) => ((d % 360f) + 540f) % 360f - 180f;
        // Vertex 0 is the centre, vertex 1 the start of the sweep and the last vertex its end; the
        // order must hold for both directions.
        Assert.InRange(Wrap(Angle(p[1]) - start), -0.01f, 0.01f);
        Assert.InRange(Wrap(Angle(p[^1]) - end), -0.01f, 0.01f);
        // The end point lies on the box's edge.
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(p[^1].X - 0.5f), MathF.Abs(p[^1].Y - 0.5f)), 4);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "amount &lt;= 0" test would not catch it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_at_zero_or_less(float amount)
    {
        Assert.Empty(Polygon(FillMethod.Radial, amount));
        Assert.Empty(Polygon(FillMethod.Horizontal, amount));
    }

    [Fact]
    public void Amounts_above_one_draw_the_whole_box() => Assert.Equal(1f, FanArea(Polygon(FillMethod.Vertical, 3f)), 5);

    /// <summary>
    /// At 0.3, origin 0 covers 0 to 0.3 along the axis and origin 1 covers 0.7 to 1, so a point at
    /// 0.9 is inside only for origin 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.1f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0, 0.9f, 0.5f, false)]
    [InlineData(FillMethod.Horizontal, 1, 0.9f, 0.5f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.1f, true)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.9f, false)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0.9f, true)]
    public void Linear_fills_grow_from_their_origin(FillMethod method, int origin, float x, float y, bool inside)
    {
        var p = Polygon(method, 0.3f, origin);
        var min = p.Aggregate(Vector2.Min);
        var max = p.Aggregate(Vector2.Max);
        Assert.Equal(inside, x >= min.X && x <= max.X && y >= min.Y && y <= max.Y);
    }

    [Theory]
    // A quarter from 12 o'clock clockwise is the top-right quadrant; anticlockwise the top-left.
    [InlineData(0, true, 0.75f, 0.75f)]
    [InlineData(0, false, 0.25f, 0.75f)]
    // From 3 o'clock clockwise: bottom-right.
    [InlineData(1, true, 0.75f, 0.25f)]
    [InlineData(2, true, 0.25f, 0.25f)]
    [InlineData(3, true, 0.25f, 0.75f)]
    public void Radial_quarter_is_one_quadrant(int origin, bool clockwise, float qx, float qy)
    {
        // The bounding box must be the quadrant around (qx, qy), a quarter to each side; a small
        // distance is allowed for rounding.
        var p = Polygon(FillMethod.Radial, 0.25f, origin, clockwise);
        var min = p.Aggregate(Vector2.Min);
        var max = p.Aggregate(Vector2.Max);
        Assert.True(Vector2.Distance(new Vector2(qx - 0.25f, qy - 0.25f), min) < 1e-5f, $"min {min}");
        Assert.True(Vector2.Distance(new Vector2(qx + 0.25f, qy + 0.25f), max) < 1e-5f, $"max {max}");
    }
}

public sealed class CanvasViewTests
{
    /// <summary>
    /// The smaller of w / 1920 and h / 1080 is the scale. For 1024 × 768 that is 0.533, the canvas
    /// becomes 576 high, and the spare 192 pixels split into two bars of 96.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1024, 768, 1024 / 1920f, 0f, 96f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]
    [InlineData(3840, 2160, 2f, 0f, 0f)]
    public void Canvas_fits_the_screen_with_bars_on_the_spare_sides(int w, int h, float scale, float ox, float oy)
    {
        var view = new CanvasView(w, h);
        Assert.Equal(scale, view.Scale, 5);
        Assert.Equal(ox, view.Offset.X, 3);
        Assert.Equal(oy, view.Offset.Y, 3);
    }

    [Fact]
    public void Screen_and_canvas_points_map_both_ways()
    {
        var view = new CanvasView(1024, 768);
        // The canvas has its origin in the middle and y up, the screen has its origin top left and
        // y down, so the canvas's top left corner lands just under the upper bar.
        Assert.Equal(new Vector2(0, 96), view.CanvasToScreen(new Vector2(-960, 540)));
        Assert.Equal(new Vector2(512, 384), view.CanvasToScreen(Vector2.Zero));
        var p = new Vector2(123.5f, -321.25f);
        var back = view.ScreenToCanvas(view.CanvasToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
        // The matrix used for drawing must agree with the point mapping, or presses would miss
        // what is shown.
        Assert.Equal(view.CanvasToScreen(p), Vector2.Transform(p, view.Matrix));
    }

    /// <summary>
    /// In this window the canvas spans y from 96 to 672; the rows at 95 and 97 sit one pixel either
    /// side of the upper edge.
    /// </summary>
    [Theory]
    [InlineData(512, 40, false)] // top bar
    [InlineData(512, 95, false)]
    [InlineData(512, 97, true)]
    [InlineData(512, 671, true)]
    [InlineData(512, 700, false)] // bottom bar
    [InlineData(0, 384, true)]
    public void Presses_on_the_letterbox_bars_are_off_the_canvas(float x, float y, bool onCanvas) =>
        Assert.Equal(onCanvas, CanvasView.OnCanvas(new CanvasView(1024, 768).ScreenToCanvas(new Vector2(x, y))));
}

public sealed class AtlasAndSoundTests
{
    [Fact]
    public void Atlas_border_repeats_the_edge_pixels()
    {
        // 2 × 1 picture: red, blue.
        byte[] px = [255, 0, 0, 255, 0, 0, 255, 255];
        // The border is one pixel on each side, so 2 × 1 grows to 4 × 3, and the single source row
        // also fills the rows above and below.
        var b = Atlas.WithBorder(px, 2, 1);
        Assert.Equal(4 * 3 * 4, b.Length);
        for (var row = 0; row < 3; row++)
        {
            var o = row * 16;
            Assert.Equal([255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255], b[o..(o + 16)]);
        }
    }

    [Theory]
    [InlineData(1, 1, 0, 1)]
    [InlineData(5, 3, 1, 1)]
    [InlineData(5, 3, 1, 2)]
    [InlineData(4, 7, 1, 3)]
    [InlineData(4, 7, 0, 3)]
    public void A_picture_goes_up_in_bands_that_together_make_it_whole(int width, int height, int border, int bandRows)
    {
        // Every pixel its own: a row taken from the wrong place shows.
        var px = new byte[width * height * 4];
        // The largest picture has 112 bytes, and steps of 7 don't repeat within 256, so each byte
        // value is unique in its picture.
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + 1);
        var (w, h) = (width + 2 * border, height + 2 * border);
        var bands = new List<byte>();
        var band = new byte[bandRows * w * 4];
        for (var first = 0; first < h; first += bandRows)
        {
            // The last band may be shorter: 5 × 3 with a border has 5 rows, sent as 2, 2 and 1.
            // The buffer is reused, so only the rows just written are copied out.
            var rows = Math.Min(bandRows, h - first);
            Atlas.BorderedRows(px, width, height, border, first, rows, band);
            bands.AddRange(band.AsSpan(0, rows * w * 4).ToArray());
        }
        Assert.Equal(border == 0 ? px : Atlas.WithBorder(px, width, height), bands.ToArray());
    }

    [Fact]
    public void The_window_never_waits_for_a_sound_still_being_made()
    {
        using var device = Audio.DesktopAudioDevice.Open(muted: true);
        // Counts runs of the sample factories, which shows whether playing made a sound on the
        // calling thread.
        var made = 0;
        var effect = new CounterRush.Engine.AudioClip("effect", () => { made++; return new float[4410]; });
        var tune = new CounterRush.Engine.AudioClip("tune", () => { made++; return new float[4410]; });
        var voice = device.Play(effect, loop: false);
        device.PlayMusic(tune);
        device.Update(1f / 60f);
        Assert.Equal(0, made);
        Assert.False(voice.IsPlaying);
        // The tune is remembered as current even before its samples exist.
        Assert.Same(tune, device.CurrentMusic);

        // Once made, both play.
        effect.Prepare();
        tune.Prepare();
        device.Update(1f / 60f);
        Assert.True(device.Play(effect, loop: false).IsPlaying);
        Assert.Same(tune, device.CurrentMusic);
    }

    [Fact]
    public async Task Once_the_device_has_the_sounds_the_clips_let_their_own_samples_go_and_still_play_whole()
    {
        using var device = Audio.DesktopAudioDevice.Open(muted: true);
        var made = 0;
        var effect = new CounterRush.Engine.AudioClip("effect", () => { made++; return new float[4410]; });
        var later = new CounterRush.Engine.AudioClip("later", () => { made++; return new float[4410]; });
        effect.Prepare();

        await device.KeepOneCopy(Task.CompletedTask, [effect, later]);
        Assert.False(effect.HoldsSamples);
        // Not made yet: left alone, and made when first asked for.
        Assert.False(later.IsReady);
        // Only the effect's Prepare ran a factory; handing over the copies neither remade it nor
        // made the later clip.
        Assert.Equal(1, made);

        // Nothing is made again to play it; a device with sound plays its own copy, a silent one
        // keeps time by the clip's length: its whole tenth of a second.
        var voice = device.Play(effect, loop: false);
        Assert.Equal(1, made);
        if (device.HasSound) return;
        // At 60 updates a second, three make 0.05 s, still within the 0.1 s clip; four more make
        // about 0.117 s, past its end.
        for (var i = 0; i < 3; i++) device.Update(1f / 60f);
        Assert.True(voice.IsPlaying);
        for (var i = 0; i < 4; i++) device.Update(1f / 60f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Pcm16_clips_and_is_little_endian()
    {
        // Samples scale by 32767 and are then limited to the 16-bit range, so -1 gives -32767 but
        // -3 gives -32768. A half is 16383.5, rounded to 16384, and NaN becomes silence.
        var bytes = Audio.DesktopAudioDevice.ToPcm16([0f, 1f, -1f, 2f, -3f, 0.5f, float.NaN]);
        short At(int i) => BitConverter.ToInt16(bytes, i * 2);
        Assert.Equal([0, 32767, -32767, 32767, -32768, 16384, 0], Enumerable.Range(0, 7).Select(At).ToArray());
        // Empty input still yields two bytes, the size of one sample.
        Assert.Equal(2, Audio.DesktopAudioDevice.ToPcm16([]).Length);
    }
}
