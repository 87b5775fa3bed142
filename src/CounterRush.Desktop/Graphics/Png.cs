/*
 * Forces a pixel buffer opaque, copies it into a bitmap, encodes that and only then creates the
 * folder and file, so a failed encode leaves no file behind.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace CounterRush.Desktop.Graphics;

/// <summary>Writes RGBA pixels (rows from the top) as an opaque PNG.</summary>
public static class Png
{
    public static void Save(string path, byte[] rgba, int width, int height)
    {
        // Alpha is every fourth byte, overwritten in the caller's own array.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        // Excess input is ignored: 2 by 2 pixels take at most 16 bytes.
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), Math.Min(rgba.Length, width * height * 4));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException("PNG encoding failed");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
