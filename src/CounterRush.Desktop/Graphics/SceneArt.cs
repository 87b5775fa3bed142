using CounterRush.Content;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// Which pictures are on the graphics card: only those of the scene on show. When another scene
/// comes on, the pictures of the old one go with their atlas pages, and the new scene's are read
/// from the disk cache (or drawn) as its frames need them. A scene change asked for during a frame
/// is known before the new scene is built, so the pictures the new scene showed last time are read
/// ahead on background threads meanwhile. A change of window scale makes the scene's pictures at
/// the new scale in the background while the old ones keep drawing. Separately, every picture of
/// the game not yet in the disk cache at the window's scale is drawn into it on a few background
/// threads, so that a scene shown for the first time only reads its pictures.
/// </summary>
public sealed class SceneArt : IDisposable
{
    private readonly Func<float, ArtCache> _make;
    private readonly ArtDiskCache? _disk;
    private readonly PictureSets _sets = new();
    private ArtCache? _nextScale;
    private (int Scene, ArtCache Cache)? _incoming;
    private int? _scene;
    private CancellationTokenSource? _fillCancel;
    private Task? _fill;

    public SceneArt(GraphicsDevice device, float scale, ArtDiskCache? disk)
        : this(s => new ArtCache(device, s, disk), scale, disk)
    {
    }

    /// <summary>With caches made by <paramref name="make"/> for a scale (tests).</summary>
    internal SceneArt(Func<float, ArtCache> make, float scale, ArtDiskCache? disk)
    {
        _make = make;
        _disk = disk;
        Current = make(scale);
    }

    /// <summary>The pictures frames are drawn with.</summary>
    public ArtCache Current { get; private set; }

    /// <summary>The old scene's pictures after a change, until <see cref="ReleasePrevious"/> (the
    /// screen may go on showing the old scene's last frame while the new scene's pictures come in).</summary>
    public ArtCache? Previous { get; private set; }

    /// <summary>The scale the pictures are (or are being) made at.</summary>
    public float Scale => (_nextScale ?? Current).Scale;

    /// <summary>Whether pictures for a new scale are being made.</summary>
    public bool Rescaling => _nextScale is not null;

    /// <summary>Whether nothing is being made in the background: the scene's pictures are uploaded and
    /// the disk cache holds every picture at this scale.</summary>
    public bool Settled => Current.BackgroundDone && _nextScale is null && _fill is null or { IsCompleted: true };

    /// <summary>A scene load was asked for this frame: the pictures it showed last time are read ahead.</summary>
    public void SceneComing(int scene)
    {
        if (_incoming is { } coming && coming.Scene == scene) return;
        _incoming?.Cache.Dispose();
        var cache = _make(Scale);
        cache.StartBackground(_sets.For(scene));
        _incoming = (scene, cache);
    }

    /// <summary>
    /// The scene on show this frame (its build index). When it is another than last frame's, the
    /// frame is drawn from a fresh cache (holding what was read ahead) and the old scene's pictures
    /// become <see cref="Previous"/>. Returns whether the scene changed.
    /// </summary>
    public bool Show(int scene)
    {
        if (_scene == scene) return false;
        if (_scene is not { } old)
        {
            // The first scene: the cache made at start is its own.
            _scene = scene;
            return true;
        }
        _sets.Remember(old, Current.Keys);
        ArtCache fresh;
        if (_incoming is { } coming && coming.Scene == scene && coming.Cache.Scale == Scale)
        {
            fresh = coming.Cache;
        }
        else
        {
            _incoming?.Cache.Dispose();
            fresh = _make(Scale);
            fresh.StartBackground(_sets.For(scene));
        }
        _incoming = null;
        Previous?.Dispose();
        Previous = Current;
        _nextScale?.Dispose();
        _nextScale = null;
        Current = fresh;
        _scene = scene;
        return true;
    }

    /// <summary>Drops the old scene's pictures and their pages; false when there were none.</summary>
    public bool ReleasePrevious()
    {
        if (Previous is null) return false;
        Previous.Dispose();
        Previous = null;
        return true;
    }

    /// <summary>Starts making the scene's pictures at a new scale, in the background.</summary>
    public void Rescale(float scale)
    {
        _nextScale?.Dispose();
        _nextScale = _make(scale);
        _nextScale.StartBackground(Current.Keys.Concat(_scene is { } s ? _sets.For(s) : []).Distinct(StringComparer.Ordinal).ToArray());
        FillDisk(scale);
    }

    /// <summary>
    /// After a change of scale the old pictures keep drawing (stretched) until the new have every
    /// picture the frame shows; then the new take over and the old go. With <paramref name="now"/>
    /// what the frame shows is made at once (fixed-step runs, which must not depend on real time).
    /// Returns whether the new scale took over.
    /// </summary>
    public bool SwapInNextScale(Func<ArtCache, IReadOnlyCollection<string>> missing, bool now)
    {
        if (_nextScale is not { } next) return false;
        if (now) next.Prepare(missing(next));
        next.TakeBackground(1 << 20);
        if (missing(next).Count > 0) return false;
        Current.Dispose();
        Current = next;
        _nextScale = null;
        return true;
    }

    /// <summary>Starts drawing every picture of the game that the disk cache lacks at the scale into it.</summary>
    public void FillDisk(float scale)
    {
        if (_disk is null) return;
        _fillCancel?.Cancel();
        _fillCancel = new CancellationTokenSource();
        _fill = ArtCache.FillDisk(_disk, scale, Art.Keys, _fillCancel.Token);
    }

    public void Dispose()
    {
        _fillCancel?.Cancel();
        _incoming?.Cache.Dispose();
        _nextScale?.Dispose();
        Previous?.Dispose();
        Current.Dispose();
    }
}

/// <summary>The pictures each scene showed the last time it was on (by build index): what is read
/// ahead when it comes on again.</summary>
public sealed class PictureSets
{
    private readonly Dictionary<int, string[]> _sets = [];

    public IReadOnlyList<string> For(int scene) => _sets.GetValueOrDefault(scene) ?? [];

    public void Remember(int scene, IEnumerable<string> keys) => _sets[scene] = keys.ToArray();
}
