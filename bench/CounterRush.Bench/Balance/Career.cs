using System.Globalization;
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta;
using CounterRush.Game.Play;
using CounterRush.Players;

namespace CounterRush.Bench.Balance;

/// <summary>One level of a career as the balance run saw it.</summary>
/// <param name="Pace">The kitchen player's press interval, in seconds.</param>
/// <param name="Tries">How often the level was played to win it (or, when lost, before the career gave up).</param>
/// <param name="Income">The level's coin total as the finish card shows it.</param>
/// <param name="CoinsEarned">What the win added to the balance (income × stars; 0 for a loss).</param>
/// <param name="CoinsHeld">The balance after the level and the shopping that followed it.</param>
/// <param name="Seconds">Game seconds from the level's start to its finish card (the last try).</param>
/// <param name="Bought">The upgrade numbers bought at home after the level, in order.</param>
/// <param name="UpgradeLevels">Every entry's bought level added up, after that shopping.</param>
public sealed record BalanceRow(float Pace, int Seed, int Level, int Tries, int Stars, int Income, int CoinsEarned, long CoinsHeld,
    double Seconds, IReadOnlyList<int> Bought, int UpgradeLevels);

/// <summary>
/// A player's career in one headless game: the levels in order, each chosen at home and played to
/// its finish card by the kitchen player at its pace, then home again and shopping by
/// <see cref="BuyPolicy"/> through the shop's own buttons. A lost level is played again, up to
/// <see cref="MaxTries"/> times; a level still lost then ends the career, as it would stop a player
/// who does not go back to earn coins on old levels. The player has had the tutorial; the card a
/// new station brings is closed with its button, as a player closes it.
/// </summary>
public sealed class Career
{
    public const int MaxTries = 3;
    private const float Step = 1f / 60f;

    private readonly float _pace;
    private readonly int _seed;

    public Career(float pace, int seed)
    {
        _pace = pace;
        _seed = seed;
    }

    /// <summary>Plays levels first..last; each level's row goes to done as soon as it stands. Warnings
    /// the game logged are collected in <paramref name="warnings"/>.</summary>
    public List<BalanceRow> Play(int first, int last, Action<BalanceRow>? done = null, List<string>? warnings = null)
    {
        using var game = new HeadlessGame(_seed) { Step = Step, ChecksDrawLists = false };
        GameScenes.Register(game.Runtime);
        game.Store.SetInt(SavedProgress.TutorialDone, 1);
        game.Store.SetInt(SavedProgress.CurrentLevel, first - 1);
        game.Load(GameScenes.Home);
        game.Frame();

        var rows = new List<BalanceRow>();
        for (var level = first; level <= last; level++)
        {
            var before = SavedProgress.Get(SavedProgress.Coins);
            var tries = 0;
            (int Stars, int Income, double Seconds) result;
            do
            {
                tries++;
                result = PlayLevel(game, level);
                GoHome(game);
            } while (result.Stars == 0 && tries < MaxTries);
            var earned = SavedProgress.Get(SavedProgress.Coins) - before;
            var bought = result.Stars > 0 ? Shop(game) : [];
            var row = new BalanceRow(_pace, _seed, level, tries, result.Stars, result.Income, earned, SavedProgress.Get(SavedProgress.Coins),
                result.Seconds, bought, ShopTable.All.Sum(e => SavedProgress.Upgrade(e.Upgrade)));
            rows.Add(row);
            warnings?.AddRange(game.Log.Warnings);
            // What the harness itself keeps (log lines, the record of sounds) is let go level by level.
            game.Log.Clear();
            game.Audio.Plays.Clear();
            done?.Invoke(row);
            if (result.Stars == 0) break;
        }
        return rows;
    }

    private (int Stars, int Income, double Seconds) PlayLevel(HeadlessGame game, int level)
    {
        SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
        game.Runtime.LoadScene(GameScenes.Level);
        game.Frame();
        if (game.Scene.BuildIndex != GameScenes.Level) throw new InvalidOperationException($"level {level} did not load");
        var start = game.Runtime.Time;
        CloseNewStationCards(game);

        var player = new KitchenAutoPlayer(game.Runtime, _pace);
        var finish = Find(game, "Level/FinishPanel");
        var home = Find(game, "Level/FinishPanel/Card/Home");
        var earning = Find(game, "Level/FinishPanel/Card/EarningCoins").GetComponent<Label>()!;
        var frames = (int)((SavedProgress.SecondsFor(level) + 30) / Step);
        var income = -1;
        var seconds = 0.0;
        for (var i = 0; i < frames && !home.ActiveInHierarchy; i++)
        {
            player.Act();
            game.Frame();
            // The finish card first shows the level's own total, before it is multiplied by the stars.
            if (income < 0 && finish.ActiveSelf)
            {
                income = int.Parse(earning.Text, CultureInfo.InvariantCulture);
                seconds = game.Runtime.Time - start;
            }
        }
        if (!home.ActiveInHierarchy) throw new InvalidOperationException($"level {level} did not finish");
        return (UI_IncomeShow.Instance!.startNum, income, seconds);
    }

