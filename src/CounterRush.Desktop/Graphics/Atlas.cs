using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>A picture (or a part of one) on a texture: the texture and the corners of its area in
/// texture coordinates (Uv0 top-left, Uv1 bottom-right), with its size in pixels. A part of a picture
/// also says where it lies in the picture's unit box (BoxMin bottom-left, BoxMax top-right; x right,
/// y up), and whether every pixel of it is opaque.</summary>
public sealed class TextureRegion(Texture2D texture, System.Numerics.Vector2 uv0, System.Numerics.Vector2 uv1, int width, int height)
{
    public Texture2D Texture { get; } = texture;
    public System.Numerics.Vector2 Uv0 { get; } = uv0;
    public System.Numerics.Vector2 Uv1 { get; } = uv1;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public System.Numerics.Vector2 BoxMin { get; init; } = System.Numerics.Vector2.Zero;
    public System.Numerics.Vector2 BoxMax { get; init; } = System.Numerics.Vector2.One;
    public bool Opaque { get; init; }
    /// <summary>Shares of the region's texels that are fully transparent and fully opaque (for the
    /// benchmarks' pixel counts).</summary>
    public float TransparentShare { get; init; }
    /// <summary>Where the part's opaque core lies in the picture's unit box (CoreMin bottom-left, CoreMax
    /// top-right), when it has one: inside it the part can be drawn without blending.</summary>
    public bool HasCore { get; init; }
    public System.Numerics.Vector2 CoreMin { get; init; }
    public System.Numerics.Vector2 CoreMax { get; init; }
    public float OpaqueShare { get; init; }

    /// <summary>Texture coordinate of a point of the region's own unit box (x right, y up, both 0..1).</summary>
    public System.Numerics.Vector2 UvAt(float x, float y) =>
        new(Uv0.X + x * (Uv1.X - Uv0.X), Uv1.Y - y * (Uv1.Y - Uv0.Y));

    /// <summary>Texture coordinate of a point of the whole picture's unit box (inside this part).</summary>
    public System.Numerics.Vector2 UvAtPicture(System.Numerics.Vector2 p)
    {
        var size = BoxMax - BoxMin;
        return UvAt(size.X > 0 ? (p.X - BoxMin.X) / size.X : 0, size.Y > 0 ? (p.Y - BoxMin.Y) / size.Y : 0);
    }
}

/// <summary>A picture as drawn: the parts of it that are not transparent (none: nothing to draw),
/// and its whole size in pixels.</summary>
public sealed class Picture(IReadOnlyList<TextureRegion> parts, int width, int height)
{
    public IReadOnlyList<TextureRegion> Parts { get; } = parts;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Whether a frame has drawn it (set by the cache that hands it out).</summary>
    internal bool Shown { get; set; }

    public static Picture Whole(TextureRegion region) => new([region], region.Width, region.Height);
}

/// <summary>Where a cache of pictures puts them: atlas pages on the graphics card (or, in tests, a
/// stand-in that keeps count).</summary>
public interface IPictureAtlas : IDisposable
{
    /// <summary>A white area for solid rectangles.</summary>
    TextureRegion White { get; }

    /// <summary>Adds the parts of a cut picture.</summary>
    Picture AddPicture(CutPicture cut);

    /// <summary>Whether adding the cut picture would make a new texture (a page, or one of its own):
    /// making one costs far more than filling part of one.</summary>
    bool OpensTexture(CutPicture cut) => false;

    /// <summary>Makes the texture adding the cut picture would make (its page, or its own texture)
    /// without putting anything on it yet, so the making and the upload fall in different frames;
    /// false when there is none to make ahead (the picture then makes it as it is added).</summary>
    bool OpenTextureFor(CutPicture cut) => false;

    /// <summary>How tall to make the pages, in order (pages past the list are full), given before the
    /// first page is made.</summary>
    void PlanPages(IReadOnlyList<int> heights)
    {
    }

    /// <summary>How much of each page's height is filled so far, in order.</summary>
    IReadOnlyList<int> UsedHeights => [];

    /// <summary>Whether a texture made ahead (this atlas's, or any on the loader thread) is still
    /// being made on another thread: nothing can be added until it is done (adding would wait for it).</summary>
    bool MakingTexture => false;

