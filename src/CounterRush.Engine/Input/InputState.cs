using System.Numerics;

namespace CounterRush.Engine;

/// <summary>The keys the game and the host listen to.</summary>
public enum Key
{
    /// <summary>No key (never reported as down).</summary>
    None,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The X key.</summary>
    X,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Enter or Return.</summary>
    Enter,
    /// <summary>F11 (the host toggles fullscreen with it).</summary>
    F11,
    /// <summary>Arrow left.</summary>
    Left,
    /// <summary>Arrow right.</summary>
    Right,
    /// <summary>Arrow up.</summary>
    Up,
    /// <summary>Arrow down.</summary>
    Down,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The P key (pauses a level).</summary>
    P,
    /// <summary>Tab.</summary>
    Tab,
}

/// <summary>
/// This frame's input snapshot. The host (or a test) feeds events between frames; the runtime takes
/// the snapshot at the start of the frame step and dispatches queued pointer presses to the topmost
/// hit area under each press.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _queuedKeys = new bool[KeyCount];
    private readonly bool[] _frameKeys = new bool[KeyCount];
    private readonly List<Vector2> _queuedPresses = [];
    private readonly List<Vector2> _framePresses = [];
    private readonly List<Component> _handlers = [];
    private Vector2 _pendingPointer;
    private bool _pendingHeld;
    private float _queuedWheel;
    private bool _queuedFocusLost;
    private Vector2 _lastFramePointer;

    // --- fed by the host or a test, between frames ---
    /// <summary>The key went down; the next frame reports it.</summary>
    public void QueueKeyDown(Key key)
    {
        var i = (int)key;
        if (i >= 0 && i < KeyCount) _queuedKeys[i] = true;
    }

    /// <summary>A press at a canvas point (units, origin at the centre, y up). The pointer moves there too.</summary>
    public void QueuePointerPress(Vector2 canvasPoint)
    {
        _queuedPresses.Add(canvasPoint);
        _pendingPointer = canvasPoint;
    }

    /// <summary>Where the pointer is (canvas units) and whether its button is held, as of the next frame.</summary>
    public void SetPointer(Vector2 canvasPoint, bool held)
    {
        _pendingPointer = canvasPoint;
        _pendingHeld = held;
    }

    /// <summary>Mouse wheel, in notches (positive: away from the user).</summary>
    public void QueueWheel(float notches) => _queuedWheel += notches;

    /// <summary>The window lost the keyboard focus (another window was chosen); the next frame reports it.</summary>
    public void QueueFocusLost() => _queuedFocusLost = true;

    /// <summary>Whether the window lost the focus since the last frame.</summary>
    public bool FocusLost { get; private set; }

    // --- read by the game during the frame ---
    /// <summary>Whether the key went down in this frame.</summary>
    public bool KeyDown(Key key)
    {
        var i = (int)key;
        return i >= 0 && i < KeyCount && _frameKeys[i];
    }

    /// <summary>The pointer on the canvas at this frame's start.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer's button is held this frame.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>Pointer movement since the last frame, in canvas units.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel notches turned since the last frame (positive: away from the user).</summary>
    public float WheelDelta { get; private set; }
    /// <summary>Whether a press went down in this frame (anywhere).</summary>
    public bool PointerPressed => _framePresses.Count > 0;
    /// <summary>The presses of this frame, in the order they came.</summary>
    public IReadOnlyList<Vector2> Presses => _framePresses;

    /// <summary>Takes the snapshot of what was fed since the last frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_queuedKeys, _frameKeys, KeyCount);
        Array.Clear(_queuedKeys);
        _framePresses.Clear();
        _framePresses.AddRange(_queuedPresses);
        _queuedPresses.Clear();
        PointerPosition = _pendingPointer;
        PointerDelta = _pendingPointer - _lastFramePointer;
        _lastFramePointer = _pendingPointer;
        PointerHeld = _pendingHeld;
        WheelDelta = _queuedWheel;
        _queuedWheel = 0;
        FocusLost = _queuedFocusLost;
        _queuedFocusLost = false;
    }

    /// <summary>Each press of the frame goes to the topmost hit area under it; every enabled pointer handler of
    /// that node is called.</summary>
    internal void DispatchPresses(Runtime runtime)
    {
        for (var p = 0; p < _framePresses.Count; p++)
        {
            var point = _framePresses[p];
            var target = HitTest(runtime, point);
            if (target == null) continue;
            // A paused game takes presses on its pause-exempt panels only.
            if (runtime.IsPaused && !target.IsPauseExempt) continue;
            _handlers.Clear();
            foreach (var c in target._components)
                if (c is IPointerDownHandler) _handlers.Add(c);
            for (var i = 0; i < _handlers.Count; i++)
            {
                var c = _handlers[i];
                if (c.IsDestroyed || !c.Enabled || !c.Node.ActiveInHierarchy) continue;
                ((IPointerDownHandler)c).OnPointerDown(point);
            }
            _handlers.Clear();
        }
    }

    /// <summary>The node of the topmost enabled hit area under a canvas point (front to back: surviving nodes, then
    /// the scene; later siblings before earlier ones, children before their parent). A RectMask clips its subtree.</summary>
    public static Node? HitTest(Runtime runtime, Vector2 point)
    {
        var persistent = runtime.PersistentScene._roots;
        for (var i = persistent.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(persistent[i], point);
            if (hit != null) return hit;
        }
        var roots = runtime.Scene._roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? HitTest(Node n, Vector2 point)
    {
        // A subtree without a hit area cannot be pressed: passed over without a walk.
        if (!n.ActiveSelf || n.IsDestroyed || n._hitsBelow == 0) return null;
        var mask = MaskOf(n);
        if (mask is { Enabled: true } && !mask.Contains(point)) return null;
        for (var i = n._children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(n._children[i], point);
            if (hit != null) return hit;
        }
        foreach (var c in n._components)
            if (c is HitArea { Enabled: true, IsDestroyed: false } area && area.Contains(point)) return n;
        return null;
    }

    /// <summary>The node's first mask not destroyed (what GetComponent finds), without the generic lookup:
    /// a press looks at every node of the tree.</summary>
    private static RectMask? MaskOf(Node n)
    {
        var comps = n._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask mask && !mask.IsDestroyed) return mask;
        return null;
    }
}

/// <summary>Receives pointer presses that land on its node's hit area.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called in the input phase of the frame, with the press point on the canvas.</summary>
    void OnPointerDown(Vector2 canvasPoint);
}
