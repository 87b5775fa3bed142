using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Desktop.Input;

/// <summary>
/// What the window delivered since the last frame, before any of it is turned into the game's input.
/// Positions are window coordinates (origin top-left, y down), which differ from back-buffer pixels on
/// high-density displays.
/// </summary>
/// <param name="HeldKeys">The game's keys held down now, as polled.</param>
/// <param name="KeyEvents">Key-downs in the order they came, when the window's event queue is watched
/// (null: only polling is available, and key-downs are found from <paramref name="HeldKeys"/>).</param>
/// <param name="Mouse">The mouse position.</param>
/// <param name="MouseHeld">Whether the left button is down now.</param>
/// <param name="Wheel">The wheel's running total (120 a notch).</param>
/// <param name="Presses">Left-button presses and touches where they happened, when the event queue is
/// watched (null: a press is found from <paramref name="MouseHeld"/> going down).</param>
/// <param name="WindowWidth">The window's client width.</param>
/// <param name="WindowHeight">The window's client height.</param>
public sealed record WindowInput(
    IReadOnlyCollection<Key> HeldKeys,
    IReadOnlyList<Key>? KeyEvents,
    Vector2 Mouse,
    bool MouseHeld,
    int Wheel,
    IReadOnlyList<Vector2>? Presses,
    int WindowWidth,
    int WindowHeight);

public enum HostRequestKind { ToggleFullscreen, ToggleMute, Resize }

/// <summary>Something the window or the sound must do because of this frame's input (Size for Resize).</summary>
public readonly record struct HostRequest(HostRequestKind Kind, int Width = 0, int Height = 0);

/// <summary>One frame's input for the game, and what the host must do besides.</summary>
public sealed class FrameInput
{
    public List<Key> Keys { get; } = [];
    /// <summary>Presses on the canvas (units, origin at the centre, y up), in the order they came.</summary>
    public List<Vector2> Presses { get; } = [];
    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }
    /// <summary>Wheel notches (positive: away from the user).</summary>
    public float Wheel { get; set; }
    public List<HostRequest> Requests { get; } = [];

    /// <summary>Hands the frame's input to the game.</summary>
    public void ApplyTo(InputState input)
    {
        foreach (var key in Keys) input.QueueKeyDown(key);
        foreach (var press in Presses) input.QueuePointerPress(press);
        input.SetPointer(Pointer, PointerHeld);
        if (Wheel != 0) input.QueueWheel(Wheel);
    }
}

/// <summary>
/// Turns what the window delivered, and the input script's events that are due, into the game's input
/// for one frame. It needs no window: the host reads the devices into a <see cref="WindowInput"/>.
/// F11 and M reach the game and also ask the host to switch full screen and the sound.
/// </summary>
public sealed class InputTranslator
{
    /// <summary>Wheel units in one notch.</summary>
    public const int WheelNotch = 120;

    private readonly IReadOnlyList<ScriptEvent> _script;
    private readonly HashSet<Key> _held = [];
    private int _scriptIndex;
    private bool _mouseWasHeld;
    private int _previousWheel;

    /// <param name="script">The input script's events, in frame order.</param>
    /// <param name="start">The devices as they are before the first frame (keys and buttons already down
    /// then are not presses; the wheel counts from here).</param>
    public InputTranslator(IReadOnlyList<ScriptEvent> script, WindowInput start)
    {
        _script = script;
        _held.UnionWith(start.HeldKeys);
        _mouseWasHeld = start.MouseHeld;
        _previousWheel = start.Wheel;
    }

    /// <summary>The input for frame <paramref name="frame"/> (counted from 1), drawn with <paramref name="view"/>.</summary>
    public FrameInput Translate(long frame, WindowInput window, CanvasView view)
    {
        var result = new FrameInput();

        if (window.KeyEvents is { } keyEvents)
        {
            foreach (var key in keyEvents) KeyWentDown(result, key);
        }
        else
        {
            foreach (var key in window.HeldKeys)
                if (!_held.Contains(key)) KeyWentDown(result, key);
        }
        _held.Clear();
        _held.UnionWith(window.HeldKeys);

        // Window coordinates to back-buffer pixels.
        var sx = window.WindowWidth > 0 ? view.ScreenWidth / (float)window.WindowWidth : 1f;
        var sy = window.WindowHeight > 0 ? view.ScreenHeight / (float)window.WindowHeight : 1f;
        Vector2 ToCanvas(Vector2 p) => view.ScreenToCanvas(new Vector2(p.X * sx, p.Y * sy));

        var point = ToCanvas(window.Mouse);
        if (window.Presses is { } presses)
        {
            // Every press the window system delivered, at the place it happened; a press on a
            // letterbox bar reaches nothing.
            foreach (var press in presses)
            {
                var p = ToCanvas(press);
                if (CanvasView.OnCanvas(p)) result.Presses.Add(p);
            }
        }
        else if (window.MouseHeld && !_mouseWasHeld && CanvasView.OnCanvas(point))
        {
            result.Presses.Add(point);
        }
        result.Pointer = point;
        result.PointerHeld = window.MouseHeld;
        _mouseWasHeld = window.MouseHeld;
        if (window.Wheel != _previousWheel) result.Wheel += (window.Wheel - _previousWheel) / (float)WheelNotch;
        _previousWheel = window.Wheel;

        while (_scriptIndex < _script.Count && _script[_scriptIndex].Frame <= frame)
        {
            var e = _script[_scriptIndex++];
            switch (e.Action)
            {
                case ScriptAction.Click:
                    result.Presses.Add(e.Point);
                    result.Pointer = e.Point;
                    result.PointerHeld = true;
                    break;
                case ScriptAction.Press:
                {
                    var p = view.ScreenToCanvas(e.Point);
                    if (CanvasView.OnCanvas(p)) result.Presses.Add(p);
                    result.Pointer = p;
                    result.PointerHeld = true;
                    break;
                }
                case ScriptAction.Key:
                    KeyWentDown(result, e.Key);
                    break;
                case ScriptAction.Resize:
                    result.Requests.Add(new HostRequest(HostRequestKind.Resize, (int)e.Point.X, (int)e.Point.Y));
                    break;
                case ScriptAction.Wheel:
                    result.Wheel += e.Notches;
                    break;
            }
        }
        return result;
    }

    private static void KeyWentDown(FrameInput result, Key key)
    {
        result.Keys.Add(key);
        if (key == Key.F11) result.Requests.Add(new HostRequest(HostRequestKind.ToggleFullscreen));
        if (key == Key.M) result.Requests.Add(new HostRequest(HostRequestKind.ToggleMute));
    }
}
