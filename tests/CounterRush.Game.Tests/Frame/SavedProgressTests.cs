/*
 * Writes small save files to a temp folder, opens them in a FileKeyValueStore with the check from
 * SavedProgress, and compares what the store then gives with the ranges the game allows. Open is
 * the shared way in: a test hands it the inner part of the JSON values object, then reads the
 * store, the warnings in _log and the storage notice. The last two tests carry the same limits
 * into play, through the coin and level methods of SavedProgress and the level icons of the home
 * scene.
 */
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;

namespace CounterRush.Game.Tests.Frame;

/// <summary>The saved-progress table read back from a file: every key in its range, per key.</summary>
public sealed class SavedProgressTests : IDisposable
{
    private readonly TempFolder _temp = new("cr-progress-");
    private string _folder => _temp.Path;
    // The store's warnings go to the current runtime's sinks: a game per test keeps other tests' lines out.
    private readonly HeadlessGame _game = new();
    private CapturingLogSink _log => _game.Log;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so a
    /// folder and a log serve one case only.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// The text goes inside the braces of the values object, so it is a list of JSON pairs without
    /// outer braces. Raw text lets a test write what a typed setter would not, such as 1e30 or a
    /// string for the coins. The file has to be on disk before the store is created.
    /// </summary>
    private FileKeyValueStore Open(string values)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, FileKeyValueStore.FileName), $"{{\"version\":1,\"values\":{{{values}}}}}");
        return new FileKeyValueStore(_folder, SavedProgress.Check(ShopTable.Maximums));
    }

    /// <summary>A key as found in the file, and what the game holds after the check (null: dropped).</summary>
    public static TheoryData<string, string, int?> OutOfRange => new()
    {
        { "CurrentLevel", "2147483647", SavedProgress.HighestLevel },
        { "CurrentLevel", "-5", 0 },
        { "coins", "-5", 0 },
        { "coins", "1e30", SavedProgress.CoinCeiling },
        { "coins", "2147483647", SavedProgress.CoinCeiling },
        { "coins", "12.75", 12 },
        { "coins", "\"many\"", null },
        { "ShopItem8", "300000000", ShopTable.Maximums[8] },
        { "ShopItem17", "300000000", ShopTable.Maximums[17] },
        { "ShopItem14", "-1", 0 },
        { "Level7", "9", 3 },
        { "Level201", "-2", 0 },
        { "1LevelPercentage", "40", 0 },
        { "SelectedLevel", "true", null },
    };

    /// <summary>
    /// A number outside its range moves to the nearer end, as Level7 goes from 9 to 3 and -5 coins
    /// become 0. A fraction is cut off, 12.75 to 12, and a value that is no number is dropped with
    /// its key.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_brought_into_range_with_one_warning_naming_the_key(string key, string json, int? expected)
    {
        var store = Open($"\"{key}\":{json},\"coins_ok\":1,\"Level3\":2,\"ShopItem5\":4");
        // GetInt returns a number and could not show that the key is gone, so a dropped key is
        // tested with HasKey.
        if (expected is { } value) Assert.Equal(value, store.GetInt(key));
        else Assert.False(store.HasKey(key));
        // The other keys are kept as they were.
        Assert.Equal((1, 2, 4), (store.GetInt("coins_ok"), store.GetInt("Level3"), store.GetInt("ShopItem5")));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains($"\"{key}\"", warning);
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal(StorageNotice.DamagedAndRepaired, notice);
        // Repairing single values must not leave a *.damaged-* file beside the save.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Fact]
    public void A_save_made_by_play_is_kept_whole_without_a_word()
    {
        // Starts each pair with a comma so that the string can follow the fixed pairs below. Top
        // levels are the edge of the range and still have to pass.
        var shop = string.Concat(ShopTable.All.Select(e => $",\"ShopItem{e.Upgrade}\":{e.MaxLevel}"));
        // The time limit fits the chosen level, 60 + 5 * 201 = 1065; a limit that did not fit
        // would be changed and logged.
        var store = Open("\"coins\":907000,\"CurrentLevel\":201,\"SelectedLevel\":201,\"SecondsTarget\":1065,\"Level1\":3,\"Level201\":1,"
                         + "\"ShopItem3\":12,\"0LevelPercentage\":0" + shop);
        Assert.Equal(907000, store.GetInt(SavedProgress.Coins));
        Assert.Equal(201, store.GetInt(SavedProgress.CurrentLevel));
        Assert.Equal(1065, store.GetInt(SavedProgress.SecondsTarget));
        Assert.All(ShopTable.All, e => Assert.Equal(e.MaxLevel, store.GetInt(SavedProgress.ShopItem(e.Upgrade))));
        // No shop entry sells number 3: nothing reads it, so it stays as it is.
        Assert.Equal(12, store.GetInt("ShopItem3"));
        Assert.Empty(_log.Lines);
        Assert.False(store.TryTakeNotice(out _));
    }

    public static TheoryData<string, int> TimeLimits => new()
    {
        { "\"SelectedLevel\":5,\"SecondsTarget\":9999", 85 },
        { "\"SelectedLevel\":5", 85 },
        { "\"SelectedLevel\":5000,\"SecondsTarget\":25060", SavedProgress.SecondsFor(SavedProgress.HighestLevel) },
        { "\"SecondsTarget\":70", 0 },
    };

    /// <summary>
    /// Level 5 gives 60 + 5 * 5 = 85, whether the stored limit is wrong or absent. The stored 25060
    /// does fit level 5000, but that level is itself capped, so the limit becomes the one for the
    /// highest level. With no chosen level the limit is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeLimits))]
    public void The_time_limit_follows_the_chosen_level(string values, int seconds)
    {
        var store = Open(values);
        Assert.Equal(seconds, store.GetInt(SavedProgress.SecondsTarget));
        Assert.Contains(_log.Warnings, w => w.Contains("\"SecondsTarget\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Coins_never_pass_the_ceiling_and_the_next_level_stops_at_the_highest_one()
    {
        using var game = new HeadlessGame();
        game.Store.SetInt(SavedProgress.Coins, SavedProgress.CoinCeiling - 10);
        // A plain int sum would wrap round to a negative number here; the total has to stop at the
        // ceiling instead.
        SavedProgress.AddCoins(int.MaxValue);
        Assert.Equal(SavedProgress.CoinCeiling, game.Store.GetInt(SavedProgress.Coins));
        SavedProgress.AddCoins(-100);
        Assert.Equal(SavedProgress.CoinCeiling - 100, game.Store.GetInt(SavedProgress.Coins));

        game.Store.SetInt(SavedProgress.SelectedLevel, SavedProgress.LevelCount);
        // Play goes on from level 200 to 201, and the same call stores the matching 60 + 5 * 201 =
        // 1065 seconds.
        SavedProgress.AdvanceLevel();
        Assert.Equal((201, 1065), (game.Store.GetInt(SavedProgress.SelectedLevel), game.Store.GetInt(SavedProgress.SecondsTarget)));
        game.Store.SetInt(SavedProgress.SelectedLevel, SavedProgress.HighestLevel);
        SavedProgress.AdvanceLevel();
        Assert.Equal(SavedProgress.HighestLevel, game.Store.GetInt(SavedProgress.SelectedLevel));
        Assert.Equal(SavedProgress.SecondsFor(SavedProgress.HighestLevel), game.Store.GetInt(SavedProgress.SecondsTarget));
    }

    [Fact]
    public void A_hand_edited_newest_level_no_longer_locks_every_level()
    {
        var store = Open("\"CurrentLevel\":2147483647");
        // The second game is given the repaired store, so its icons are built from the capped
        // level and not from 2147483647.
        using var game = new HeadlessGame(1, store);
        GameScenes.Register(game.Runtime);
        game.Load(GameScenes.Home);
        game.Frame();
        var icons = game.Scene.FindObjectsOfType<QuestData_Icon>(false);
        Assert.Equal(SavedProgress.HighestLevel, icons.Count); // the road goes on past 200 as far as it can
        Assert.All(icons, icon => Assert.True(icon.OpenItem));
    }
}