    /// <summary>Makes ahead the next page the plan says the pictures will fill, past the first (a
    /// frame that only shows the old scene has time for it; the frames of the scene then open it
    /// without making a texture); false when there is none left to make.</summary>
    bool MakePlannedPage() => false;

    /// <summary>Makes the first page ahead (the white area goes on it when first asked for) unless
    /// one is made; returns whether it made one.</summary>
    bool OpenFirstPage()
    {
        _ = White;
        return true;
    }
}

/// <summary>Where pictures go on pages filled shelf by shelf (left to right, then a new shelf under the
/// tallest of the last), with a gap between them; a picture wider than a page or taller than half a
/// page is left for a texture of its own. Pages are square unless planned shorter (a page costs what
/// it holds to make); a picture taller than its planned page gets a page its own height.</summary>
internal struct ShelfPacker(int pageSize, int gap, int[]? plan = null)
{
    public int Pages { get; private set; }
    private int _x, _y, _shelf;

    /// <summary>The height of the page open now (0 before the first).</summary>
    public int OpenHeight { get; private set; }

    /// <summary>How far down the open page is filled.</summary>
    public readonly int UsedHeight => _y + _shelf;

    /// <summary>Whether a picture of width × height goes on a texture of its own.</summary>
    public readonly bool Single(int width, int height) => width + gap > pageSize || height + gap > pageSize / 2;

    /// <summary>Whether the picture goes on the open page (a single counts as fitting).</summary>
    public readonly bool Fits(int width, int height)
    {
        if (Single(width, height)) return true;
        if (Pages == 0) return false;
        var y = _x + width > pageSize ? _y + _shelf + gap : _y;
        return y + height <= OpenHeight;
    }

    /// <summary>Places a picture that is not a single; returns its corner and whether it opened a page.</summary>
    public (int X, int Y, bool NewPage) Place(int width, int height)
    {
        if (Pages > 0 && _x + width > pageSize)
        {
            _x = 0;
            _y += _shelf + gap;
            _shelf = 0;
        }
        var opened = Pages == 0 || _y + height > OpenHeight;
        if (opened) OpenPage(height);
        var (x, y) = (_x, _y);
        _x += width + gap;
        _shelf = Math.Max(_shelf, height);
        return (x, y, opened);
    }

    /// <summary>Opens the next page, at least as tall as a picture of this height.</summary>
    public void OpenPage(int height)
    {
        OpenHeight = Math.Min(pageSize, Math.Max(height, plan is { } p && Pages < p.Length ? p[Pages] : pageSize));
        Pages++;
        _x = 0; _y = 0; _shelf = 0;
    }

    /// <summary>Whether placing these pictures (in order) would make a texture: a page or a single.</summary>
    public readonly bool WouldOpen(IEnumerable<(int Width, int Height)> sizes)
    {
        var trial = this;
        foreach (var (w, h) in sizes)
            if (trial.Single(w, h) || trial.Place(w, h).NewPage) return true;
        return false;
    }

    /// <summary>Starts again on the page now open, of the given height (its pictures are forgotten).</summary>
    public void Restart(int pages, int openHeight)
    {
        Pages = pages;
        OpenHeight = pages > 0 ? openHeight : 0;
        _x = 0; _y = 0; _shelf = 0;
    }
}

/// <summary>
/// Packs pictures into a few large textures in shelves, so that a frame of sprites is drawn with
/// very few texture changes. Each picture gets a one-pixel border copied from its edge (so linear
/// filtering never bleeds in a neighbour) and a one-pixel gap. Pictures too big for a page get a
/// texture of their own. Page 0 starts with a small white block used for flat-colour rectangles.
/// </summary>
public sealed class Atlas(GraphicsDevice device, int pageSize = 2048) : IPictureAtlas
{
    private const int Border = 1;
    private const int Gap = 1;
    private readonly List<Texture2D> _pages = [];
    private readonly List<Texture2D> _singles = [];
    /// <summary>Textures made ahead for pictures of their own size, not yet filled.</summary>
    private readonly List<Texture2D> _madeAhead = [];
    private ShelfPacker _packer = new(pageSize, Gap);
    private TextureRegion? _white;
    /// <summary>Textures kept blue-first (BgraTextures); the others are filled as the framework does.</summary>
    private readonly HashSet<Texture2D> _blueFirst = [];
    /// <summary>How far down each page before the open one was filled.</summary>
    private readonly List<int> _closedHeights = [];
    /// <summary>Textures whose storage the texture loader is making; none is filled or handed out
    /// before it is done.</summary>
    private readonly List<(Texture2D Texture, TextureJob Job)> _making = [];
    /// <summary>Pages of the plan made ahead, in order, not opened yet.</summary>
    private readonly List<Texture2D> _spares = [];
    private int[] _plan = [];

