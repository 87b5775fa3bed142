using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Rasterised pictures kept on disk, so that a second start (or a return to a window size seen
/// before) reads its pictures instead of drawing them again. A picture's file is named by a hash of
/// everything that decides its pixels: the SVG text, its size, the pixel size, the cutting rules and
/// the rasteriser's version; so a changed picture simply misses. Files are written whole to a temporary
/// name and then renamed, so two copies of the game never read each other's half-written file; a file
/// that cannot be read is treated as missing and written again. Nothing here ever stops the game.
/// </summary>
public sealed class ArtDiskCache(string folder)
{
    /// <summary>Raise when the file layout or the way pictures are cut changes.</summary>
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "CRA1"u8.ToArray();
    private static readonly string Rasteriser = typeof(SKCanvas).Assembly.GetName().Version?.ToString() ?? "?";

    public string Folder { get; } = folder;

    /// <summary>The user's cache folder for the game's pictures (XDG_CACHE_HOME, else ~/.cache; the
    /// local application data folder elsewhere).</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string root;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        else root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(root, "counter-rush", "pictures");
    }

    /// <summary>The file a picture's pixels are kept in.</summary>
    public string PathFor(string svg, System.Numerics.Vector2 nativeSize, int width, int height)
    {
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{FormatVersion}|{Rasteriser}|{PictureCrop.MaxParts}|{PictureCrop.MinGapShare}|{nativeSize.X}x{nativeSize.Y}|{width}x{height}|");
        var hash = ContentHash.Sha256(Encoding.UTF8.GetBytes(text + svg));
        return Path.Combine(Folder, Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + ".pic");
    }

    /// <summary>The picture kept in the file, or null when there is none or it cannot be read.</summary>
    public static CutPicture? TryRead(string path, int width, int height)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> magic = stackalloc byte[4];
            file.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) return null;
            using var inflate = new DeflateStream(file, CompressionMode.Decompress);
            using var reader = new BinaryReader(inflate);
            if (reader.ReadInt32() != width || reader.ReadInt32() != height) return null;
            var count = reader.ReadInt32();
            if (count < 0 || count > PictureCrop.MaxParts) return null;
            var parts = new List<PicturePart>(count);
            for (var i = 0; i < count; i++)
            {
                var r = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.Right > width || r.Bottom > height) return null;
                var opaque = reader.ReadBoolean();
                var pixels = new byte[r.Width * r.Height * 4];
                inflate.ReadExactly(pixels);
                parts.Add(PicturePart.Make(r, opaque, pixels));
            }
            return new CutPicture(width, height, parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Keeps a picture in its file (errors are ignored: the cache is only a shortcut).</summary>
    public static void Write(string path, CutPicture cut)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(Magic);
                using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
                using var writer = new BinaryWriter(deflate);
                writer.Write(cut.Width);
                writer.Write(cut.Height);
                writer.Write(cut.Parts.Count);
                foreach (var part in cut.Parts)
                {
                    writer.Write(part.Rect.X);
                    writer.Write(part.Rect.Y);
                    writer.Write(part.Rect.Width);
                    writer.Write(part.Rect.Height);
                    writer.Write(part.Opaque);
                    writer.Write(part.Pixels);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left behind; a later write of the same picture replaces its file anyway.
            }
        }
    }
}
