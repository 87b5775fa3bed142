using CounterRush.Content;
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
    private readonly DrawList _list = new();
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
    private ArtCache _art = null!;
    /// <summary>The artwork at a new window scale, made in the background while the old keeps drawing.</summary>
    private ArtCache? _nextArt;
    private readonly ArtDiskCache _artDisk = new(ArtDiskCache.DefaultFolder());
    private TextCache _text = null!;
    private InputTranslator _input = null!;
    private ArtScaleWatch _artScale = null!;
    private Screenshots _screenshots = null!;
    private PeerLoop? _peer;
    private SceneBenchDriver? _driver;
    private long _allocatedAtFrameStart;

    private long _frame;
    private bool _lastFrame;

    public HostGame(CommandLine options, List<ScriptEvent> script, long processStart)
    {
        _options = options;
        _script = script;
        _meter = new BenchmarkMeter(processStart, options.Frames ?? BenchmarkMeter.DefaultFrames);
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
            if (_art is not null) _screenshots.TakeOnClose(_list, _art, View);
        };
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
        // Once the window is up (the framework sets an icon of its own while making it).
        WindowIcon.Apply(Window.Handle);

        _audio = DesktopAudioDevice.Open(_settings.Muted);
        // The progress store, which a demo keeps from saving.
        _store = new OverlayStore(new FileKeyValueStore(_options.DataDir ?? FileKeyValueStore.DefaultFolder(), SavedProgress.Check(ShopTable.Maximums)));
        _runtime = _options.Seed is { } seed
            ? new Runtime(new RuntimeOptions { Seed = seed, Store = _store, Audio = _audio })
            : new Runtime(new RuntimeOptions { Store = _store, Audio = _audio });
        SceneOptions.DebugKeys = _options.DebugKeys;
        GameSettings.Current = _settings;
        _settings.ApplyTo(_audio);
        _settings.ApplyMotion();
        _settings.Changed += OnSettingsChanged;
        GameScenes.Register(_runtime);
        var extra = _options.Bench ? BenchmarkMeter.Sprites : 0;
        _runtime.RegisterScene(ShowcaseScene.BuildIndex, ShowcaseScene.Name, s => ShowcaseScene.Build(s, extra));

        _renderer = new Renderer(GraphicsDevice);
        _text = new TextCache(GraphicsDevice);
        _art = new ArtCache(GraphicsDevice, View.Scale, _artDisk);
        _artScale = new ArtScaleWatch(_art.Scale, immediate: _options.FixedStep);
        _screenshots = new Screenshots(GraphicsDevice, _renderer, _text, _options.Screenshot, _options.ScreenshotWindow);
        if (_options.Bench) _peer = new PeerLoop(GraphicsDevice);
        if (_options.BenchScene is { } benchScene) _driver = new SceneBenchDriver(benchScene);

        // The start screen plays its demo after a minute untouched (not while measuring it).
        _demo = new DemoDirector(_runtime, _store, _options.AutoplayPace, _options.Level, startScreenDemo: !_options.Bench);
        if (_options.Autoplay)
        {
            _demo.StartAutoplay();
        }
        else
        {
            if (_options.Scene == "level")
            {
                // The level asked for, or the newest open one, as the level-select screen would choose it.
                var level = _options.Level ?? SavedProgress.NextOpenLevel();
                SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
            }
            var index = _options.Scene == ShowcaseScene.Name ? ShowcaseScene.BuildIndex : GameScenes.IndexOf(_options.Scene) ?? GameScenes.Start;
            _runtime.LoadSceneNow(index);
        }
        _input = new InputTranslator(_script, _reader.Poll());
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
        _frame++;
        _allocatedAtFrameStart = GC.GetAllocatedBytesForCurrentThread();
        if (_peer is not null && DrawPeer())
        {
            base.Draw(gameTime);
            return;
        }
        FeedInput();
        _driver?.Act(_runtime);
        var dt = _options.FixedStep || _driver is not null ? 1f / 60f : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, Runtime.MaxDeltaTime);
        _demo.BeforeUpdate(dt);
        // Input may have resized the window (F11, a script): draw at the size it has now.
        var view = View;
        if (_artScale.ShouldRasterise(view.Scale, (_nextArt ?? _art).Scale, _clock.Elapsed.TotalSeconds))
        {
            _nextArt?.Dispose();
            _nextArt = new ArtCache(GraphicsDevice, view.Scale, _artDisk);
            _nextArt.StartBackground(Art.Keys);
        }

        _runtime.StepUpdate(dt);
        _demo.BeforeEndOfFrame();
        _list.Clear();
        _runtime.BuildDrawList(_list);

        SwapInNextArt();

        _lastFrame = !_options.Bench && _options.Frames is { } frames && _frame >= frames;
        if (_lastFrame) _screenshots.TakeCanvas(_list, _art);

        GraphicsDevice.SetRenderTarget(null);
        _art.Prepare(_renderer.MissingArt(_list, _art));
        // About a megapixel of background artwork a frame keeps the frame rate smooth.
        _art.TakeBackground(1 << 20);
        _renderer.Draw(_list, view, _art, _text);
        if (_lastFrame) _screenshots.TakeWindow(view);

        _runtime.StepEndOfFrame();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        // With the first frame on screen, the rest of the artwork is rasterised in the background.
        if (_meter.FirstFrameShown()) _art.StartBackground(Art.Keys);
        if (_options.Bench)
        {
            _meter.FrameEnded(_art.BackgroundDone && SoundBank.AllReady, _renderer.DrawCalls, GC.GetAllocatedBytesForCurrentThread() - _allocatedAtFrameStart);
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
                Exit();
            }
        }
        if (_lastFrame || _signals.Requested)
        {
            Exit();
        }
    }

    /// <summary>
    /// After a change of scale the old artwork keeps drawing (stretched) until the new has every
    /// picture the frame shows; then the new takes over and the old goes. Fixed-step runs, which must
    /// not depend on real time, make what the frame shows at once.
    /// </summary>
    private void SwapInNextArt()
    {
        if (_nextArt is null) return;
        if (_options.FixedStep) _nextArt.Prepare(_renderer.MissingArt(_list, _nextArt));
        _nextArt.TakeBackground(1 << 20);
        if (_renderer.MissingArt(_list, _nextArt).Count > 0) return;
        _art.Dispose();
        _art = _nextArt;
        _nextArt = null;
    }

    /// <summary>In a benchmark's peer rounds, draws the peer loop's frame instead of the game's (true).</summary>
    private bool DrawPeer()
    {
        switch (_meter.Phase)
        {
            case BenchPhase.Settling when _meter.ReadyMs is not null:
                // Warming up: the peer's pictures are made before anything is timed.
                _art.Prepare(PeerLoop.ArtKeys);
                return false;
            case BenchPhase.PeerClear:
                _peer!.Clear();
                return true;
            case BenchPhase.PeerSprites:
                _peer!.Sprites(_art, View);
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
            // Whatever the last frames wrote is on disk before the process ends.
            _runtime?.Store.Flush();
            _settings.Flush();
            _art?.Dispose();
            _nextArt?.Dispose();
            _text?.Dispose();
            _renderer?.Dispose();
            _peer?.Dispose();
            _audio?.Dispose();
            _reader.Dispose();
            _signals.Dispose();
        }
        base.Dispose(disposing);
    }
}