    /// <summary>Textures made by every atlas on the drawing thread so far, and the milliseconds it
    /// took (for the benchmarks' lists of slow frames).</summary>
    internal static (int Count, double Ms) TexturesMade { get; private set; }

    public int PageSize { get; } = pageSize;
    public int PageCount => _pages.Count;
    private long _bytes;
    private static long s_liveBytes;
    /// <summary>Bytes of the textures this atlas holds (in the software renderer they are in the
    /// process's own memory).</summary>
    public long TextureBytes => Interlocked.Read(ref _bytes);
    /// <summary>Bytes of the textures every atlas holds, for the benchmarks' memory figures.</summary>
    public static long LiveTextureBytes => Interlocked.Read(ref s_liveBytes);

    private Texture2D Made(Texture2D texture, int width, int height)
    {
        var bytes = 4L * width * height;
        Interlocked.Add(ref _bytes, bytes);
        Interlocked.Add(ref s_liveBytes, bytes);
        return texture;
    }

    private void Free(Texture2D texture)
    {
        var bytes = 4L * texture.Width * texture.Height;
        Interlocked.Add(ref _bytes, -bytes);
        Interlocked.Add(ref s_liveBytes, -bytes);
        _blueFirst.Remove(texture);
        // The loader may still be at work on it: the name goes once it is done.
        var at = _making.FindIndex(m => ReferenceEquals(m.Texture, texture));
        if (at >= 0)
        {
            TextureLoader.DisposeWhenDone(texture, _making[at].Job);
            _making.RemoveAt(at);
            return;
        }
        texture.Dispose();
    }

    /// <summary>A white area for solid rectangles (sample its centre).</summary>
    public TextureRegion White
    {
        get
        {
            if (_white is null)
            {
                const int n = 4;
                var px = new byte[n * n * 4];
                Array.Fill(px, (byte)255);
                var r = Add(px, n, n, true);
                // Only the middle is ever sampled, so the edges of the block never matter.
                var mid = (r.Uv0 + r.Uv1) / 2f;
                _white = new TextureRegion(r.Texture, mid, mid, 1, 1) { Opaque = true };
            }
            return _white;
        }
    }

    /// <summary>Whether a picture of width × height pixels goes onto a page already open (a picture too
    /// big for any page, which gets a texture of its own, counts as fitting).</summary>
    public bool Fits(int width, int height) => _packer.Fits(width + 2 * Border, height + 2 * Border);

    public void PlanPages(IReadOnlyList<int> heights)
    {
        if (_pages.Count > 0) throw new InvalidOperationException("Pages are planned before the first is made.");
        _plan = [.. heights];
        _packer = new ShelfPacker(PageSize, Gap, _plan);
    }

    public IReadOnlyList<int> UsedHeights => _pages.Count == 0 ? [] : [.. _closedHeights, _packer.UsedHeight];

    public bool OpensTexture(CutPicture cut)
    {
        var trial = _packer;
        var ahead = 0;
        var spares = 0;
        foreach (var part in cut.Parts)
        {
            var (w, h) = (part.Rect.Width + 2 * Border, part.Rect.Height + 2 * Border);
            if (trial.Single(w, h))
            {
                if (_madeAhead.Count(t => t.Width == part.Rect.Width && t.Height == part.Rect.Height) <= ahead++) return true;
            }
            else if (trial.Place(w, h).NewPage && _spares.Count(t => t.Height == trial.OpenHeight) <= spares++) return true;
        }
        return false;
    }

