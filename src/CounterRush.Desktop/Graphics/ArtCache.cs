using System.Collections.Concurrent;
using CounterRush.Content;
using CounterRush.Engine;
using CounterRush.Raster;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Graphics;

/// <summary>
/// The artwork rasterised at one scale (back-buffer pixels per canvas unit) and packed into an
/// atlas. Pictures a frame needs and that are missing are rasterised together, in parallel, before
/// the frame is drawn; the rest of the artwork can be rasterised in the background and uploaded a
/// little each frame, so a later scene change finds it ready. With a disk cache, a picture drawn
/// at this scale before is read back instead of drawn again.
/// </summary>
public sealed class ArtCache : IDisposable
{
    private readonly IPictureAtlas _atlas;
    private readonly Dictionary<string, Picture?> _regions = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Key, CutPicture? Cut, string? Error)> _background = new();
    /// <summary>Pictures made in the background and taken off the queue, not yet uploaded.</summary>
    private readonly Dictionary<string, (CutPicture? Cut, string? Error)> _made = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private CancellationTokenSource? _backgroundCancel;
    private Task? _backgroundTask;
    /// <summary>Pixels made in the background and not yet uploaded; the workers wait while there are
    /// more than MaxWaitingPixels, so the pictures waiting never fill the memory.</summary>
    private long _waitingPixels;
    public const long MaxWaitingPixels = 8L << 20;

    private readonly ArtDiskCache? _disk;

    public ArtCache(GraphicsDevice device, float scale, ArtDiskCache? disk = null)
        : this(new Atlas(device), scale, disk)
    {
    }

    internal ArtCache(IPictureAtlas atlas, float scale, ArtDiskCache? disk = null)
    {
        Scale = scale;
        _atlas = atlas;
        _disk = disk;
    }

    public float Scale { get; }
    public TextureRegion White => _atlas.White;
    private Picture? _whitePicture;
    /// <summary>The white area as a picture, for flat-colour rectangles.</summary>
    public Picture WhitePicture => _whitePicture ??= Picture.Whole(_atlas.White);
    public int Count => _regions.Count;
    /// <summary>Pictures uploaded so far (read, drawn or found broken), for the benchmarks.</summary>
    public int Made { get; private set; }
    /// <summary>The artwork keys the cache holds (broken ones included).</summary>
    public IEnumerable<string> Keys => _regions.Keys;

    /// <summary>The artwork keys whose pictures have been handed out to be drawn.</summary>
    public IEnumerable<string> ShownKeys => _regions.Where(r => r.Value is { Shown: true }).Select(r => r.Key);

    /// <summary>The picture of an artwork key, or null when it is not ready or cannot be drawn.</summary>
    public Picture? Get(string key)
    {
        var picture = _regions.GetValueOrDefault(key);
        if (picture is not null) picture.Shown = true;
        return picture;
    }

    public bool Has(string key) => _regions.ContainsKey(key);

    /// <summary>How tall to make the atlas pages (see <see cref="IPictureAtlas.PlanPages"/>); only
    /// before anything is uploaded.</summary>
    public void PlanPages(IReadOnlyList<int> heights)
    {
        if (heights.Count > 0 && !_pageOpen && _regions.Count == 0) _atlas.PlanPages(heights);
    }

    /// <summary>How far down each atlas page is filled so far.</summary>
    public IReadOnlyList<int> UsedPageHeights => _atlas.UsedHeights;

    private bool _pageOpen;

    /// <summary>Makes the first page of the atlas now unless it is made (where a loader thread makes
    /// textures, it is made there, and nothing is uploaded before it is done); returns whether it
    /// made it.</summary>
    public bool OpenFirstPage()
    {
        if (_pageOpen) return false;
        _pageOpen = true;
        return _atlas.OpenFirstPage();
    }

    /// <summary>Makes ahead the next page past the first that the plan says the scene fills
    /// (<see cref="IPictureAtlas.MakePlannedPage"/>); false when none is left.</summary>
    public bool MakePlannedPage() => _pageOpen && _atlas.MakePlannedPage();

    /// <summary>Rasterises (in parallel) and uploads every key not yet in the cache.</summary>
    public void Prepare(IReadOnlyCollection<string> keys)
    {
        if (keys.Count == 0 || keys.All(_regions.ContainsKey)) return;
        // Some may have been made in the background already: only those asked for are uploaded now.
        TakeMade();
        foreach (var key in keys)
        {
            if (_regions.ContainsKey(key) || !_made.Remove(key, out var ready)) continue;
            Upload(key, ready.Cut, ready.Error);
        }
        var missing = keys.Where(k => !_regions.ContainsKey(k)).Distinct(StringComparer.Ordinal).ToArray();
        if (missing.Length == 0) return;
        var results = new (CutPicture? Cut, string? Error)[missing.Length];
        Parallel.For(0, missing.Length, i => results[i] = Rasterise(missing[i]));
        for (var i = 0; i < missing.Length; i++)
            Upload(missing[i], results[i].Cut, results[i].Error);
    }

    /// <summary>Starts rasterising all the game's artwork on worker threads; TakeBackground uploads it.</summary>
    public void StartBackground(IEnumerable<string> keys)
    {
        _backgroundCancel?.Cancel();
        var cancel = _backgroundCancel = new CancellationTokenSource();
        var todo = keys.Where(k => !_regions.ContainsKey(k)).ToArray();
        _backgroundTask = ArtWorkers.Run(() =>
        {
            try
            {
                Parallel.ForEach(todo, ArtWorkers.Options(cancel.Token, Math.Max(1, Environment.ProcessorCount / 2)),
                    key =>
                    {
                        while (Interlocked.Read(ref _waitingPixels) > MaxWaitingPixels && !cancel.IsCancellationRequested) Thread.Sleep(2);
                        var r = Rasterise(key);
                        Interlocked.Add(ref _waitingPixels, r.Cut?.Pixels ?? 0);
                        _background.Enqueue((key, r.Cut, r.Error));
                    });
            }
            catch (OperationCanceledException)
            {
                // A newer scale replaced this one.
            }
        });
    }

    private readonly HashSet<string> _requested = new(StringComparer.Ordinal);
    private int _requestsRunning;

    /// <summary>Starts making the keys not yet in the cache nor asked for, on worker threads (all at
    /// once); TakeBackground or Prepare uploads them.</summary>
    public void Request(IEnumerable<string> keys)
    {
        var todo = keys.Where(k => !_regions.ContainsKey(k) && _requested.Add(k)).ToArray();
        if (todo.Length == 0) return;
        Interlocked.Increment(ref _requestsRunning);
        ArtWorkers.Run(() =>
        {
            try
            {
                Parallel.ForEach(todo, ArtWorkers.Options(CancellationToken.None), key =>
                {
                    var r = Rasterise(key);
                    Interlocked.Add(ref _waitingPixels, r.Cut?.Pixels ?? 0);
                    _background.Enqueue((key, r.Cut, r.Error));
                });
            }
            finally
            {
                Interlocked.Decrement(ref _requestsRunning);
            }
        });
    }

    /// <summary>
    /// Uploads, in the order given, the keys whose pictures are made (up to about maxPixels pixels),
    /// stopping at the first one not made yet: pictures drawn one after another land on the same
    /// page, as when a frame makes them all at once. A picture that needs a new texture is uploaded
    /// first in a call and alone (see <see cref="Paced"/>).
    /// </summary>
    public void UploadInOrder(IReadOnlyCollection<string> keys, long maxPixels)
    {
        TakeMade();
        long uploaded = 0;
        foreach (var key in keys)
        {
            if (_regions.ContainsKey(key)) continue;
            if (uploaded >= maxPixels || !_made.TryGetValue(key, out var ready) || !Paced(ready.Cut, ref uploaded, maxPixels)) return;
            _made.Remove(key);
            Upload(key, ready.Cut, ready.Error);
        }
    }

    /// <summary>
    /// Whether a picture goes up in this call, given what the call has uploaded so far (and then adds
    /// its cost). Making a texture (an atlas page, or one for a large picture) costs the software
    /// renderer as much as uploading megapixels, so a picture that needs one is uploaded first in its
    /// call and nothing after it: no frame makes a texture on top of other uploads. Where the atlas
    /// can make the texture ahead, that call only makes it.
    /// </summary>
    private bool Paced(CutPicture? cut, ref long uploaded, long maxPixels)
    {
        if (cut is null) return true;
        // A texture being made on the loader thread: adding would wait for it.
        if (_atlas.MakingTexture) return false;
        if (_atlas.OpensTexture(cut))
        {
            if (uploaded > 0) return false;
            uploaded = Math.Max(maxPixels, 1);
            // The texture is made in a call of its own and the picture goes up in the next, once
            // (a picture that still needs one then makes it as it goes up).
            if (!ReferenceEquals(_openedFor, cut) && _atlas.OpenTextureFor(cut))
            {
                _openedFor = cut;
                return false;
            }
            return true;
        }
        uploaded += cut.Pixels;
        return true;
    }

    /// <summary>The picture whose texture the last call made ahead.</summary>
    private CutPicture? _openedFor;

    /// <summary>Moves what the workers have made off their queue, to be uploaded by key.</summary>
    private void TakeMade()
    {
        while (_background.TryDequeue(out var item))
        {
            Interlocked.Add(ref _waitingPixels, -(item.Cut?.Pixels ?? 0));
            if (_regions.ContainsKey(item.Key) || _made.ContainsKey(item.Key)) item.Cut?.Release();
            else _made[item.Key] = (item.Cut, item.Error);
        }
    }

    /// <summary>Pictures made in the background and waiting to be uploaded.</summary>
    internal int MadeNotUploaded => _background.Count + _made.Count;

    /// <summary>Whether the background rasterising has finished and all it made is uploaded.</summary>
    public bool BackgroundDone => _backgroundTask is null or { IsCompleted: true } && Volatile.Read(ref _requestsRunning) == 0 && _background.IsEmpty && _made.Count == 0;

    /// <summary>Uploads pictures finished in the background, up to about maxPixels pixels (at least one)
    /// and at most maxPictures pictures (each upload has a cost of its own, however small the picture);
    /// a picture that needs a new texture goes first in a call and alone.</summary>
    public void TakeBackground(long maxPixels, int maxPictures = int.MaxValue)
    {
        long uploaded = 0;
        var count = 0;
        while (uploaded < maxPixels && count < maxPictures && _made.Count > 0)
        {
            var (key, ready) = _made.First();
            if (_regions.ContainsKey(key))
            {
                _made.Remove(key);
                ready.Cut?.Release();
                continue;
            }
            if (!Paced(ready.Cut, ref uploaded, maxPixels)) return;
            _made.Remove(key);
            Upload(key, ready.Cut, ready.Error);
            count++;
        }
        while (uploaded < maxPixels && count < maxPictures && _background.TryDequeue(out var item))
        {
            Interlocked.Add(ref _waitingPixels, -(item.Cut?.Pixels ?? 0));
            if (_regions.ContainsKey(item.Key) || _made.ContainsKey(item.Key))
            {
                item.Cut?.Release();
                continue;
            }
            if (!Paced(item.Cut, ref uploaded, maxPixels))
            {
                // Next time, first.
                _made[item.Key] = (item.Cut, item.Error);
                return;
            }
            Upload(item.Key, item.Cut, item.Error);
            count++;
        }
    }

    /// <summary>Rasterises a picture and cuts away what is transparent (any thread).</summary>
    private (CutPicture? Cut, string? Error) Rasterise(string key)
    {
        try
        {
            if (!Art.Exists(key)) return (null, "is not in the artwork");
            var sprite = Art.Get(key);
            var (w, h) = SvgRaster.PixelSize(sprite.Size, Scale);
            var svg = Art.GetSvg(key);
            var file = _disk?.PathFor(svg, sprite.Size, w, h);
            if (file is not null && ArtDiskCache.TryRead(file, w, h) is { } kept) return (kept, null);
            var cut = CutPicture.Draw(svg, sprite.Size, w, h);
            if (cut is null) return (null, "cannot be drawn");
            // Written on the side: a frame waiting for this picture does not wait for the disk too.
            if (file is not null && cut.Hold())
            {
                ArtWorkers.Run(() =>
                {
                    try
                    {
                        ArtDiskCache.Write(file, cut);
                    }
                    finally
                    {
                        cut.Release();
                    }
                });
            }
            return (cut, null);
        }
        catch (Exception e)
        {
            return (null, "cannot be drawn: " + e.Message);
        }
    }

    /// <summary>
    /// Rasterises, on a few background threads, every picture of the keys that has no file in the disk
    /// cache at this scale yet, and keeps it there (nothing is uploaded). A scene shown later then reads
    /// its pictures instead of drawing them. Pictures already there are marked as used; once every one
    /// is in, the cache is pruned to its budget (never this scale's pictures). Stops when cancelled.
    /// </summary>
    public static Task FillDisk(ArtDiskCache disk, float scale, IEnumerable<string> keys, CancellationToken cancel)
    {
        var todo = keys.ToArray();
        // A little before now, for file systems that keep times coarsely.
        var started = DateTime.UtcNow - TimeSpan.FromMinutes(1);
        return ArtWorkers.Run(() =>
        {
            try
            {
                Parallel.ForEach(todo, ArtWorkers.Options(cancel, Math.Max(1, Environment.ProcessorCount / 4)),
                    key =>
                    {
                        try
                        {
                            if (!Art.Exists(key)) return;
                            var sprite = Art.Get(key);
                            var (w, h) = SvgRaster.PixelSize(sprite.Size, scale);
                            var svg = Art.GetSvg(key);
                            var file = disk.PathFor(svg, sprite.Size, w, h);
                            if (ArtDiskCache.Touch(file)) return;
                            if (CutPicture.Draw(svg, sprite.Size, w, h) is not { } cut) return;
                            ArtDiskCache.Write(file, cut);
                            cut.Release();
                        }
                        catch (Exception e) when (e is not OperationCanceledException)
                        {
                            // A picture that cannot be drawn is reported when a scene asks for it.
                        }
                    });
                disk.Prune(keepSince: started);
            }
            catch (OperationCanceledException)
            {
                // A newer scale replaced this one (its fill prunes), or the game is closing.
            }
        });
    }

    private void Upload(string key, CutPicture? cut, string? error)
    {
        Made++;
        if (cut is null)
        {
            _regions[key] = null;
            if (Warned.Add(key)) Log.Warning($"artwork {key} {error ?? "cannot be drawn"}");
            return;
        }
        _regions[key] = _atlas.AddPicture(cut);
        // On the graphics card now: its pixels are let go.
        cut.Release();
    }

    public void Dispose()
    {
        _backgroundCancel?.Cancel();
        _atlas.Dispose();
        _regions.Clear();
        // Pictures that never went up let their pixels go (any the workers finish later are freed
        // when collected).
        foreach (var made in _made.Values) made.Cut?.Release();
        _made.Clear();
        while (_background.TryDequeue(out var item)) item.Cut?.Release();
    }
}
