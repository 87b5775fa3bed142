using System.Globalization;
using System.Text;
using CounterRush.Engine;
using SkiaSharp;

namespace CounterRush.Desktop.Graphics;

/// <summary>What a label looks like, in the label's local units.</summary>
public readonly record struct TextStyle(
    string Text, float FontSize, Color4 Color, bool Bold, float OutlineWidth, Color4 OutlineColor,
    TextAlign Align, bool Wrap, float WrapWidth);

/// <summary>
/// A label rasterised at a pixel scale: premultiplied RGBA pixels, and where the text block lies in
/// them. The block is the laid-out lines; Pad pixels of room for outline and antialiasing surround it.
/// </summary>
public sealed record TextImage(byte[] Pixels, int Width, int Height, int Pad, float Scale)
{
    /// <summary>Size of the text block in local units.</summary>
    public System.Numerics.Vector2 BlockSize => new((Width - 2 * Pad) / Scale, (Height - 2 * Pad) / Scale);
}

/// <summary>
/// Lays out and draws text with system fonts through SkiaSharp's font manager: each run of
/// characters goes to a typeface that covers it (the Latin sans-serif first, then whatever the
/// manager matches for the character, so Chinese falls to a CJK family). One label is drawn at a
/// time (the font tables are shared), on whichever thread asks.
/// </summary>
public static class TextRaster
{
    private static readonly Dictionary<bool, SKTypeface> Primary = [];
    private static readonly Dictionary<(int, bool), SKTypeface?> Fallbacks = [];
    private static readonly Dictionary<(SKTypeface, float, bool), SKFont> Fonts = [];
    private static bool _warnedMissing;
    private static readonly Lock Gate = new();

    /// <summary>How many distinct typefaces the last layout used (for tests and diagnostics).</summary>
    public static IReadOnlyList<string> LastFamilies { get; private set; } = [];

    private static SKFontStyle Style(bool bold) => bold ? SKFontStyle.Bold : SKFontStyle.Normal;

    internal static SKTypeface PrimaryFace(bool bold)
    {
        if (!Primary.TryGetValue(bold, out var face))
        {
            face = SKFontManager.Default.MatchFamily("sans-serif", Style(bold))
                ?? SKFontManager.Default.MatchFamily(null, Style(bold))
                ?? SKTypeface.Default;
            Primary[bold] = face;
        }
        return face;
    }

    private static SKFont Font(SKTypeface face, float px, bool bold)
    {
        if (!Fonts.TryGetValue((face, px, bold), out var font))
        {
            font = new SKFont(face, px)
            {
                Subpixel = true,
                Edging = SKFontEdging.Antialias,
                Hinting = SKFontHinting.Slight,
                // A family without a bold face gets synthetic bold.
                Embolden = bold && face.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold,
            };
            if (Fonts.Count > 512) Fonts.Clear();
            Fonts[(face, px, bold)] = font;
        }
        return font;
    }

    /// <summary>The typeface that draws a character: the primary one if it covers it, else a matched one.</summary>
    internal static SKTypeface FaceFor(int codePoint, bool bold)
    {
        var primary = PrimaryFace(bold);
        if (Covers(primary, codePoint)) return primary;
        if (!Fallbacks.TryGetValue((codePoint, bold), out var face))
        {
            string[]? languages = IsHan(codePoint) ? ["zh-Hans", "zh", "ja"] : null;
            face = SKFontManager.Default.MatchCharacter(null, Style(bold), languages, codePoint);
            if (face is not null && !Covers(face, codePoint)) face = null;
            Fallbacks[(codePoint, bold)] = face;
            if (face is null && !_warnedMissing)
            {
                _warnedMissing = true;
                Log.Warning($"no system font covers U+{codePoint:X4}: such characters are left out");
            }
        }
        return face ?? primary;
    }

    internal static bool Covers(SKTypeface face, int codePoint) => Font(face, 16, false).ContainsGlyph(codePoint);

