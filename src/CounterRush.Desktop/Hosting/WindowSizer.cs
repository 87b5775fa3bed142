using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// The window's size: the first size, full screen on and off (F11) with the windowed size kept for
/// coming back, a scripted resize, and following the window when its border is dragged.
/// </summary>
public sealed class WindowSizer
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameWindow _window;
    private Point _windowedSize;
    private bool _resizing;

    public WindowSizer(GraphicsDeviceManager graphics, GameWindow window, CommandLine options, bool fullscreen)
    {
        _graphics = graphics;
        _window = window;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var size = options.Size ?? (options.Bench ? (1920, 1080) : FittingSize(display.Width, display.Height));
        _windowedSize = new Point(size.Width, size.Height);
        graphics.PreferredBackBufferWidth = size.Width;
        graphics.PreferredBackBufferHeight = size.Height;
        if (fullscreen)
        {
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.IsFullScreen = true;
        }
        window.AllowUserResizing = true;
        window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>The largest 16:9 window that leaves some of the display free, from 640 wide up to the canvas size.</summary>
    public static (int Width, int Height) FittingSize(int displayWidth, int displayHeight)
    {
        var width = Math.Min(1920, (int)Math.Min(displayWidth * 0.85, displayHeight * 0.85 * 16 / 9));
        width = Math.Max(640, width);
        return (width, width * 9 / 16);
    }

    /// <summary>Gives the window a new size, as dragging its border does (not while full screen).</summary>
    public void Resize(int width, int height)
    {
        if (_graphics.IsFullScreen) return;
        Apply(() =>
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
        });
    }

    /// <summary>Whether the window is full screen now.</summary>
    public bool IsFullscreen => _graphics.IsFullScreen;

    /// <summary>Full screen at the display's size, or back to the window's last size.</summary>
    public void ToggleFullscreen()
    {
        Apply(() =>
        {
            if (!_graphics.IsFullScreen)
            {
                var pp = _graphics.GraphicsDevice.PresentationParameters;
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
        });
    }

    /// <summary>Changes the back buffer; the window's own size-changed event it causes is not followed again.</summary>
    private void Apply(Action change)
    {
        _resizing = true;
        try
        {
            change();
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
        var bounds = _window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        Resize(bounds.Width, bounds.Height);
    }
}
