using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>A label's texture and where its text block lies in it.</summary>
public sealed class TextTexture(Texture2D texture, int width, int height, int pad, float scale)
{
    public Texture2D Texture { get; } = texture;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Pad { get; } = pad;
    /// <summary>Pixels per local unit it was drawn at.</summary>
    public float Scale { get; } = scale;
    public System.Numerics.Vector2 BlockSize => new((Width - 2 * Pad) / Scale, (Height - 2 * Pad) / Scale);
    internal long LastUsed;
}

/// <summary>
/// Label textures keyed by what they show and the pixel scale they are drawn at. A label is
/// rasterised again only when its text, size, colours, style or scale changes; textures not used
/// for a while are disposed. Scales are rounded up to steps of 2^(1/4), so a label that pulses in
/// size reuses a couple of textures instead of being redrawn every frame.
/// </summary>
public sealed class TextCache(GraphicsDevice device) : IDisposable
{
    /// <summary>Frames a texture may go unused before it is dropped.</summary>
    public const int KeepFrames = 90;
    private readonly Dictionary<(TextStyle, float), TextTexture> _entries = [];
    private long _frame;

    public int Count => _entries.Count;
    /// <summary>How many times text was rasterised (for tests and diagnostics).</summary>
    public int Rasterised { get; private set; }

    public static float Quantise(float scale)
    {
        if (scale <= 0 || float.IsNaN(scale) || float.IsInfinity(scale)) return 1f;
        var step = MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-3f) / 4f;
        return MathF.Pow(2f, step);
    }

    /// <summary>The texture of a label drawn at viewScale (pixels per canvas unit) on a node scaled by
    /// nodeScale (canvas units per local unit); the node's part of the scale is rounded up to a step.</summary>
    public TextTexture Get(TextStyle style, float viewScale, float nodeScale)
    {
        var scale = viewScale * (MathF.Abs(nodeScale - 1f) < 1e-3f ? 1f : Quantise(nodeScale));
        if (!_entries.TryGetValue((style, scale), out var entry))
        {
            var image = TextRaster.Render(style, scale);
            var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            texture.SetData(image.Pixels);
            entry = new TextTexture(texture, image.Width, image.Height, image.Pad, scale);
            _entries[(style, scale)] = entry;
            Rasterised++;
        }
        entry.LastUsed = _frame;
        return entry;
    }

    /// <summary>Ends a frame: drops textures unused for KeepFrames frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        List<(TextStyle, float)>? stale = null;
        foreach (var (key, entry) in _entries)
            if (_frame - entry.LastUsed > KeepFrames) (stale ??= []).Add(key);
        if (stale is null) return;
        foreach (var key in stale)
        {
            _entries[key].Texture.Dispose();
            _entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Texture.Dispose();
        _entries.Clear();
    }
}
