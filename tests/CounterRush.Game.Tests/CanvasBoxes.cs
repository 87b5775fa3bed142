using System.Numerics;
using CounterRush.Engine;

namespace CounterRush.Game.Tests;

/// <summary>Boxes of nodes on the canvas, for tests that check what covers what.</summary>
public static class CanvasBoxes
{
    /// <summary>A node's box on the canvas: its hit area's, else its rectangle's (these are never rotated).</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(Node node)
    {
        var scale = node.LossyScale;
        Vector2 size, centre;
        if (node.GetComponent<HitArea>() is { } hit)
        {
            size = hit.Box.Size;
            centre = hit.WorldCenter;
        }
        else
        {
            var rect = node.GetComponent<RectArea>()!;
            size = rect.Size;
            centre = rect.WorldCenter;
        }
        var half = size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y)) / 2;
        return (centre - half, centre + half);
    }

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
