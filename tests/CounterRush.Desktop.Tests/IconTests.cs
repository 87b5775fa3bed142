using System.Buffers.Binary;
using CounterRush.Desktop.Hosting;
using SkiaSharp;

namespace CounterRush.Desktop.Tests;

/// <summary>The icon files the releases carry, read back as Windows and macOS read them, and the window's icon.</summary>
public sealed class IconTests
{
    private static string IconFolder
    {
        get
        {
            // From the test's bin folder up to the repository.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CounterRush.slnx"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "src", "CounterRush.Desktop", "Icon");
        }
    }

    private static SKBitmap Decode(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        return SKBitmap.Decode(png.ToArray())!.Copy(SKColorType.Rgba8888)!;
    }

    /// <summary>The picture matches the icon drawn now from icon.svg (so the committed files were made from it).</summary>
    private static void AssertIsTheIcon(SKBitmap picture, int size)
    {
        Assert.Equal((size, size), (picture.Width, picture.Height));
        var expected = IconFiles.Rgba(size);
        var far = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var p = picture.GetPixel(x, y);
                var i = (y * size + x) * 4;
                if (Math.Abs(p.Red - expected[i]) + Math.Abs(p.Green - expected[i + 1]) + Math.Abs(p.Blue - expected[i + 2]) + Math.Abs(p.Alpha - expected[i + 3]) > 24) far++;
            }
        Assert.True(far < size * size / 100, $"{far} of {size * size} pixels differ from the icon: run tools/IconMaker");
    }

    [Fact]
    public void The_ico_holds_every_size_with_its_directory_pointing_at_each_picture()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconFolder, "counterrush.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        var end = 6 + 16 * count;
        for (var n = 0; n < count; n++)
        {
            var entry = ico.AsSpan(6 + 16 * n, 16);
            var size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(IconFiles.IcoSizes[n], size);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            end = offset + length;
            using var picture = Decode(ico.AsSpan(offset, length));
            AssertIsTheIcon(picture, size);
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_holds_its_entries_with_big_endian_lengths()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconFolder, "counterrush.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            using var picture = Decode(icns.AsSpan(at + 8, length - 8));
            if (size <= 256) AssertIsTheIcon(picture, size);
            else Assert.Equal((size, size), (picture.Width, picture.Height));
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }
}

/// <summary>The window's icon as the window manager sees it (read once the window is up, so with the real-time tests).</summary>
[Collection(RealTimeCollection.Name)]
public sealed class WindowIconTests
{
    [MouseFact]
    public void The_window_carries_the_icon()
    {
        // The window manager's icon property, read as numbers: width, height, then one ARGB value a pixel.
        // The framework gives the window an icon of its own (256 pixels) while making it; ours, drawn on
        // the side, replaces it a few frames later, so the property is read until it holds ours (or the
        // program has ended), and the program is closed then.
        var dll = DesktopProgram.Dll;
        using var dir = new DesktopProgram.TempDir();
        var script = $$"""
            dotnet '{{dll}}' --scene showcase --fixed-step --size 640x360 --mute --data-dir '{{dir.Path}}' &
            pid=$!
            wid=$(xdotool search --sync --onlyvisible --name 'Counter Rush' | head -n 1)
            for try in $(seq 3000); do
                icon=$(xprop -id "$wid" -notype -f _NET_WM_ICON 32c '=$0+' _NET_WM_ICON)
                case "$icon" in "_NET_WM_ICON={{WindowIcon.Size}}, {{WindowIcon.Size}},"*) break ;; esac
                kill -0 $pid 2>/dev/null || break
                sleep 0.1
            done
            echo "$icon"
            kill -TERM $pid
            wait $pid
            """;
        var result = DesktopProgram.RunShellInWindow(script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var line = result.Stdout.Split('\n').Single(l => l.StartsWith("_NET_WM_ICON", StringComparison.Ordinal));
        var values = line[(line.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(((uint)WindowIcon.Size, (uint)WindowIcon.Size), (values[0], values[1]));
        var drawn = IconFiles.Rgba(WindowIcon.Size);
        Assert.Equal(drawn.Length / 4, values.Length - 2);
        var far = 0;
        for (var i = 0; i < drawn.Length / 4; i++)
        {
            var argb = values[i + 2];
            var shown = new[] { (byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24) };
            var off = 0;
            for (var c = 0; c < 4; c++) off += Math.Abs(shown[c] - drawn[i * 4 + c]);
            if (off > 8) far++;
        }
        Assert.True(far == 0, $"{far} of {drawn.Length / 4} pixels of the window's icon differ from the icon");
    }

    public static TheoryData<string> KeptFiles => ["none", "kept", "cut short", "one byte changed"];

    /// <summary>The window's icon read back from the file a start kept is the icon drawn now; a file that
    /// is missing or damaged is drawn again and written whole.</summary>
    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void The_windows_icon_kept_on_disk_is_the_icon_and_a_damaged_file_is_drawn_again(string file)
    {
        using var folder = new CounterRush.Engine.Testing.TempFolder("counterrush-icon-");
        var drawn = IconFiles.Rgba(WindowIcon.Size);
        if (file != "none")
        {
            IconFiles.CachedRgba(WindowIcon.Size, folder.Path);
            var path = Assert.Single(Directory.GetFiles(folder.Path, "icon-*.rgba"));
            var bytes = File.ReadAllBytes(path);
            if (file == "cut short") File.WriteAllBytes(path, bytes[..^40]);
            if (file == "one byte changed")
            {
                bytes[100] ^= 0x40;
                File.WriteAllBytes(path, bytes);
            }
        }
        Assert.Equal(drawn, IconFiles.CachedRgba(WindowIcon.Size, folder.Path));
        // What is on disk now reads back whole.
        var kept = File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "icon-*.rgba")));
        Assert.Equal(drawn, kept[..drawn.Length]);
    }
}
