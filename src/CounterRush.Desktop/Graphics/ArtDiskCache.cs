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
/// A file's write time says when it was last used (reading a picture sets it again), so the cache can
/// be kept to a budget by dropping what was used longest ago: pictures of art that has changed, of
/// scales no window has any more.
/// </summary>
public sealed class ArtDiskCache(string folder)
{
    /// <summary>Raise when the file layout or the way pictures are cut changes.</summary>
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "CRA1"u8.ToArray();
    private static readonly string Rasteriser = typeof(SKCanvas).Assembly.GetName().Version?.ToString() ?? "?";

    public string Folder { get; } = folder;

    /// <summary>Bytes of pictures and scene lists kept on disk before those used longest ago go: a dozen
    /// full sets of the game's pictures at 1920 × 1080 (about 7 MB each; four times that at 3840 × 2160).</summary>
    public const long DefaultBudget = 96L << 20;

    /// <summary>A temporary file older than this was left by a write that never finished.</summary>
    public static readonly TimeSpan StaleTemporary = TimeSpan.FromHours(1);

    public long Budget { get; init; } = DefaultBudget;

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

    /// <summary>The picture kept in the file, or null when there is none or it cannot be read. A file read
    /// is marked as used.</summary>
    public static CutPicture? TryRead(string path, int width, int height)
    {
        var cut = Read(path, width, height);
        if (cut is not null) Touch(path);
        return cut;
    }

    private static CutPicture? Read(string path, int width, int height)
    {
        // What was read of a file that turns out bad is let go at once.
        var parts = new List<PicturePart>(PictureCrop.MaxParts);
        PixelBuffer? reading = null;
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
            for (var i = 0; i < count; i++)
            {
                var r = new PixelRect(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.Right > width || r.Bottom > height) return Dropped(parts, null);
                var opaque = reader.ReadBoolean();
                reading = new PixelBuffer(r.Width * r.Height * 4);
                inflate.ReadExactly(reading.Span);
                parts.Add(PicturePart.Make(r, opaque, reading));
                reading = null;
            }
            return new CutPicture(width, height, parts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            return Dropped(parts, reading);
        }
    }

    private static CutPicture? Dropped(List<PicturePart> parts, PixelBuffer? reading)
    {
        foreach (var part in parts) part.Pixels.Release();
        reading?.Release();
        return null;
    }

    /// <summary>Marks a file as used now; false when there is no such file (other errors are ignored: at
    /// worst the file is dropped sooner).</summary>
    public static bool Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy of the game may be replacing it.
            return true;
        }
    }

    /// <summary>
    /// Keeps the cache to its budget: the pictures and scene lists used longest ago are deleted until the
    /// rest fits, except those used since <paramref name="keepSince"/> (the pictures of the scale on show,
    /// which would only be drawn again), and temporary files left by writes that never finished go. Runs
    /// on a background thread; a file that cannot be deleted is passed over. Returns the files deleted and
    /// the bytes left.
    /// </summary>
    public (int Deleted, long Kept) Prune(DateTime keepSince)
    {
        var now = DateTime.UtcNow;
        var files = new List<FileInfo>();
        long total = 0;
        var deleted = 0;
        try
        {
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles())
            {
                if (file.Extension == ".tmp")
                {
                    if (now - file.LastWriteTimeUtc > StaleTemporary && TryDelete(file)) deleted++;
                    continue;
                }
                if (file.Extension is not (".pic" or ".list")) continue;
                files.Add(file);
                total += file.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // No folder yet, or it cannot be read: nothing to prune.
            return (deleted, total);
        }
        if (total <= Budget) return (deleted, total);
        files.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        foreach (var file in files)
        {
            if (total <= Budget || file.LastWriteTimeUtc >= keepSince) break;
            // Read before the file goes (a deleted file's details are read again).
            var length = file.Length;
            if (!TryDelete(file)) continue;
            total -= length;
            deleted++;
        }
        return (deleted, total);
    }

    private static bool TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
                    writer.Write(part.Pixels.Span);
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
