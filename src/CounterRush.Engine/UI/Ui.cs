using System.Numerics;

namespace CounterRush.Engine;

/// <summary>A rectangle on its node: size in local units and pivot (0..1; 0.5, 0.5 is the centre).
/// The anchored position is the node's local position (all rectangles are anchored at their parent's pivot).</summary>
public sealed class RectArea : Component
{
    public Vector2 Size = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition
    {
        get => new(Node.LocalPosition.X, Node.LocalPosition.Y);
        set => Node.LocalPosition = new Vector3(value, Node.LocalPosition.Z);
    }
    /// <summary>Converts a canvas point to this rectangle's local space (origin at the node, y up).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => Geometry.CanvasToLocal(Node, canvasPoint);
    /// <summary>Whether a canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => Geometry.Contains(Node, Size, Pivot, canvasPoint);
    /// <summary>The rectangle's centre in canvas units.</summary>
    public Vector2 WorldCenter => Geometry.WorldCenter(Node, Size, Pivot);
}

/// <summary>Rectangle maths shared by the UI components.</summary>
internal static class Geometry
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Vector2 CanvasToLocal(Node node, Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(node.WorldMatrix, out var inverse)) return new Vector2(float.NaN);
        var p = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        return new Vector2(p.X, p.Y);
    }

    public static bool Contains(Node node, Vector2 size, Vector2 pivot, Vector2 canvasPoint)
    {
        var local = CanvasToLocal(node, canvasPoint);
        var min = -pivot * size;
        var max = min + size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    public static Vector2 WorldCenter(Node node, Vector2 size, Vector2 pivot)
    {
        var local = (Centre - pivot) * size;
        var p = Vector3.Transform(new Vector3(local, 0), node.WorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Size and pivot of what a node shows: its RectArea, else the native size of its image's sprite.</summary>
    public static (Vector2 Size, Vector2 Pivot) RectOf(Node node)
    {
        var rect = node.GetComponent<RectArea>();
        if (rect != null) return (rect.Size, rect.Pivot);
        var image = node.GetComponent<Image>();
        if (image?.Sprite != null) return (image.Sprite.Size, Centre);
        return (Vector2.Zero, Centre);
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// Shows a sprite (or a flat colour rectangle without one) over its node's RectArea (the sprite's
/// native size when the node has none). Fill: Horizontal and Vertical cut the picture from the
/// origin side (0: left/bottom, 1: right/top); Radial sweeps clockwise from 12 o'clock (origin 0)
/// and is drawn as a triangle fan.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color4 Color = Color4.White;
    public FillMethod FillMethod = FillMethod.None;
    public float FillAmount = 1f;
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Sets the node's RectArea size to the sprite's native size (adds a RectArea if missing).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rect = Node.GetComponent<RectArea>() ?? Node.AddComponent<RectArea>();
        rect.Size = Sprite.Size;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn with a system font covering its characters, in its node's RectArea.</summary>
public sealed class Label : Component
{
    public string Text = "";
    public float FontSize = 32;
    public Color4 Color = Color4.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Wrap lines at the RectArea width.</summary>
    public bool Wrap;
    /// <summary>Outline drawn around the glyphs (0: none).</summary>
    public float OutlineWidth;
    public Color4 OutlineColor = Color4.Black;
}

/// <summary>A box that receives pointer presses (its RectArea, or Size when it has none). Presses go to
/// the topmost enabled hit area under the pointer; every IPointerDownHandler on that node is called.
/// Without a RectArea and a Size, the box is the native size of the node's image sprite.</summary>
public sealed class HitArea : Component
{
    /// <summary>Overrides the RectArea size when non-zero.</summary>
    public Vector2 Size;

    /// <summary>The box in node-local units (size and pivot).</summary>
    public (Vector2 Size, Vector2 Pivot) Box
    {
        get
        {
            var (size, pivot) = Geometry.RectOf(Node);
            return (Size != Vector2.Zero ? Size : size, pivot);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (size, pivot) = Box;
        return size.X > 0 && size.Y > 0 && Geometry.Contains(Node, size, pivot, canvasPoint);
    }

    /// <summary>The box's centre in canvas units.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var (size, pivot) = Box;
            return Geometry.WorldCenter(Node, size, pivot);
        }
    }
}

/// <summary>A button: presses on its node's hit area (added when missing) run the click actions in order.
/// A non-interactable button swallows presses and runs nothing. A cloned button gets a copy of the list:
/// actions bound to components of the cloned subtree are rebound to their copies, other actions are shared.</summary>
public sealed class Button : Component, IPointerDownHandler
{
    public bool Interactable = true;
    public List<Action> OnClick = [];
    public void AddListener(Action action) => OnClick.Add(action);
    public void RemoveListener(Action action) => OnClick.Remove(action);

    protected internal override void Awake()
    {
        if (Node.GetComponent<HitArea>() == null) Node.AddComponent<HitArea>();
    }

    /// <summary>Runs the click actions in order (the ones present when the click began).</summary>
    public void Click()
    {
        var count = OnClick.Count;
        for (var i = 0; i < count && i < OnClick.Count; i++) OnClick[i]();
    }

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (Interactable && IsActiveAndEnabled) Click();
    }
}

/// <summary>Lays out the active children of its node in rows of cells, from the left edge of its RectArea
/// plus PaddingLeft and the top edge minus PaddingTop. Columns 0 means a single row.
/// Each child is placed so that its rectangle fills its cell (its RectArea takes the cell size).</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int PaddingLeft;
    public int PaddingTop;
    public int Columns;

    private int _lastSignature = int.MinValue;

    /// <summary>Places the children now (it also runs in LateUpdate when the children changed).</summary>
    public void Rebuild()
    {
        var (size, pivot) = Geometry.RectOf(Node);
        var left = -pivot.X * size.X + PaddingLeft;
        var top = (1 - pivot.Y) * size.Y - PaddingTop;
        var k = 0;
        foreach (var child in Node._children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var col = Columns > 0 ? k % Columns : k;
            var row = Columns > 0 ? k / Columns : 0;
            var cellLeft = left + col * (CellSize.X + Spacing.X);
            var cellBottom = top - row * (CellSize.Y + Spacing.Y) - CellSize.Y;
            var rect = child.GetComponent<RectArea>();
            var childPivot = rect?.Pivot ?? Geometry.Centre;
            if (rect != null) rect.Size = CellSize;
            child.LocalPosition = new Vector3(cellLeft + childPivot.X * CellSize.X, cellBottom + childPivot.Y * CellSize.Y, child.LocalPosition.Z);
            k++;
        }
        _lastSignature = Signature();
    }

    private int Signature()
    {
        var hash = new HashCode();
        foreach (var child in Node._children)
        {
            hash.Add(child);
            hash.Add(child.ActiveSelf && !child.IsDestroyed);
        }
        return hash.ToHashCode();
    }

    protected internal override void OnEnable() => _lastSignature = int.MinValue;

    protected internal override void LateUpdate()
    {
        if (Signature() != _lastSignature) Rebuild();
    }
}

/// <summary>Clips everything drawn under its node to its RectArea (axis-aligned on the canvas).
/// Hit testing is clipped the same way: a press outside the mask reaches nothing under it.</summary>
public sealed class RectMask : Component
{
    /// <summary>The clip rectangle on the canvas (x, y of the bottom-left corner, width, height).</summary>
    public Vector4 CanvasRect
    {
        get
        {
            var (size, pivot) = Geometry.RectOf(Node);
            var world = Node.WorldMatrix;
            var min = -pivot * size;
            Span<Vector2> corners = [min, min + new Vector2(size.X, 0), min + size, min + new Vector2(0, size.Y)];
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var p = Vector3.Transform(new Vector3(c, 0), world);
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
            return new Vector4(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        return canvasPoint.X >= r.X && canvasPoint.X <= r.X + r.Z && canvasPoint.Y >= r.Y && canvasPoint.Y <= r.Y + r.W;
    }
}

/// <summary>Scrolls its Content node vertically inside the node's RectArea by mouse wheel and drag.
/// The content's local y is its position when the area woke plus Offset. A drag counts only when the
/// press went down inside the area; the wheel acts while the pointer is over it.</summary>
public sealed class ScrollArea : Component
{
    public Node? Content;
    /// <summary>The content's height; the scroll range is [0, ContentHeight − viewport height].</summary>
    public float ContentHeight;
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

    protected internal override void Awake() => CaptureBase();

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
