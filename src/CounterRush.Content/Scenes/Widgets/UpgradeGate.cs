using CounterRush.Engine;
using CounterRush.Game.Frame;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Shows a node only when an upgrade has reached a level (extra cup places, for instance).</summary>
public sealed class UpgradeGate : Component
{
    public Node Target = null!;
    public int Upgrade;
    public int MinLevel = 1;

    protected override void Awake() => Target.SetActive(SavedProgress.Upgrade(Upgrade) >= MinLevel);
}
