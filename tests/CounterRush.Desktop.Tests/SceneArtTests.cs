using CounterRush.Desktop.Graphics;
using CounterRush.Engine.Testing;

namespace CounterRush.Desktop.Tests;

/// <summary>Which pictures are kept for which scene, with a stand-in for the graphics card's pages
/// that records what reached it.</summary>
public sealed class SceneArtTests : IDisposable
{
    /// <summary>Holds the pictures it is given (never drawn); says when it is let go. With a page
    /// size (in pixels) it also plays at pages: a picture that does not fit what is left of the page
    /// opens a new one, and it notes which pictures did.</summary>
    private sealed class CountingAtlas : IPictureAtlas
    {
        public List<CutPicture> Added { get; } = [];
        public List<bool> Opened { get; } = [];
        public bool Disposed { get; private set; }
        public TextureRegion White { get; } = new(null!, default, default, 1, 1);
        public long? PagePixels { get; set; }
        private long? _left;

        public Graphics.Picture AddPicture(CutPicture cut)
        {
            Assert.False(Disposed, "a picture went to pages already let go");
            Assert.True(_making == 0, "a picture went up while a texture was still being made");
            var opens = OpensTexture(cut);
            if (opens) _left = PagePixels;
            if (PagePixels is not null) _left -= cut.Pixels;
            Opened.Add(opens);
            Added.Add(cut);
            return new Graphics.Picture([.. cut.Parts.Select(p => new TextureRegion(null!, default, default, p.Rect.Width, p.Rect.Height))], cut.Width, cut.Height);
        }

        public bool OpensTexture(CutPicture cut) => PagePixels is not null && (_left is not { } left || cut.Pixels > left);

        /// <summary>Whether it can make a page ahead of the picture that needs it, and how many it made so.</summary>
        public bool MakesAhead { get; set; }
        public int MadeAhead { get; private set; }

        public bool OpenTextureFor(CutPicture cut)
        {
            if (!MakesAhead || !OpensTexture(cut)) return false;
            _left = PagePixels;
            MadeAhead++;
            _making = ReadyAfter;
            return true;
        }

        /// <summary>How many times a texture made ahead answers that it is still being made (on
        /// another thread) before it is ready.</summary>
        public int ReadyAfter { get; set; }
        private int _making;

        public bool MakingTexture
        {
            get
            {
                if (_making == 0) return false;
                _making--;
                return true;
            }
        }

        /// <summary>The page heights planned for it, and what it says it filled.</summary>
        public List<int[]> Plans { get; } = [];
        public int[] Used { get; set; } = [];

        public void PlanPages(IReadOnlyList<int> heights) => Plans.Add([.. heights]);

        public IReadOnlyList<int> UsedHeights => Used;

        public void Dispose() => Disposed = true;
    }

    private const int Start = 0, Home = 1;
    private static readonly string[] StartKeys = ["start/background", "start/float_burger"];
    private static readonly string[] HomeKeys = ["home/backdrop", "home/coin_plate", "common/panel"];

    private readonly TempFolder _folder = new("counterrush-sceneart-");
    private readonly Dictionary<ArtCache, CountingAtlas> _atlases = [];
    private CountingAtlas? _lastAtlas;
    private readonly SceneArt _art;

    public SceneArtTests() => _art = MakeArt();

    /// <summary>Scene pictures over the test's disk folder, as a run of the game makes them.</summary>
    private SceneArt MakeArt()
    {
        var disk = new ArtDiskCache(_folder.Path);
        return new SceneArt(scale =>
        {
            var atlas = _lastAtlas = new CountingAtlas();
            var cache = new ArtCache(atlas, scale, disk);
            _atlases[cache] = atlas;
            return cache;
        }, 0.25f, disk);
    }

    private CountingAtlas AtlasOf(ArtCache cache) => _atlases[cache];

    /// <summary>A scene change as the window makes it: asked for, then shown, its first frame's
    /// pictures prepared, then the old scene's let go.</summary>
    private void ChangeTo(int scene, string[] shown)
    {
        _art.SceneComing(scene);
        Assert.True(_art.Show(scene));
        Draw(_art.Current, shown);
        _art.ReleasePrevious();
    }

