using System.Numerics;

namespace CounterRush.Engine;

/// <summary>Scrolls its Content node vertically inside the node's RectArea by mouse wheel and drag.
/// The content's local y is its position when the area woke plus Offset. A drag counts only when the
/// press went down inside the area; the wheel acts while the pointer is over it.</summary>
public sealed class ScrollArea : Component
{
    /// <summary>The node that moves; null scrolls nothing.</summary>
    public Node? Content;
    /// <summary>The content's height; the scroll range is [0, ContentHeight − viewport height].</summary>
    public float ContentHeight;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep = 120;

    private float _offset;
    private float _baseY;
    private bool _hasBase;
    private bool _dragging;

    /// <summary>0 at the top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, MaxOffset);
            Apply();
        }
    }

    /// <summary>The furthest Offset: the content height beyond the viewport, or 0.</summary>
    public float MaxOffset => Math.Max(0, ContentHeight - Geometry.RectOf(Node).Size.Y);

    /// <summary>Scrolls so that a content-local y lies in the middle of the viewport.</summary>
    public void ScrollTo(float contentY)
    {
        CaptureBase();
        var (size, pivot) = Geometry.RectOf(Node);
        var middle = (0.5f - pivot.Y) * size.Y;
        Offset = middle - _baseY - contentY;
    }

    private void CaptureBase()
    {
        if (_hasBase || Content == null) return;
        _baseY = Content.LocalPosition.Y;
        _hasBase = true;
    }

    private void Apply()
    {
        if (Content == null) return;
        CaptureBase();
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(p.X, _baseY + _offset, p.Z);
    }

    /// <summary>Notes the content's resting position, which Offset is measured from.</summary>
    protected internal override void Awake() => CaptureBase();

    /// <summary>Scrolls by wheel while the pointer is over it and by drag after a press inside it.</summary>
    protected internal override void Update()
    {
        var input = Runtime.Current.Input;
        var (size, pivot) = Geometry.RectOf(Node);
        var inside = Geometry.Contains(Node, size, pivot, input.PointerPosition);
        if (input.PointerPressed)
        {
            // A drag begins with a press inside; the pointer's jump to the press point does not scroll.
            _dragging = false;
            foreach (var press in input.Presses)
                if (Geometry.Contains(Node, size, pivot, press)) _dragging = true;
        }
        else if (!input.PointerHeld)
        {
            _dragging = false;
        }
        else if (_dragging && input.PointerDelta.Y != 0)
        {
            Offset = _offset + input.PointerDelta.Y;
        }
        if (inside && input.WheelDelta != 0) Offset = _offset - input.WheelDelta * WheelStep;
    }
}
