using System.Text;
using System.Text.Json;

namespace CounterRush.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-store-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink _log = new();

    public StoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private string MainFile => Path.Combine(_folder, FileKeyValueStore.FileName);

    [Fact]
    public void An_absent_key_reads_zero_in_both_stores()
    {
        IKeyValueStore[] stores = [new MemoryKeyValueStore(), new FileKeyValueStore(_folder)];
        foreach (var store in stores)
        {
            Assert.Equal(0, store.GetInt("coins"));
            Assert.False(store.HasKey("coins"));
            store.SetInt("coins", 0);
            Assert.True(store.HasKey("coins"));
        }
    }

    [Fact]
    public void Every_write_goes_through_to_the_file_and_a_new_store_reads_it()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 120);
        store.SetInt("Level3", 2);
        store.SetInt("coins", -5);
        var again = new FileKeyValueStore(_folder);
        Assert.Equal(-5, again.GetInt("coins"));
        Assert.Equal(2, again.GetInt("Level3"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_carries_its_format_version_and_the_previous_file_is_kept_as_backup()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 1);
        store.SetInt("coins", 2);
        using var doc = JsonDocument.Parse(File.ReadAllText(MainFile));
        Assert.Equal(FileKeyValueStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
        using var backup = JsonDocument.Parse(File.ReadAllText(store.BackupPath));
        Assert.Equal(1, backup.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "{\"version\":1,\"values\":{\"coins\":4" },
        { "garbage", "\u0000\u0001not json at all" },
        { "empty", "" },
        { "wrong version", "{\"version\":99,\"values\":{\"coins\":4}}" },
        { "no version", "{\"values\":{\"coins\":4}}" },
        { "value not an integer", "{\"version\":1,\"values\":{\"coins\":\"many\"}}" },
        { "not an object", "[1,2,3]" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_the_backup_is_used(string kind, string content)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 7);
        store.SetInt("coins", 8); // the backup now holds 7
        File.WriteAllText(MainFile, content);

        var reopened = new FileKeyValueStore(_folder);
        Assert.Equal(7, reopened.GetInt("coins"));
        Assert.Single(_log.Warnings);
        Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_folder, "*.damaged-*")[0]));
        // The restored values are written back, so the next start is clean.
        Assert.Equal(7, new FileKeyValueStore(_folder).GetInt("coins"));
        Assert.Single(_log.Warnings);
        _ = kind;
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_gives_an_empty_store()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, "{\"version\":1,\"val");
        File.WriteAllText(MainFile + ".bak", "also broken");
        var store = new FileKeyValueStore(_folder);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Single(_log.Warnings);
        store.SetInt("coins", 3);
        Assert.Equal(3, new FileKeyValueStore(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_write_that_stopped_half_way_leaves_the_old_file_readable()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 10);
        // A crash while writing the temp file leaves a torn temp file beside an intact one.
        File.WriteAllBytes(MainFile + ".tmp", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coi"));
        Assert.Equal(10, new FileKeyValueStore(_folder).GetInt("coins"));
        Assert.Empty(_log.Warnings);

        // A crash between moving the old file to the backup and the new one into place leaves only the backup.
        File.Move(MainFile, MainFile + ".bak", overwrite: true);
        Assert.Equal(10, new FileKeyValueStore(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_replaced_keeps_progress_in_memory_with_one_warning()
    {
        // A directory where the file should be: every write fails, whatever the user's rights.
        Directory.CreateDirectory(Path.Combine(_folder, FileKeyValueStore.FileName));
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 5);
        store.SetInt("coins", 6);
        store.SetInt("Level1", 1);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.Equal(1, store.GetInt("Level1"));
        Assert.False(store.LastWriteSucceeded);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_data_folder_path_that_is_a_file_does_not_throw()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "x");
        var store = new FileKeyValueStore(Path.Combine(blocker, "CounterRush"));
        store.SetInt("coins", 9);
        Assert.Equal(9, store.GetInt("coins"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void The_default_folder_follows_XDG_DATA_HOME_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/CounterRush", FileKeyValueStore.DefaultFolder());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "CounterRush"), FileKeyValueStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
