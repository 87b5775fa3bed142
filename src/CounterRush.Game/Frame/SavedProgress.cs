using System.Globalization;
using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// Everything the game remembers between runs: the keys of the progress store, the range of each
/// and the rules by which they are written. Every key defaults to 0. Readers ask the store when they
/// need a value; nothing keeps a copy across scenes.
///
/// The writes of one change of state (a level end, a purchase, a reward) are made in one frame, so
/// the store saves them together. A read right after a write sees it.
///
/// Ranges, checked when the store is read (<see cref="Check"/>):
///   "coins"               0 .. <see cref="CoinCeiling"/>
///   "SelectedLevel"       0 .. <see cref="HighestLevel"/>
///   "CurrentLevel"        0 .. <see cref="HighestLevel"/>
///   "SecondsTarget"       "SelectedLevel" × 5 + 60 (0 while no level was chosen)
///   "Level" + n           0 .. 3, for n from 1 to <see cref="HighestLevel"/>
///   "ShopItem" + N        0 .. the shop entry's maximum, for the entries the shop sells
///   t + "LevelPercentage" 0, for the tabs 0, 1 and 2 (nothing writes them)
/// Any other key is kept as it is when it holds an integer: the flags "TutorialDone" and "Seen" + a
/// station (1 once its one-time card was shown) among them.
/// </summary>
public static class SavedProgress
{
    public const string Coins = "coins";
    public const string SelectedLevel = "SelectedLevel";
    public const string SecondsTarget = "SecondsTarget";
    public const string CurrentLevel = "CurrentLevel";
    /// <summary>1 once the first level's tutorial was finished or skipped; 0 (or absent) shows it.</summary>
    public const string TutorialDone = "TutorialDone";
    /// <summary>"Seen" + a station's name: 1 once its one-time card was shown.</summary>
    public static string StationSeen(string station) => "Seen" + station;

    /// <summary>Levels listed on the level-select screen.</summary>
    public const int LevelCount = 200;

    /// <summary>The highest level that can be played. The next-level button goes on past the road's
    /// 200 levels (the level map grows with them); the store stops at the last level whose number
    /// the level panel's three digits show and whose time limit the clock shows (84:15).</summary>
    public const int HighestLevel = 999;

    /// <summary>The most coins the store keeps. A player who wins every level with three stars
    /// has under a million at the end; a billion leaves room for any reward and never overflows
    /// when a level's income is added.</summary>
    public const int CoinCeiling = 1_000_000_000;

    /// <summary>Best stars of a level.</summary>
    public const int MaxStars = 3;

    private const int ShopTabs = 3;

    /// <summary>"Level" + n: best star count of level n.</summary>
    public static string LevelStars(int level) => "Level" + level.ToString(CultureInfo.InvariantCulture);
    /// <summary>"ShopItem" + n: bought level of upgrade n.</summary>
    public static string ShopItem(int upgrade) => "ShopItem" + upgrade.ToString(CultureInfo.InvariantCulture);
    /// <summary>"ShopItem" + picture name (the shop names its pictures by upgrade number).</summary>
    public static string ShopItem(string pictureName) => "ShopItem" + pictureName;
    /// <summary>tab index + "LevelPercentage": progress value of a shop tab.</summary>
    public static string TabProgress(int tab) => tab.ToString(CultureInfo.InvariantCulture) + "LevelPercentage";

    /// <summary>A level lasts level × 5 + 60 seconds.</summary>
    public static int SecondsFor(int level) => level * 5 + 60;
    /// <summary>The coin target for stars: level × 15 + 5.</summary>
    public static int CoinTargetFor(int level) => level * 15 + 5;

    private static IKeyValueStore Store => Runtime.Current.Store;

    public static int Get(string key) => Store.GetInt(key);
    public static void Set(string key, int value) => Store.SetInt(key, value);
    public static int Upgrade(int upgrade) => Store.GetInt(ShopItem(upgrade));

    /// <summary>A level was chosen on the level-select screen.</summary>
    public static void ChooseLevel(int level, int seconds)
    {
        Store.SetInt(SelectedLevel, level);
        Store.SetInt(SecondsTarget, seconds);
    }

    /// <summary>The newest level that is open: the one after the last level won, from 1 up to the highest
    /// playable level.</summary>
    public static int NextOpenLevel() => (int)Math.Clamp(Store.GetInt(CurrentLevel) + 1L, 1, HighestLevel);

