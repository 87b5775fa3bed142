using CounterRush.Engine;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Keeps a node shown exactly while another one is (the sun rays behind a won level's card
/// follow the win banner, which the level controller shows).</summary>
public sealed class ActiveFollower : Component
{
    public Node Source = null!;
    public Node Target = null!;

    protected override void LateUpdate()
    {
        var shown = Source.ActiveSelf;
        if (Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}
