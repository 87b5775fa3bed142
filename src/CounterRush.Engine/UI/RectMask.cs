using System.Numerics;

namespace CounterRush.Engine;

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

    /// <summary>Whether a canvas point lies inside the clip rectangle (edges included).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        return canvasPoint.X >= r.X && canvasPoint.X <= r.X + r.Z && canvasPoint.Y >= r.Y && canvasPoint.Y <= r.Y + r.W;
    }
}