    /// <summary>The next-level button after a win: one level on, up to the highest playable one.</summary>
    public static void AdvanceLevel()
    {
        var next = Math.Min(Store.GetInt(SelectedLevel) + 1L, HighestLevel);
        Store.SetInt(SelectedLevel, (int)next);
        Store.SetInt(SecondsTarget, SecondsFor((int)next));
    }

    /// <summary>Adds (or, with a negative amount, takes) coins; the balance never passes the ceiling.</summary>
    public static void AddCoins(int amount) =>
        Store.SetInt(Coins, (int)Math.Min((long)Store.GetInt(Coins) + amount, CoinCeiling));

    /// <summary>End of a won level: the next level opens when the one won was the newest.</summary>
    public static void AdvanceCurrentLevel()
    {
        if (Store.GetInt(CurrentLevel) < Store.GetInt(SelectedLevel))
            Store.SetInt(CurrentLevel, Store.GetInt(CurrentLevel) + 1);
    }

    /// <summary>Keeps the best star count: writes when stars is at least the stored one.</summary>
    public static void RecordStars(int level, int stars)
    {
        var key = LevelStars(level);
        if (stars >= Store.GetInt(key)) Store.SetInt(key, stars);
    }

    /// <summary>A confirmed purchase: pay, then raise the upgrade while below its maximum.</summary>
    public static void Purchase(string key, int price, int maxLevel)
    {
        AddCoins(-price);
        var level = Store.GetInt(key);
        if (level < maxLevel) Store.SetInt(key, level + 1);
    }

    // ---- checks on load ----

    /// <summary>
    /// The check the progress store applies to what it reads: every key of the table above brought
    /// into its range, with one line per key that had to change. shopMaximums gives each upgrade
    /// number the shop sells and its maximum level.
    /// </summary>
    public static StoredValueCheck Check(IReadOnlyDictionary<int, int> shopMaximums)
    {
        ArgumentNullException.ThrowIfNull(shopMaximums);
        var shop = shopMaximums.ToDictionary(p => ShopItem(p.Key), p => p.Value, StringComparer.Ordinal);
        return read => CheckValues(read, shop);
    }

    private static CheckedValues CheckValues(IReadOnlyDictionary<string, StoredValue> read, Dictionary<string, int> shop)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var (key, value) in read.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (key == SecondsTarget) continue;
            if (RangeOf(key, shop) is not { } range)
            {
                if (value.IsInt32) values[key] = (int)value.Number;
                else problems.Add($"Saved progress value \"{key}\" = {value.Text} is not an integer; it was dropped.");
                continue;
            }
            if (double.IsNaN(value.Number))
            {
                problems.Add($"Saved progress value \"{key}\" = {value.Text} is not a number; it was dropped.");
                continue;
            }
            var mended = (int)Math.Clamp(Math.Floor(value.Number), range.Min, range.Max);
            values[key] = mended;
            if (mended != value.Number)
                problems.Add($"Saved progress value \"{key}\" = {value.Text} is outside {range.Min}..{range.Max}; it is now {mended}.");
        }

        // The time limit follows from the chosen level.
        var selected = values.GetValueOrDefault(SelectedLevel);
        var seconds = selected >= 1 ? SecondsFor(selected) : 0;
        if (read.TryGetValue(SecondsTarget, out var stored))
        {
            values[SecondsTarget] = seconds;
            if (stored.Number != seconds)
                problems.Add($"Saved progress value \"{SecondsTarget}\" = {stored.Text} does not match level {selected}; it is now {seconds}.");
        }
        else if (seconds != 0)
        {
            values[SecondsTarget] = seconds;
            problems.Add($"Saved progress value \"{SecondsTarget}\" is missing for level {selected}; it is now {seconds}.");
        }
        return new CheckedValues(values, problems);
    }

    private static (int Min, int Max)? RangeOf(string key, Dictionary<string, int> shop)
    {
        switch (key)
        {
            case Coins: return (0, CoinCeiling);
            case SelectedLevel: return (0, HighestLevel);
            case CurrentLevel: return (0, HighestLevel);
        }
        if (shop.TryGetValue(key, out var max)) return (0, max);
        if (key.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && level is >= 1 and <= HighestLevel && key == LevelStars(level))
            return (0, MaxStars);
        for (var tab = 0; tab < ShopTabs; tab++)
            if (key == TabProgress(tab)) return (0, 0);
        return null;
    }
}
