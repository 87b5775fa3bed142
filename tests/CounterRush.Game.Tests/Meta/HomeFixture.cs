using System.Globalization;
using System.Numerics;
using CounterRush.Content.Scenes;
using CounterRush.Engine;
using CounterRush.Engine.Testing;
using CounterRush.Game.Languages;
using CounterRush.Game.Meta;

namespace CounterRush.Game.Tests.Meta;

/// <summary>A headless game with the real scenes registered, and ways to reach the home scene's parts.
/// It speaks Chinese unless told otherwise; the language is its game's and goes with it.</summary>
public sealed class HomeFixture : IDisposable
{
    public HeadlessGame Game { get; } = new();

    public HomeFixture(CultureInfo? language = null)
    {
        Language.Set(language ?? Language.Chinese);
        GameScenes.Register(Game.Runtime);
    }

    public void Dispose() => Game.Dispose();

    public IKeyValueStore Store => Game.Store;

    /// <summary>Loads the home scene and runs its first frame (the list is built in Start).</summary>
    public void OpenHome()
    {
        Game.Load(GameScenes.Home);
        Game.Frame();
    }

    public QuestData_IconCreator Creator => Single<QuestData_IconCreator>();
    public ShopPanel Shop => Single<ShopPanel>();
    public UI_Unlock Unlock => Single<UI_Unlock>();

    public T Single<T>() where T : class => Assert.Single(Game.Scene.FindObjectsOfType<T>(true));

    public Node Node(string path) => Game.Find(path) ?? throw new InvalidOperationException("no node " + path);

    /// <summary>The level buttons in list order.</summary>
    public List<QuestData_Icon> LevelButtons =>
        [.. Creator.ContainerButtons!.Children.Select(b => b.GetComponentInChildren<QuestData_Icon>(true)!)];

    /// <summary>A press on a node through the pointer, as a player makes it; dispatched in the next frame.</summary>
    public void Press(Node node)
    {
        Game.Tap(node);
        Game.Frame();
    }

    public void PressAt(Vector2 point)
    {
        Game.TapAt(point);
        Game.Frame();
    }

    public static bool Drawn(Image image) => image.Enabled && image.Node.ActiveInHierarchy;
}
