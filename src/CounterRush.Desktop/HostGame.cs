using CounterRush.Content.Audio;
using CounterRush.Content.Scenes;
using CounterRush.Content.Shop;
using CounterRush.Desktop.Audio;
using CounterRush.Desktop.Demo;
using CounterRush.Desktop.Graphics;
using CounterRush.Desktop.Hosting;
using CounterRush.Desktop.Input;
using CounterRush.Desktop.Showcase;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using CounterRush.Game.Languages;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop;

/// <summary>
/// The game in a window. Each MonoGame frame is one frame of the runtime: input is fed, the update
/// half runs, the draw list is drawn straight at the back buffer's resolution (the 1920 × 1080
/// canvas scaled to fit, letterboxed), and the end-of-frame half runs.
/// </summary>
public sealed class HostGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Counter Rush";

    private readonly CommandLine _options;
    private readonly List<ScriptEvent> _script;
    private readonly GraphicsDeviceManager _graphics;
    private DrawList _list = new();
    /// <summary>The last frame of the old scene, drawn again while the next scene is made.</summary>
    private DrawList _heldList = new();
    /// <summary>The window size the held frame was last drawn into the back buffer at (none since
    /// the held list changed).</summary>
    private (int Width, int Height)? _heldDrawnAt;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly WindowSizer _sizer;
    private readonly WindowInputReader _reader;
    private readonly CloseSignals _signals = new();
    private readonly BenchmarkMeter _meter;
    private readonly GameSettings _settings;

    private Runtime _runtime = null!;
    private OverlayStore _store = null!;
    private DemoDirector _demo = null!;
    private System.Numerics.Vector2 _lastPointer;
    private DesktopAudioDevice _audio = null!;
    private Renderer _renderer = null!;
    /// <summary>The pictures of the scene on show (and of the next scene or scale, being made).</summary>
    private SceneArt _art = null!;
    /// <summary>Background pictures uploaded a frame at most (each costs about a tenth of a millisecond).</summary>
    private const int BackgroundPicturesPerFrame = 32;
    private readonly ArtDiskCache _artDisk = new(ArtDiskCache.DefaultFolder());
    private TextCache _text = null!;
    private InputTranslator _input = null!;
    private ArtScaleWatch _artScale = null!;
    private Screenshots _screenshots = null!;
    private PeerLoop? _peer;
    /// <summary>The benchmark's pixel figures, counted over its warm-up frames.</summary>
    private PixelCensus? _census;
    private SceneBenchDriver? _driver;
    private ChangesBench? _changes;
    private FrameWork _work;
    private bool _trimWhenSettled;
    private Task<byte[]>? _icon;
    private Task<int>? _warming;
    private readonly CompileNames? _compileNames = CompileNames.StartIfAsked();
    private StateWarmer? _states;
    /// <summary>The first scene being built on a worker thread (real-time runs), while frames show a
    /// plain colour; then its first frame waits, still plain, until the pictures it shows are ready.</summary>
    private Task? _building;
    /// <summary>Cloning made ready for the scene just built, while its pictures come in.</summary>
    private Task? _preparing;
    private bool _sceneWaits;
    private long _buildStart;
    private bool _holding;
    private bool _fillStarted;
    /// <summary>What the screen shows until the first scene's pictures are in: the warm sky of the
    /// game's streets.</summary>
    public static readonly Color LoadingColour = new(0xFF, 0xC8, 0x7A);
    private long _allocatedAtFrameStart;
    /// <summary>When the last frame was handed to the window, and the compile and collection counters then.</summary>
    private long _frameEnd;
    private FrameWork.Counters _frameCounters;

    private long _frame;
    private bool _lastFrame;

    public HostGame(CommandLine options, List<ScriptEvent> script, long processStart)
    {
        _options = options;
        _script = script;
        _meter = new BenchmarkMeter(processStart, options.Frames ?? BenchmarkMeter.DefaultFrames);
        _meter.Mark("main");
        // The window's icon is read (or drawn) on the side; it is put on the window once it is ready.
        _icon = Task.Run(() => IconFiles.CachedRgba(WindowIcon.Size, _artDisk.Folder));
        // Frames that follow real time compile nothing heavy themselves: the code is compiled on the
        // side meanwhile, the drawing code first.
        if (!options.FixedStep) _warming = CodeWarmer.Start(WarmedCode());
        _graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = !options.Bench && !options.Unpaced,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _settings = OpenSettings(options);
        _sizer = new WindowSizer(_graphics, Window, options, _settings.Fullscreen);

        // Fixed-step runs are paced at 60 frames a second of real time (so sound plays as it would),
        // unpaced ones and the benchmark run freely; otherwise frames come as fast as the display's
        // refresh allows.
        IsFixedTimeStep = options.FixedStep && !options.Unpaced && !options.Bench;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = Title;
        // The window exists from here on: watch its presses from the start, so none made before
        // the first frame is lost.
        _reader = new WindowInputReader(Window);
        // Another window took the keyboard: a level pauses (when the options say so).
        // A demo nobody plays goes on.
        Deactivated += (_, _) =>
        {
            if (_demo?.Phase != DemoPhase.Playing) _runtime?.Input.QueueFocusLost();
        };
        Exiting += (_, _) =>
        {
            if (_art is not null) _screenshots.TakeOnClose(_list, _art.Current, View);
        };
        _meter.Mark("window");
    }

    /// <summary>The game's code in the order it is first needed on the main thread: drawing (ours and
    /// the framework's), then the runtime and the game.</summary>
    private static IEnumerable<(System.Reflection.Assembly, Func<Type, bool>)> WarmedCode()
    {
        static bool All(Type _) => true;
        yield return (typeof(HostGame).Assembly, All);
        yield return (typeof(GraphicsDevice).Assembly, t => t.Namespace is "Microsoft.Xna.Framework.Graphics" or "Microsoft.Xna.Framework");
        yield return (typeof(Runtime).Assembly, All);
        yield return (typeof(GameSettings).Assembly, All);
        yield return (typeof(GameScenes).Assembly, All);
        yield return (typeof(CounterRush.Players.KitchenAutoPlayer).Assembly, All);
    }

    /// <summary>The player's options from the data folder, with this run's command line on top (never
    /// written back). The stored language is the process's from here on, unless --lang gave one.</summary>
    private static GameSettings OpenSettings(CommandLine options)
    {
        var settings = new GameSettings(GameSettings.OpenFile(options.DataDir ?? FileKeyValueStore.DefaultFolder()));
        bool? fullscreen = options.Mode switch
        {
            WindowMode.Fullscreen => true,
            WindowMode.Windowed => false,
            // A size asked for is a window of that size.
            _ => options.Size is not null || options.Bench ? false : null,
        };
        settings.OverrideForRun(mute: options.Mute ? true : null, fullscreen: fullscreen, language: options.Language is not null);
        if (!settings.LanguageGivenForRun && settings.LanguageChoice is { } language) Language.Set(language);
        return settings;
    }

    /// <summary>An option changed (the options panel, F11, M): the device and the window follow it.</summary>
    private void OnSettingsChanged()
    {
        _settings.ApplyTo(_audio);
        if (_settings.Fullscreen != _sizer.IsFullscreen) _sizer.ToggleFullscreen();
    }

    /// <summary>The process's exit code once Run returns.</summary>
    public int ExitCode => _screenshots?.Failed == true ? 1 : 0;

    protected override void Initialize()
    {
        base.Initialize();
        _meter.Mark("initialised");
        // Texture storage is made on a thread of its own, where the driver allows it: in fixed-step
        // runs from the start, otherwise once the first frame is on the screen (making the second
        // context takes the drawing thread 10-20 ms).
        if (_options.FixedStep) StartTextureLoader();

        _renderer = new Renderer(GraphicsDevice);
        _text = new TextCache(GraphicsDevice);
        _art = new SceneArt(GraphicsDevice, View.Scale, _artDisk);
        _artScale = new ArtScaleWatch(_art.Scale, immediate: _options.FixedStep);
        _screenshots = new Screenshots(GraphicsDevice, _renderer, _text, _options.Screenshot, _options.ScreenshotWindow);
        if (_options.BenchScene == "changes") _changes = new ChangesBench(_meter.ProcessStart);
        else if (_options.Bench) _peer = new PeerLoop(GraphicsDevice);
        if (_options.BenchScene is { } benchScene and not "changes") _driver = new SceneBenchDriver(benchScene);

        if (_options.FixedStep)
        {
            // Fixed-step runs are the same frame for frame: everything is made before the first.
            MakeRuntime();
            LoadFirstScene();
            _meter.Mark("scene built");
        }
        else
        {
            // The window shows a first frame at once; the game is made meanwhile, and its scene
            // shown once the pictures of its first frame are all in (never a half-made screen).
            // What that scene showed in the last run is read from the disk cache meanwhile too.
            if (FirstSceneIndex() is { } first) _art.SceneComing(first);
            _states = new StateWarmer(GraphicsDevice);
            _building = Task.Run(() =>
            {
                MakeRuntime();
                LoadFirstScene();
                StepFirstFrame();
            });
            _buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _sceneWaits = true;
        }
        _input = new InputTranslator(_script, _reader.Poll());
    }

    /// <summary>Set to 1, every draw list the runtime builds is checked against one made afresh.</summary>
    public const string CheckDrawListsVariable = "COUNTERRUSH_CHECK_DRAW_LISTS";

    /// <summary>The sound device, the progress store, the runtime with the game's scenes, and the demo.</summary>
    private void MakeRuntime()
    {
        _audio = DesktopAudioDevice.Open(_settings.Muted);
        _audio.KeepOneCopy(SoundBank.StartPreload(), SoundBank.AllClips);
        // The progress store, which a demo keeps from saving.
        _store = new OverlayStore(new FileKeyValueStore(_options.DataDir ?? FileKeyValueStore.DefaultFolder(), SavedProgress.Check(ShopTable.Maximums)));
        _runtime = _options.Seed is { } seed
            ? new Runtime(new RuntimeOptions { Seed = seed, Store = _store, Audio = _audio, TextMeasure = FontTextMeasure.Instance })
            : new Runtime(new RuntimeOptions { Store = _store, Audio = _audio, TextMeasure = FontTextMeasure.Instance });
        // The window's tests have every draw list checked against one made afresh.
        _runtime.ChecksDrawLists = Environment.GetEnvironmentVariable(CheckDrawListsVariable) == "1";
        SceneOptions.DebugKeys = _options.DebugKeys;
        GameSettings.Current = _settings;
        _settings.ApplyTo(_audio);
        _settings.ApplyMotion();
        _settings.Changed += OnSettingsChanged;
        GameScenes.Register(_runtime);
        var extra = _options.Bench ? BenchmarkMeter.Sprites : 0;
        _runtime.RegisterScene(ShowcaseScene.BuildIndex, ShowcaseScene.Name, s => ShowcaseScene.Build(s, extra));
        // The start screen plays its demo after a minute untouched (not while measuring it).
        _demo = new DemoDirector(_runtime, _store, _options.AutoplayPace, _options.Level, startScreenDemo: !_options.Bench);
    }

    /// <summary>The first scene: a demo's level, or the scene the command line names.</summary>
    private void LoadFirstScene()
    {
        if (_options.Autoplay)
        {
            _demo.StartAutoplay();
            return;
        }
        if (_options.Scene == "level")
        {
            // The level asked for, or the newest open one, as the level-select screen would choose it.
            var level = _options.Level ?? SavedProgress.NextOpenLevel();
            SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
        }
        _runtime.LoadSceneNow(FirstSceneIndex()!.Value);
    }

    /// <summary>The build index of the scene the command line starts in (none for a demo, which chooses its own).</summary>
    private int? FirstSceneIndex() =>
        _options.Autoplay ? null
        : _options.Scene == ShowcaseScene.Name ? ShowcaseScene.BuildIndex
        : GameScenes.IndexOf(_options.Scene) ?? GameScenes.Start;

    private bool _loaderStarted;

    private void StartTextureLoader()
    {
        _loaderStarted = true;
        TextureLoader.Start();
        _meter.Mark("texture loader");
    }

    /// <summary>Puts the icon on the window once it is drawn (the framework sets one of its own while
    /// making the window, so this comes after).</summary>
    private void ApplyIcon()
    {
        if (_icon is not { IsCompleted: true } icon) return;
        _icon = null;
        if (icon.IsCompletedSuccessfully) WindowIcon.Apply(Window.Handle, icon.Result);
        else Log.Warning($"the window's icon cannot be drawn: {icon.Exception?.InnerException?.Message}");
    }

    private CanvasView View
    {
        get
        {
            var pp = GraphicsDevice.PresentationParameters;
            return new CanvasView(Math.Max(1, pp.BackBufferWidth), Math.Max(1, pp.BackBufferHeight));
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // The runtime's whole frame runs in Draw, once per presented frame.
    }

    protected override void Draw(GameTime gameTime)
    {
        _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _work = default;
        if (_frameEnd != 0) _work.OutsideMs = System.Diagnostics.Stopwatch.GetElapsedTime(_frameEnd, frameStart).TotalMilliseconds;
        ApplyIcon();
        if (!_loaderStarted && _frameEnd != 0) StartTextureLoader();
        if (_warming is { IsCompleted: true } warmed)
        {
            _warming = null;
            _meter.Mark(warmed.IsCompletedSuccessfully ? $"code compiled ({warmed.Result} methods)" : "code not compiled ahead");
            _compileNames?.Note(warmed.IsCompletedSuccessfully ? $"the code warmer is done ({warmed.Result} methods)" : $"the code warmer failed: {warmed.Exception?.InnerException}");
        }
        string? built = null;
        var stepped = false;
        if (_building is { } building)
        {
            if (!building.IsCompleted)
            {
                // The coming scene's pages are made in frames that have little else to do.
                var opened = (_states?.Done ?? true) && _art.OpenComingPage();
                DrawHeld(opened ? "the scene is being built, a page made ahead" : "the scene is being built");
                base.Draw(gameTime);
                return;
            }
            _building = null;
            // A failure to build the scene ends the run here, as it would have on this thread.
            building.GetAwaiter().GetResult();
            _runtime.MakeCurrent();
            built = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{_runtime.Scene.Name} on a worker thread ({System.Diagnostics.Stopwatch.GetElapsedTime(_buildStart).TotalMilliseconds:0.0} ms)");
            _meter.Mark("scene built");
            // The worker also stepped the new scene's first frame and made its list. Nothing steps the
            // scene again until it shows: what its clones will need is compiled meanwhile.
            stepped = true;
            var scene = _runtime.Scene;
            _preparing = Task.Run(() => Node.PrepareCloning(scene));
        }
        if (_peer is not null && DrawPeer())
        {
            base.Draw(gameTime);
            return;
        }
        var view = View;
        if (stepped)
        {
            _work.SceneBuilt = built;
            ShowScene();
        }
        else if (!_holding)
        {
            _frame++;
            FeedInput();
            _driver?.Act(_runtime);
            if (_changes is not null) ActChanges();
            var dt = _options.FixedStep || _driver is not null ? 1f / 60f : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, Runtime.MaxDeltaTime);
            _demo.BeforeUpdate(dt);
            // Input may have resized the window (F11, a script): draw at the size it has now.
            view = View;
            if (_artScale.ShouldRasterise(view.Scale, _art.Scale, _clock.Elapsed.TotalSeconds)) _art.Rescale(view.Scale);

            _meter.Mark("first draw");
            var updateStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _runtime.StepUpdate(dt);
            _demo.BeforeEndOfFrame();
            // A scene asked for now is built at the end of this frame: its pictures are read meanwhile.
            if (_runtime.PendingSceneLoad is { } coming) _art.SceneComing(coming);
            _runtime.BuildDrawList(_list);
            _work.UpdateMs = System.Diagnostics.Stopwatch.GetElapsedTime(updateStart).TotalMilliseconds;
            _meter.Mark("updated");
            ShowScene();
        }
        var art = _art.Current;
        var firstShown = false;
        if (_sceneWaits)
        {
            // A new scene's first frame: its pictures are made in the background and uploaded a
            // little a frame, while the screen keeps what it showed, until every one is in.
            art.Request(_renderer.MissingArt(_list, art));
            _renderer.RequestLabels(_list, view, art, _text);
            var madeBeforeUpload = art.Made;
            var uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
            art.UploadInOrder(_renderer.MissingArt(_list, art), 1 << 19);
            _work.PicturesMade = art.Made - madeBeforeUpload;
            _work.PicturesMs = System.Diagnostics.Stopwatch.GetElapsedTime(uploadStart).TotalMilliseconds;
            var missing = _renderer.MissingArt(_list, art).Count;
            var preparing = _preparing is { IsCompleted: false };
            // The frame that uploads the last pictures still shows the old frame: the new scene's
            // first frame has its labels and its first draw to do.
            _holding = missing > 0 || _text.Waiting || _work.PicturesMade > 0 || preparing;
            if (_holding)
            {
                DrawHeld(missing > 0 ? $"{missing} pictures to come" : _text.Waiting ? "labels being made"
                    : _work.PicturesMade > 0 ? "the last pictures uploaded" : "cloning being made ready");
                base.Draw(gameTime);
                return;
            }
            // A failure to make cloning ready ends the run, as the clone it was for would have.
            _preparing?.GetAwaiter().GetResult();
            _preparing = null;
            _sceneWaits = false;
            firstShown = true;
            FinishSceneChange();
            _meter.Mark("pictures in");
        }
        var labelsBefore = _text.Rasterised;

        _lastFrame = !_options.Bench && _options.Frames is { } frames && _frame >= frames;
        if (_lastFrame) _screenshots.TakeCanvas(_list, art);

        GraphicsDevice.SetRenderTarget(null);
        var madeBefore = art.Made;
        var prepareStart = System.Diagnostics.Stopwatch.GetTimestamp();
        art.Prepare(_renderer.MissingArt(_list, art));
        // About a megapixel, and a few dozen pictures, of background artwork a frame keep the frame
        // rate smooth; none on a scene's first frame, which has its labels and first draw to do
        // (what was read ahead for the scene but is not on screen comes in over the next frames).
        art.TakeBackground(firstShown ? 0 : 1 << 20, BackgroundPicturesPerFrame);
        _work.PicturesMade += art.Made - madeBefore;
        _work.PicturesMs += System.Diagnostics.Stopwatch.GetElapsedTime(prepareStart).TotalMilliseconds;
        _meter.Mark("pictures");
        var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _renderer.Census = _options.Bench && _meter.Warming ? (_census ??= new PixelCensus()) : null;
        var labelsMsBefore = _text.MakingMs;
        _renderer.Draw(_list, view, art, _text);
        _renderer.Census = null;
        _work.DrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        _meter.FrameParts(_work.UpdateMs, _work.DrawMs);
        _work.LabelsMade = _text.Rasterised - labelsBefore;
        _work.LabelsMs = _text.MakingMs - labelsMsBefore;
        _meter.Mark("drawn");
        if (_lastFrame) _screenshots.TakeWindow(view);

        if (_runtime.PendingSceneLoad is null)
        {
            _runtime.StepEndOfFrame();
        }
        else if (_options.FixedStep)
        {
            var buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _runtime.StepEndOfFrame();
            _work.SceneBuilt = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{_runtime.Scene.Name} ({System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds:0.0} ms)");
        }
        else
        {
            // The new scene is built on a worker thread while the screen keeps this frame; then its
            // first frame waits for its pictures (the same way as the first scene's).
            (_list, _heldList) = (_heldList, _list);
            // It is what the back buffer holds now.
            _heldDrawnAt = (view.ScreenWidth, view.ScreenHeight);
            _buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
            _building = Task.Run(() =>
            {
                _runtime.StepEndOfFrame();
                StepFirstFrame();
            });
            _sceneWaits = true;
        }
        base.Draw(gameTime);
    }

    /// <summary>After the frame's update: the pictures follow the scene and the window's scale.</summary>
    private void ShowScene()
    {
        if (_art.Show(_runtime.Scene.BuildIndex) && !_sceneWaits) FinishSceneChange();
        _work.ArtSwapped = _art.SwapInNextScale(cache => _renderer.MissingArt(_list, cache), _options.FixedStep);
        if (_work.ArtSwapped) _trimWhenSettled = true;
        if (_trimWhenSettled && _art.Settled)
        {
            // What the old pictures held is free now: back to the system with it.
            _trimWhenSettled = false;
            NativeHeap.ReturnFreeMemory();
        }
    }

    /// <summary>
    /// The first frame's update of a scene just built, on the worker thread that built it (its
    /// components' first steps can be heavy): the frame is counted, the demo and the runtime step,
    /// and the draw list is made. Input waits for the next frame.
    /// </summary>
    private void StepFirstFrame()
    {
        _frame++;
        const float dt = 1f / 60f;
        _demo.BeforeUpdate(dt);
        _runtime.StepUpdate(dt);
        _demo.BeforeEndOfFrame();
        _runtime.BuildDrawList(_list);
    }

    /// <summary>The old scene's pictures and labels go once the new scene is on the screen.</summary>
    private void FinishSceneChange()
    {
        _heldList.Clear();
        _heldDrawnAt = null;
        if (!_art.ReleasePrevious()) return;
        _text.Clear();
        _trimWhenSettled = true;
    }

    /// <summary>While a scene is made: the last frame shown, drawn again, or a plain colour before the
    /// first scene.</summary>
    private void DrawHeld(string why)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _work.HeldFor = why;
        GraphicsDevice.SetRenderTarget(null);
        if (_heldList.Commands.Count == 0)
        {
            _work.Plain = true;
            // The plain colour's frames (after the first, which shows at once) warm the drawing states.
            if (_frameEnd != 0 && _states is { Done: false } states)
            {
                var v = View;
                states.Step(v.ScreenWidth, v.ScreenHeight);
                _work.HeldFor = why + ", a drawing state warmed";
            }
            GraphicsDevice.Clear(LoadingColour);
        }
        else
        {
            var v = View;
            // Where the back buffer keeps what was drawn, the held frame is in it already (unless the
            // window changed size): shown again as it is, the frame asks nothing of the renderer, so
            // it is neither slowed by the workers making the new scene nor kept waiting while
            // another thread makes a texture.
            if (_heldDrawnAt == (v.ScreenWidth, v.ScreenHeight) && BgraTextures.BackBufferKept())
            {
                _work.HeldFor = why + ", shown as drawn";
            }
            else
            {
                _renderer.Draw(_heldList, v, _art.Previous ?? _art.Current, _text);
                _heldDrawnAt = (v.ScreenWidth, v.ScreenHeight);
            }
        }
        _work.HeldMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>The changes benchmark's scene changes and resizes.</summary>
    private void ActChanges()
    {
        var v = View;
        var (scene, resize) = _changes!.Act(v.ScreenWidth, v.ScreenHeight);
        if (scene is { } index) _runtime.LoadScene(index);
        if (resize is { } size)
        {
            _sizer.Resize(size.Width, size.Height);
            _work.Resized = true;
        }
    }

    protected override void EndDraw()
    {
        // The frame is drawn: textures asked for during it are made while it is shown.
        TextureLoader.Send();
        var presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        base.EndDraw();
        _frameEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        _work.PresentMs = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart, _frameEnd).TotalMilliseconds;
        if (_options.Bench) _meter.Presented(_work.PresentMs);
        _work.Since(_frameCounters);
        _meter.FirstFrameShown();
        // With the first scene on screen, the pictures the disk cache lacks are drawn into it.
        if (!_fillStarted && _building is null && !_sceneWaits)
        {
            _fillStarted = true;
            _meter.Mark("scene shown");
            _meter.SceneShown();
            _compileNames?.From();
            _art.FillDisk(_art.Scale);
            _trimWhenSettled = true;
        }
        if (_changes is not null)
        {
            _changes.FrameEnded(SceneOnShow, _work);
            _compileNames?.FrameStarts(_changes.NextFrame, SceneOnShow);
            if (_changes.Done)
            {
                var v = View;
                foreach (var line in _changes.Report(v.ScreenWidth, v.ScreenHeight)) Console.WriteLine(line);
                foreach (var line in MemoryLines()) Console.WriteLine(line);
                foreach (var line in _compileNames?.Report() ?? []) Console.WriteLine(line);
                Exit();
            }
        }
        else if (_options.Bench)
        {
            _meter.FrameEnded(_fillStarted && _art.Settled && SoundBank.AllReady, _renderer.DrawCalls, GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart,
                SceneOnShow, _work);
            _compileNames?.FrameStarts(_meter.NextFrame, SceneOnShow);
            if (_meter.Phase == BenchPhase.Done)
            {
                var v = View;
                var what = _options.BenchScene switch
                {
                    null => $"showcase with {BenchmarkMeter.Sprites} moving sprites",
                    "home" => "home, scrolling",
                    "level" => $"level {_options.Level}, kitchen player",
                    var other => other,
                };
                foreach (var line in _meter.Report(what, v.ScreenWidth, v.ScreenHeight)) Console.WriteLine(line);
                foreach (var line in MemoryLines()) Console.WriteLine(line);
                foreach (var line in _compileNames?.Report() ?? []) Console.WriteLine(line);
                if (_census is not null)
                    foreach (var line in _census.Report()) Console.WriteLine(line);
                Console.WriteLine(DrawingShortcutBench.Run(GraphicsDevice, _renderer, _list, v, _art.Current, _text));
                Exit();
            }
        }
        if (_lastFrame || _signals.Requested)
        {
            Exit();
        }
        _frameCounters = FrameWork.Counters.Now();
    }

    /// <summary>The scene a frame belongs to, for the benchmarks' frame lists (none while the first is built).</summary>
    private string SceneOnShow => _building is null && _runtime is not null ? _runtime.Scene.Name : "(being made)";

    /// <summary>The benchmarks' breakdown of resident memory, and what the game holds.</summary>
    private IEnumerable<string> MemoryLines()
    {
        if (MemoryBreakdown.Line() is { } parts) yield return parts;
        var labels = _text.TextureBytes;
        yield return MemoryBreakdown.HeldLine(Atlas.LiveTextureBytes - labels, labels, SoundBank.SampleBytes, _audio.DeviceBytes);
        yield return MemoryBreakdown.ManagedLine();
    }

    /// <summary>In a benchmark's peer rounds, draws the peer loop's frame instead of the game's (true).</summary>
    private bool DrawPeer()
    {
        switch (_meter.Phase)
        {
            case BenchPhase.Settling when _meter.ReadyMs is not null:
                // Warming up: the peer's pictures are made before anything is timed.
                _art.Current.Prepare(PeerLoop.ArtKeys);
                return false;
            case BenchPhase.PeerClear:
                _peer!.Clear();
                return true;
            case BenchPhase.PeerSprites:
                _peer!.Sprites(_art.Current, View);
                return true;
            default:
                return false;
        }
    }

    private void FeedInput()
    {
        var frame = _input.Translate(_frame, _reader.Read(), View);
        // A click or a key hands a demo over to the player; the start screen's demo ends on it and the
        // game never sees that input.
        var acted = frame.Keys.Count > 0 || frame.Presses.Count > 0;
        var moved = frame.Pointer != _lastPointer || frame.Wheel != 0;
        _lastPointer = frame.Pointer;
        if (_demo.TakeInput(acted, moved)) frame.ApplyTo(_runtime.Input);
        foreach (var request in frame.Requests)
        {
            switch (request.Kind)
            {
                case HostRequestKind.ToggleFullscreen: _settings.Fullscreen = !_sizer.IsFullscreen; break;
                case HostRequestKind.ToggleMute: _settings.Muted = !_settings.Muted; break;
                case HostRequestKind.Resize: _sizer.Resize(request.Width, request.Height); break;
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // A first scene still being built finishes before what it uses goes.
            _building?.Wait(TimeSpan.FromSeconds(10));
            // Whatever the last frames wrote is on disk before the process ends.
            _runtime?.Store.Flush();
            _settings.Flush();
            _art?.Dispose();
            _text?.Dispose();
            _renderer?.Dispose();
            _states?.Dispose();
            TextureLoader.Stop();
            _peer?.Dispose();
            _audio?.Dispose();
            _reader.Dispose();
            _signals.Dispose();
        }
        base.Dispose(disposing);
    }
}
