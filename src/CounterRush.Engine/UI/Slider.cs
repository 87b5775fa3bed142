using System.Numerics;

namespace CounterRush.Engine;

/// <summary>
/// A horizontal slider over its node's box (RectArea): a press on the box sets the value at the
/// press, and holding the pointer down drags it; Left and Right keys (sent through <see cref="Step"/>)
/// move it by one step. The value is a whole number from <see cref="Min"/> to <see cref="Max"/>.
/// An optional fill image shows how far along it is, and an optional knob node sits at the value.
/// With a <see cref="KnobMargin"/> the knob's centre travels between the box's ends less the margin,
/// so a knob that wide stays inside the box at both ends; presses read the value along the same way.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler
{
    /// <summary>The smallest value (at the box's left edge).</summary>
    public int Min;
    /// <summary>The largest value (at the box's right edge).</summary>
    public int Max = 100;
    /// <summary>How far one <see cref="Step"/> moves the value.</summary>
    public int StepSize = 5;
    /// <summary>A horizontally filled image showing the part up to the value (optional).</summary>
    public Image? Fill;
    /// <summary>A node moved along the box to the value (optional).</summary>
    public Node? Knob;
    /// <summary>Room between each end of the box and the knob's centre at the smallest and largest
    /// value: half the knob's width keeps the knob inside the box. The fill reaches the knob's centre.</summary>
    public float KnobMargin;
    /// <summary>While false, presses and steps change nothing.</summary>
    public bool Interactable = true;

    private int _value;
    private bool _dragging;

    /// <summary>Raised with the new value whenever it changes by a press, a drag or a step.</summary>
    public event Action<int>? ValueChanged;

    /// <summary>The value; setting it (held in range) updates the look but raises nothing.</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, Min, Math.Max(Min, Max));
            ShowValue();
        }
    }

    /// <summary>Whether the pointer is dragging the knob now.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The value a canvas point stands for (its place along the box, held in range).</summary>
    public int ValueAt(Vector2 canvasPoint)
    {
        var rect = Node.GetComponent<RectArea>();
        if (rect is null || rect.Size.X <= 0 || Max <= Min) return Min;
        var local = rect.CanvasToLocal(canvasPoint);
        var (margin, travel) = Travel(rect.Size.X);
        var along = local.X + rect.Pivot.X * rect.Size.X - margin;
        var t = travel > 0 ? Math.Clamp(along / travel, 0f, 1f) : 0.5f;
        return Min + (int)MathF.Round(t * (Max - Min));
    }

    /// <summary>Moves the value by steps (negative: down); raises ValueChanged when it changed.</summary>
    public void Step(int steps)
    {
        if (!Interactable) return;
        Change(_value + steps * Math.Max(1, StepSize));
    }

    /// <summary>A press on the box sets the value there and starts a drag.</summary>
    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _dragging = true;
        Change(ValueAt(canvasPoint));
    }

    /// <summary>Follows the held pointer; the drag ends when it is let go.</summary>
    protected internal override void Update()
    {
        if (!_dragging) return;
        var input = Runtime.Current.Input;
        if (!input.PointerHeld)
        {
            _dragging = false;
            return;
        }
        Change(ValueAt(input.PointerPosition));
    }

    /// <summary>A slider that goes away mid-drag forgets the drag.</summary>
    protected internal override void OnDisable() => _dragging = false;

    /// <summary>Shows the value set in the scene.</summary>
    protected internal override void Awake()
    {
        if (Node.GetComponent<HitArea>() == null) Node.AddComponent<HitArea>();
        ShowValue();
    }

    private void Change(int value)
    {
        value = Math.Clamp(value, Min, Math.Max(Min, Max));
        if (value == _value) return;
        _value = value;
        ShowValue();
        ValueChanged?.Invoke(value);
    }

    /// <summary>The margin actually kept (never more than half the box) and the knob's travel between.</summary>
    private (float Margin, float Travel) Travel(float width)
    {
        var margin = Math.Clamp(KnobMargin, 0f, width / 2);
        return (margin, width - 2 * margin);
    }

    private void ShowValue()
    {
        var t = Max > Min ? (_value - Min) / (float)(Max - Min) : 0f;
        var rect = Node?.GetComponent<RectArea>();
        if (rect is null || rect.Size.X <= 0)
        {
            if (Fill is not null) Fill.FillAmount = t;
            return;
        }
        var (margin, travel) = Travel(rect.Size.X);
        var along = margin + t * travel;
        if (Fill is not null) Fill.FillAmount = along / rect.Size.X;
        if (Knob is null) return;
        var x = along - rect.Pivot.X * rect.Size.X;
        Knob.LocalPosition = new Vector3(x, Knob.LocalPosition.Y, Knob.LocalPosition.Z);
    }
}
