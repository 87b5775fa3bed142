using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Meta;

namespace CounterRush.Game.Kitchen;

/// <summary>
/// The tap handler of every tappable station and item: a press runs the station's tap operation
/// and makes the pointer hint react; a tap that did nothing is shown by the node's refusal views. Once cleaned at the end of a level it ignores every press.
/// </summary>
public class KeyHandler : Component, IPointerDownHandler
{
    /// <summary>Set for good by <see cref="Clean"/>.</summary>
    internal bool IsBlocked;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (IsBlocked) return;
        var station = Node.GetComponent<Machine>();
        if (station == null) return;
        station.TapRefused = false;
        station.Unpack();
        if (station.TapRefused)
        {
            station.TapRefused = false;
            foreach (var view in Node.GetComponents<ITapRefusalView>()) view.ShowRefusal();
        }
        UI_MouseSpatula.Instance?.HintObject();
    }

    /// <summary>Blocks the handler and stops every running animation player on the object and below it.</summary>
    public void Clean()
    {
        IsBlocked = true;
        foreach (var player in Node.GetComponentsInChildren<StatePlayer>())
            if (player.IsActiveAndEnabled) player.Stop();
    }
}

/// <summary>A diagnostic tap target: a press only writes a log line.</summary>
public class ButtonTarget : Component, IPointerDownHandler
{
    public void OnPointerDown(Vector2 canvasPoint) => Log.Info("Clicked: " + Node.Name);
}
