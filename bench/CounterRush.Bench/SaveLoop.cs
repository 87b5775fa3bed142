using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;

/// <summary>
/// Plays level ends and purchases in a loop against a real data folder, the way the game saves them,
/// for as long as it is let run: a test kills it at random moments and then reads the folder back.
///
/// Each round wins the next open level n with three stars and an income of exactly its target + 1
/// (so the level pays <see cref="EarningsFor"/>(n) coins), goes home, and buys the first entry of a
/// shop tab when the coins suffice. Whatever moment the process dies at, the saved state must be
/// the sum of whole rounds: every level up to "CurrentLevel" has three stars, and the coins are the
/// earnings of those levels less the price of every upgrade level bought.
/// Usage: saveloop --data-dir DIR [--rounds N]   prints "ready" once it plays, "round N" after each.
/// </summary>
public static class SaveLoop
{
    private const float Step = 0.1f;

    /// <summary>Coins a round pays for level n: three stars times an income of the target + 1.</summary>
    public static int EarningsFor(int level) => 3 * (SavedProgress.CoinTargetFor(level) + 1);

    public static int Run(string[] args)
    {
        string? folder = null;
        var rounds = int.MaxValue;
        var bad = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length) folder = args[++i];
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) rounds = n;
            else bad = true;
        }
        if (bad || string.IsNullOrEmpty(folder))
        {
            Console.Error.WriteLine("usage: saveloop --data-dir DIR [--rounds N]");
            return 2;
        }

        Log.RemoveSink(Log.Console);
        var warnings = new WarningsToStandardError();
        Log.AddSink(warnings);
        try
        {
            if (DataFolderLock.TryAcquire(folder, out var held, out _) == DataFolderLockState.HeldElsewhere)
            {
                Console.Error.WriteLine($"saveloop: '{folder}' is in use");
                return 1;
            }
            using (held)
            {
                using var store = new FileKeyValueStore(folder, SavedProgress.Check(ShopTable.Maximums));
                Play(store, rounds);
            }
            return 0;
        }
        finally
        {
            Log.RemoveSink(warnings);
        }
    }

    private static void Play(FileKeyValueStore store, int rounds)
    {
        using var game = new HeadlessGame(1, store) { Step = Step, ChecksDrawLists = false };
        GameScenes.Register(game.Runtime);
        game.Load(GameScenes.Home);
        game.Frame();
        Console.WriteLine("ready");

        for (var round = 1; round <= rounds; round++)
        {
            var level = store.GetInt(SavedProgress.CurrentLevel) + 1;
            if (level > SavedProgress.LevelCount) return;
            WinLevel(game, level);
            Buy(game, store);
            Console.WriteLine("round " + round.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void WinLevel(HeadlessGame game, int level)
    {
        SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
        game.Runtime.LoadScene(GameScenes.Level);
        game.Frame();
        game.Frame();
        var income = UI_IncomeShow.Instance ?? throw new InvalidOperationException("no income display");
        income.SetCash(income.FillValue + 1 - income.Value);
        ClientConnector.Instance!.TimeFinished();
        var home = game.Find("Level/FinishPanel/Card/Home") ?? throw new InvalidOperationException("no home button");
        if (!game.RunUntil(() => home.ActiveInHierarchy, 2000)) throw new InvalidOperationException("the level did not finish");
        ClientConnector.Instance!.BackHome();
        game.Frame();
        game.Frame();
    }

    private static void Buy(HeadlessGame game, FileKeyValueStore store)
    {
        var shopButton = game.Find("Home/Hud/ShopButton") ?? throw new InvalidOperationException("no shop button");
        game.Tap(shopButton);
        game.Frame();
        var shop = game.Scene.FindObjectsOfType<ShopPanel>(true).Single();
        for (var tab = 0; tab < ShopTable.Tabs.Count; tab++)
        {
            if (shop.SelectedItem is { IsMax: false } entry)
            {
                if (store.GetInt(SavedProgress.Coins) >= entry.Cashprice)
                {
                    // The buy button opens the confirmation; its confirm button pays and upgrades.
                    shop.Cmd_OpenSecondConfirm();
                    game.Frame();
                    shop.Cmd_LvConfirmUp();
                }
                game.Frame();
                return;
            }
            shop.Cmd_TypeChangeConfirm(1);
            game.Frame();
        }
    }

    private sealed class WarningsToStandardError : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Warning) Console.Error.WriteLine("[warning] " + line);
        }
    }
}
