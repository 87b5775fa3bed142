using CounterRush.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the window's event queue into a <see cref="WindowInput"/>. The
/// event queue is watched from the moment the window exists, so no press made before the first frame
/// is lost; where it cannot be watched, the devices are polled once a frame.
/// </summary>
public sealed class WindowInputReader : IDisposable
{
    private static readonly (Keys Key, Key Mapped)[] KeyMap =
    [
        (Keys.Space, Key.Space), (Keys.X, Key.X), (Keys.Escape, Key.Escape),
        (Keys.Enter, Key.Enter), (Keys.F11, Key.F11), (Keys.Left, Key.Left),
        (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.M, Key.M),
        (Keys.P, Key.P), (Keys.Tab, Key.Tab),
    ];

    private readonly GameWindow _window;
    private readonly SdlInputEvents? _events;

    public WindowInputReader(GameWindow window)
    {
        _window = window;
        _events = SdlInputEvents.TryStart();
    }

    /// <summary>What the devices hold now and what the event queue delivered since the last read.</summary>
    public WindowInput Read() => Read(takeEvents: true);

    /// <summary>What the devices hold now, leaving the event queue's presses for the first frame.</summary>
    public WindowInput Poll() => Read(takeEvents: false);

    private WindowInput Read(bool takeEvents)
    {
        var keys = Keyboard.GetState();
        var held = new List<Key>();
        foreach (var (key, mapped) in KeyMap)
            if (keys.IsKeyDown(key)) held.Add(mapped);
        var mouse = Mouse.GetState();
        var bounds = _window.ClientBounds;
        var events = takeEvents ? _events : null;
        return new WindowInput(
            held,
            events?.TakeKeys(),
            new Vector2N(mouse.X, mouse.Y),
            mouse.LeftButton == ButtonState.Pressed,
            mouse.ScrollWheelValue,
            events?.Take(bounds.Width, bounds.Height),
            bounds.Width,
            bounds.Height);
    }

    public void Dispose() => _events?.Dispose();
}
