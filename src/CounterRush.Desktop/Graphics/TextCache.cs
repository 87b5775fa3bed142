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
    /// <summary>Atlas pages the label pictures may fill before they are all dropped.</summary>
    public const int MaxPages = 3;
    public const int PageSize = 2048;
    private readonly Dictionary<(TextStyle, float), TextTexture> _entries = [];
    private Atlas _atlas = new(device, PageSize);

    public int Count => _entries.Count;
    /// <summary>How many times text was rasterised (for tests and diagnostics).</summary>
    public int Rasterised { get; private set; }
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

        var image = TextRaster.Render(style, scale);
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
        return entry;
    }

    public void Dispose()
    {
        _atlas.Dispose();
        _entries.Clear();
    }
}
