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
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => throw new NotImplementedException();
    /// <summary>Whether a canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => throw new NotImplementedException();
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
    public void SetNativeSize() => throw new NotImplementedException();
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
/// the topmost enabled hit area under the pointer; every IPointerDownHandler on that node is called.</summary>
public sealed class HitArea : Component
{
    /// <summary>Overrides the RectArea size when non-zero.</summary>
    public Vector2 Size;
    public bool Contains(Vector2 canvasPoint) => throw new NotImplementedException();
}

/// <summary>A button: presses on its node's hit area (added when missing) run the click actions in order.
/// A non-interactable button swallows presses and runs nothing.</summary>
public sealed class Button : Component, IPointerDownHandler
{
    public bool Interactable = true;
    public List<Action> OnClick = [];
    public void AddListener(Action action) => OnClick.Add(action);
    public void Click() => throw new NotImplementedException();
    public void OnPointerDown(Vector2 canvasPoint) => throw new NotImplementedException();
}

/// <summary>Lays out the active children of its node in rows of cells, from the left edge of its RectArea
/// plus PaddingLeft and the top edge minus PaddingTop. Columns 0 means a single row.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public int PaddingLeft;
    public int PaddingTop;
    public int Columns;
    /// <summary>Places the children now (it also runs in LateUpdate when the children changed).</summary>
    public void Rebuild() => throw new NotImplementedException();
}

/// <summary>Clips everything drawn under its node to its RectArea (axis-aligned on the canvas).</summary>
public sealed class RectMask : Component;

/// <summary>Scrolls its Content node vertically inside the node's RectArea by mouse wheel and drag.</summary>
public sealed class ScrollArea : Component
{
    public Node? Content;
    /// <summary>The content's height; the scroll range is [0, ContentHeight − viewport height].</summary>
    public float ContentHeight;
    public float WheelStep = 120;
    /// <summary>0 at the top.</summary>
    public float Offset { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    /// <summary>Scrolls so that a content-local y lies in the middle of the viewport.</summary>
    public void ScrollTo(float contentY) => throw new NotImplementedException();
}
