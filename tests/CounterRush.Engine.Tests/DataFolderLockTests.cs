/*
 * Exercises DataFolderLock on real folders on disk: the first taker gets the lock, a second is
 * refused until the first is disposed, a missing folder is made, and one that cannot be made gives
 * its own state. Snapshot turns a folder into comparable text, which shows whether a refused
 * attempt touched anything in it. xUnit makes a new instance for each test, so each has its own
 * TempFolder.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-lock-");
    private string _folder => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    [Fact]
    public void A_second_taker_is_refused_and_leaves_the_folder_as_it_was()
    {
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(_folder, out var first, out _));
        using (first)
        {
            // With a store file beside the lock, the snapshot would also show a refused attempt
            // that rewrote or resized saved data, not only one that added a file.
            File.WriteAllText(Path.Combine(_folder, FileKeyValueStore.FileName), "{\"version\":1,\"values\":{\"coins\":3}}");
            var before = Snapshot();

            Assert.Equal(DataFolderLockState.HeldElsewhere, DataFolderLock.TryAcquire(_folder, out var second, out var problem));
            Assert.Null(second);
            Assert.NotNull(problem);
            Assert.Equal(before, Snapshot());
        }
        // Let go: the next one gets it.
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(_folder, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_does_not_exist_yet_is_made()
    {
        var nested = Path.Combine(_folder, "a", "b");
        Assert.Equal(DataFolderLockState.Acquired, DataFolderLock.TryAcquire(nested, out var held, out _));
        using (held) Assert.True(File.Exists(Path.Combine(nested, DataFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_unavailable_not_held()
    {
        Directory.CreateDirectory(_folder);
        // A plain file sits where the parent folder would have to be, so creating a folder beneath
        // it fails without any change to permissions.
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "x");
        Assert.Equal(DataFolderLockState.Unavailable, DataFolderLock.TryAcquire(Path.Combine(blocker, "CounterRush"), out var held, out var problem));
        Assert.Null(held);
        Assert.NotNull(problem);
    }

    /// <summary>Every file of the folder with its length and last write time.</summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(_folder).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f).Ticks}"));
}
