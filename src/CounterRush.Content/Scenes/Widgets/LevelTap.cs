using System.Numerics;
using CounterRush.Engine;
using CounterRush.Game.Meta;

namespace CounterRush.Content.Scenes.Widgets;

/// <summary>
/// A level button's tap on the scrolling road: it counts when the pointer is let go without having
/// dragged the list, so a drag that starts on a button scrolls instead of opening the level.
/// </summary>
public sealed class LevelTap : Component, IPointerDownHandler
{
    /// <summary>Movement (canvas units) after which a press counts as a drag.</summary>
    public const float DragThreshold = 14;

    public QuestData_Icon? Icon;

    private bool _pending;
    private Vector2 _pressPoint;
    private float _pressY;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        _pending = true;
        _pressPoint = canvasPoint;
        _pressY = Node.Position.Y;
        Check();
    }

    protected override void Update() => Check();

    private void Check()
    {
        if (!_pending) return;
        var input = Runtime.Current.Input;
        if (input.PointerHeld)
        {
            // Only movement while the button is held counts as a drag (where the pointer is
            // once it has been let go does not matter).
            if (Vector2.Distance(input.PointerPosition, _pressPoint) > DragThreshold
                || MathF.Abs(Node.Position.Y - _pressY) > DragThreshold)
                _pending = false;
            return;
        }
        _pending = false;
        Icon?.Cmd_ButtonDown_SelectQuest();
    }
}
