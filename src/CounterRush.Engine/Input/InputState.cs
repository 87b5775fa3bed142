using System.Numerics;

namespace CounterRush.Engine;

public enum Key { None, Space, X, Escape, Enter, F11, Left, Right, Up, Down, M }

/// <summary>
/// This frame's input snapshot. The host (or a test) feeds events between frames; the runtime takes
/// the snapshot at the start of the frame step and dispatches queued pointer presses to the topmost
/// hit area under each press.
/// </summary>
public sealed class InputState
{
    // --- fed by the host or a test, between frames ---
    public void QueueKeyDown(Key key) => throw new NotImplementedException();
    /// <summary>A press at a canvas point (units, origin at the centre, y up).</summary>
    public void QueuePointerPress(Vector2 canvasPoint) => throw new NotImplementedException();
    public void SetPointer(Vector2 canvasPoint, bool held) => throw new NotImplementedException();
    /// <summary>Mouse wheel, in notches (positive: away from the user).</summary>
    public void QueueWheel(float notches) => throw new NotImplementedException();

    // --- read by the game during the frame ---
    /// <summary>Whether the key went down in this frame.</summary>
    public bool KeyDown(Key key) => throw new NotImplementedException();
    public Vector2 PointerPosition => throw new NotImplementedException();
    public bool PointerHeld => throw new NotImplementedException();
    /// <summary>Pointer movement since the last frame, in canvas units.</summary>
    public Vector2 PointerDelta => throw new NotImplementedException();
    public float WheelDelta => throw new NotImplementedException();
    /// <summary>Whether a press went down in this frame (anywhere).</summary>
    public bool PointerPressed => throw new NotImplementedException();
}

/// <summary>Receives pointer presses that land on its node's hit area.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(Vector2 canvasPoint);
}
