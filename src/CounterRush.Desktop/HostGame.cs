using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CounterRush.Content;
using CounterRush.Content.Scenes;
using CounterRush.Desktop.Audio;
using CounterRush.Desktop.Graphics;
using CounterRush.Desktop.Showcase;
using CounterRush.Engine;
using CounterRush.Game.Frame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineKey = CounterRush.Engine.Key;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop;

/// <summary>
/// The game in a window. Each MonoGame frame is one frame of the runtime: input is fed, the update
/// half runs, the draw list is drawn straight at the back buffer's resolution (the 1920 × 1080
/// canvas scaled to fit, letterboxed), and the end-of-frame half runs.
/// </summary>
public sealed class HostGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Counter Rush";
    public const int BenchSprites = 500;
    public const int BenchFrames = 300;
    /// <summary>How long the window's scale must hold still before the artwork is rasterised again.</summary>
    private const double ScaleSettleSeconds = 0.25;

    private static readonly (Keys Key, EngineKey Mapped)[] KeyMap =
    [
        (Keys.Space, EngineKey.Space), (Keys.X, EngineKey.X), (Keys.Escape, EngineKey.Escape),
        (Keys.Enter, EngineKey.Enter), (Keys.F11, EngineKey.F11), (Keys.Left, EngineKey.Left),
        (Keys.Right, EngineKey.Right), (Keys.Up, EngineKey.Up), (Keys.Down, EngineKey.Down), (Keys.M, EngineKey.M),
    ];

    private readonly CommandLine _options;
    private readonly List<ScriptEvent> _script;
    private readonly long _processStart;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DrawList _list = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _scriptIndex;

    private Runtime _runtime = null!;
    private DesktopAudioDevice _audio = null!;
    private Renderer _renderer = null!;
    private ArtCache _art = null!;
    private TextCache _text = null!;

    private long _frame;
    private KeyboardState _previousKeys;
    private bool _mouseWasHeld;
    private int _previousWheel;
    private SdlInputEvents? _events;
    private float _pendingScale;
    private double _pendingSince;
    private bool _resizing;
    private Point _windowedSize;

    private double? _firstFrameMs;
    private long _benchStart;
    private bool _lastFrame;
    private bool _screenshotsTaken;
    private volatile bool _closeRequested;
    private readonly List<PosixSignalRegistration> _signals = [];

    public HostGame(CommandLine options, List<ScriptEvent> script, long processStart)
    {
        _options = options;
        _script = script;
        _processStart = processStart;
        _graphics = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = !options.Bench,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        var size = InitialSize();
        _windowedSize = new Point(size.Width, size.Height);
        _graphics.PreferredBackBufferWidth = size.Width;
        _graphics.PreferredBackBufferHeight = size.Height;
        if (options.Mode == WindowMode.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }

        // Fixed-step runs are paced at 60 frames a second of real time (so sound plays as it would);
        // otherwise frames come as fast as the display's refresh allows (or freely for the benchmark).
        IsFixedTimeStep = options.FixedStep && !options.Bench;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // The window exists from here on: watch its presses from the start, so none made before
        // the first frame is lost.
        _events = SdlInputEvents.TryStart();
        Exiting += OnExitingTakeScreenshots;
        // Ctrl+C in a terminal or a polite kill closes the window the ordinary way.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _closeRequested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this platform: the default handling stays.
            }
        }
    }

    /// <summary>The process's exit code once Run returns.</summary>
    public int ExitCode { get; private set; }

    private (int Width, int Height) InitialSize()
    {
        if (_options.Size is { } s) return s;
        if (_options.Bench) return (1920, 1080);
        // The largest 16:9 window that leaves some of the display free, at most the canvas size.
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var width = Math.Min(1920, (int)(Math.Min(mode.Width * 0.85, mode.Height * 0.85 * 16 / 9)));
        width = Math.Max(640, width);
        return (width, width * 9 / 16);
    }

    protected override void Initialize()
    {
        base.Initialize();

        _audio = DesktopAudioDevice.Open(_options.Mute);
        IKeyValueStore store = new FileKeyValueStore(_options.DataDir ?? FileKeyValueStore.DefaultFolder());
        _runtime = _options.Seed is { } seed
            ? new Runtime(new RuntimeOptions { Seed = seed, Store = store, Audio = _audio })
            : new Runtime(new RuntimeOptions { Store = store, Audio = _audio });
        GameScenes.Register(_runtime);
        var extra = _options.Bench ? BenchSprites : 0;
        _runtime.RegisterScene(ShowcaseScene.BuildIndex, ShowcaseScene.Name, s => ShowcaseScene.Build(s, extra));

        _renderer = new Renderer(GraphicsDevice);
        _text = new TextCache(GraphicsDevice);
        _art = new ArtCache(GraphicsDevice, View.Scale);
        _pendingScale = _art.Scale;

        if (_options.Scene == "level" && _options.Level is { } level)
            SavedProgress.ChooseLevel(level, SavedProgress.SecondsFor(level));
        var index = _options.Scene == ShowcaseScene.Name ? ShowcaseScene.BuildIndex : GameScenes.IndexOf(_options.Scene) ?? GameScenes.Start;
        _runtime.LoadSceneNow(index);
        _previousKeys = Keyboard.GetState();
        _previousWheel = Mouse.GetState().ScrollWheelValue;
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
        FeedInput(View);
        // Input may have resized the window (F11, a script): draw at the size it has now.
        var view = View;
        SettleArtScale(view);

        var dt = _options.FixedStep ? 1f / 60f : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, Runtime.MaxDeltaTime);
        _runtime.StepUpdate(dt);
        _list.Clear();
        _runtime.BuildDrawList(_list);

        _lastFrame = !_options.Bench && _options.Frames is { } frames && _frame >= frames;
        if (_lastFrame) _screenshotsTaken = true;
        if (_lastFrame && _options.Screenshot is { } shot) SaveCanvasScreenshot(shot);

        GraphicsDevice.SetRenderTarget(null);
        _art.Prepare(_renderer.MissingArt(_list, _art));
        // About a megapixel of background artwork a frame keeps the frame rate smooth.
        _art.TakeBackground(1 << 20);
        _renderer.Draw(_list, view, _art, _text);
        if (_lastFrame && _options.ScreenshotWindow is { } windowShot) SaveWindowScreenshot(windowShot, view);

        _runtime.StepEndOfFrame();
        _text.EndFrame();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_firstFrameMs is null)
        {
            _firstFrameMs = Stopwatch.GetElapsedTime(_processStart).TotalMilliseconds;
            _benchStart = Stopwatch.GetTimestamp();
            // With the first frame on screen, the rest of the artwork is rasterised in the background.
            _art.StartBackground(Art.Keys);
        }
        if (_options.Bench && _frame >= 1 + (_options.Frames ?? BenchFrames))
        {
            var seconds = Stopwatch.GetElapsedTime(_benchStart).TotalSeconds;
            var fps = (_frame - 1) / Math.Max(1e-6, seconds);
            var v = View;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"desktop: first frame {_firstFrameMs:0} ms, {fps:0.0} fps at {v.ScreenWidth}x{v.ScreenHeight}"));
            Exit();
        }
        else if (_lastFrame || _closeRequested)
        {
            Exit();
        }
    }

    // ---- input ----

    private void FeedInput(CanvasView view)
    {
        var input = _runtime.Input;
        var keys = Keyboard.GetState();
        if (_events is not null)
        {
            foreach (var key in _events.TakeKeys()) KeyWentDown(key);
        }
        else
        {
            foreach (var (key, mapped) in KeyMap)
                if (keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key)) KeyWentDown(mapped);
        }
        _previousKeys = keys;

        var mouse = Mouse.GetState();
        var window = Window.ClientBounds;
        // Window coordinates to back-buffer pixels (they differ on high-density displays).
        var sx = window.Width > 0 ? view.ScreenWidth / (float)window.Width : 1f;
        var sy = window.Height > 0 ? view.ScreenHeight / (float)window.Height : 1f;
        var point = view.ScreenToCanvas(new Vector2N(mouse.X * sx, mouse.Y * sy));
        var held = mouse.LeftButton == ButtonState.Pressed;
        if (_events is not null)
        {
            // Every press the window system delivered, at the place it happened; a press on a
            // letterbox bar reaches nothing.
            foreach (var press in _events.Take(window.Width, window.Height))
            {
                var p = view.ScreenToCanvas(new Vector2N(press.X * sx, press.Y * sy));
                if (CanvasView.OnCanvas(p)) input.QueuePointerPress(p);
            }
        }
        else if (held && !_mouseWasHeld && CanvasView.OnCanvas(point))
        {
            input.QueuePointerPress(point);
        }
        input.SetPointer(point, held);
        _mouseWasHeld = held;
        var wheel = mouse.ScrollWheelValue;
        if (wheel != _previousWheel) input.QueueWheel((wheel - _previousWheel) / 120f);
        _previousWheel = wheel;

        while (_scriptIndex < _script.Count && _script[_scriptIndex].Frame <= _frame)
        {
            var e = _script[_scriptIndex++];
            switch (e.Action)
            {
                case ScriptAction.Click:
                    input.QueuePointerPress(e.Point);
                    input.SetPointer(e.Point, true);
                    break;
                case ScriptAction.Press:
                {
                    var p = view.ScreenToCanvas(e.Point);
                    if (CanvasView.OnCanvas(p)) input.QueuePointerPress(p);
                    input.SetPointer(p, true);
                    break;
                }
                case ScriptAction.Key:
                    KeyWentDown(e.Key);
                    break;
                case ScriptAction.Resize:
                    ResizeWindow((int)e.Point.X, (int)e.Point.Y);
                    break;
                case ScriptAction.Wheel:
                    input.QueueWheel(e.Notches);
                    break;
            }
        }
    }

    /// <summary>A key went down: the game sees it; F11 and M also work the window and the sound.</summary>
    private void KeyWentDown(EngineKey key)
    {
        _runtime.Input.QueueKeyDown(key);
        if (key == EngineKey.F11) ToggleFullscreen();
        if (key == EngineKey.M) _audio.Muted = !_audio.Muted;
    }

    // ---- window ----

    /// <summary>Gives the window a new size, as dragging its border does.</summary>
    private void ResizeWindow(int width, int height)
    {
        if (_graphics.IsFullScreen) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void ToggleFullscreen()
    {
        _resizing = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        ResizeWindow(bounds.Width, bounds.Height);
    }

    /// <summary>Once the window's scale has held still for a moment, rasterises the artwork at it.</summary>
    private void SettleArtScale(CanvasView view)
    {
        var scale = view.Scale;
        if (MathF.Abs(scale - _art.Scale) < 1e-4f) return;
        var now = _clock.Elapsed.TotalSeconds;
        if (MathF.Abs(scale - _pendingScale) > 1e-4f)
        {
            _pendingScale = scale;
            _pendingSince = now;
            return;
        }
        if (now - _pendingSince < ScaleSettleSeconds && !_options.FixedStep) return;
        _art.Dispose();
        _art = new ArtCache(GraphicsDevice, scale);
        _art.StartBackground(Art.Keys);
    }

    // ---- screenshots ----

    /// <summary>Draws the frame again into a 1920 × 1080 target (artwork at scale 1) and saves it.</summary>
    private void SaveCanvasScreenshot(string path)
    {
        const int w = (int)CanvasView.CanvasWidth, h = (int)CanvasView.CanvasHeight;
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var art = MathF.Abs(_art.Scale - 1f) < 1e-4f ? _art : new ArtCache(GraphicsDevice, 1f);
        try
        {
            GraphicsDevice.SetRenderTarget(target);
            art.Prepare(_renderer.MissingArt(_list, art));
            GraphicsDevice.SetRenderTarget(target);
            _renderer.Draw(_list, new CanvasView(w, h), art, _text);
            GraphicsDevice.SetRenderTarget(null);
            var pixels = new byte[w * h * 4];
            target.GetData(pixels);
            SavePng(path, pixels, w, h);
        }
        finally
        {
            GraphicsDevice.SetRenderTarget(null);
            if (!ReferenceEquals(art, _art)) art.Dispose();
        }
    }

    /// <summary>Closed before --frames ran out (or without it): the screenshots show the last frame drawn.</summary>
    private void OnExitingTakeScreenshots(object? sender, ExitingEventArgs e)
    {
        if (_screenshotsTaken || _list.Commands.Count == 0 || _art is null) return;
        _screenshotsTaken = true;
        if (_options.Screenshot is { } shot) SaveCanvasScreenshot(shot);
        if (_options.ScreenshotWindow is { } windowShot)
        {
            var view = View;
            GraphicsDevice.SetRenderTarget(null);
            _renderer.Draw(_list, view, _art, _text);
            SaveWindowScreenshot(windowShot, view);
        }
    }

    private void SaveWindowScreenshot(string path, CanvasView view)
    {
        var pixels = new byte[view.ScreenWidth * view.ScreenHeight * 4];
        GraphicsDevice.GetBackBufferData(pixels);
        SavePng(path, pixels, view.ScreenWidth, view.ScreenHeight);
    }

    private void SavePng(string path, byte[] rgba, int width, int height)
    {
        try
        {
            Png.Save(path, rgba, width, height);
            Console.WriteLine($"screenshot: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"CounterRush: cannot save screenshot '{path}': {e.Message}");
            ExitCode = 1;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _art?.Dispose();
            _text?.Dispose();
            _renderer?.Dispose();
            _audio?.Dispose();
            _events?.Dispose();
            foreach (var r in _signals) r.Dispose();
        }
        base.Dispose(disposing);
    }
}
