using System.Buffers.Binary;
using CounterRush.Raster;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// The program's icon (Icon/icon.svg, built into the program) as pictures and as the icon files the
/// platforms want: an .ico for Windows, an .icns for a macOS bundle. Both carry PNG pictures, which
/// every Windows since Vista and every macOS since 10.7 reads.
/// </summary>
public static class IconFiles
{
    public const string ResourceName = "CounterRush.Icon.svg";

    /// <summary>Sizes in an .ico: the small ones a taskbar and a file list use, up to 256.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entries by type: PNG pictures from 16 to 1024 pixels.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
    ];

    public static string Svg()
    {
        using var stream = typeof(IconFiles).Assembly.GetManifestResourceStream(ResourceName)
                           ?? throw new InvalidOperationException("the icon is not built into the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Icon files carry straight colour over nothing, the picture's own size stretched over theirs.</summary>
    private static readonly SvgRaster.Style IconStyle = new(Straight: true);

    /// <summary>The icon as straight (not premultiplied) RGBA pixels, size × size.</summary>
    public static byte[] Rgba(int size) =>
        SvgRaster.Draw(Svg(), size, size, IconStyle, static (pixels, _, _) => pixels.ToArray()) ?? throw NotDrawn();

    /// <summary>
    /// The same pixels, read from the file an earlier start kept in the folder (the picture cache's),
    /// else drawn and kept there. With every picture of a scene on disk, drawing the icon was the one
    /// thing a start loaded the SVG reader for: about 16 MB of libraries and compiled code. The file
    /// holds the pixels and their digest; one that is missing, of another size or damaged is drawn
    /// again.
    /// </summary>
    public static byte[] CachedRgba(int size, string folder)
    {
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"icon|{size}|{typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version}|") + Svg();
        var name = Convert.ToHexString(Graphics.ContentHash.Sha256(System.Text.Encoding.UTF8.GetBytes(key)), 0, 16).ToLowerInvariant();
        var path = Path.Combine(folder, "icon-" + name + ".rgba");
        var length = size * size * 4;
        try
        {
            var kept = File.ReadAllBytes(path);
            if (kept.Length == length + 32 && kept.AsSpan(length).SequenceEqual(Graphics.ContentHash.Sha256(kept.AsSpan(0, length))))
                return kept[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not kept yet (or unreadable): drawn below.
        }
        var drawn = Rgba(size);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, [.. drawn, .. Graphics.ContentHash.Sha256(drawn)]);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next start writes the file again.
            }
        }
        return drawn;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size) => SvgRaster.Png(Svg(), size, size, IconStyle) ?? throw NotDrawn();

    private static InvalidOperationException NotDrawn() => new("the icon did not draw");

    /// <summary>An .ico file: its header, one directory entry per picture, then the PNG pictures.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)pictures.Count);
        var offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        return stream.ToArray();
    }

    /// <summary>An .icns file: "icns" and the file's length, then each entry as type, length, PNG (lengths big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var length = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[length];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), length);
        var at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>Writes counterrush.ico and counterrush.icns into a folder.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "counterrush.ico"), Ico([.. IcoSizes.Select(s => (s, Png(s)))]));
        File.WriteAllBytes(Path.Combine(folder, "counterrush.icns"), Icns([.. IcnsEntries.Select(e => (e.Type, Png(e.Size)))]));
    }
}
