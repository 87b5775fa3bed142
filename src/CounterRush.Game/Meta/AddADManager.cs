using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Meta.Ads;

namespace CounterRush.Game.Meta;

/// <summary>
/// The start scene's link to the advertising package: makes its manager object once per run (it
/// keeps its name and outlives every scene), asks for the home-page card each time the start scene
/// opens, and leads on into the home scene.
/// </summary>
public sealed class AddADManager : Component
{
    public const string ManagerName = "ADManager";

    public Node? aDManager;

    protected override void Awake()
    {
        var runtime = Runtime.Current;
        aDManager = runtime.Scene.FindByName(ManagerName);
        if (aDManager is null && AssetsManager.Instance.GetAsset<Node>(ManagerName) is { } template)
        {
            var copy = Node.Clone(template, null);
            copy.Name = template.Name;
            runtime.DontDestroyOnLoad(copy);
            aDManager = copy;
        }
        Advertising.Instance.ShowAd("HomePage");
    }

    /// <summary>The enter button.</summary>
    public void EnterGame() => SceneChange.TryLoad(SceneIndex.Home);
}
