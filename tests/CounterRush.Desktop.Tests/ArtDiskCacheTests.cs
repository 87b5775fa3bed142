using System.Numerics;
using CounterRush.Desktop.Graphics;
using CounterRush.Engine.Testing;

namespace CounterRush.Desktop.Tests;

/// <summary>The disk cache of pictures kept to its budget: what was used longest ago goes first, what the
/// scale on show uses never does.</summary>
public sealed class ArtDiskCacheTests : IDisposable
{
    private static readonly DateTime Now = DateTime.UtcNow;
    private readonly TempFolder _folder = new("counterrush-diskcache-");

    public ArtDiskCacheTests() => Directory.CreateDirectory(_folder.Path);

    public void Dispose() => _folder.Dispose();

    private string Make(string name, int bytes, TimeSpan age)
    {
        var path = Path.Combine(_folder.Path, name);
        File.WriteAllBytes(path, new byte[bytes]);
        File.SetLastWriteTimeUtc(path, Now - age);
        return path;
    }

    private string[] Left() => Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Five files of 40 bytes used 5, 3, 2 and 1 days ago and just now, beside files the pruning
    /// leaves alone (the window's icon, something else) and two temporary files, one left long ago.</summary>
    private void Fixture()
    {
        Make("a.pic", 40, TimeSpan.FromDays(5));
        Make("b.pic", 40, TimeSpan.FromDays(3));
        Make("scene-1-1.list", 40, TimeSpan.FromDays(2));
        Make("d.pic", 40, TimeSpan.FromDays(1));
        Make("e.pic", 40, TimeSpan.Zero);
        Make("icon-1.rgba", 1000, TimeSpan.FromDays(30));
        Make("notes.txt", 1000, TimeSpan.FromDays(30));
        Make("old.pic.1.tmp", 40, TimeSpan.FromHours(2));
        Make("new.pic.2.tmp", 40, TimeSpan.FromMinutes(1));
    }

    public static TheoryData<long, double, string[]> Budgets => new()
    {
        // Under the budget only the forgotten temporary file goes.
        { 1000, 0.5, ["a.pic", "b.pic", "d.pic", "e.pic", "scene-1-1.list"] },
        // Over it, the longest unused go until the rest fits (scene lists with the pictures).
        { 100, 0.5, ["d.pic", "e.pic"] },
        { 120, 0.5, ["d.pic", "e.pic", "scene-1-1.list"] },
        // What was used since the fill began stays, even over the budget.
        { 0, 2.5, ["d.pic", "e.pic", "scene-1-1.list"] },
        // Nothing used since: all of it can go.
        { 0, -1, [] },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Pruning_drops_the_longest_unused_until_the_rest_fits(long budget, double keepDays, string[] picturesLeft)
    {
        Fixture();
        var (deleted, kept) = new ArtDiskCache(_folder.Path) { Budget = budget }.Prune(Now - TimeSpan.FromDays(keepDays));
        string[] others = ["icon-1.rgba", "new.pic.2.tmp", "notes.txt"];
        Assert.Equal(picturesLeft.Concat(others).Order(StringComparer.Ordinal), Left());
        Assert.Equal((5 - picturesLeft.Length + 1, 40L * picturesLeft.Length), (deleted, kept));
    }

    [Fact]
    public void A_missing_folder_prunes_nothing()
    {
        var cache = new ArtDiskCache(Path.Combine(_folder.Path, "not made"));
        Assert.Equal((0, 0L), cache.Prune(Now));
    }

    [Fact]
    public void Reading_a_picture_marks_it_used_so_it_outlasts_one_written_after_it()
    {
        var disk = new ArtDiskCache(_folder.Path);
        var rgba = new byte[64 * 64 * 4];
        Array.Fill(rgba, (byte)200);
        var cut = CutPicture.Of(rgba, 64, 64);
        var read = disk.PathFor("<svg id='read'/>", new Vector2(64, 64), 64, 64);
        var unread = disk.PathFor("<svg id='unread'/>", new Vector2(64, 64), 64, 64);
        ArtDiskCache.Write(read, cut);
        ArtDiskCache.Write(unread, cut);
        File.SetLastWriteTimeUtc(read, Now - TimeSpan.FromDays(3));
        File.SetLastWriteTimeUtc(unread, Now - TimeSpan.FromDays(2));

        Assert.NotNull(ArtDiskCache.TryRead(read, 64, 64));
        // A size that does not match is a miss, and does not count as a use.
        Assert.Null(ArtDiskCache.TryRead(unread, 65, 64));
        var (deleted, _) = new ArtDiskCache(_folder.Path) { Budget = new FileInfo(read).Length }.Prune(Now - TimeSpan.FromDays(1));
        Assert.Equal(1, deleted);
        Assert.True(File.Exists(read));
        Assert.False(File.Exists(unread));
    }

    [Fact]
    public async Task Filling_a_scale_marks_its_pictures_used_and_prunes_the_rest_of_the_cache()
    {
        var disk = new ArtDiskCache(_folder.Path) { Budget = 1 };
        string[] keys = ["common/panel", "home/coin_plate"];
        await ArtCache.FillDisk(disk, 0.1f, keys, CancellationToken.None);
        var pictures = Directory.GetFiles(_folder.Path, "*.pic");
        Assert.Equal(2, pictures.Length);
        // A week later: the same scale again, beside a picture of art that has changed since.
        foreach (var p in pictures) File.SetLastWriteTimeUtc(p, Now - TimeSpan.FromDays(7));
        var stale = Make("changed-art.pic", 500, TimeSpan.FromDays(6));

        await ArtCache.FillDisk(disk, 0.1f, keys, CancellationToken.None);
        Assert.False(File.Exists(stale));
        Assert.Equal(pictures.Order(StringComparer.Ordinal), Directory.GetFiles(_folder.Path, "*.pic").Order(StringComparer.Ordinal));
        Assert.All(pictures, p => Assert.True(File.GetLastWriteTimeUtc(p) > Now - TimeSpan.FromMinutes(5)));
    }
}