    private static bool IsHan(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool BreaksAnywhere(int cp) => IsHan(cp) || cp is >= 0x3040 and <= 0x30FF or >= 0xAC00 and <= 0xD7AF;

    private readonly record struct Segment(string Text, SKTypeface Face, float Width);
    private sealed record Line(List<Segment> Segments, float Width);

    /// <summary>Rasterises text at scale pixels per local unit.</summary>
    public static TextImage Render(TextStyle style, float scale)
    {
        lock (Gate) return RenderAlone(style, scale);
    }

    /// <summary>Width in local units of the text block Render would make at scale 1 (lines broken at
    /// newlines only), without drawing it.</summary>
    public static float Width(string text, float fontSize, bool bold)
    {
        var style = new TextStyle(text, fontSize, Color4.White, bold, 0, Color4.White, TextAlign.Left, false, 0);
        lock (Gate)
        {
            var lines = Layout(style, 1f, MathF.Max(1f, fontSize));
            return lines.Count == 0 ? 0 : MathF.Ceiling(lines.Max(l => l.Width));
        }
    }

    private static TextImage RenderAlone(TextStyle style, float scale)
    {
        var px = MathF.Max(1f, style.FontSize * scale);
        var outline = MathF.Max(0, style.OutlineWidth * scale);
        var lines = Layout(style, scale, px);

        // Line height from every typeface used, so mixed Latin/CJK lines keep one spacing.
        var faces = lines.SelectMany(l => l.Segments).Select(s => s.Face).Distinct().ToList();
        if (faces.Count == 0) faces.Add(PrimaryFace(style.Bold));
        LastFamilies = faces.Select(f => f.FamilyName).ToList();
        float ascent = 0, descent = 0;
        foreach (var f in faces)
        {
            Font(f, px, style.Bold).GetFontMetrics(out var m);
            ascent = MathF.Max(ascent, -m.Ascent);
            descent = MathF.Max(descent, m.Descent);
        }
        var lineHeight = ascent + descent;
        var blockWidth = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        var blockHeight = lineHeight * Math.Max(1, lines.Count);
        var pad = (int)MathF.Ceiling(outline) + 2;
        var width = Math.Max(1, (int)MathF.Ceiling(blockWidth) + 2 * pad);
        var height = Math.Max(1, (int)MathF.Ceiling(blockHeight) + 2 * pad);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = true, Color = ToSk(style.Color), Style = SKPaintStyle.Fill };
            using var stroke = new SKPaint
            {
                IsAntialias = true, Color = ToSk(style.OutlineColor), Style = SKPaintStyle.Stroke,
                StrokeWidth = outline * 2, StrokeJoin = SKStrokeJoin.Round,
            };
            var passes = outline > 0 ? new[] { stroke, fill } : new[] { fill };
            foreach (var paint in passes)
            {
                var y = pad + ascent;
                foreach (var line in lines)
                {
                    var x = pad + style.Align switch
                    {
                        TextAlign.Left => 0,
                        TextAlign.Right => blockWidth - line.Width,
                        _ => (blockWidth - line.Width) / 2f,
                    };
                    foreach (var seg in line.Segments)
                    {
                        canvas.DrawText(seg.Text, x, y, SKTextAlign.Left, Font(seg.Face, px, style.Bold), paint);
                        x += seg.Width;
                    }
                    y += lineHeight;
                }
            }
            canvas.Flush();
        }
        return new TextImage(bitmap.GetPixelSpan().ToArray(), width, height, pad, scale);
    }

    private static SKColor ToSk(Color4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    /// <summary>Splits the text into lines (at newlines, and at the wrap width when wrapping) of font runs.</summary>
    private static List<Line> Layout(TextStyle style, float scale, float px)
    {
        var maxWidth = style.Wrap && style.WrapWidth > 0 ? style.WrapWidth * scale : float.PositiveInfinity;
        var lines = new List<Line>();
        foreach (var paragraph in style.Text.Replace("\r\n", "\n").Split('\n'))
        {
            // Break units: a word with its trailing spaces, or a single CJK character.
            var units = new List<List<Segment>>();
            var unit = new List<Segment>();
            var run = new StringBuilder();
            SKTypeface? runFace = null;
            var lastWasSpace = false;

            void EndRun()
            {
                if (run.Length == 0 || runFace is null) return;
                var text = run.ToString();
                unit.Add(new Segment(text, runFace, Font(runFace, px, style.Bold).MeasureText(text)));
                run.Clear();
            }
            void EndUnit()
            {
                EndRun();
                if (unit.Count > 0) units.Add(unit);
                unit = [];
            }

            foreach (var rune in paragraph.EnumerateRunes())
            {
                var cp = rune.Value;
                if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control)
                {
                    if (cp != '\t') continue;
                    cp = ' ';
                }
                var isSpace = Rune.IsWhiteSpace(new Rune(cp));
                var anywhere = BreaksAnywhere(cp);
                if ((lastWasSpace && !isSpace) || anywhere) EndUnit();
                var face = isSpace && runFace is not null ? runFace : FaceFor(cp, style.Bold);
                // Spaces get runs of their own, so a line's trailing space can be left out of its width.
                if (!ReferenceEquals(face, runFace) || isSpace != lastWasSpace) { EndRun(); runFace = face; }
                run.Append(char.ConvertFromUtf32(cp));
                lastWasSpace = isSpace;
                if (anywhere) EndUnit();
            }
            EndUnit();

            var current = new List<Segment>();
            float width = 0;
            foreach (var u in units)
            {
                var uw = u.Sum(s => s.Width);
                var trailing = TrailingSpace(u);
                if (current.Count > 0 && width + uw - trailing > maxWidth)
                {
                    lines.Add(new Line(current, width - TrailingSpace(current)));
                    current = [];
                    width = 0;
                }
                current.AddRange(u);
                width += uw;
            }
            lines.Add(new Line(current, Math.Max(0, width - TrailingSpace(current))));
        }
        return lines;
    }

    private static float TrailingSpace(List<Segment> segments) =>
        segments.Count > 0 && string.IsNullOrWhiteSpace(segments[^1].Text) ? segments[^1].Width : 0;
}
