using System.Numerics;

namespace CounterRush.Engine;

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

    /// <summary>Whether a canvas point lies in the box (an empty box holds nothing).</summary>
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
