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
/// threads, so that a scene shown for the first time only reads its pictures. What each scene
/// showed is also kept beside the disk cache, so a scene's first visit in a run (the first scene at
/// start-up included) is read ahead too.
/// </summary>
public sealed class SceneArt : IDisposable
{
    private readonly Func<float, ArtCache> _make;
    private readonly ArtDiskCache? _disk;
    private readonly PictureSets _sets;
    private ArtCache? _nextScale;
    private (int Scene, ArtCache Cache)? _incoming;
    private int? _scene;
    /// <summary>How far down each atlas page a scene filled, the most of any visit (by scene and scale).</summary>
    private readonly Dictionary<(int Scene, float Scale), int[]> _pagesFilled = [];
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
        _sets = new PictureSets(disk?.Folder);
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
        _incoming = (scene, MakeFor(scene, Scale));
    }

    /// <summary>A cache for a scene's pictures, with its pages as tall as the scene needed before,
    /// reading ahead what it showed then.</summary>
    private ArtCache MakeFor(int scene, float scale)
    {
        var cache = _make(scale);
        cache.PlanPages(PagePlan(scene, scale));
        cache.StartBackground(_sets.For(scene, scale));
        return cache;
    }

    /// <summary>Room kept under what a scene filled of a page before, for pictures it had not shown yet.</summary>
    public const int PageSpare = 256;
    /// <summary>Page heights are made a multiple of this.</summary>
    public const int PageHeightStep = 64;

    /// <summary>
    /// How tall to make a scene's atlas pages: what its visits filled of each, with room to spare
    /// (none known: full pages). Making a page costs the software renderer in proportion to its size,
    /// and the last page of a scene is seldom full (the start screen's one page is a quarter full), so
    /// a scene's second visit makes its pages in a fraction of the time and holds less memory. A visit
    /// that shows more than before opens another page when one is full, as always.
    /// </summary>
    public IReadOnlyList<int> PagePlan(int scene, float scale) =>
        [.. PagesFilled(scene, scale).Select(h => (h + PageSpare + PageHeightStep - 1) / PageHeightStep * PageHeightStep)];

    /// <summary>How far down a scene's pages were filled: in this run, else as its list file says
    /// (so the first visit in a run makes short pages too).</summary>
    private IReadOnlyList<int> PagesFilled(int scene, float scale) =>
        _pagesFilled.TryGetValue((scene, scale), out var filled) ? filled : _sets.PagesFor(scene, scale);

    /// <summary>Notes how far down a scene's pages were filled (kept as the most of any visit), and
    /// keeps that with the pictures it showed.</summary>
    private void Remember(int scene, ArtCache cache)
    {
        var used = cache.UsedPageHeights;
        if (used.Count > 0)
        {
            var before = PagesFilled(scene, cache.Scale);
            _pagesFilled[(scene, cache.Scale)] = [.. Enumerable.Range(0, Math.Max(before.Count, used.Count))
                .Select(i => Math.Max(i < before.Count ? before[i] : 0, i < used.Count ? used[i] : 0))];
        }
        _sets.Remember(scene, cache.Scale, cache.ShownKeys, PagesFilled(scene, cache.Scale));
    }

    /// <summary>Makes the first atlas page of the pictures read ahead for the coming scene, if it
    /// has none yet, else the next page its plan says it fills (a frame that only shows the old
    /// scene while the new one is built has time for it; the frames that upload the pictures, and
    /// those of the scene, then do not). Returns whether it made one.</summary>
    public bool OpenComingPage() =>
        // Even the framework's one-texel texture would wait for the driver's lock while the loader works.
        !TextureLoader.Busy && _incoming is { } coming && (coming.Cache.OpenFirstPage() || coming.Cache.MakePlannedPage());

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
            // The first scene: the cache made at start is its own, unless one was read ahead for it.
            if (_incoming is { } first && first.Scene == scene && first.Cache.Scale == Scale)
            {
                Current.Dispose();
                Current = first.Cache;
                _incoming = null;
            }
            _scene = scene;
            return true;
        }
        // Only what the visit drew: a list that kept everything read ahead would only ever grow, and
        // with it the pictures loaded for the scene.
        Remember(old, Current);
        ArtCache fresh;
        if (_incoming is { } coming && coming.Scene == scene && coming.Cache.Scale == Scale)
        {
            fresh = coming.Cache;
        }
        else
        {
            _incoming?.Cache.Dispose();
            fresh = MakeFor(scene, Scale);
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
        if (_scene is { } shown) _nextScale.PlanPages(PagePlan(shown, scale));
        _nextScale.StartBackground(Current.Keys.Concat(_scene is { } s ? _sets.For(s, scale) : []).Distinct(StringComparer.Ordinal).ToArray());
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
        // The scene on show at the end is usually the first one next time.
        if (_scene is { } last) Remember(last, Current);
        _incoming?.Cache.Dispose();
        _nextScale?.Dispose();
        Previous?.Dispose();
        Current.Dispose();
    }
}