    public bool OpenTextureFor(CutPicture cut)
    {
        if (!OpensTexture(cut)) return false;
        var trial = _packer;
        for (var i = 0; i < cut.Parts.Count; i++)
        {
            var r = cut.Parts[i].Rect;
            var (w, h) = (r.Width + 2 * Border, r.Height + 2 * Border);
            if (trial.Single(w, h))
            {
                if (_madeAhead.Any(t => t.Width == r.Width && t.Height == r.Height)) continue;
                _madeAhead.Add(MakeTexture(r.Width, r.Height, ahead: true));
                return true;
            }
            if (!trial.Place(w, h).NewPage) continue;
            // A page opened for a later part would take the earlier ones too: left to the adding.
            if (i > 0) return false;
            if (_pages.Count > 0) _closedHeights.Add(_packer.UsedHeight);
            _packer.OpenPage(h);
            _pages.Add(Spare(_packer.OpenHeight) ?? MakeTexture(PageSize, _packer.OpenHeight, ahead: true));
            return true;
        }
        return false;
    }

    public bool MakePlannedPage()
    {
        var next = Math.Max(1, _pages.Count) + _spares.Count;
        if (_pages.Count == 0 || next >= _plan.Length) return false;
        _spares.Add(MakeTexture(PageSize, Math.Min(PageSize, _plan[next]), ahead: true));
        return true;
    }

    /// <summary>A page of the plan made ahead with this height, taken for the page opening now.</summary>
    private Texture2D? Spare(int height)
    {
        var at = _spares.FindIndex(t => t.Height == height);
        if (at < 0) return null;
        var spare = _spares[at];
        _spares.RemoveAt(at);
        return spare;
    }

    public bool OpenFirstPage()
    {
        if (_pages.Count > 0) return false;
        _packer.OpenPage(0);
        _pages.Add(MakeTexture(PageSize, _packer.OpenHeight, ahead: true));
        return true;
    }

    public bool MakingTexture
    {
        get
        {
            for (var i = _making.Count - 1; i >= 0; i--)
                if (i < _making.Count) Ready(_making[i].Texture, wait: false);
            // Another atlas's texture counts too: an upload here would wait for the driver's lock.
            return _making.Count > 0 || TextureLoader.Busy;
        }
    }

    /// <summary>A texture of width × height. Where the texture loader runs its storage is made
    /// there: made <paramref name="ahead"/> (nothing goes on it this frame), the texture is ready
    /// once <see cref="Ready"/> says so; otherwise this waits for it.</summary>
    private Texture2D MakeTexture(int width, int height, bool ahead = false)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var blueFirst = BgraTextures.MakeAside(device, width, height, out var job);
        if (blueFirst is not null) _blueFirst.Add(blueFirst);
        var texture = Made(blueFirst ?? new Texture2D(device, width, height, false, SurfaceFormat.Color), width, height);
        if (job is not null)
        {
            _making.Add((texture, job));
            if (!ahead) texture = Ready(texture, wait: true)!;
        }
        var (count, ms) = TexturesMade;
        TexturesMade = (count + 1, ms + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return texture;
    }

    /// <summary>The texture to fill and draw in place of one that may still be being made (waiting
    /// for the loader when <paramref name="wait"/>; null when it is not done and not waited for).
    /// One whose storage could not be made at all is replaced by one made the framework's way.</summary>
    private Texture2D? Ready(Texture2D texture, bool wait)
    {
        var at = _making.FindIndex(m => ReferenceEquals(m.Texture, texture));
        if (at < 0) return texture;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!BgraTextures.Finish(texture, _making[at].Job, wait, out var ok)) return null;
        _making.RemoveAt(at);
        var ready = ok ? texture : Replace(texture);
        var (count, ms) = TexturesMade;
        TexturesMade = (count, ms + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return ready;
    }

    /// <summary>A texture the driver gave no storage, replaced wherever it is kept by one the
    /// framework makes (nothing was on it yet).</summary>
    private Texture2D Replace(Texture2D texture)
    {
        var fresh = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        foreach (var list in (List<Texture2D>[])[_pages, _singles, _madeAhead])
        {
            var i = list.IndexOf(texture);
            if (i >= 0) list[i] = fresh;
        }
        _blueFirst.Remove(texture);
        texture.Dispose();
        return fresh;
    }

