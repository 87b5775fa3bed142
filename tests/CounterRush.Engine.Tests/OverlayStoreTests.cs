/*
 * Checks a key-value store laid over a file store, which can be told to stop saving and later to
 * resume. While stopped, writes stay in the overlay and reads look there first and then in the
 * saved values. Resuming drops those writes except for the keys it is given, which go on to the
 * saved store. To see what really is on disk, the tests open a second FileKeyValueStore on the
 * same folder.
 */
using CounterRush.Engine.Testing;

namespace CounterRush.Engine.Tests;

/// <summary>The store that can stop saving: writes stay in memory over the saved values and never reach the file.</summary>
public sealed class OverlayStoreTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-overlay-");
    private readonly HeadlessGame _game = new();

    public void Dispose()
    {
        _game.Dispose();
        _temp.Dispose();
    }

    private string MainFile => Path.Combine(_temp.Path, FileKeyValueStore.FileName);

    /// <summary>A saved file with a few values, and the store over it.</summary>
    private (FileKeyValueStore Saved, OverlayStore Store) SavedWith(params (string Key, int Value)[] values)
    {
        var saved = new FileKeyValueStore(_temp.Path);
        foreach (var (key, value) in values) saved.SetInt(key, value);
        // Puts the values on disk before the overlay exists, so each test starts from a known
        // file. The overlay starts out saving.
        saved.Flush();
        return (saved, new OverlayStore(saved));
    }

    [Fact]
    public void Writes_while_not_saving_never_reach_the_disk()
    {
        var (saved, store) = SavedWith(("coins", 40), ("CurrentLevel", 2));
        var before = File.ReadAllBytes(MainFile);
        var savesBefore = saved.SavesCompleted;

        store.StopSaving();
        store.SetInt("coins", 900);
        store.SetInt("Level3", 3);
        // Asks for saving in both ways the store offers; neither may touch the file while saving
        // is stopped.
        store.Commit();
        store.Flush();

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        // The one save made by SavedWith leaves no .bak file, so finding one here would be the
        // trace of something written later.
        Assert.False(File.Exists(MainFile + ".bak"));
        Assert.Equal(savesBefore, saved.SavesCompleted);
        // A new run reads what was saved before, not what the demo wrote.
        var again = new FileKeyValueStore(_temp.Path);
        Assert.Equal(40, again.GetInt("coins"));
        Assert.False(again.HasKey("Level3"));
    }

    [Fact]
    public void Reads_see_the_saved_values_under_the_unsaved_writes()
    {
        var (saved, store) = SavedWith(("coins", 40), ("CurrentLevel", 2));
        store.StopSaving();
        Assert.Equal(40, store.GetInt("coins"));
        store.SetInt("coins", 900);
        store.SetInt("Level3", 3);

        Assert.Equal(900, store.GetInt("coins"));
        Assert.Equal(3, store.GetInt("Level3"));
        Assert.True(store.HasKey("Level3"));
        Assert.Equal(2, store.GetInt("CurrentLevel"));
        Assert.True(store.HasKey("CurrentLevel"));
        // A key found neither in the overlay nor in the saved values counts as missing and reads
        // as 0.
        Assert.False(store.HasKey("Level4"));
        Assert.Equal(0, store.GetInt("Level4"));
        // The saved store itself is untouched.
        Assert.Equal(40, saved.GetInt("coins"));
        Assert.False(saved.HasKey("Level3"));
    }

    [Fact]
    public void Resuming_drops_the_unsaved_writes_but_hands_on_the_kept_keys()
    {
        var (saved, store) = SavedWith(("coins", 40), ("SelectedLevel", 2), ("SecondsTarget", 70));
        store.StopSaving();
        store.SetInt("coins", 900);
        store.SetInt("SelectedLevel", 5);
        store.SetInt("SecondsTarget", 85);

        // Names two keys written since the stop and one that was not. "coins" was written too but
        // is not named, so its 900 is lost and 40 shows again.
        store.ResumeSaving(["SelectedLevel", "SecondsTarget", "TutorialDone"]);

        Assert.True(store.IsSaving);
        Assert.Empty(store.Unsaved);
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(5, store.GetInt("SelectedLevel"));
        // A kept key that was never written meanwhile is not written now.
        Assert.False(saved.HasKey("TutorialDone"));
        // The second store reads from disk, so the kept values have to be flushed first.
        store.Flush();
        var again = new FileKeyValueStore(_temp.Path);
        Assert.Equal((40, 5, 85), (again.GetInt("coins"), again.GetInt("SelectedLevel"), again.GetInt("SecondsTarget")));

        // Saving again: writes go through to the file.
        store.SetInt("coins", 41);
        store.Flush();
        Assert.Equal(41, new FileKeyValueStore(_temp.Path).GetInt("coins"));
    }

    [Fact]
    public void Stopping_twice_keeps_the_writes_and_resuming_while_saving_does_nothing()
    {
        var (saved, store) = SavedWith(("coins", 40));
        // Nothing has been stopped yet, so this call has nothing to hand on and the store stays in
        // saving mode.
        store.ResumeSaving(["coins"]);
        Assert.True(store.IsSaving);
        store.StopSaving();
        store.SetInt("coins", 7);
        // A second stop must not begin with an empty overlay, or the 7 would be lost and 40 would
        // show through.
        store.StopSaving();
        Assert.Equal(7, store.GetInt("coins"));
        Assert.False(store.IsSaving);
        Assert.Equal(40, saved.GetInt("coins"));
    }
}
