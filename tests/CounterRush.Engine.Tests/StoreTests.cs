/*
 * Exercises the key-value stores, mostly against real files in a temporary folder: a test writes
 * through one store, flushes, perhaps damages the files, and opens a second store on the same
 * folder to see what the next start would read. Reads see a write at once, but the disk is only
 * sure to hold it after Flush, so tests flush before they look at files. Warnings are read from
 * the log of the test's own headless game, and player notices are taken from the store. A
 * recording store replaces the file store where the order of the runtime's own calls is the point.
 */
using System.Text;
using System.Text.Json;
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-store-");
    private string _folder => _temp.Path;
    // The store's warnings go to the current runtime's sinks: a game per test keeps other tests' lines out.
    private readonly HeadlessGame _game = new();
    private CapturingLogSink _log => _game.Log;

    public void Dispose()
    {
        _game.Dispose();
        _temp.Dispose();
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
            // Storing 0 does not alter what GetInt returns, so only HasKey can tell a stored zero
            // from an absent key.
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
        store.Flush();
        var again = new FileKeyValueStore(_folder);
        Assert.Equal(-5, again.GetInt("coins"));
        Assert.Equal(2, again.GetInt("Level3"));
        // Opening a folder that has no file yet is a normal first start and must log nothing.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_carries_its_format_version_and_the_previous_file_is_kept_as_backup()
    {
        var store = new FileKeyValueStore(_folder);
        // Two flushes with different values are needed: the first creates the main file, and the
        // second turns that file into the backup, so the backup holds 1 while the main file holds
        // 2.
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(MainFile));
        Assert.Equal(FileKeyValueStore.FormatVersion, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(2, doc.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
        using var backup = JsonDocument.Parse(File.ReadAllText(store.BackupPath));
        Assert.Equal(1, backup.RootElement.GetProperty("values").GetProperty("coins").GetInt32());
        // Saving goes through a temp file beside the main one; none may be left after a finished
        // save.
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    /// <summary>
    /// Case name and file content. Some rows are not valid JSON, others are valid JSON of the wrong
    /// shape or version; both kinds make the store reject the file as a whole, unlike a single odd
    /// value, which is dropped alone.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "truncated", "{\"version\":1,\"values\":{\"coins\":4" },
        { "garbage", "\u0000\u0001not json at all" },
        { "empty", "" },
        { "wrong version", "{\"version\":99,\"values\":{\"coins\":4}}" },
        { "no version", "{\"values\":{\"coins\":4}}" },
        { "not an object", "[1,2,3]" },
        { "values not an object", "{\"version\":1,\"values\":[4]}" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_with_one_warning_and_the_backup_is_used(string kind, string content)
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 7);
        store.Flush();
        store.SetInt("coins", 8); // the backup now holds 7
        store.Flush();
        File.WriteAllText(MainFile, content);

        var reopened = new FileKeyValueStore(_folder);
        // Nothing was set on this store: the flush makes sure that the recovered values have
        // reached the disk before the folder is inspected.
        reopened.Flush();
        Assert.Equal(7, reopened.GetInt("coins"));
        Assert.Single(_log.Warnings);
        Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*"));
        // The damaged content is kept unaltered under its new name, so it can still be examined or
        // rescued by hand.
        Assert.Equal(content, File.ReadAllText(Directory.GetFiles(_folder, "*.damaged-*")[0]));
        // The restored values are written back, so the next start is clean.
        Assert.Equal(7, new FileKeyValueStore(_folder).GetInt("coins"));
        // Still one warning after a further store was opened, so that store found a good main
        // file.
        Assert.Single(_log.Warnings);
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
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
        // One warning covers the whole failed load, although both the main file and the backup
        // were unreadable.
        Assert.Single(_log.Warnings);
        // The store must stay usable after a failed load: a new value is saved over the ruins and
        // read back.
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Equal(3, new FileKeyValueStore(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_write_that_stopped_half_way_leaves_the_old_file_readable()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 10);
        store.Flush();
        // A crash while writing the temp file leaves a torn temp file beside an intact one.
        File.WriteAllBytes(MainFile + ".tmp", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coi"));
        // Only the main file counts while it is intact; the torn temp file is passed over without
        // a warning.
        Assert.Equal(10, new FileKeyValueStore(_folder).GetInt("coins"));
        Assert.Empty(_log.Warnings);

        // A crash between moving the old file to the backup and the new one into place leaves only the backup.
        File.Move(MainFile, MainFile + ".bak", overwrite: true);
        // The main file is now absent, not damaged, and the store must look to the backup in that
        // case too.
        Assert.Equal(10, new FileKeyValueStore(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_replaced_keeps_progress_in_memory_with_one_warning()
    {
        // A directory where the file should be: every write fails, whatever the user's rights.
        Directory.CreateDirectory(Path.Combine(_folder, FileKeyValueStore.FileName));
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 5);
        // Three saves are attempted and all fail, yet only the first may warn; the later values
        // must still be readable from memory.
        store.Commit();
        store.SetInt("coins", 6);
        store.Commit();
        store.SetInt("Level1", 1);
        store.Flush();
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
        // The folder's parent is a plain file, so the folder cannot be created. Opening, setting
        // and flushing must all get by without it, with one warning between them.
        var store = new FileKeyValueStore(Path.Combine(blocker, "CounterRush"));
        store.SetInt("coins", 9);
        store.Flush();
        Assert.Equal(9, store.GetInt("coins"));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void A_read_sees_a_write_at_once_and_the_disk_only_at_the_commit()
    {
        using var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 40);
        store.SetInt("CurrentLevel", 3);
        store.SetInt("Level3", 2);
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(3, store.GetInt("CurrentLevel"));
        // SetInt alone does not touch the disk, so a group of related writes cannot be saved half
        // done.
        Assert.False(File.Exists(MainFile));

        store.Flush();
        // Three writes, one save, holding all three.
        Assert.Equal(1, store.SavesCompleted);
        var again = new FileKeyValueStore(_folder);
        Assert.Equal((40, 3, 2), (again.GetInt("coins"), again.GetInt("CurrentLevel"), again.GetInt("Level3")));

        // Nothing changed: a commit saves nothing.
        store.SetInt("coins", 40);
        store.Flush();
        Assert.Equal(1, store.SavesCompleted);
    }

    [Fact]
    public void Commits_in_quick_succession_all_reach_the_disk_and_the_last_one_wins()
    {
        using var store = new FileKeyValueStore(_folder);
        // The two keys change together in each commit, so the final pair must come from the same
        // one: at i = 200, coins is 200 and Level1 is 200 % 4 = 0.
        for (var i = 1; i <= 200; i++)
        {
            store.SetInt("coins", i);
            store.SetInt("Level1", i % 4);
            store.Commit();
        }
        store.Flush();
        var again = new FileKeyValueStore(_folder);
        Assert.Equal(200, again.GetInt("coins"));
        Assert.Equal(0, again.GetInt("Level1"));
        // A range and not 200: commits that follow each other quickly may be merged into fewer
        // saves, as long as the last state is written.
        Assert.InRange(store.SavesCompleted, 1, 200);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_byte_order_mark_before_the_file_is_accepted()
    {
        Directory.CreateDirectory(_folder);
        // EF BB BF is the UTF-8 byte order mark, which some editors put before the text. It is not
        // part of the JSON, so the store has to skip it instead of treating the file as damaged.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coins\":12}}")]);
        var store = new FileKeyValueStore(_folder);
        Assert.Equal(12, store.GetInt("coins"));
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        Assert.False(store.TryTakeNotice(out _));
    }

    /// <summary>
    /// Case name and the raw JSON put in as the value of coins. 2147483648 is int.MaxValue + 1, the
    /// first whole number that no longer fits, and -1e400 is too large even for a double.
    /// </summary>
    public static TheoryData<string, string> OddValues => new()
    {
        { "1e30", "1e30" },
        { "3.5", "3.5" },
        { "a number beyond 32 bits", "2147483648" },
        { "a string", "\"many\"" },
        { "null", "null" },
        { "a list", "[1]" },
        { "beyond a double", "-1e400" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_that_is_no_32_bit_integer_is_dropped_alone_and_the_good_keys_are_kept(string kind, string json)
    {
        Directory.CreateDirectory(_folder);
        // The odd value stands between two good ones, so reading has to carry on past it. Doubled
        // braces give single ones: the 3.5 case writes
        // {"version":1,"values":{"CurrentLevel":4,"coins":3.5,"Level2":3}}.
        File.WriteAllText(MainFile, $"{{\"version\":1,\"values\":{{\"CurrentLevel\":4,\"coins\":{json},\"Level2\":3}}}}");
        var store = new FileKeyValueStore(_folder);
        Assert.Equal(4, store.GetInt("CurrentLevel"));
        Assert.Equal(3, store.GetInt("Level2"));
        Assert.False(store.HasKey("coins"));
        // The warning has to name the dropped key, so that the log tells which value was lost.
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("\"coins\"", warning);
        // The file as a whole was readable, so it is mended in place and not set aside.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(StorageNotice.DamagedAndRepaired, notice);
        // The mended values are saved back, so the next start says nothing.
        store.Flush();
        _log.Clear();
        Assert.Equal(4, new FileKeyValueStore(_folder).GetInt("CurrentLevel"));
        Assert.Empty(_log.Lines);
        _ = kind;
    }

    [Fact]
    public void The_check_sees_every_value_read_and_decides_what_is_kept()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, "{\"version\":1,\"values\":{\"a\":5,\"b\":1e30,\"c\":\"x\"}}");
        IReadOnlyDictionary<string, StoredValue>? seen = null;
        // The check runs inside the constructor, which is why seen is filled right after it. Its
        // result replaces what was read: a becomes 6 and, as b and c are not returned, they are
        // gone.
        var store = new FileKeyValueStore(_folder, read =>
        {
            seen = read;
            return new CheckedValues(new Dictionary<string, int> { ["a"] = 6 }, ["a was mended"]);
        });
        Assert.NotNull(seen);
        Assert.Equal(5, seen["a"].Number);
        Assert.True(seen["a"].IsInt32);
        Assert.Equal(1e30, seen["b"].Number);
        Assert.False(seen["b"].IsInt32);
        // A value that is no JSON number reads as NaN, while Text keeps the raw JSON with its
        // quotes.
        Assert.True(double.IsNaN(seen["c"].Number));
        Assert.Equal("\"x\"", seen["c"].Text);
        Assert.Equal(6, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
        // With a check supplied, the log holds the check's own warnings only; nothing is added for
        // the dropped b and c.
        Assert.Equal(["a was mended"], _log.Warnings);
    }

    [Fact]
    public void A_damaged_backup_beside_a_good_file_is_kept_aside_before_the_next_save_replaces_it()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();
        // Only the backup is damaged. The main file still holds 2, so the load succeeds, but the
        // store must also look at the backup when it opens.
        File.WriteAllText(store.BackupPath, "{\"version\":1,\"val");

        var reopened = new FileKeyValueStore(_folder);
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.Single(_log.Warnings);
        var aside = Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".bak.damaged-*"));
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(aside));
        // The player lost nothing: no notice.
        Assert.False(reopened.TryTakeNotice(out _));

        reopened.SetInt("coins", 3);
        // This save makes a new backup from the old main file; without the copy set aside earlier,
        // the damaged content would be overwritten here.
        reopened.Flush();
        Assert.Equal("{\"version\":1,\"val", File.ReadAllText(aside));
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_are_both_kept_aside_and_the_player_is_told_it_starts_fresh()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(MainFile, "broken main");
        File.WriteAllText(MainFile + ".bak", "broken backup");
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 5);
        store.Flush();
        // The two files are set aside under different name patterns, so neither copy can take the
        // place of the other.
        Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".damaged-*"));
        var backupAside = Assert.Single(Directory.GetFiles(_folder, FileKeyValueStore.FileName + ".bak.damaged-*"));
        Assert.Equal("broken backup", File.ReadAllText(backupAside));
        Assert.True(store.TryTakeNotice(out var notice));
        // Reset, not repaired: no values could be recovered from either file.
        Assert.Equal(StorageNotice.DamagedAndReset, notice);
        // Taking a notice uses it up, so the player is not told the same thing twice.
        Assert.False(store.TryTakeNotice(out _));
    }

    [Fact]
    public void A_damaged_file_recovered_from_the_backup_tells_the_player_once_that_it_was_repaired()
    {
        var store = new FileKeyValueStore(_folder);
        store.SetInt("coins", 7);
        store.Flush();
        store.SetInt("coins", 8);
        store.Flush();
        // The two saves above left 7 in the backup, so values can be recovered and the notice says
        // repaired instead of reset.
        File.WriteAllText(MainFile, "{");
        var reopened = new FileKeyValueStore(_folder);
        Assert.True(reopened.TryTakeNotice(out var notice));
        Assert.Equal(StorageNotice.DamagedAndRepaired, notice);
        Assert.False(reopened.TryTakeNotice(out _));
    }

    [Fact]
    public void A_save_that_fails_is_reported_once_as_a_warning_and_a_notice()
    {
        Directory.CreateDirectory(Path.Combine(_folder, FileKeyValueStore.FileName));
        var store = new FileKeyValueStore(_folder);
        // Each round sets a new value, so each flush has something to save and fails again; the
        // warning and the notice must still come only once.
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            store.Flush();
        }
        Assert.Single(_log.Warnings);
        Assert.StartsWith("Progress cannot be saved", _log.Warnings.Single());
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(StorageNotice.CannotSave, notice);
        Assert.False(store.TryTakeNotice(out _));
    }

    [Fact]
    public void The_runtime_commits_every_frame_and_flushes_before_a_scene_load_and_at_shutdown()
    {
        var store = new RecordingStore();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Store = store });
        runtime.RegisterScene(0, "a", scene => scene.CreateRoot("A").AddComponent<WritesOnAwake>());
        runtime.RegisterScene(1, "b", scene => scene.CreateRoot("B").AddComponent<WritesOnAwake>());
        runtime.LoadSceneNow(0);
        runtime.Step(0.016f);
        runtime.Step(0.016f);
        // The calls up to here are set, commit, commit. The scene change adds flush and then the
        // new scene's set, with no commit for that frame, and Shutdown adds the last flush.
        runtime.LoadScene(1);
        runtime.Step(0.016f);
        runtime.Shutdown();
        // The second scene's first write comes after the flush that ended the first scene.
        Assert.Equal(["set", "commit", "commit", "flush", "set", "flush"], store.Calls);
    }

    /// <summary>
    /// Writes once while its scene is being loaded, which marks the point of the load in the
    /// recorded calls.
    /// </summary>
    private sealed class WritesOnAwake : Component
    {
        protected internal override void Awake() => Runtime.Current.Store.SetInt("k", 1);
    }

    /// <summary>
    /// Notes the order of writes and saves and stores nothing: reads answer 0 or false whatever was
    /// set.
    /// </summary>
    private sealed class RecordingStore : IKeyValueStore
    {
        public List<string> Calls { get; } = [];
        public int GetInt(string key) => 0;
        public void SetInt(string key, int value) => Calls.Add("set");
        public bool HasKey(string key) => false;
        public void Commit() => Calls.Add("commit");
        public void Flush() => Calls.Add("flush");
        public bool TryTakeNotice(out StorageNotice notice)
        {
            notice = default;
            return false;
        }
    }

    [Fact]
    public void The_default_folder_follows_XDG_DATA_HOME_on_linux()
    {
        // The rule holds for Linux only; elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data/home");
            Assert.Equal("/data/home/CounterRush", FileKeyValueStore.DefaultFolder());
            // Setting null removes the variable, which brings out the fallback under .local/share.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "CounterRush"), FileKeyValueStore.DefaultFolder());
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value is put back even
            // if an assertion fails. If it was not set before, old is null and this removes it
            // again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
