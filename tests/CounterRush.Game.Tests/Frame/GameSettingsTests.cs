/*
 * Checks how the options are kept, using real files in a temporary folder. A test usually opens
 * the settings, changes some, flushes them and opens a second settings object on the same folder,
 * which stands for the next run. Options and progress live in two files there, and several tests
 * damage one to show that the other is unaffected. Warnings are caught by a log sink on the test's
 * own runtime. The last two tests need no file and use a store in memory.
 */
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;

namespace CounterRush.Game.Tests.Frame;

/// <summary>The options file beside the progress file: kept across runs, recovered on its own, and
/// overridden for one run without being written.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-settings-");
    private string _folder => _temp.Path;
    private readonly CapturingLogSink _log = new();
    private readonly Runtime _runtime = new();

    public GameSettingsTests() => _runtime.LogSinks.Add(_log);

    public void Dispose()
    {
        _runtime.Dispose();
        _temp.Dispose();
    }

    private string SettingsPath => Path.Combine(_folder, GameSettings.FileName);
    private string ProgressPath => Path.Combine(_folder, FileKeyValueStore.FileName);

    /// <summary>Opens the options as the game does at start-up.</summary>
    private GameSettings Open() => new(GameSettings.OpenFile(_folder));

    /// <summary>
    /// Opened with the same check on saved values that the kill tests use, bounded by the highest
    /// levels the shop sells.
    /// </summary>
    private FileKeyValueStore OpenProgress() => new(_folder, SavedProgress.Check(ShopTable.Maximums));

    [Fact]
    public void Defaults_when_nothing_was_saved()
    {
        var s = Open();
        // Compared with the constants, so a changed default does not break the test, while the
        // switches below are fixed by their meaning.
        Assert.Equal((GameSettings.DefaultMusicVolume, GameSettings.DefaultEffectsVolume), (s.MusicVolume, s.EffectsVolume));
        Assert.False(s.Muted || s.Fullscreen || s.ReduceMotion);
        Assert.True(s.PauseOnFocusLoss);
        // Null means that no language was chosen yet, which differs from having chosen English.
        Assert.Null(s.LanguageChoice);
    }

    [Fact]
    public void Every_option_comes_back_in_the_next_run()
    {
        var s = Open();
        s.MusicVolume = 35;
        s.EffectsVolume = 0;
        s.Muted = true;
        s.Fullscreen = true;
        s.LanguageChoice = Language.Chinese;
        s.ReduceMotion = true;
        s.PauseOnFocusLoss = false;
        s.Flush();

        // Reads the file afresh: only what the flush wrote can come back, not what the first
        // object holds in memory.
        var again = Open();
        Assert.Equal((35, 0), (again.MusicVolume, again.EffectsVolume));
        Assert.True(again.Muted && again.Fullscreen && again.ReduceMotion);
        Assert.False(again.PauseOnFocusLoss);
        Assert.Equal(Language.Chinese, again.LanguageChoice);
        // Saving the options must not create the progress file as a side effect.
        Assert.False(File.Exists(ProgressPath));
    }

    [Fact]
    public void A_volume_outside_0_to_100_is_held_at_its_end()
    {
        var s = Open();
        // 250 is stored as 100 and -4 as 0; the setter corrects the value and does not throw.
        s.MusicVolume = 250;
        s.EffectsVolume = -4;
        Assert.Equal((100, 0), (s.MusicVolume, s.EffectsVolume));
    }

    /// <summary>What a damaged or strange settings file holds, and the music volume read from it.</summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        { "{\"version\":1,\"values\":{\"musicVol", GameSettings.DefaultMusicVolume },
        { "", GameSettings.DefaultMusicVolume },
        { "{\"version\":1,\"values\":{\"musicVolume\":400}}", 100 },
        { "{\"version\":1,\"values\":{\"musicVolume\":\"loud\"}}", GameSettings.DefaultMusicVolume },
        { "{\"version\":1,\"values\":{\"musicVolume\":-3,\"colour\":2}}", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_leaves_progress_alone_and_warns(string text, int music)
    {
        // The store is disposed before the settings file is damaged, and the coins are read at the
        // end by a new store, so 77 has to come from the disk.
        using (var progress = OpenProgress())
        {
            progress.SetInt(SavedProgress.Coins, 77);
        }
        // Makes sure the folder is there for the direct write; it does nothing when the folder
        // already exists.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(SettingsPath, text);

        var s = Open();
        // Text that cannot be parsed, or a value that is not a number, gives the default. A number
        // out of range is brought to the nearer end instead: 400 reads as 100 and -3 as 0.
        Assert.Equal(music, s.MusicVolume);
        Assert.NotEmpty(_log.Warnings);
        Assert.Equal(77, OpenProgress().GetInt(SavedProgress.Coins));
    }

    [Fact]
    public void A_damaged_progress_file_leaves_the_options_alone()
    {
        var s = Open();
        s.EffectsVolume = 30;
        s.Flush();
        File.WriteAllText(ProgressPath, "{not json");

        var progress = OpenProgress();
        // The broken progress file is reported through a notice the game can show, while the
        // effects volume of 30 still reads back from its own file.
        Assert.True(progress.TryTakeNotice(out _));
        Assert.Equal(30, Open().EffectsVolume);
    }

    [Fact]
    public void A_damaged_settings_file_is_recovered_from_its_backup()
    {
        // Two flushes are needed to get a backup that differs from the file: after the second, the
        // file holds 20 and the backup the earlier 10. Damaging the file then brings back 10, so a
        // recovery loses the last save only.
        var s = Open();
        s.MusicVolume = 10;
        s.Flush();
        s.MusicVolume = 20;
        s.Flush();
        File.WriteAllText(SettingsPath, "{\"version\":1,");

        Assert.Equal(10, Open().MusicVolume);
    }

    [Fact]
    public void A_run_override_is_used_but_never_written()
    {
        var s = Open();
        // Both saved values are the opposite of the overrides below, so an override that reached
        // the file would show in the third run.
        s.Muted = false;
        s.Fullscreen = true;
        s.Flush();

        var run = Open();
        run.OverrideForRun(mute: true, fullscreen: false);
        Assert.True(run.Muted);
        Assert.False(run.Fullscreen);
        // Another option changed in the same run saves that one only.
        run.MusicVolume = 12;
        run.Flush();

        var next = Open();
        Assert.False(next.Muted);
        Assert.True(next.Fullscreen);
        Assert.Equal(12, next.MusicVolume);
    }

    [Fact]
    public void Changing_an_overridden_option_in_the_game_ends_the_override_and_saves_it()
    {
        var run = Open();
        run.OverrideForRun(mute: true);
        // The override made this true for the run. Setting it is a choice by the player, so it
        // replaces the override and is written, unlike the override itself.
        run.Muted = false;
        run.Fullscreen = true;
        run.Flush();
        var next = Open();
        Assert.False(next.Muted);
        Assert.True(next.Fullscreen);
    }

    [Fact]
    public void The_device_follows_mute_and_both_volumes()
    {
        // Volumes are kept as whole percentages and handed to the device as fractions, so 40
        // becomes 0.4 and 30 becomes 0.3.
        var s = new GameSettings(new MemoryKeyValueStore()) { MusicVolume = 40, EffectsVolume = 30 };
        var audio = new HeadlessAudioDevice();
        s.ApplyTo(audio);
        Assert.Equal((0.4f, 0.3f, false), (audio.MusicVolume, audio.EffectsVolume, audio.Muted));
        // A run override counts for the device too: it is given the value in force, not the saved
        // one.
        s.OverrideForRun(mute: true);
        s.ApplyTo(audio);
        Assert.True(audio.Muted);
    }

    [Fact]
    public void Changed_is_raised_for_a_real_change_only()
    {
        var s = new GameSettings(new MemoryKeyValueStore());
        var raised = 0;
        s.Changed += () => raised++;
        // The first 50 differs from the default and raises the event, the second changes nothing
        // and does not, and the motion switch raises it again, which makes two.
        s.EffectsVolume = 50;
        s.EffectsVolume = 50;
        s.ReduceMotion = true;
        Assert.Equal(2, raised);
    }
}
