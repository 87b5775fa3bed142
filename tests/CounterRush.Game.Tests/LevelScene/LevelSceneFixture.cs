using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Frame;
using CounterRush.Game.Kitchen;
using CounterRush.Game.Play;

namespace CounterRush.Game.Tests.LevelScene;

/// <summary>The real level scene, headless at 1/60 s with a fixed seed, at a chosen level and upgrades.</summary>
internal sealed class LevelSceneFixture : IDisposable
{
    public readonly HeadlessGame Game;

    public LevelSceneFixture(int level = 1, int seed = 1, params (int Upgrade, int Level)[] upgrades)
        : this(debugKeys: false, level, seed, upgrades)
    {
    }

    public LevelSceneFixture(bool debugKeys, int level = 1, int seed = 1, params (int Upgrade, int Level)[] upgrades)
        : this(debugKeys, newPlayer: false, level, seed, upgrades)
    {
    }

    /// <summary>Level 1 as a new player finds it: with the tutorial.</summary>
    public static LevelSceneFixture WithTutorial(int seed = 1) => AsNewPlayer(1, seed);

    /// <summary>A level as a player finds it who has seen neither the tutorial nor any new station's card.</summary>
    public static LevelSceneFixture AsNewPlayer(int level, int seed, params (int Upgrade, int Level)[] upgrades) =>
        new(debugKeys: false, newPlayer: true, level, seed, upgrades);

    /// <summary>The stations whose one-time cards a returning player has seen.</summary>
    private static readonly string[] SeenStations =
        ["PattyKeeper", "SandwichShelf", "ExtraCup", "FryerBasket", "CashCollector", "CounterSpot", "Prices", "Patience", "Trays", "Speeds"];

    /// <summary>The scene for a player who has had the tutorial and seen every station's card, unless a new player.</summary>
    private LevelSceneFixture(bool debugKeys, bool newPlayer, int level, int seed, (int Upgrade, int Level)[] upgrades)
    {
        Game = new HeadlessGame(seed);
        SceneOptions.DebugKeys = debugKeys;
        GameScenes.Register(Game.Runtime);
        if (!newPlayer)
        {
            Game.Store.SetInt(SavedProgress.TutorialDone, 1);
            foreach (var station in SeenStations) Game.Store.SetInt(SavedProgress.StationSeen(station), 1);
        }
        Game.Store.SetInt(SavedProgress.SelectedLevel, level);
        Game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(level));
        foreach (var (upgrade, value) in upgrades) Game.Store.SetInt(SavedProgress.ShopItem(upgrade), value);
        Game.Load(GameScenes.Level);
    }

    public ClientConnector Controller => ClientConnector.Instance!;
    public UI_IncomeShow Income => UI_IncomeShow.Instance!;
    public CopeMachine Coffee => Node("Level/Kitchen/Coffee/Machine").GetComponent<CopeMachine>()!;
    public Node CoinsTable => Node("Level/CoinsTable");
    public Tutorial Guide => Node("Level/Guide").GetComponent<Tutorial>()!;

    public Node Node(string path) => Game.Find(path) ?? throw new InvalidOperationException("no node " + path);

    /// <summary>Every hit area of the level itself (stations, items, coins, the head-up display), shown or not,
    /// leaving out those of the panels and cards drawn over it and the templates.</summary>
    public List<HitArea> LevelHitAreas()
    {
        Node[] panels =
        [
            Node("Level/SettingsPanel"), Node("Level/PauseCard"), Node("Level/Options"), Node("Level/FinishPanel"),
            Node("Level/Templates"), Node("Level/Guide"),
        ];
        return [.. Game.Scene.FindObjectsOfType<HitArea>(true).Where(h => !panels.Any(p => IsUnder(h.Node, p)))];
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Customers standing at their points with their order shown.</summary>
    public IEnumerable<Ckients> Waiting => Controller.ClientsActive.Where(c => c.IsArived);

    public void Dispose() => Game.Dispose();
}
