using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>A label's picture and where its text block lies in it.</summary>
public sealed class TextTexture(TextureRegion region, int width, int height, int pad, float scale)
{
    public TextureRegion Region { get; } = region;
    public Texture2D Texture => Region.Texture;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Pad { get; } = pad;
    /// <summary>Pixels per local unit it was drawn at.</summary>
    public float Scale { get; } = scale;
    public System.Numerics.Vector2 BlockSize => new((Width - 2 * Pad) / Scale, (Height - 2 * Pad) / Scale);
}

/// <summary>
/// Label pictures keyed by what they show and the pixel scale they are drawn at, packed into atlas
/// pages like the artwork (so a screen of labels is drawn from one or two textures, and no texture is
/// made per label). A label is rasterised the first time it is drawn, and again only when its text,
/// size, colours, style or scale changes. A label on a node scaled up is drawn from a picture at
/// the next step of 2^(1/4) above, so one that pulses in size reuses a couple of pictures; one scaled
/// down (growing into view, say) is drawn from its picture at full size. When the pages are full, all
/// label pictures are dropped at once and those still shown are made again, so memory stays bounded
/// whatever is played.
/// </summary>
public sealed class TextCache(GraphicsDevice device) : IDisposable
{
    /// <summary>Atlas pages the label pictures may fill before they are all dropped (at most 48 MB of
    /// pages; small ones, so a scene with a few labels holds little).</summary>
    public const int MaxPages = 12;
    public const int PageSize = 1024;
    private readonly Dictionary<(TextStyle, float), TextTexture> _entries = [];
    /// <summary>Label pictures being made on worker threads, asked for ahead of their first frame.</summary>
    private readonly Dictionary<(TextStyle, float), Task<TextImage>> _pending = [];
    private Atlas _atlas = new(device, PageSize);

    public int Count => _entries.Count;
    /// <summary>Bytes of the label pages.</summary>
    public long TextureBytes => _atlas.TextureBytes;
    /// <summary>How many times text was rasterised (for tests and diagnostics).</summary>
    public int Rasterised { get; private set; }
    /// <summary>Milliseconds spent making label pictures on the drawing thread (rasterising, or waiting
    /// for one asked for ahead, and uploading), for the benchmarks.</summary>
    public double MakingMs { get; private set; }
    /// <summary>How many times the pages filled up and every label picture was dropped.</summary>
    public int Resets { get; private set; }

    public static float Quantise(float scale)
    {
        if (scale <= 0 || float.IsNaN(scale) || float.IsInfinity(scale)) return 1f;
        var step = MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-3f) / 4f;
        return MathF.Pow(2f, step);
    }

    /// <summary>The scale a label's picture is made at: viewScale (pixels per canvas unit) times the
    /// node's own scale (canvas units per local unit) rounded up to a step, or 1 for a shrunk node.</summary>
    public static float PictureScale(float viewScale, float nodeScale) =>
        viewScale * (nodeScale <= 1f + 1e-3f ? 1f : Quantise(nodeScale));

    /// <summary>The picture of a label drawn at viewScale on a node scaled by nodeScale.</summary>
    public TextTexture Get(TextStyle style, float viewScale, float nodeScale)
    {
        var scale = PictureScale(viewScale, nodeScale);
        if (_entries.TryGetValue((style, scale), out var entry)) return entry;

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        // Made ahead on a worker thread, or now.
        var image = _pending.Remove((style, scale), out var made) ? made.GetAwaiter().GetResult() : TextRaster.Render(style, scale);
        if (_atlas.PageCount >= MaxPages && !_atlas.Fits(image.Width, image.Height))
        {
            // Full: start the pages afresh. Labels drawn later in this frame are made again as they come.
            _entries.Clear();
            _atlas.Dispose();
            _atlas = new Atlas(device, PageSize);
            Resets++;
        }
        var region = _atlas.Add(image.Pixels, image.Width, image.Height);
        entry = new TextTexture(region, image.Width, image.Height, image.Pad, scale);
        _entries[(style, scale)] = entry;
        Rasterised++;
        MakingMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return entry;
    }

    /// <summary>Drops every label picture and its pages (another scene came on: its labels are made as
    /// they show). Pictures asked for ahead stay on their way.</summary>
    public void Clear()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        _atlas.Reset();
    }

    /// <summary>Starts making a label's picture on a worker thread, unless it is made or on its way;
    /// Get takes it from there.</summary>
    public void Request(TextStyle style, float viewScale, float nodeScale)
    {
        var key = (style, PictureScale(viewScale, nodeScale));
        if (_entries.ContainsKey(key) || _pending.ContainsKey(key)) return;
        _pending[key] = Task.Run(() => TextRaster.Render(key.style, key.Item2));
    }

    /// <summary>Whether a label picture asked for ahead is still being made.</summary>
    public bool Waiting
    {
        get
        {
            foreach (var task in _pending.Values)
                if (!task.IsCompleted) return true;
            return false;
        }
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _entries.Clear();
    }
}
