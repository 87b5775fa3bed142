using System.Numerics;

namespace CounterRush.Engine;

/// <summary>Rectangle maths shared by the UI components.</summary>
internal static class Geometry
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Vector2 CanvasToLocal(Node node, Vector2 canvasPoint)
    {
        if (!node.TryGetWorldInverse(out var inverse)) return new Vector2(float.NaN);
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
        // The first of each kind not destroyed, as GetComponent finds them, without its generic lookup.
        RectArea? rect = null;
        Image? image = null;
        var comps = node._components;
        for (var i = 0; i < comps.Count && rect == null; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is RectArea r) rect = r;
            else if (image == null && c is Image im) image = im;
        }
        if (rect != null) return (rect.Size, rect.Pivot);
        if (image?.Sprite != null) return (image.Sprite.Size, Centre);
        return (Vector2.Zero, Centre);
    }
}