    /// <summary>A frame that draws these pictures: made if missing, then handed out.</summary>
    private static void Draw(ArtCache cache, string[] shown)
    {
        cache.Prepare(shown);
        foreach (var key in shown) Assert.NotNull(cache.Get(key));
    }

    /// <summary>Waits (without a clock: a bounded number of checks) for the background reading to end.</summary>
    private static void Settle(ArtCache cache)
    {
        for (var i = 0; i < 2000 && !cache.BackgroundDone; i++)
        {
            Thread.Sleep(5);
            cache.TakeBackground(long.MaxValue);
        }
        cache.TakeBackground(long.MaxValue);
        Assert.True(cache.BackgroundDone);
    }

    [Fact]
    public void A_scene_change_lets_the_old_pages_go_and_draws_the_new_scenes_pictures()
    {
        Assert.True(_art.Show(Start));
        Draw(_art.Current, StartKeys);
        var startAtlas = AtlasOf(_art.Current);

        ChangeTo(Home, HomeKeys);

        Assert.True(startAtlas.Disposed);
        Assert.Null(_art.Previous);
        foreach (var key in HomeKeys) Assert.NotNull(_art.Current.Get(key));
        Assert.DoesNotContain(_art.Current.Keys, StartKeys.Contains);
        var homeAtlas = AtlasOf(_art.Current);
        Assert.False(homeAtlas.Disposed);
        Assert.Equal(HomeKeys.Length, homeAtlas.Added.Count);
    }

    [Fact]
    public void The_old_scenes_pictures_stay_until_the_new_scene_is_on_the_screen()
    {
        _art.Show(Start);
        Draw(_art.Current, StartKeys);
        var startAtlas = AtlasOf(_art.Current);

        _art.SceneComing(Home);
        _art.Show(Home);
        // The screen may still be showing the start scene's last frame: its pictures are all there.
        Assert.False(startAtlas.Disposed);
        foreach (var key in StartKeys) Assert.NotNull(_art.Previous!.Get(key));

        Assert.True(_art.ReleasePrevious());
        Assert.True(startAtlas.Disposed);
        Assert.False(_art.ReleasePrevious());
    }

    [Fact]
    public void Coming_back_to_a_scene_reads_what_it_showed_before_ahead()
    {
        _art.Show(Start);
        Draw(_art.Current, StartKeys);
        ChangeTo(Home, HomeKeys);

        _art.SceneComing(Start);
        _art.Show(Start);
        Settle(_art.Current);

        foreach (var key in StartKeys) Assert.NotNull(_art.Current.Get(key));
        Assert.DoesNotContain(_art.Current.Keys, HomeKeys.Contains);
    }

    [Fact]
    public void A_picture_made_in_the_background_shows_only_once_it_is_whole()
    {
        _art.Show(Home);
        var cache = _art.Current;
        cache.Request(HomeKeys);
        for (var i = 0; i < 2000 && cache.MadeNotUploaded < HomeKeys.Length; i++) Thread.Sleep(5);

        // Made, but not uploaded: nothing of them is drawn yet.
        Assert.Equal(HomeKeys.Length, cache.MadeNotUploaded);
        foreach (var key in HomeKeys) Assert.Null(cache.Get(key));
        cache.TakeBackground(long.MaxValue);

        var atlas = AtlasOf(cache);
        foreach (var key in HomeKeys)
        {
            var picture = cache.Get(key)!;
            var made = atlas.Added.Single(c => c.Width == picture.Width && c.Height == picture.Height && c.Parts.Count == picture.Parts.Count);
            Assert.Equal(made.Parts.Select(p => (p.Rect.Width, p.Rect.Height)), picture.Parts.Select(p => (p.Width, p.Height)));
        }
    }

    [Fact]
    public void Background_pictures_come_in_no_more_a_frame_than_asked()
    {
        _art.Show(Home);
        var cache = _art.Current;
        cache.Request(HomeKeys);
        for (var i = 0; i < 2000 && cache.MadeNotUploaded < HomeKeys.Length; i++) Thread.Sleep(5);

        cache.TakeBackground(long.MaxValue, 2);
        Assert.Equal(2, HomeKeys.Count(cache.Has));
        cache.TakeBackground(long.MaxValue, 0);
        Assert.Equal(2, HomeKeys.Count(cache.Has));
        cache.TakeBackground(long.MaxValue, 2);
        Assert.All(HomeKeys, k => Assert.True(cache.Has(k)));
    }

