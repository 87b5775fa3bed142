using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Keeps a node shown exactly while another one is (the sun rays behind a won level's card
/// follow the win banner, which the level controller shows). With <see cref="HiddenByReducedMotion"/>
/// the node stays hidden while the player's options ask for reduced motion.</summary>
public sealed class ActiveFollower : Component
{
    public Node Source = null!;
    public Node Target = null!;
    public bool HiddenByReducedMotion;

    protected override void LateUpdate()
    {
        var shown = Source.ActiveSelf && !(HiddenByReducedMotion && GameSettings.Current.ReduceMotion);
        if (Target.ActiveSelf != shown) Target.SetActive(shown);
    }
}
