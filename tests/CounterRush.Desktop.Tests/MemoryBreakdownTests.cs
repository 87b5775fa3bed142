using CounterRush.Desktop.Hosting;

namespace CounterRush.Desktop.Tests;

public sealed class MemoryBreakdownTests
{
    /// <summary>A cut-down smaps of the game in a level: one mapping of each kind, with the fields the
    /// kernel prints between the header and Rss left in for some.</summary>
    private const string Smaps = """
        55b7c6a28000-55b7c7dd3000 rw-p 00000000 00:00 0                          [heap]
        Size:              20140 kB
        KernelPageSize:        4 kB
        Rss:               17524 kB
        Pss:               17524 kB
        7f13e4000000-7f13e4021000 rw-p 00000000 00:00 0 
        Size:                132 kB
        Rss:                 100 kB
        7f13e4021000-7f13e8000000 ---p 00000000 00:00 0 
        Size:              65404 kB
        Rss:                   0 kB
        7f13e9814000-7f13ec000000 rw-p 00000000 00:00 0 
        Size:              40880 kB
        Rss:               40880 kB
        7f1410400000-7f1410e00000 rwxp 00000000 00:00 0 
        Size:              10240 kB
        Rss:                 300 kB
        7f1411ffc000-7f1411ffd000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f1411ffd000-7f14127fd000 rw-p 00000000 00:00 0 
        Rss:                  80 kB
        7f1460001000-7f14607f9000 rw-s 00000000 00:01 5                          /SYSV00000000 (deleted)
        Rss:                8100 kB
        7f146ce00000-7f147357c000 r-xp 00000000 08:01 77                         /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:               46684 kB
        7f1478e90000-7f1479ed9000 r-xp 00000000 08:01 78                         /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        Rss:                5084 kB
        7f147b001000-7f147b746000 r-xp 00000000 08:01 79                         /opt/game/libSkiaSharp.so
        Rss:                2516 kB
        7f14a0000000-7f14a0100000 r-xp 00000000 00:01 80                         /memfd:doublemapper (deleted)
        Rss:                 900 kB
        7f14d7c10000-7f14d7c3c000 rw-p 00000000 00:00 0 
        Rss:                 200 kB
        7f14d7c3c000-7f14ef400000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f14ef400000-7f14ef411000 rw-p 00000000 00:00 0 
        Rss:                  68 kB
        7f14ef411000-7f14f1400000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f14f1400000-7f14f166d000 rw-p 00000000 00:00 0 
        Rss:                2476 kB
        7f14f166d000-7f14f1800000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f14f1800000-7f14f1c00000 rw-p 00000000 00:00 0 
        Rss:                4096 kB
        7f14f1c00000-7f14f4000000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f14f4000000-7f14f4021000 rw-p 00000000 00:00 0 
        Rss:                 132 kB
        7f14f4021000-7f14f8000000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f14f8c01000-7f20b4000000 ---p 00000000 00:00 0 
        Rss:                   0 kB
        7f20c8a80000-7f20c95cc000 r-xp 00000000 08:01 81                         /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                7664 kB
        7f2100400000-7f2100800000 rw-p 00000000 00:00 0 
        Rss:                1000 kB
        7f2147bc9000-7f214807a000 r-xp 00000000 08:01 82                         /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libcoreclr.so
        Rss:                4548 kB
        7ffc1e6f0000-7ffc1e711000 rw-p 00000000 00:00 0                          [stack]
        Rss:                 120 kB
        7ffc1e7c0000-7ffc1e7c4000 r--p 00000000 00:00 0                          [vvar]
        Rss:                   0 kB
        """;

    /// <summary>Addresses inside the collector's committed pieces: the run from 7f14d7c3c000 to
    /// 7f14f4000000, and a piece of its own at 7f2100400000.</summary>
    private static readonly ulong[] Managed = [0x7f14f1410000, 0x7f2100401000];

    public static TheoryData<MemoryPart, long> Parts => new()
    {
        { MemoryPart.MainCHeap, 17524 },
        // The 64 MB-aligned heaps of threads, not the large block just above the first nor the
        // collector's range just below the second.
        { MemoryPart.ThreadCHeaps, 100 + 132 },
        // Blocks of their own (textures in the software renderer) and the compiler's small code block.
        { MemoryPart.LargeBlocks, 40880 + 300 },
        // The thread stack above its guard page, and the main stack.
        { MemoryPart.Stacks, 80 + 120 },
        { MemoryPart.WindowImage, 8100 },
        { MemoryPart.GraphicsLibraries, 46684 + 5084 },
        { MemoryPart.OtherFiles, 2516 },
        { MemoryPart.JitCode, 900 },
        // The collector's pieces lie side by side; the small block just below its range is not its.
        { MemoryPart.ManagedHeap, 68 + 2476 + 4096 + 1000 },
        { MemoryPart.RuntimeFiles, 7664 + 4548 },
        { MemoryPart.OtherAnonymous, 200 },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Every_mapping_counts_once_in_the_part_it_belongs_to(MemoryPart part, long kb)
    {
        var maps = MemoryBreakdown.Parse(new StringReader(Smaps));
        var parts = MemoryBreakdown.Classify(maps, Managed);
        Assert.Equal(kb, parts[part]);
        Assert.Equal(maps.Sum(m => m.RssKb), parts.Values.Sum());
    }

    [Fact]
    public void Without_an_address_in_them_the_collectors_pieces_count_as_other_memory()
    {
        var maps = MemoryBreakdown.Parse(new StringReader(Smaps));
        var one = MemoryBreakdown.Classify(maps, Managed[0]);
        Assert.Equal(68 + 2476 + 4096, one[MemoryPart.ManagedHeap]);
        Assert.Equal(40880 + 300 + 1000, one[MemoryPart.LargeBlocks]);

        var none = MemoryBreakdown.Classify(maps, 0x10);
        Assert.Equal(0, none[MemoryPart.ManagedHeap]);
        Assert.Equal(maps.Sum(m => m.RssKb), none.Values.Sum());
    }

    [Fact]
    public void This_process_reads_its_own_memory_in_parts()
    {
        if (!OperatingSystem.IsLinux()) return;
        var line = MemoryBreakdown.Line();
        Assert.NotNull(line);
        using var reader = new StreamReader("/proc/self/smaps");
        var parts = MemoryBreakdown.Classify(MemoryBreakdown.Parse(reader), MemoryBreakdown.ManagedAddresses());
        // A running .NET process has a managed heap, runtime files and compiled code.
        Assert.True(parts[MemoryPart.ManagedHeap] > 0);
        Assert.True(parts[MemoryPart.RuntimeFiles] > 0);
        Assert.True(parts[MemoryPart.JitCode] > 0);
    }
}