    /// <summary>A station an upgrade brings holds the level with its card until the card's button is pressed.</summary>
    private static void CloseNewStationCards(HeadlessGame game)
    {
        var guide = Find(game, "Level/Guide").GetComponent<Tutorial>()!;
        var button = Find(game, "Level/Guide/Card/Skip");
        for (var frame = 0; guide.NewStationShown != null; frame++)
        {
            if (frame > 600) throw new InvalidOperationException("a new station's card did not close");
            // A press every half second: the card pops in before its button takes presses.
            if (frame % 30 == 29) game.Tap(button);
            game.Frame();
        }
    }

    private static void GoHome(HeadlessGame game)
    {
        game.Tap(Find(game, "Level/FinishPanel/Card/Home"));
        game.Frames(2);
        if (game.Scene.BuildIndex != GameScenes.Home) throw new InvalidOperationException("the finish card's home button did not lead home");
    }

    /// <summary>Buys by the policy until it chooses nothing; the upgrade numbers bought, in order.</summary>
    private static List<int> Shop(HeadlessGame game)
    {
        var bought = new List<int>();
        var shop = game.Scene.FindObjectsOfType<ShopPanel>(true).Single();
        while (BuyPolicy.Choose(SavedProgress.Get(SavedProgress.Coins), Offers()) is { } offer)
        {
            if (!shop.Node.ActiveSelf) Press(game, "Home/Hud/ShopButton", () => shop.Node.ActiveSelf);
            var tab = ShopTable.Tabs.Select((entries, i) => (entries, i)).First(t => t.entries.Any(e => e.Upgrade == offer.Upgrade)).i;
            for (var guard = 0; (int)shop.CurrentCharacter != tab; guard++)
            {
                if (guard > ShopTable.Tabs.Count) throw new InvalidOperationException("the shop's tabs did not come round");
                var from = shop.CurrentCharacter;
                Press(game, "Home/Shop/Board/TabRight", () => shop.CurrentCharacter != from);
            }
            SelectEntry(game, shop, SavedProgress.ShopItem(offer.Upgrade));
            var coins = SavedProgress.Get(SavedProgress.Coins);
            Press(game, "Home/Shop/Board/Details/BuyButton", () => shop.BuyPanel!.ActiveSelf);
            Press(game, "Home/Shop/BuyPanel/Card/Confirm", () => !shop.BuyPanel!.ActiveSelf);
            if (SavedProgress.Upgrade(offer.Upgrade) <= offer.Level || SavedProgress.Get(SavedProgress.Coins) != coins - offer.Price)
                throw new InvalidOperationException($"buying upgrade {offer.Upgrade} did not take");
            bought.Add(offer.Upgrade);
        }
        if (shop.Node.ActiveSelf) Press(game, "Home/Shop/Board/CloseButton", () => !shop.Node.ActiveSelf);
        return bought;
    }

    private static IEnumerable<BuyPolicy.Offer> Offers() =>
        ShopTable.All.Select(e => new BuyPolicy.Offer(e.Upgrade, e.Price, SavedProgress.Upgrade(e.Upgrade), e.MaxLevel));

    /// <summary>Walks the row to an entry as a player does: only the entries up to two either side of
    /// the selected one are inside the row's window.</summary>
    private static void SelectEntry(HeadlessGame game, ShopPanel shop, string key)
    {
        var row = shop.Objects.Select(o => o.GetComponent<ShopPanel_LvUpIcon>()!).ToList();
        var target = row.Single(e => e.dataName == key);
        for (var guard = 0; !ReferenceEquals(shop.SelectedItem, target); guard++)
        {
            if (guard > row.Count) throw new InvalidOperationException("the shop's row did not reach " + key);
            var from = shop.SelectedItem!.Index;
            var next = row[from < target.Index ? Math.Min(target.Index, from + 2) : Math.Max(target.Index, from - 2)];
            Press(game, next.Node, () => ReferenceEquals(shop.SelectedItem, next));
        }
    }

    private static void Press(HeadlessGame game, string path, Func<bool> took) => Press(game, Find(game, path), took);

    /// <summary>Presses a node and lets the frames run until the press has taken (a panel that pops in
    /// takes presses once it stands).</summary>
    private static void Press(HeadlessGame game, Node node, Func<bool> took)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            game.Tap(node);
            game.Frame();
            if (took()) return;
            game.Frames(5);
            if (took()) return;
        }
        throw new InvalidOperationException("a press on " + node.Name + " did nothing");
    }

    private static Node Find(HeadlessGame game, string path) => game.Find(path) ?? throw new InvalidOperationException("no node " + path);
}
