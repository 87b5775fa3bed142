using CounterRush.Engine;
using Vector2 = System.Numerics.Vector2;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The visible part of a filled image as a polygon in its unit box (x right, y up, 0..1), drawn as
/// a fan from the first vertex. Horizontal and vertical fills cut the box from the origin side
/// (origin 0: left or bottom; 1: right or top). A radial fill is a fan from the centre sweeping
/// from the origin (0: 12 o'clock, 1: 3, 2: 6, 3: 9), clockwise unless told otherwise; the box's
/// corners become vertices so the sweep covers the whole box at 1.
/// </summary>
public static class FillGeometry
{
    public const int MaxVertices = 8;
    /// <summary>Most vertices a fill polygon has once cut to a box (each side of the box adds at most one).</summary>
    public const int MaxClippedVertices = MaxVertices + 4;

    /// <summary>Writes the polygon into output and returns its vertex count (0: nothing to draw).</summary>
    public static int Build(FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> output)
    {
        if (method == FillMethod.None) amount = 1;
        if (float.IsNaN(amount)) amount = 0;
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
                return (origin & 1) == 0 ? Box(output, 0, 0, amount, 1) : Box(output, 1 - amount, 0, 1, 1);
            case FillMethod.Vertical:
                return (origin & 1) == 0 ? Box(output, 0, 0, 1, amount) : Box(output, 0, 1 - amount, 1, 1);
            case FillMethod.Radial:
                return Radial(output, amount, origin, clockwise);
            default:
                return Box(output, 0, 0, 1, 1);
        }
    }

    private static int Box(Span<Vector2> o, float x0, float y0, float x1, float y1)
    {
        o[0] = new Vector2(x0, y0);
        o[1] = new Vector2(x0, y1);
        o[2] = new Vector2(x1, y1);
        o[3] = new Vector2(x1, y0);
        return 4;
    }

    /// <summary>The point of the box's edge in the direction of an angle (degrees clockwise from 12 o'clock).</summary>
    internal static Vector2 EdgePoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(r), MathF.Cos(r));
        var m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }

    private static int Radial(Span<Vector2> o, float amount, int origin, bool clockwise)
    {
        var start = (((origin % 4) + 4) % 4) * 90f;
        var sweep = amount * 360f;
        var dir = clockwise ? 1f : -1f;
        var n = 0;
        o[n++] = new Vector2(0.5f, 0.5f);
        o[n++] = EdgePoint(start);
        // Corners sit at 45°, 135°, 225° and 315°; take those strictly inside the sweep, in order.
        var firstCorner = clockwise
            ? MathF.Floor((start - 45f) / 90f) * 90f + 135f
            : MathF.Ceiling((start - 45f) / 90f) * 90f - 45f;
        for (var k = 0; k < 4; k++)
        {
            var corner = firstCorner + dir * k * 90f;
            var along = (corner - start) * dir;
            if (along <= 0 || along >= sweep) continue;
            o[n++] = EdgePoint(corner);
        }
        o[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    /// <summary>Cuts a convex polygon to the box [min, max]; returns the vertex count written into
    /// output (0: nothing of it is inside). Scratch must hold MaxClippedVertices vertices.</summary>
    public static int ClipToBox(ReadOnlySpan<Vector2> input, Vector2 min, Vector2 max, Span<Vector2> output, Span<Vector2> scratch)
    {
        input.CopyTo(output);
        var n = input.Length;
        n = ClipEdge(output, n, scratch, 0, min.X, keepAbove: true);
        n = ClipEdge(scratch, n, output, 0, max.X, keepAbove: false);
        n = ClipEdge(output, n, scratch, 1, min.Y, keepAbove: true);
        n = ClipEdge(scratch, n, output, 1, max.Y, keepAbove: false);
        return n < 3 ? 0 : n;
    }

    /// <summary>One side of the box: keeps the part of the polygon on the inner side of the line
    /// (axis 0: x = at, axis 1: y = at).</summary>
    private static int ClipEdge(Span<Vector2> input, int n, Span<Vector2> output, int axis, float at, bool keepAbove)
    {
        if (n == 0) return 0;
        bool Inside(Vector2 p) => keepAbove ? (axis == 0 ? p.X : p.Y) >= at : (axis == 0 ? p.X : p.Y) <= at;
        var count = 0;
        var previous = input[n - 1];
        var previousInside = Inside(previous);
        for (var i = 0; i < n; i++)
        {
            var current = input[i];
            var currentInside = Inside(current);
            if (currentInside != previousInside)
            {
                var a = axis == 0 ? previous.X : previous.Y;
                var b = axis == 0 ? current.X : current.Y;
                var t = (at - a) / (b - a);
                var cut = Vector2.Lerp(previous, current, t);
                output[count++] = axis == 0 ? cut with { X = at } : cut with { Y = at };
            }
            if (currentInside) output[count++] = current;
            previous = current;
            previousInside = currentInside;
        }
        return count;
    }
}
