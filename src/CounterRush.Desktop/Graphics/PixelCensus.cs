using System.Globalization;
using CounterRush.Engine;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Where a frame's pixel work goes, for the benchmarks: every polygon the renderer sends is counted
/// by the screen pixels it covers inside its clip, blended or not, and by how many of those show a
/// fully transparent texel (work that changes nothing) or a fully opaque one drawn with blending
/// (work that could be cheaper). Figures are kept per layer: the node under the scene's root (and
/// one deeper for a layer that holds others, such as the kitchen), copies of a template counted
/// together.
/// </summary>
public sealed class PixelCensus
{
    public sealed class Layer(string name)
    {
        public string Name { get; } = name;
        public double Blended;
        public double Opaque;
        /// <summary>Pixels drawn from fully transparent texels.</summary>
        public double Transparent;
        /// <summary>Pixels drawn with blending from fully opaque texels (at full colour alpha).</summary>
        public double OpaqueBlended;
        /// <summary>Pixels sampled with filtering (the rest are copied texel for texel).</summary>
        public double Filtered;
        /// <summary>Pixels of upright rectangles sampled nearest: with blue-first textures
        /// (BgraTextures) the software renderer's quick path draws these, unless a tile also holds a
        /// triangle of another shape.</summary>
        public double Rectangles;
        public int Polygons;
        public double Total => Blended + Opaque;
    }

    private readonly Dictionary<Node, Layer> _byNode = [];
    private readonly Dictionary<string, Layer> _layers = new(StringComparer.Ordinal);
    private readonly Vector2N[] _clipped = new Vector2N[FillGeometry.MaxClippedVertices + 4];
    private readonly Vector2N[] _scratch = new Vector2N[FillGeometry.MaxClippedVertices + 4];

    /// <summary>Frames counted.</summary>
    public int Frames { get; private set; }
    public int DrawCalls { get; private set; }
    public int TextureSwitches { get; private set; }
    public int StateSwitches { get; private set; }
    /// <summary>Milliseconds of the renderer's draws, and of them in the driver's draw calls.</summary>
    public double DrawMs { get; private set; }
    public double DriverMs { get; private set; }
    /// <summary>Pixels of the screen (the frame's size), for figures in screens.</summary>
    public double ScreenPixels { get; private set; } = 1;
    public IEnumerable<Layer> Layers => _layers.Values;

    /// <summary>A frame starts: its screen size.</summary>
    public void BeginFrame(int width, int height)
    {
        Frames++;
        ScreenPixels = Math.Max(1.0, (double)width * height);
    }

    /// <summary>The frame's batcher figures.</summary>
    public void EndFrame(int drawCalls, int textureSwitches, int stateSwitches, double drawMs, double driverMs)
    {
        DrawMs += drawMs;
        DriverMs += driverMs;
        DrawCalls += drawCalls;
        TextureSwitches += textureSwitches;
        StateSwitches += stateSwitches;
    }

    /// <summary>A polygon in screen pixels, inside the clip; transparent and opaque are the shares of
    /// its texels that are fully so.</summary>
    public void Add(Node? node, ReadOnlySpan<Vector2N> screen, Microsoft.Xna.Framework.Rectangle clip, bool blended,
        float transparent, float opaque, bool solidColour, bool filtered)
    {
        var n = FillGeometry.ClipToBox(screen, new Vector2N(clip.Left, clip.Top), new Vector2N(clip.Right, clip.Bottom), _clipped, _scratch);
        if (n < 3) return;
        var area = Math.Abs(Area(_clipped.AsSpan(0, n)));
        if (area <= 0) return;
        var layer = LayerOf(node);
        layer.Polygons++;
        if (blended) layer.Blended += area; else layer.Opaque += area;
        layer.Transparent += area * transparent;
        if (blended && solidColour) layer.OpaqueBlended += area * opaque;
        if (filtered) layer.Filtered += area;
        else if (IsUprightRectangle(screen)) layer.Rectangles += area;
    }

    /// <summary>Four corners, each sharing x with one neighbour and y with the other.</summary>
    internal static bool IsUprightRectangle(ReadOnlySpan<Vector2N> p) =>
        p.Length == 4 && ((p[0].X == p[1].X && p[1].Y == p[2].Y && p[2].X == p[3].X && p[3].Y == p[0].Y)
            || (p[0].Y == p[1].Y && p[1].X == p[2].X && p[2].Y == p[3].Y && p[3].X == p[0].X));

    internal static double Area(ReadOnlySpan<Vector2N> p)
    {
        double sum = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return sum / 2;
    }

    private Layer LayerOf(Node? node)
    {
        if (node is null) return Named("(none)");
        if (_byNode.TryGetValue(node, out var known)) return known;
        var layer = Named(LayerName(node));
        _byNode[node] = layer;
        return layer;
    }

    private Layer Named(string name)
    {
        if (!_layers.TryGetValue(name, out var layer)) _layers[name] = layer = new Layer(name);
        return layer;
    }

    /// <summary>The node's layer: the path of its ancestors below the root, two deep, with a copy of a
    /// template named after it ("Customers/*").</summary>
    internal static string LayerName(Node node)
    {
        var path = new List<string>();
        for (var n = node; n.Parent is not null; n = n.Parent) path.Add(n.Name);
        path.Reverse();
        if (path.Count == 0) return node.Name;
        var first = path[0];
        if (path.Count == 1) return first;
        var second = path[1].Contains("(Clone)", StringComparison.Ordinal) ? "*" : path[1];
        return first + "/" + second;
    }

    /// <summary>The figures per frame, one line each: the totals, then the layers by pixels drawn.</summary>
    public IEnumerable<string> Report(int top = 16)
    {
        var ic = CultureInfo.InvariantCulture;
        var f = Math.Max(1, Frames);
        var screens = ScreenPixels * f;
        double blended = 0, opaque = 0, transparent = 0, opaqueBlended = 0, filtered = 0, rectangles = 0;
        foreach (var l in _layers.Values)
        {
            blended += l.Blended;
            opaque += l.Opaque;
            transparent += l.Transparent;
            opaqueBlended += l.OpaqueBlended;
            filtered += l.Filtered;
            rectangles += l.Rectangles;
        }
        yield return string.Create(ic,
            $"pixels per frame ({Frames} frames): {(blended + opaque) / screens:0.00} screens drawn, {blended / screens:0.00} blended, {opaque / screens:0.00} opaque; {transparent / screens:0.00} from fully transparent texels, {opaqueBlended / screens:0.00} opaque texels blended, {filtered / screens:0.00} filtered, {rectangles / screens:0.00} upright rectangles sampled nearest (textures {BgraTextures.Describe()}); {DrawCalls / (double)f:0.0} draw calls, {TextureSwitches / (double)f:0.0} texture switches, {StateSwitches / (double)f:0.0} blend/sampling switches; renderer {DrawMs / f:0.00} ms on the main thread, {DriverMs / f:0.00} ms of it in draw calls");
        foreach (var l in _layers.Values.OrderByDescending(l => l.Total).Take(top))
            yield return string.Create(ic,
                $"  {l.Name}: {l.Total / screens:0.000} screens ({l.Blended / screens:0.000} blended, {l.Opaque / screens:0.000} opaque, {l.Transparent / screens:0.000} transparent texels, {l.OpaqueBlended / screens:0.000} opaque texels blended, {l.Filtered / screens:0.000} filtered), {l.Polygons / (double)f:0.0} polygons");
    }
}
