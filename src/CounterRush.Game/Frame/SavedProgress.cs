using CounterRush.Engine;

namespace CounterRush.Game.Frame;

/// <summary>
/// Everything the game remembers between runs: the keys of the progress store and the rules by
/// which they are written. Every key defaults to 0. Readers ask the store when they need a value;
/// nothing keeps a copy across scenes.
/// </summary>
public static class SavedProgress
{
    public const string Coins = "coins";
    public const string SelectedLevel = "SelectedLevel";
    public const string SecondsTarget = "SecondsTarget";
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>"Level" + n: best star count of level n.</summary>
    public static string LevelStars(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>"ShopItem" + n: bought level of upgrade n.</summary>
    public static string ShopItem(int upgrade) => "ShopItem" + upgrade.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>"ShopItem" + picture name (the shop names its pictures by upgrade number).</summary>
    public static string ShopItem(string pictureName) => "ShopItem" + pictureName;
    /// <summary>tab index + "LevelPercentage": progress value of a shop tab.</summary>
    public static string TabProgress(int tab) => tab.ToString(System.Globalization.CultureInfo.InvariantCulture) + "LevelPercentage";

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

    /// <summary>The next-level button after a win.</summary>
    public static void AdvanceLevel()
    {
        var next = Store.GetInt(SelectedLevel) + 1;
        Store.SetInt(SelectedLevel, next);
        Store.SetInt(SecondsTarget, SecondsFor(next));
    }

    /// <summary>End of a won level: coins, then the newest open level.
    /// (The best stars are written by the level controller's own step, which logs it.)</summary>
    public static void AddCoins(int amount) => Store.SetInt(Coins, Store.GetInt(Coins) + amount);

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
        Store.SetInt(Coins, Store.GetInt(Coins) - price);
        var level = Store.GetInt(key);
        if (level < maxLevel) Store.SetInt(key, level + 1);
    }
}