/// <summary>
/// The pictures each scene showed the last time it was on (by build index): what is read ahead when
/// it comes on again. With a folder (the disk picture cache's) each scene's list is also kept in a
/// small text file per scene and scale, so the first visit in the next run is read ahead as well.
/// The file is written to a temporary name and renamed; one that is missing, from another version,
/// too large or unreadable gives no read-ahead, and only names of the game's pictures are taken
/// from it (never paths). A line of the file also says how far down the scene's atlas pages were
/// filled (<see cref="PagesPrefix"/>); one out of bounds gives no plan.
/// </summary>
public sealed class PictureSets(string? folder, IReadOnlySet<string>? known = null)
{
    /// <summary>The first line of a list file; raise the number when the layout changes.</summary>
    public const string Header = "counter-rush scene pictures 1";
    /// <summary>A list file larger than this is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>At most this many pictures are taken from a list.</summary>
    public const int MaxKeys = 1024;
    /// <summary>Starts the line of page heights (no picture's name starts so).</summary>
    public const string PagesPrefix = "#pages";
    /// <summary>A plan of more pages than this, or a height outside 1..MaxPageRows, is not taken.</summary>
    public const int MaxPages = 16;
    public const int MaxPageRows = 1 << 14;

    private readonly Dictionary<int, string[]> _sets = [];
    private readonly Dictionary<(int, float), (string[] Keys, int[] Pages)> _kept = [];
    private IReadOnlySet<string>? _known = known;

    private IReadOnlySet<string> Known => _known ??= new HashSet<string>(Art.Keys, StringComparer.Ordinal);

    /// <summary>What the scene showed last time in this run, else what its list file at the scale names.</summary>
    public IReadOnlyList<string> For(int scene, float scale)
    {
        if (_sets.TryGetValue(scene, out var keys)) return keys;
        return Kept(scene, scale).Keys;
    }

    /// <summary>How far down the scene's atlas pages at the scale were filled, as its list file says.</summary>
    public IReadOnlyList<int> PagesFor(int scene, float scale) => Kept(scene, scale).Pages;

    private (string[] Keys, int[] Pages) Kept(int scene, float scale)
    {
        if (folder is null) return ([], []);
        if (!_kept.TryGetValue((scene, scale), out var kept)) _kept[(scene, scale)] = kept = Read(PathFor(scene, scale));
        return kept;
    }

    public void Remember(int scene, float scale, IEnumerable<string> keys, IReadOnlyList<int>? pages = null)
    {
        var list = keys.Where(Known.Contains).Distinct(StringComparer.Ordinal).Take(MaxKeys).ToArray();
        _sets[scene] = list;
        if (folder is null) return;
        var plan = pages is { Count: > 0 and <= MaxPages } && pages.All(h => h is >= 1 and <= MaxPageRows) ? pages.ToArray() : [];
        _kept[(scene, scale)] = (list, plan);
        Write(PathFor(scene, scale), list, plan);
    }

    /// <summary>The list file of a scene at a scale.</summary>
    public string PathFor(int scene, float scale) =>
        Path.Combine(folder!, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"scene-{scene}-{scale:R}.list"));

    private (string[] Keys, int[] Pages) Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return ([], []);
            var lines = File.ReadAllLines(path);
            if (lines.Length == 0 || lines[0] != Header) return ([], []);
            ArtDiskCache.Touch(path);
            var keys = lines.Skip(1).Where(Known.Contains).Distinct(StringComparer.Ordinal).Take(MaxKeys).ToArray();
            var pages = lines.Skip(1).FirstOrDefault(l => l.StartsWith(PagesPrefix + " ", StringComparison.Ordinal)) is { } line
                ? ParsePages(line[(PagesPrefix.Length + 1)..])
                : [];
            return (keys, pages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return ([], []);
        }
    }

    /// <summary>Page heights written by <see cref="Write"/>; anything else gives none.</summary>
    private static int[] ParsePages(string text)
    {
        var parts = text.Split(' ');
        if (parts.Length > MaxPages) return [];
        var pages = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h)
                || h is < 1 or > MaxPageRows) return [];
            pages[i] = h;
        }
        return pages;
    }

    private static void Write(string path, string[] keys, int[] pages)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string[] plan = pages.Length > 0 ? [PagesPrefix + " " + string.Join(' ', pages.Select(h => h.ToString(System.Globalization.CultureInfo.InvariantCulture)))] : [];
            File.WriteAllLines(temp, [Header, .. plan, .. keys]);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next write of the list replaces its file anyway.
            }
        }
    }
}
