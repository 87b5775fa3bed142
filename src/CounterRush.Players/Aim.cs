using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Players;

/// <summary>Where a scripted player presses: a point of a node's hit area where that node is the topmost hit area.</summary>
internal static class Aim
{
    /// <summary>
    /// Tries the points centre + offset × half size, rows by the offsets in y, each row by the
    /// offsets in x (rounded to whole canvas units when asked); null when none shows the node on top.
    /// </summary>
    public static Vector2? TopmostPoint(Runtime runtime, Node node, float[] offsets, bool wholeUnits = false)
    {
        var hit = node.GetComponent<HitArea>();
        if (hit == null || !hit.IsActiveAndEnabled) return null;
        var centre = hit.WorldCenter;
        var (size, _) = hit.Box;
        var scale = node.LossyScale;
        var half = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)) / 2;
        foreach (var fy in offsets)
            foreach (var fx in offsets)
            {
                var point = centre + new Vector2(fx * half.X, fy * half.Y);
                if (wholeUnits) point = new Vector2(MathF.Round(point.X), MathF.Round(point.Y));
                if (hit.Contains(point) && InputState.HitTest(runtime, point) == node) return point;
            }
        return null;
    }
}
