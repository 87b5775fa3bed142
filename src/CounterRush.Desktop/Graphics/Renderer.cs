using CounterRush.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Draws a frame's draw list onto the current render target: the canvas is mapped onto the target
/// by a CanvasView, so every picture and label is drawn straight at the target's resolution.
/// </summary>
public sealed class Renderer(GraphicsDevice device) : IDisposable
{
    private readonly Batcher _batcher = new(device);
    private readonly Stack<Rectangle> _clips = new();
    private readonly Vector2N[] _unit = new Vector2N[FillGeometry.MaxVertices];
    private readonly Vector2N[] _part = new Vector2N[FillGeometry.MaxClippedVertices];
    private readonly Vector2N[] _scratch = new Vector2N[FillGeometry.MaxClippedVertices];
    private readonly Vector2N[] _screen = new Vector2N[FillGeometry.MaxClippedVertices];
    private readonly Vector2N[] _uv = new Vector2N[FillGeometry.MaxClippedVertices];
    private Rectangle _scissor;
    private long _drawStart;
    private readonly HashSet<string> _needed = new(StringComparer.Ordinal);
    /// <summary>What a walk over the list does: draw it, or only see to its labels' pictures.</summary>
    private enum Walk { Draw, RequestLabels, MakeLabels }
    private Walk _walk = Walk.Draw;
    private bool LabelsOnly => _walk != Walk.Draw;

    public int DrawCalls => _batcher.DrawCalls;
    /// <summary>When set, every frame drawn is counted into it (the benchmarks' pixel figures).</summary>
    public PixelCensus? Census { get; set; }
    /// <summary>Pictures, rectangles and labels of the last frame left out because no part of them was inside the clip.</summary>
    public int Culled { get; private set; }
    /// <summary>Sprites that had no picture in the last frame (not yet rasterised or broken).</summary>
    public int MissingSprites { get; private set; }

    /// <summary>Artwork keys the list uses that the cache does not have yet.</summary>
    public IReadOnlyCollection<string> MissingArt(DrawList list, ArtCache art)
    {
        _needed.Clear();
        foreach (var c in list.Commands)
            if (c.Kind == DrawKind.Sprite && c.Sprite is not null && !art.Has(c.Sprite.Key))
                _needed.Add(c.Sprite.Key);
        return _needed;
    }

    /// <summary>Asks the label cache to make, in the background, the picture of every label the list
    /// would draw (those inside their clip), without drawing anything.</summary>
    public void RequestLabels(DrawList list, CanvasView view, ArtCache art, TextCache text) => WalkLabels(Walk.RequestLabels, list, view, art, text);

    private void WalkLabels(Walk walk, DrawList list, CanvasView view, ArtCache art, TextCache text)
    {
        _walk = walk;
        try
        {
            Draw(list, view, art, text);
        }
        finally
        {
            _walk = Walk.Draw;
        }
    }

