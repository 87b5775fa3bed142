/*
 * Inspects screenshots for colour vision problems, with the first argument choosing one of three
 * commands. Each command loads its input pictures as bitmaps, builds one new bitmap from them and
 * hands it to Save, which writes a PNG. Simulating optionally crops first, recolours the result
 * once per deficiency and lays the views out in a captioned grid; stacking uses the same grid with
 * one column and no captions. The exit code is 0 on success and 2 for a missing or unknown
 * command.
 */
using CounterRush.Content;
using CounterRush.Engine;
using SkiaSharp;

// Usage:
//   ColourCheck simulate IN.png OUT.png [X Y W H [ZOOM]]   the (cropped) picture four times, two by two: as
//                                                          seen normally, with deuteranopia, protanopia, tritanopia
//   ColourCheck crop IN.png X Y W H OUT.png [ZOOM]        a part of a screenshot (canvas pixels, top left origin)
//   ColourCheck stack OUT.png IN.png...                   pictures one under the other (before over after)

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: ColourCheck simulate|crop|stack ...");
    return 2;
}

// Decode returns null for a file it can't read as a picture, so that is turned into an error
// naming the path.
SKBitmap Load(string path) => SKBitmap.Decode(path) ?? throw new InvalidOperationException("cannot read " + path);

void Save(SKBitmap bitmap, string path)
{
    using var image = SKImage.FromBitmap(bitmap);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(path, data.ToArray());
    Console.WriteLine($"wrote {path}");
}

SKBitmap Crop(SKBitmap source, int x, int y, int w, int h, float zoom)
{
    // The size is truncated to whole pixels: 33 wide at zoom 1.5 gives 49. The drawing below fills
    // exactly that size.
    var result = new SKBitmap((int)(w * zoom), (int)(h * zoom));
    using var canvas = new SKCanvas(result);
    using var image = SKImage.FromBitmap(source);
    canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKRect(0, 0, result.Width, result.Height),
        new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
    return result;
}

SKBitmap Simulated(SKBitmap source, ColourDeficiency kind)
{
    var result = new SKBitmap(source.Width, source.Height);
    for (var y = 0; y < source.Height; y++)
        for (var x = 0; x < source.Width; x++)
        {
            var p = source.GetPixel(x, y);
            var c = ColourVision.Simulate(new Color4(p.Red / 255f, p.Green / 255f, p.Blue / 255f), kind);
            // Rounding rather than truncating keeps an unchanged channel at its old byte value.
            // The casts don't clamp, so Simulate must return channels from 0 to 1. Alpha bypasses
            // the simulation.
            result.SetPixel(x, y, new SKColor((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), p.Alpha));
        }
    return result;
}

// Pictures in a grid of the given number of columns (one column: one under the other), each
// with an optional caption above it.
SKBitmap Grid(IReadOnlyList<SKBitmap> parts, int columns, IReadOnlyList<string>? captions = null)
{
    const int gap = 8;
    var top = captions is null ? 0 : 34;
    // Max throws on an empty list, so at least one picture is needed.
    var cellW = parts.Max(p => p.Width);
    var cellH = parts.Max(p => p.Height) + top;
    // Division rounded up: 5 pictures in 2 columns give (5 + 1) / 2 = 3 rows.
    var rows = (parts.Count + columns - 1) / columns;
    var w = columns == 1 ? cellW : columns * cellW + gap * (columns - 1);
    // One column packs pictures by their own heights, so 100 and 50 without captions need 158 with
    // the gap; several columns use equal cells sized for the largest picture.
    var h = columns == 1 ? parts.Sum(p => p.Height + top) + gap * (parts.Count - 1) : rows * cellH + gap * (rows - 1);
    var result = new SKBitmap(w, h);
    using var canvas = new SKCanvas(result);
    canvas.Clear(new SKColor(0x4a, 0x2c, 0x1a));
    using var font = new SKFont(SKTypeface.Default, 24);
    using var ink = new SKPaint { Color = new SKColor(0xff, 0xf4, 0xe0), IsAntialias = true };
    var y = 0;
    for (var i = 0; i < parts.Count; i++)
    {
        var p = parts[i];
        var x = (i % columns) * (cellW + gap);
        if (columns > 1) y = (i / columns) * (cellH + gap);
        if (captions is not null) canvas.DrawText(captions[i], x + 8, y + 25, SKTextAlign.Left, font, ink);
        using (var image = SKImage.FromBitmap(p)) canvas.DrawImage(image, x, y + top, SKSamplingOptions.Default, null);
        // Runs after drawing, so y already points at the next picture's top.
        if (columns == 1) y += p.Height + top + gap;
    }
    return result;
}

// Invariant culture makes "1.5" parse alike on every machine.
int Int(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
float Float(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

switch (args[0])
{
    case "simulate":
    {
        using var source = Load(args[1]);
        // A rectangle counts only when all four numbers are given; otherwise the whole picture is
        // used.
        var part = args.Length >= 7 ? Crop(source, Int(args[3]), Int(args[4]), Int(args[5]), Int(args[6]), args.Length >= 8 ? Float(args[7]) : 1) : source.Copy();
        var views = new List<SKBitmap> { part };
        views.AddRange(ColourVision.All.Select(k => Simulated(part, k)));
        // Captions are matched by index, so they must follow the order of views: the normal one,
        // then All.
        Save(Grid(views, columns: 2, ["normal", .. ColourVision.All.Select(k => k.ToString().ToLowerInvariant())]), args[2]);
        break;
    }
    case "crop":
    {
        using var source = Load(args[1]);
        Save(Crop(source, Int(args[2]), Int(args[3]), Int(args[4]), Int(args[5]), args.Length >= 8 ? Float(args[7]) : 1), args[6]);
        break;
    }
    case "stack":
        Save(Grid([.. args.Skip(2).Select(Load)], columns: 1), args[1]);
        break;
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}
return 0;
