using CounterRush.Engine;
using CounterRush.Game.Kitchen;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>Shows a faint picture of a tray's ingredient while the tray is empty.</summary>
public sealed class EmptyTrayGhost : Component
{
    public MachineEngine Tray = null!;
    public Node Ghost = null!;

    protected override void LateUpdate()
    {
        var empty = Tray.Items.Count == 0;
        if (Ghost.ActiveSelf != empty) Ghost.SetActive(empty);
    }
}
