using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace CounterRush.Desktop.Hosting;

/// <summary>What a piece of the process's resident memory is.</summary>
public enum MemoryPart
{
    /// <summary>The software renderer's code: the shader compiler and the GL driver.</summary>
    GraphicsLibraries,
    /// <summary>The .NET runtime, its compiler and the assemblies.</summary>
    RuntimeFiles,
    /// <summary>Every other file mapped in (SDL, Skia, OpenAL, the C library, ...).</summary>
    OtherFiles,
    /// <summary>Compiled code and stubs (mapped twice, once to write and once to run).</summary>
    JitCode,
    /// <summary>Shared with the X server: the window's image.</summary>
    WindowImage,
    /// <summary>The collector's heap.</summary>
    ManagedHeap,
    /// <summary>The C library's first heap (the program's break).</summary>
    MainCHeap,
    /// <summary>The C library's heaps for other threads (64 MB reservations each).</summary>
    ThreadCHeaps,
    /// <summary>Threads' stacks.</summary>
    Stacks,
    /// <summary>Blocks of a megabyte or more with memory of their own: in the software renderer these
    /// hold the textures and the back buffer; also large drawing buffers.</summary>
    LargeBlocks,
    /// <summary>Small anonymous mappings not told apart.</summary>
    OtherAnonymous,
}

/// <summary>One mapping of /proc/self/smaps: its address range, permissions, what is mapped (empty for
/// anonymous memory) and how much of it is resident.</summary>
internal readonly record struct MemoryMapping(ulong Start, ulong End, string Perms, string Name, long RssKb)
{
    public ulong Size => End - Start;
}

/// <summary>
/// Splits the process's resident memory into what it is (libraries, compiled code, the window's
/// image, the managed heap, the C heaps, large blocks) from /proc/self/smaps, for the benchmark lines:
/// memory is read there, not guessed. Where smaps cannot be read (not Linux) there is no breakdown.
/// </summary>
internal static class MemoryBreakdown
{
    /// <summary>The C library reserves this much for each thread heap, aligned to it.</summary>
    public const ulong ThreadHeapReservation = 64UL << 20;
    public const ulong LargeBlock = 1UL << 20;
    private const ulong GuardPage = 4096;

    /// <summary>The mappings in smaps text.</summary>
    public static List<MemoryMapping> Parse(TextReader smaps)
    {
        var maps = new List<MemoryMapping>();
        (ulong Start, ulong End, string Perms, string Name)? current = null;
        while (smaps.ReadLine() is { } line)
        {
            if (TryHeader(line, out var header))
            {
                current = header;
                continue;
            }
            if (current is { } c && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                maps.Add(new MemoryMapping(c.Start, c.End, c.Perms, c.Name, kb));
                current = null;
            }
        }
        return maps;
    }