    /// <summary>Clears the target to black (the letterbox bars) and draws the list. The pictures of
    /// labels shown for the first time are made and uploaded before anything is drawn: changing a
    /// texture that draws of the same frame use makes the software renderer finish them first.</summary>
    public void Draw(DrawList list, CanvasView view, ArtCache art, TextCache text)
    {
        if (!LabelsOnly)
        {
            WalkLabels(Walk.MakeLabels, list, view, art, text);
            // The viewport is not always brought along when the back buffer changes size (full screen).
            device.Viewport = new Viewport(0, 0, view.ScreenWidth, view.ScreenHeight);
            device.Clear(Microsoft.Xna.Framework.Color.Black);
            _batcher.Begin(view.ScreenWidth, view.ScreenHeight);
            Census?.BeginFrame(view.ScreenWidth, view.ScreenHeight);
            _drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        var canvas = view.CanvasPixels;
        var full = new Rectangle(canvas.X, canvas.Y, canvas.Width, canvas.Height);
        _clips.Clear();
        SetScissor(full);
        var toScreen = view.Matrix;
        MissingSprites = 0;
        Culled = 0;

        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite when LabelsOnly:
                case DrawKind.Rect when LabelsOnly:
                    break;
                case DrawKind.Sprite:
                {
                    var picture = c.Sprite is null ? art.WhitePicture : art.Get(c.Sprite.Key);
                    if (picture is null) { MissingSprites++; break; }
                    DrawFilled(picture, c.Transform * toScreen, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise, c.Node);
                    break;
                }
                case DrawKind.Rect:
                    DrawFilled(art.WhitePicture, c.Transform * toScreen, c.Color, c.Fill, c.Fill == FillMethod.None ? 1 : c.FillAmount, c.FillOrigin, c.FillClockwise, c.Node);
                    break;
                case DrawKind.Text:
                    if (c.Label is not null) DrawText(c, c.Transform * toScreen, view.Scale, text);
                    break;
                case DrawKind.ClipPush:
                {
                    var r = c.ClipRect;
                    var a = Vector2N.Transform(new Vector2N(r.X, r.Y + r.W), toScreen);
                    var b = Vector2N.Transform(new Vector2N(r.X + r.Z, r.Y), toScreen);
                    var rect = FromCorners(a, b);
                    var current = _clips.Count > 0 ? _clips.Peek() : full;
                    rect = Rectangle.Intersect(rect, current);
                    _clips.Push(rect);
                    SetScissor(rect);
                    break;
                }
                case DrawKind.ClipPop:
                    if (_clips.Count > 0) _clips.Pop();
                    SetScissor(_clips.Count > 0 ? _clips.Peek() : full);
                    break;
            }
        }
        if (LabelsOnly) return;
        _batcher.Flush();
        Census?.EndFrame(_batcher.DrawCalls, _batcher.TextureSwitches, _batcher.StateSwitches,
            System.Diagnostics.Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds, _batcher.FlushTime.TotalMilliseconds);
    }

    private void SetScissor(Rectangle rect)
    {
        _scissor = rect;
        if (!LabelsOnly) _batcher.SetScissor(rect);
    }

    /// <summary>Whether any of the screen points' bounding box lies inside the clip.</summary>
    private bool InsideClip(ReadOnlySpan<Vector2N> points)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2N.Min(min, points[i]);
            max = Vector2N.Max(max, points[i]);
        }
        return max.X > _scissor.Left && min.X < _scissor.Right && max.Y > _scissor.Top && min.Y < _scissor.Bottom;
    }

    /// <summary>
    /// An upright picture drawn at its own pixel size is drawn exactly at that size
    /// with its corner on a whole pixel, so each texel covers one pixel and is sampled nearest. Returns
    /// whether it is; the transform is adjusted to match.
    /// </summary>
    internal static bool SnapToPixels(ref Matrix3x2 unitToScreen, int width, int height)
    {
        const float Upright = 1e-4f, Slack = 0.02f;
        if (MathF.Abs(unitToScreen.M12) > Upright || MathF.Abs(unitToScreen.M21) > Upright) return false;
        if (MathF.Abs(MathF.Abs(unitToScreen.M11) - width) > Slack || MathF.Abs(MathF.Abs(unitToScreen.M22) - height) > Slack) return false;
        var m = unitToScreen;
        m.M11 = MathF.CopySign(width, m.M11);
        m.M22 = MathF.CopySign(height, m.M22);
        // Keep the picture centred where it was, then put its corner on a whole pixel.
        m.M31 += (unitToScreen.M11 - m.M11) / 2;
        m.M32 += (unitToScreen.M22 - m.M22) / 2;
        var left = m.M31 + MathF.Min(0, m.M11);
        var top = m.M32 + MathF.Min(0, m.M22);
        m.M31 += MathF.Round(left) - left;
        m.M32 += MathF.Round(top) - top;
        unitToScreen = m;
        return true;
    }

    private static Rectangle FromCorners(Vector2N a, Vector2N b)
    {
        var x0 = (int)MathF.Round(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Round(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Premultiplied vertex colour.</summary>
    internal static Microsoft.Xna.Framework.Color Premultiply(Color4 c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Microsoft.Xna.Framework.Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>The visible part of a filled picture, part by part (a part outside the clip is left out).</summary>
    private void DrawFilled(Picture picture, Matrix3x2 unitToScreen, Color4 color, FillMethod fill, float amount, int origin, bool clockwise, Node? node)
    {
        if (color.A <= 0) return;
        var n = FillGeometry.Build(fill, amount, origin, clockwise, _unit);
        if (n == 0) return;
        var point = picture.Width > 1 && SnapToPixels(ref unitToScreen, picture.Width, picture.Height);
        var premultiplied = Premultiply(color);
        var solid = color.A >= 1f;
        var drawn = false;
        var parts = picture.Parts;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (solid && part.HasCore && !PlainDrawing && CoreWorthIt(part, unitToScreen))
            {
                // The opaque core without blending, then the rim around it.
                if (Census is not null) SetRimShares(part, picture);
                CoreAndRim(part.BoxMin, part.BoxMax, part.CoreMin, part.CoreMax, new Vector2N(1f / picture.Width, 1f / picture.Height), _boxes);
                for (var b = 0; b < _boxes.Length; b++)
                    drawn |= DrawPartIn(part, _boxes[b].Min, _boxes[b].Max, n, unitToScreen, premultiplied, b == 0, point, node, solid);
                continue;
            }
            drawn |= DrawPartIn(part, part.BoxMin, part.BoxMax, n, unitToScreen, premultiplied, solid && part.Opaque, point, node, solid);
        }
        if (!drawn) Culled++;
    }

    private readonly (Vector2N Min, Vector2N Max)[] _boxes = new (Vector2N, Vector2N)[5];

    /// <summary>Cores drawn apart cover at least this many pixels on the screen. Each one switches the
    /// blending twice, and every switch costs the main thread a draw call of its own, which only a
    /// large core pays back (one under Batcher.SmallArea would join the blended batch anyway).</summary>
    public const float MinCorePixels = 256 * 256;

    /// <summary>Whether a part's core covers enough of the screen to be drawn apart.</summary>
    private static bool CoreWorthIt(TextureRegion part, in Matrix3x2 unitToScreen)
    {
        var size = part.CoreMax - part.CoreMin;
        var pixels = MathF.Abs(unitToScreen.M11 * unitToScreen.M22 - unitToScreen.M12 * unitToScreen.M21) * size.X * size.Y;
        return pixels >= MinCorePixels;
    }

    /// <summary>COUNTERRUSH_PLAIN_DRAWING=1: every drawing shortcut off for the whole run, those fixed
    /// when the first texture or batcher is made (blue-first textures, the plain effect) included.
    /// (Declared before PlainDrawing, whose starting value it is: static fields start in this order.)</summary>
    internal static readonly bool PlainDrawingAsked = Environment.GetEnvironmentVariable("COUNTERRUSH_PLAIN_DRAWING") == "1";

    /// <summary>Set (COUNTERRUSH_PLAIN_DRAWING=1) to draw every part whole and blended as it comes,
    /// without the shortcuts that must not change a pixel: what they are checked against.</summary>
    public static bool PlainDrawing { get; set; } = PlainDrawingAsked;

    /// <summary>
    /// A part's box split for drawing: the opaque core first, then four boxes of rim around it (below,
    /// above, left, right; any may be empty). The rim reaches one texel into the core, so no pixel
    /// along the seam is left out whatever the transform; there it draws opaque texels over
    /// themselves, which blending leaves exactly as they are.
    /// </summary>
    internal static void CoreAndRim(Vector2N min, Vector2N max, Vector2N coreMin, Vector2N coreMax, Vector2N texel, Span<(Vector2N Min, Vector2N Max)> boxes)
    {
        var inner0 = coreMin + texel;
        var inner1 = coreMax - texel;
        boxes[0] = (coreMin, coreMax);
        boxes[1] = (min, new Vector2N(max.X, inner0.Y));
        boxes[2] = (new Vector2N(min.X, inner1.Y), max);
        boxes[3] = (new Vector2N(min.X, inner0.Y), new Vector2N(inner0.X, inner1.Y));
        boxes[4] = (new Vector2N(inner1.X, inner0.Y), new Vector2N(max.X, inner1.Y));
    }

    /// <summary>The fill polygon (the first n vertices of _unit) cut to a box of the picture's unit box
    /// inside the part, drawn from the part's texels. Returns whether any of it was inside the clip.</summary>
    private bool DrawPartIn(TextureRegion part, Vector2N min, Vector2N max, int n, in Matrix3x2 unitToScreen, Microsoft.Xna.Framework.Color premultiplied,
        bool opaque, bool point, Node? node, bool solid)
    {
        if (max.X <= min.X || max.Y <= min.Y) return false;
        var k = n;
        if (min == Vector2N.Zero && max == Vector2N.One) _unit.AsSpan(0, n).CopyTo(_part);
        else k = FillGeometry.ClipToBox(_unit.AsSpan(0, n), min, max, _part, _scratch);
        if (k == 0) return false;
        for (var i = 0; i < k; i++) _screen[i] = Vector2N.Transform(_part[i], unitToScreen);
        if (!InsideClip(_screen.AsSpan(0, k))) return false;
        for (var i = 0; i < k; i++) _uv[i] = part.UvAtPicture(_part[i]);
        var blended = _batcher.Polygon(part.Texture, _screen.AsSpan(0, k), _uv.AsSpan(0, k), premultiplied, opaque, point);
        if (Census is not null)
        {
            var (transparent, opaqueShare) = !part.HasCore || !solid || PlainDrawing ? (part.TransparentShare, part.OpaqueShare) : opaque ? (0f, 1f) : _rimShares;
            Census.Add(node, _screen.AsSpan(0, k), _scissor, blended, transparent, opaqueShare, solid, !point);
        }
        return true;
    }

    private (float Transparent, float Opaque) _rimShares;

    /// <summary>For the pixel figures: the shares of transparent and opaque texels in a part's rim.</summary>
    private void SetRimShares(TextureRegion part, Picture picture)
    {
        var size = new Vector2N(picture.Width, picture.Height);
        var all = (part.BoxMax - part.BoxMin) * size;
        var core = (part.CoreMax - part.CoreMin) * size;
        var rim = Math.Max(1f, all.X * all.Y - core.X * core.Y);
        _rimShares = (Math.Min(1f, part.TransparentShare * all.X * all.Y / rim), Math.Clamp((part.OpaqueShare * all.X * all.Y - core.X * core.Y) / rim, 0f, 1f));
    }

    private void DrawText(in DrawCommand c, Matrix3x2 unitToScreen, float viewScale, TextCache cache)
    {
        var label = c.Label!;
        if (string.IsNullOrEmpty(label.Text)) return;
        // A label without a rectangle has a unit box at its node: its text is centred there, unwrapped.
        var wrapWidth = c.Size.X > 0 ? c.Size.X : 0;
        var size = c.Size;
        if (size.X <= 0 || size.Y <= 0) size = new Vector2N(1, 1);
        // Pixels per local unit along each axis of the label.
        var sx = new Vector2N(unitToScreen.M11, unitToScreen.M12).Length() / size.X;
        var sy = new Vector2N(unitToScreen.M21, unitToScreen.M22).Length() / size.Y;
        var pixelScale = MathF.Max(sx, sy);
        if (pixelScale <= 0 || float.IsNaN(pixelScale)) return;

        // The label's own colours are in the texture; the command's colour carries the rest (fading).
        var tint = TextTint(c.Color, label.Color);
        if (tint.A <= 0) return;
        // A label well outside the clip is not even rasterised. Its text lies within a square around
        // its box as wide as every character side by side at a full em and a half each.
        var reach = MathF.Max(size.X, size.Y) + 1.5f * (label.FontSize + label.OutlineWidth) * (label.Text.Length + 1);
        var half = new Vector2N(reach / size.X, reach / size.Y);
        _screen[0] = Vector2N.Transform(new Vector2N(0.5f - half.X, 0.5f - half.Y), unitToScreen);
        _screen[1] = Vector2N.Transform(new Vector2N(0.5f - half.X, 0.5f + half.Y), unitToScreen);
        _screen[2] = Vector2N.Transform(new Vector2N(0.5f + half.X, 0.5f + half.Y), unitToScreen);
        _screen[3] = Vector2N.Transform(new Vector2N(0.5f + half.X, 0.5f - half.Y), unitToScreen);
        if (!InsideClip(_screen.AsSpan(0, 4)))
        {
            Culled++;
            return;
        }

        var style = new TextStyle(label.Text, label.FontSize, label.Color, label.Bold, label.OutlineWidth,
            label.OutlineColor, label.Align, label.Wrap && wrapWidth > 0, wrapWidth);
        if (_walk == Walk.RequestLabels)
        {
            cache.Request(style, viewScale, pixelScale / viewScale);
            return;
        }
        var tex = cache.Get(style, viewScale, pixelScale / viewScale);
        if (_walk == Walk.MakeLabels) return;

        var block = tex.BlockSize;
        var bu = new Vector2N(block.X / size.X, block.Y / size.Y);
        var pad = new Vector2N(tex.Pad / tex.Scale / size.X, tex.Pad / tex.Scale / size.Y);
        var x0 = label.Align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => 1f - bu.X,
            _ => (1f - bu.X) / 2f,
        };
        var y0 = (1f - bu.Y) / 2f;
        var left = x0 - pad.X;
        var right = x0 + bu.X + pad.X;
        var bottom = y0 - pad.Y;
        var top = y0 + bu.Y + pad.Y;
        _screen[0] = Vector2N.Transform(new Vector2N(left, bottom), unitToScreen);
        _screen[1] = Vector2N.Transform(new Vector2N(left, top), unitToScreen);
        _screen[2] = Vector2N.Transform(new Vector2N(right, top), unitToScreen);
        _screen[3] = Vector2N.Transform(new Vector2N(right, bottom), unitToScreen);
        // Upright text drawn at its own scale lands on whole pixels, so it stays crisp (and each
        // texel covers one pixel: sampled nearest).
        var point = MathF.Abs(unitToScreen.M12) < 1e-4f && MathF.Abs(unitToScreen.M21) < 1e-4f && MathF.Abs(pixelScale / tex.Scale - 1f) < 1e-3f;
        if (point)
        {
            var corner = _screen[1];
            var snap = new Vector2N(MathF.Round(corner.X), MathF.Round(corner.Y)) - corner;
            for (var i = 0; i < 4; i++) _screen[i] += snap;
        }
        if (!InsideClip(_screen.AsSpan(0, 4)))
        {
            Culled++;
            return;
        }
        var region = tex.Region;
        _uv[0] = region.UvAt(0, 0);
        _uv[1] = region.UvAt(0, 1);
        _uv[2] = region.UvAt(1, 1);
        _uv[3] = region.UvAt(1, 0);
        _batcher.Polygon(tex.Texture, _screen.AsSpan(0, 4), _uv.AsSpan(0, 4), Premultiply(tint), opaque: false, point);
        Census?.Add(c.Node, _screen.AsSpan(0, 4), _scissor, true, region.TransparentShare, region.OpaqueShare, tint.A >= 1f, !point);
    }

    /// <summary>What is left of a text command's colour once the label's own colour is in its texture.</summary>
    internal static Color4 TextTint(Color4 command, Color4 label)
    {
        static float Ratio(float c, float l) => l > 1e-4f ? Math.Clamp(c / l, 0f, 1f) : 1f;
        return new Color4(Ratio(command.R, label.R), Ratio(command.G, label.G), Ratio(command.B, label.B), Ratio(command.A, label.A));
    }

    public void Dispose() => _batcher.Dispose();
}
