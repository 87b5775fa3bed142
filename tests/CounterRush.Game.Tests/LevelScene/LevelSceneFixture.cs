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
    {
        Game = new HeadlessGame(seed);
        SceneOptions.DebugKeys = debugKeys;
        GameScenes.Register(Game.Runtime);
        Game.Store.SetInt(SavedProgress.SelectedLevel, level);
        Game.Store.SetInt(SavedProgress.SecondsTarget, SavedProgress.SecondsFor(level));
        foreach (var (upgrade, value) in upgrades) Game.Store.SetInt(SavedProgress.ShopItem(upgrade), value);
        Game.Load(GameScenes.Level);
    }

    public ClientConnector Controller => ClientConnector.Instance!;
    public UI_IncomeShow Income => UI_IncomeShow.Instance!;
    public CopeMachine Coffee => Node("Level/Kitchen/Coffee/Machine").GetComponent<CopeMachine>()!;
    public Node CoinsTable => Node("Level/CoinsTable");

    public Node Node(string path) => Game.Find(path) ?? throw new InvalidOperationException("no node " + path);

    /// <summary>Customers standing at their points with their order shown.</summary>
    public IEnumerable<Ckients> Waiting => Controller.ClientsActive.Where(c => c.IsArived);

    public void Dispose() => Game.Dispose();
}
