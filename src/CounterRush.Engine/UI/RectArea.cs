using System.Numerics;

namespace CounterRush.Engine;

/// <summary>A rectangle on its node: size in local units and pivot (0..1; 0.5, 0.5 is the centre).
/// The anchored position is the node's local position (all rectangles are anchored at their parent's pivot).</summary>
public sealed class RectArea : Component
{
    /// <summary>Width and height in local units.</summary>
    [SceneData] public Vector2 Size { get => _size; set { if (!DrawnValue.Same(_size, value)) { _size = value; Node?.MarkDrawn(DrawMark.Content); } } }
    /// <summary>The point of the rectangle at the node's position: (0, 0) bottom-left, (1, 1) top-right.</summary>
    [SceneData] public Vector2 Pivot { get => _pivot; set { if (!DrawnValue.Same(_pivot, value)) { _pivot = value; Node?.MarkDrawn(DrawMark.Content); } } }

    // What the node's picture, label or mask is sized by: setting either marks the node.
    private Vector2 _size = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    /// <summary>The node's local x and y.</summary>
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