    private static bool TryHeader(string line, out (ulong, ulong, string, string) header)
    {
        header = default;
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash) return false;
        if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)) return false;
        if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) return false;
        // address perms offset device inode [name]
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        header = (start, end, fields[1], fields.Length > 5 ? fields[5].Trim() : "");
        return true;
    }

    /// <summary>
    /// Adds the resident kilobytes of every mapping to the part it belongs to. managedAddresses lie
    /// inside the collector's heap. The collector reserves one range and commits pieces of it from the
    /// start of its regions (4 MB apart), the rest of the range staying inaccessible; so the heap is
    /// the pieces, starting on a region boundary, that lie side by side with a piece holding one of the
    /// addresses, with the inaccessible stretches between them.
    /// </summary>
    public static Dictionary<MemoryPart, long> Classify(IReadOnlyList<MemoryMapping> maps, params ulong[] managedAddresses)
    {
        var parts = Enum.GetValues<MemoryPart>().ToDictionary(p => p, _ => 0L);
        var managed = ManagedMappings(maps, managedAddresses);
        for (var i = 0; i < maps.Count; i++)
            parts[managed.Contains(i) ? MemoryPart.ManagedHeap : Kind(maps, i)] += maps[i].RssKb;
        return parts;
    }

    /// <summary>The collector's regions start on this boundary.</summary>
    public const ulong RegionAlignment = 4UL << 20;

    private static HashSet<int> ManagedMappings(IReadOnlyList<MemoryMapping> maps, ulong[] addresses)
    {
        var managed = new HashSet<int>();
        foreach (var address in addresses)
        {
            var at = -1;
            for (var i = 0; i < maps.Count; i++)
                if (maps[i].Start <= address && address < maps[i].End && maps[i].Name.Length == 0) at = i;
            if (at < 0 || !managed.Add(at)) continue;
            for (var i = at - 1; i >= 0 && maps[i].End == maps[i + 1].Start && IsHeapPiece(maps, i); i--) managed.Add(i);
            for (var i = at + 1; i < maps.Count && maps[i].Start == maps[i - 1].End && IsHeapPiece(maps, i); i++) managed.Add(i);
        }
        return managed;
    }

    /// <summary>Whether the mapping can be a piece of the collector's range: anonymous, and either
    /// inaccessible or starting on a region boundary, and not a thread's C heap (which starts on a
    /// 64 MB boundary with the rest of its 64 MB inaccessible right after it).</summary>
    private static bool IsHeapPiece(IReadOnlyList<MemoryMapping> maps, int i)
    {
        var m = maps[i];
        if (m.Name.Length != 0) return false;
        if (m.Perms.StartsWith("---", StringComparison.Ordinal)) return true;
        if (m.Start % RegionAlignment != 0) return false;
        var threadHeap = m.Start % ThreadHeapReservation == 0 && i + 1 < maps.Count && maps[i + 1].Start == m.End
            && maps[i + 1].Perms.StartsWith("---", StringComparison.Ordinal) && maps[i + 1].End == m.Start + ThreadHeapReservation;
        return !threadHeap;
    }

    private static MemoryPart Kind(IReadOnlyList<MemoryMapping> maps, int i)
    {
        var m = maps[i];
        var name = m.Name;
        if (name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal) || name.StartsWith("memfd:doublemapper", StringComparison.Ordinal))
            return MemoryPart.JitCode;
        if (name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("SYSV", StringComparison.Ordinal))
            return MemoryPart.WindowImage;
        if (name == "[heap]") return MemoryPart.MainCHeap;
        if (name.StartsWith("[stack", StringComparison.Ordinal)) return MemoryPart.Stacks;
        if (name.StartsWith('/'))
        {
            var file = Path.GetFileName(name.Replace(" (deleted)", "", StringComparison.Ordinal));
            if (file.StartsWith("libLLVM", StringComparison.Ordinal) || file.Contains("_dri", StringComparison.Ordinal)
                || file.StartsWith("libgallium", StringComparison.Ordinal) || file.StartsWith("libGL", StringComparison.Ordinal)
                || file.StartsWith("libglapi", StringComparison.Ordinal))
                return MemoryPart.GraphicsLibraries;
            if (file.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || file.StartsWith("libcoreclr", StringComparison.Ordinal)
                || file.StartsWith("libclrjit", StringComparison.Ordinal) || file.StartsWith("libSystem.", StringComparison.Ordinal)
                || file.StartsWith("libhostfxr", StringComparison.Ordinal) || file.StartsWith("libhostpolicy", StringComparison.Ordinal))
                return MemoryPart.RuntimeFiles;
            return MemoryPart.OtherFiles;
        }
        if (name.Length > 0) return MemoryPart.OtherAnonymous;
        // A thread's stack has a guard page right below it.
        if (i > 0 && maps[i - 1].End == m.Start && maps[i - 1].Size == GuardPage && maps[i - 1].Perms.StartsWith("---", StringComparison.Ordinal))
            return MemoryPart.Stacks;
        // A thread heap starts on a 64 MB boundary; the rest of its reservation follows unmapped.
        if (m.Start % ThreadHeapReservation == 0 && m.Size <= ThreadHeapReservation) return MemoryPart.ThreadCHeaps;
        return m.Size >= LargeBlock ? MemoryPart.LargeBlocks : MemoryPart.OtherAnonymous;
    }

    /// <summary>The resident kilobytes of the mappings of one file (by the end of its name).</summary>
    public static long FileKb(IReadOnlyList<MemoryMapping> maps, string fileStart) =>
        maps.Where(m => Path.GetFileName(m.Name).StartsWith(fileStart, StringComparison.Ordinal)).Sum(m => m.RssKb);

    private static readonly byte[] s_pinned = GC.AllocateArray<byte>(1, pinned: true);
    private static readonly byte[] s_small = new byte[16];
    private static readonly byte[] s_large = new byte[100_000];

    /// <summary>Addresses inside the collector's heap: of arrays among the pinned, the small and the
    /// large objects (the last two held still while they are read).</summary>
    public static ulong[] ManagedAddresses()
    {
        var small = GCHandle.Alloc(s_small, GCHandleType.Pinned);
        var large = GCHandle.Alloc(s_large, GCHandleType.Pinned);
        try
        {
            return [(ulong)Marshal.UnsafeAddrOfPinnedArrayElement(s_pinned, 0), (ulong)small.AddrOfPinnedObject(), (ulong)large.AddrOfPinnedObject()];
        }
        finally
        {
            small.Free();
            large.Free();
        }
    }

    /// <summary>The breakdown of this process's resident memory in one line, or null where smaps
    /// cannot be read.</summary>
    public static string? Line()
    {
        List<MemoryMapping> maps;
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            using var reader = new StreamReader("/proc/self/smaps");
            maps = Parse(reader);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        var parts = Classify(maps, ManagedAddresses());
        var ic = CultureInfo.InvariantCulture;
        var total = parts.Values.Sum();
        var line = new StringBuilder(string.Create(ic, $"memory parts (MB resident, {total / 1024.0:0} in all): "));
        line.Append(string.Create(ic, $"graphics libraries {parts[MemoryPart.GraphicsLibraries] / 1024.0:0.0} (shader compiler {FileKb(maps, "libLLVM") / 1024.0:0.0}), "));
        line.Append(string.Create(ic, $"runtime files {parts[MemoryPart.RuntimeFiles] / 1024.0:0.0}, other files {parts[MemoryPart.OtherFiles] / 1024.0:0.0}, "));
        line.Append(string.Create(ic, $"compiled code {parts[MemoryPart.JitCode] / 1024.0:0.0}, window image {parts[MemoryPart.WindowImage] / 1024.0:0.0}, "));
        line.Append(string.Create(ic, $"managed heap {parts[MemoryPart.ManagedHeap] / 1024.0:0.0}, C main heap {parts[MemoryPart.MainCHeap] / 1024.0:0.0}, "));
        line.Append(string.Create(ic, $"C thread heaps {parts[MemoryPart.ThreadCHeaps] / 1024.0:0.0}, stacks {parts[MemoryPart.Stacks] / 1024.0:0.0}, "));
        line.Append(string.Create(ic, $"large blocks {parts[MemoryPart.LargeBlocks] / 1024.0:0.0}, other {parts[MemoryPart.OtherAnonymous] / 1024.0:0.0}"));
        return line.ToString();
    }

    /// <summary>What the game itself holds, in one line: the picture and label pages (textures), the
    /// sounds' samples, and the drawing library's caches.</summary>
    public static string HeldLine(long pictureBytes, long labelBytes, long sampleBytes, long deviceSoundBytes)
    {
        var ic = CultureInfo.InvariantCulture;
        return string.Create(ic,
            $"memory held (MB): picture pages {pictureBytes / 1048576.0:0.0}, label pages {labelBytes / 1048576.0:0.0}, sound samples {sampleBytes / 1048576.0:0.0} (in the sound device {deviceSoundBytes / 1048576.0:0.0}), drawing library's font cache {SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576.0:0.0} and resource cache {SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0:0.0}");
    }

    private static string Pause(GCKind kind)
    {
        var info = GC.GetGCMemoryInfo(kind);
        return info.Index == 0 ? "-" : string.Join("+", info.PauseDurations.ToArray().Where(d => d > TimeSpan.Zero).Select(d => d.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)));
    }

    /// <summary>The managed heap by generation after the last collection, in one line.</summary>
    public static string ManagedLine()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var ic = CultureInfo.InvariantCulture;
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        var gens = gc.GenerationInfo;
        var each = new List<string>();
        for (var i = 0; i < Math.Min(names.Length, gens.Length); i++)
            each.Add(string.Create(ic, $"{names[i]} {gens[i].SizeAfterBytes / 1048576.0:0.0}"));
        return string.Create(ic,
            $"managed heap after the last collection (MB): {string.Join(", ", each)}; fragmented {gc.FragmentedBytes / 1048576.0:0.0}, committed {gc.TotalCommittedBytes / 1048576.0:0.0}, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections of gen0/1/2, last full blocking one paused {Pause(GCKind.FullBlocking)} ms, last background one {Pause(GCKind.Background)} ms");
    }
}