    /// <summary>Adds a premultiplied RGBA picture of width × height pixels.</summary>
    public TextureRegion Add(ReadOnlySpan<byte> rgba, int width, int height) => Add(rgba, width, height, false);

    /// <summary>Adds the parts of a cut picture.</summary>
    public Picture AddPicture(CutPicture cut)
    {
        var parts = new List<TextureRegion>(cut.Parts.Count);
        foreach (var part in cut.Parts)
        {
            var r = part.Rect;
            var region = Add(part.Pixels, r.Width, r.Height, part.Opaque);
            parts.Add(new TextureRegion(region.Texture, region.Uv0, region.Uv1, region.Width, region.Height)
            {
                BoxMin = new System.Numerics.Vector2(r.X / (float)cut.Width, 1f - r.Bottom / (float)cut.Height),
                BoxMax = new System.Numerics.Vector2(r.Right / (float)cut.Width, 1f - r.Y / (float)cut.Height),
                Opaque = part.Opaque,
                TransparentShare = region.TransparentShare,
                OpaqueShare = region.OpaqueShare,
                HasCore = part.Core is not null,
                CoreMin = part.Core is { } c ? new System.Numerics.Vector2((r.X + c.X) / (float)cut.Width, 1f - (r.Y + c.Bottom) / (float)cut.Height) : default,
                CoreMax = part.Core is { } d ? new System.Numerics.Vector2((r.X + d.Right) / (float)cut.Width, 1f - (r.Y + d.Y) / (float)cut.Height) : default,
            });
        }
        return new Picture(parts, cut.Width, cut.Height);
    }