    public static TheoryData<string, long?> Pages => new()
    {
        // name, pixels a page holds (none: no page is ever made); at a quarter of the window's scale
        // the home pictures are about 1,800, 36,000 and 130,000 pixels
        { "no pages", null },
        { "every picture on a page of its own", 1 },
        { "all on one page", long.MaxValue },
        { "the two small ones share a page", 40_000 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_picture_that_makes_a_texture_comes_in_first_and_alone(string name, long? pagePixels)
    {
        // In the order a frame draws them (small first: the large one needs a page while the page of
        // the first two is open), and as the workers finish them.
        // With pages made ahead, a call that makes one uploads nothing; a picture too big for the
        // page made for it ("every picture on a page of its own") then makes its own as it goes up.
        string[] drawn = ["home/coin_plate", "common/panel", "home/backdrop"];
        foreach (var (inOrder, ahead) in new[] { (true, false), (false, false), (true, true), (false, true) })
        {
            using var art = MakeArt();
            art.Show(Home);
            var cache = art.Current;
            var atlas = AtlasOf(cache);
            atlas.PagePixels = pagePixels;
            atlas.MakesAhead = ahead;
            cache.Request(drawn);
            for (var i = 0; i < 2000 && cache.MadeNotUploaded < drawn.Length; i++) Thread.Sleep(5);
            Assert.Equal(drawn.Length, cache.MadeNotUploaded);

            for (var call = 0; call < 3 * drawn.Length && !drawn.All(cache.Has); call++)
            {
                var before = atlas.Added.Count;
                var madeBefore = atlas.MadeAhead;
                if (inOrder) cache.UploadInOrder(drawn, long.MaxValue);
                else cache.TakeBackground(long.MaxValue);
                var opened = atlas.Opened.Skip(before).ToArray();
                var madeAhead = atlas.MadeAhead - madeBefore;
                var what = $"{name} ({(inOrder ? "in order" : "background")}, {(ahead ? "made ahead" : "made on adding")})";
                Assert.True(madeAhead <= 1, $"{what}: two textures made in one call");
                if (madeAhead == 1)
                {
                    Assert.True(opened.Length == 0, $"{what}: uploads in the call that made a texture");
                    continue;
                }
                Assert.True(opened.Length > 0, $"{what}: a call uploaded nothing");
                Assert.True(opened.Skip(1).All(o => !o), $"{what}: a texture made after other uploads in the same call");
                if (opened[0]) Assert.True(opened.Length == 1, $"{what}: uploads after a texture was made in the same call");
            }
            Assert.True(drawn.All(cache.Has), name);
        }
    }

    [Fact]
    public void Nothing_goes_up_while_a_texture_made_ahead_is_still_being_made()
    {
        string[] drawn = ["home/coin_plate", "common/panel", "home/backdrop"];
        foreach (var inOrder in new[] { true, false })
        {
            using var art = MakeArt();
            art.Show(Home);
            var cache = art.Current;
            var atlas = AtlasOf(cache);
            atlas.PagePixels = long.MaxValue;
            atlas.MakesAhead = true;
            atlas.ReadyAfter = 3;
            cache.Request(drawn);
            for (var i = 0; i < 2000 && cache.MadeNotUploaded < drawn.Length; i++) Thread.Sleep(5);

            // The call that makes the page, then three that find it still being made, then all go up
            // (the atlas itself fails if a picture reaches it early).
            var added = new List<int>();
            for (var call = 0; call < 5; call++)
            {
                if (inOrder) cache.UploadInOrder(drawn, long.MaxValue);
                else cache.TakeBackground(long.MaxValue);
                added.Add(atlas.Added.Count);
            }
            Assert.Equal([0, 0, 0, 0, drawn.Length], added);
            Assert.Equal(1, atlas.MadeAhead);
        }
    }

    [Fact]
    public void A_new_scale_takes_over_only_when_it_has_every_picture_the_frame_shows()
    {
        _art.Show(Home);
        _art.Current.Prepare(HomeKeys);
        var old = _art.Current;

        _art.Rescale(0.5f);
        var missing = (ArtCache cache) => (IReadOnlyCollection<string>)HomeKeys.Where(k => !cache.Has(k)).ToArray();
        // Until the new scale holds them, the old pictures keep drawing.
        for (var i = 0; i < 2000 && !_art.SwapInNextScale(missing, now: false); i++)
        {
            Assert.Same(old, _art.Current);
            Thread.Sleep(5);
        }

        Assert.NotSame(old, _art.Current);
        Assert.Equal(0.5f, _art.Current.Scale);
        Assert.True(AtlasOf(old).Disposed);
        foreach (var key in HomeKeys) Assert.NotNull(_art.Current.Get(key));
    }

    [Fact]
    public void The_next_run_reads_ahead_a_scenes_pictures_on_its_first_visit()
    {
        _art.Show(Start);
        Draw(_art.Current, StartKeys);
        ChangeTo(Home, HomeKeys);
        _art.Dispose();

        // A fresh run: nothing has been shown yet, so only the kept lists can tell what to read.
        using var next = MakeArt();
        next.SceneComing(Start);
        next.Show(Start);
        Settle(next.Current);
        Assert.Equal(StartKeys.Order(), next.Current.Keys.Order());

        next.SceneComing(Home);
        next.Show(Home);
        Settle(next.Current);
        Assert.Equal(HomeKeys.Order(), next.Current.Keys.Order());
    }

    [Fact]
    public void A_scene_remembers_only_what_its_last_visit_drew_so_its_list_never_only_grows()
    {
        // The first visit draws a picture that the next visit does not.
        string[] firstVisit = [.. HomeKeys, "start/background"];
        _art.Show(Start);
        Draw(_art.Current, StartKeys);
        ChangeTo(Home, firstVisit);
        ChangeTo(Start, StartKeys);

        // The second visit reads all of the first ahead, but draws less.
        _art.SceneComing(Home);
        _art.Show(Home);
        Settle(_art.Current);
        Assert.Contains("start/background", _art.Current.Keys);
        Draw(_art.Current, HomeKeys);
        _art.ReleasePrevious();
        ChangeTo(Start, StartKeys);

        _art.SceneComing(Home);
        _art.Show(Home);
        Settle(_art.Current);
        Assert.Equal(HomeKeys.Order(), _art.Current.Keys.Order());
    }

    [Fact]
    public void A_scene_coming_back_makes_its_pages_as_tall_as_its_visits_filled_them()
    {
        _art.Show(Start);
        Draw(_art.Current, StartKeys);
        // The first visit knows nothing to plan by: full pages.
        Assert.Empty(AtlasOf(_art.Current).Plans);
        AtlasOf(_art.Current).Used = [2048, 500];
        ChangeTo(Home, HomeKeys);
        AtlasOf(_art.Current).Used = [900];
        ChangeTo(Start, StartKeys);
        AtlasOf(_art.Current).Used = [2000, 700];
        ChangeTo(Home, HomeKeys);

        // The most any visit filled of each page, with 256 rows to spare, in steps of 64 rows (the
        // atlas keeps a page within its full size); each scene its own, each scale its own.
        Assert.Equal([2304, 960], _art.PagePlan(Start, _art.Scale));
        Assert.Equal([1216], _art.PagePlan(Home, _art.Scale));
        Assert.Empty(_art.PagePlan(Start, _art.Scale * 2));

        // The pictures read ahead for the scene go on pages made by that plan.
        _art.SceneComing(Start);
        Assert.Equal([2304, 960], _lastAtlas!.Plans.Single());
    }

    [Fact]
    public void The_next_run_makes_a_scenes_first_pages_as_tall_as_the_last_run_filled_them()
    {
        var first = MakeArt();
        first.Show(Start);
        Draw(first.Current, StartKeys);
        AtlasOf(first.Current).Used = [2048, 500];
        first.SceneComing(Home);
        first.Show(Home);
        Draw(first.Current, HomeKeys);
        first.ReleasePrevious();
        AtlasOf(first.Current).Used = [900];
        // The run ends on home: its pages are kept too.
        first.Dispose();

        using var next = MakeArt();
        Assert.Equal([2304, 768], next.PagePlan(Start, next.Scale));
        Assert.Equal([1216], next.PagePlan(Home, next.Scale));
        Assert.Empty(next.PagePlan(Start, next.Scale * 2));
        // The first scene of a run is read ahead before it is built, on pages by that plan.
        next.SceneComing(Start);
        Assert.Equal([2304, 768], _lastAtlas!.Plans.Single());
    }

    public static TheoryData<string, int[]> KeptPageLines => new()
    {
        { "#pages 2048 500", [2048, 500] },
        { "#pages 832", [832] },
        { "#pages", [] },
        { "#pages ", [] },
        { "#pages 0", [] },
        { "#pages -64", [] },
        { "#pages +64", [] },
        { "#pages 100  200", [] },
        { "#pages 100 x", [] },
        { "#pages 99999999999", [] },
        { "#pages " + (PictureSets.MaxPageRows + 1), [] },
        { "#pages " + string.Join(' ', Enumerable.Repeat(64, PictureSets.MaxPages + 1)), [] },
        { "#pagesx 64", [] },
    };

    [Theory]
    [MemberData(nameof(KeptPageLines))]
    public void A_kept_list_gives_page_heights_only_from_a_whole_line_in_bounds(string line, int[] expected)
    {
        var sets = new PictureSets(_folder.Path);
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(sets.PathFor(Home, 0.5f), PictureSets.Header + "\n" + line + "\nhome/backdrop\n");

        var read = new PictureSets(_folder.Path);
        Assert.Equal(expected, read.PagesFor(Home, 0.5f));
        // The pictures are read whatever the line holds.
        Assert.Equal(["home/backdrop"], read.For(Home, 0.5f));
    }

    [Fact]
    public void A_kept_list_comes_back_for_its_scene_and_scale_only()
    {
        new PictureSets(_folder.Path).Remember(Home, 0.5f, HomeKeys, [1024, 320]);

        var fresh = new PictureSets(_folder.Path);
        Assert.Equal(HomeKeys, fresh.For(Home, 0.5f));
        Assert.Equal([1024, 320], fresh.PagesFor(Home, 0.5f));
        Assert.Empty(fresh.PagesFor(Home, 0.25f));
        Assert.Empty(fresh.For(Home, 0.25f));
        Assert.Empty(fresh.For(Start, 0.5f));
    }

    public static TheoryData<string, string[]> KeptLists => new()
    {
        { "", [] },
        { "home/backdrop\nhome/coin_plate\n", [] },
        { "counter-rush scene pictures 0\nhome/backdrop\n", [] },
        { "\u0000\u00ff\u00fe garbage", [] },
        { PictureSets.Header + "\nhome/backdrop\n../../../etc/passwd\n/etc/passwd\nhome/no_such_picture\n\ncommon/panel\n", ["home/backdrop", "common/panel"] },
        { PictureSets.Header + "\nhome/backdrop\nhome/backdrop\n", ["home/backdrop"] },
        { PictureSets.Header + "\n" + string.Concat(Enumerable.Repeat("home/backdrop\n", PictureSets.MaxFileBytes / 14 + 1)), [] },
    };

    [Theory]
    [MemberData(nameof(KeptLists))]
    public void A_kept_list_gives_only_names_of_the_games_pictures(string text, string[] expected)
    {
        var sets = new PictureSets(_folder.Path);
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(sets.PathFor(Home, 0.5f), text);

        Assert.Equal(expected, new PictureSets(_folder.Path).For(Home, 0.5f));
    }

    [Fact]
    public void A_missing_list_or_folder_gives_no_read_ahead()
    {
        Assert.Empty(new PictureSets(_folder.Path).For(Home, 0.5f));
        var gone = Path.Combine(_folder.Path, "not-made", "deeper");
        Assert.Empty(new PictureSets(gone).For(Home, 0.5f));
        // A folder that cannot be made (a file stands in its way) costs the list, nothing else.
        Directory.CreateDirectory(_folder.Path);
        File.WriteAllText(Path.Combine(_folder.Path, "blocker"), "");
        var blocked = new PictureSets(Path.Combine(_folder.Path, "blocker"));
        blocked.Remember(Home, 0.5f, HomeKeys);
        Assert.Empty(new PictureSets(Path.Combine(_folder.Path, "blocker")).For(Home, 0.5f));
    }

    public void Dispose()
    {
        _art.Dispose();
        _folder.Dispose();
    }
}