    /// <summary>The shares of an RGBA picture's texels that are fully transparent and fully opaque, in
    /// one pass (a picture known to be opaque is not read).</summary>
    internal static (float Transparent, float Opaque) AlphaShares(ReadOnlySpan<byte> rgba, bool opaque)
    {
        if (opaque) return (0, 1);
        if (rgba.Length < 4) return (0, 0);
        int clear = 0, solid = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            var a = rgba[i];
            if (a == 0) clear++;
            else if (a == 255) solid++;
        }
        var texels = (float)(rgba.Length / 4);
        return (clear / texels, solid / texels);
    }

    private TextureRegion Add(ReadOnlySpan<byte> rgba, int width, int height, bool opaque)
    {
        var w = width + 2 * Border;
        var h = height + 2 * Border;
        var shares = AlphaShares(rgba, opaque);
        if (_packer.Single(w, h))
        {
            var ahead = _madeAhead.FindIndex(t => t.Width == width && t.Height == height);
            var single = ahead >= 0 ? _madeAhead[ahead] : MakeTexture(width, height);
            if (ahead >= 0) _madeAhead.RemoveAt(ahead);
            single = Ready(single, wait: true)!;
            FillInBands(single, 0, 0, rgba, width, height, border: 0);
            _singles.Add(single);
            return new TextureRegion(single, System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, width, height)
            {
                Opaque = opaque,
                TransparentShare = shares.Transparent,
                OpaqueShare = shares.Opaque,
            };
        }

        var filled = _packer.UsedHeight;
        var (x, y, newPage) = _packer.Place(w, h);
        if (newPage)
        {
            if (_pages.Count > 0) _closedHeights.Add(filled);
            _pages.Add(Spare(_packer.OpenHeight) ?? MakeTexture(PageSize, _packer.OpenHeight));
        }
        var page = Ready(_pages[^1], wait: true)!;
        FillInBands(page, x, y, rgba, width, height, Border);
        var inv = 1f / PageSize;
        var invY = 1f / page.Height;
        var region = new TextureRegion(page,
            new System.Numerics.Vector2((x + Border) * inv, (y + Border) * invY),
            new System.Numerics.Vector2((x + Border + width) * inv, (y + Border + height) * invY),
            width, height)
        {
            Opaque = opaque,
            TransparentShare = shares.Transparent,
            OpaqueShare = shares.Opaque,
        };
        return region;
    }

    /// <summary>The buffer pictures go up through, a band of rows at a time (the drawing thread's only).</summary>
    [ThreadStatic] private static byte[]? t_band;
    /// <summary>Bytes of that buffer: big enough for a hundred rows of a page, small enough that it costs
    /// nothing to keep.</summary>
    public const int BandBytes = 1 << 20;

    /// <summary>
    /// Uploads a picture with a border of its edge pixels repeated (0 or 1 pixel) at (x, y) of a
    /// texture, in bands of rows copied into one buffer kept for the purpose. A copy of the whole
    /// picture from a pool (what this did before) left buffers of up to 16 MB that the pool keeps, on
    /// the large-object heap: resident, and moved by every compacting collection.
    /// </summary>
    private void FillInBands(Texture2D texture, int x, int y, ReadOnlySpan<byte> rgba, int width, int height, int border)
    {
        var band = t_band ??= new byte[BandBytes];
        var (w, h) = (width + 2 * border, height + 2 * border);
        var rowsPerBand = Math.Max(1, BandBytes / (w * 4));
        for (var first = 0; first < h; first += rowsPerBand)
        {
            var rows = Math.Min(rowsPerBand, h - first);
            if (rows * w * 4 > band.Length) band = t_band = new byte[rows * w * 4];
            BorderedRows(rgba, width, height, border, first, rows, band);
            Fill(texture, x, y + first, w, rows, band);
        }
    }

    /// <summary>Rows first .. first + rows of the picture with a border of its edge pixels repeated
    /// (border 0 or 1), written into the start of output.</summary>
    internal static void BorderedRows(ReadOnlySpan<byte> rgba, int width, int height, int border, int first, int rows, Span<byte> output)
    {
        var w = width + 2 * border;
        for (var r = 0; r < rows; r++)
        {
            var sy = Math.Clamp(first + r - border, 0, height - 1);
            var src = rgba.Slice(sy * width * 4, width * 4);
            var dst = output.Slice(r * w * 4, w * 4);
            src.CopyTo(dst[(border * 4)..]);
            if (border == 0) continue;
            src[..4].CopyTo(dst);
            src[^4..].CopyTo(dst[((w - 1) * 4)..]);
        }
    }

    /// <summary>Uploads red-first pixels (a copy of the atlas's own, which may be changed) into a
    /// rectangle of one of this atlas's textures.</summary>
    private void Fill(Texture2D texture, int x, int y, int w, int h, byte[] rgba)
    {
        // The framework's own upload converts into a blue-first texture too, should the direct one fail.
        if (_blueFirst.Contains(texture) && BgraTextures.Fill(texture, x, y, w, h, rgba)) return;
        texture.SetData(0, new Rectangle(x, y, w, h), rgba, 0, w * h * 4);
    }

    /// <summary>The picture with its edge pixels repeated one pixel outwards.</summary>
    internal static byte[] WithBorder(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var output = new byte[(width + 2 * Border) * (height + 2 * Border) * 4];
        BorderedRows(rgba, width, height, Border, 0, height + 2 * Border, output);
        return output;
    }

    /// <summary>Forgets every picture but keeps the first page for the next ones (making a page costs
    /// more than filling one); the other pages and textures go.</summary>
    public void Reset()
    {
        for (var i = 1; i < _pages.Count; i++) Free(_pages[i]);
        if (_pages.Count > 1) _pages.RemoveRange(1, _pages.Count - 1);
        foreach (var t in _singles) Free(t);
        _singles.Clear();
        foreach (var t in _madeAhead) Free(t);
        _madeAhead.Clear();
        foreach (var t in _spares) Free(t);
        _spares.Clear();
        _closedHeights.Clear();
        _packer.Restart(_pages.Count, _pages.Count > 0 ? _pages[0].Height : 0);
        _white = null;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Free(t);
        foreach (var t in _singles) Free(t);
        foreach (var t in _madeAhead) Free(t);
        foreach (var t in _spares) Free(t);
        _spares.Clear();
        _pages.Clear();
        _singles.Clear();
        _madeAhead.Clear();
        _closedHeights.Clear();
        _packer.Restart(0, 0);
        _white = null;
    }
}
