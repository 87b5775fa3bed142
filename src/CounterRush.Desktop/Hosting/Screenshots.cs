using CounterRush.Desktop.Graphics;
using CounterRush.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// --screenshot (the frame drawn again at canvas resolution, 1920 × 1080, artwork at scale 1) and
/// --screenshot-window (the back buffer as the window shows it), each taken once: on the last frame
/// of --frames, or of the last frame drawn when the program is closed before that.
/// </summary>
public sealed class Screenshots(GraphicsDevice device, Renderer renderer, TextCache text, string? canvasPath, string? windowPath)
{
    /// <summary>Whether they have been taken (or there was nothing to take).</summary>
    public bool Taken { get; private set; }
    /// <summary>Whether one could not be saved (the program then exits with 1).</summary>
    public bool Failed { get; private set; }

    /// <summary>Before the frame is drawn to the window: the canvas screenshot.</summary>
    public void TakeCanvas(DrawList list, ArtCache art)
    {
        Taken = true;
        if (canvasPath is not null) SaveCanvas(canvasPath, list, art);
    }

    /// <summary>Once the frame is in the back buffer: the window screenshot.</summary>
    public void TakeWindow(CanvasView view)
    {
        Taken = true;
        if (windowPath is not null) SaveWindow(windowPath, view);
    }

    /// <summary>Closing early: both, of the last frame drawn (drawn again for the window's).</summary>
    public void TakeOnClose(DrawList list, ArtCache art, CanvasView view)
    {
        if (Taken || list.Commands.Count == 0) return;
        TakeCanvas(list, art);
        if (windowPath is null) return;
        device.SetRenderTarget(null);
        renderer.Draw(list, view, art, text);
        SaveWindow(windowPath, view);
    }

    private void SaveCanvas(string path, DrawList list, ArtCache current)
    {
        const int w = (int)CanvasView.CanvasWidth, h = (int)CanvasView.CanvasHeight;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var art = MathF.Abs(current.Scale - 1f) < 1e-4f ? current : new ArtCache(device, 1f);
        try
        {
            device.SetRenderTarget(target);
            art.Prepare(renderer.MissingArt(list, art));
            device.SetRenderTarget(target);
            renderer.Draw(list, new CanvasView(w, h), art, text);
            device.SetRenderTarget(null);
            var pixels = new byte[w * h * 4];
            target.GetData(pixels);
            Save(path, pixels, w, h);
        }
        finally
        {
            device.SetRenderTarget(null);
            if (!ReferenceEquals(art, current)) art.Dispose();
        }
    }

    private void SaveWindow(string path, CanvasView view)
    {
        var pixels = new byte[view.ScreenWidth * view.ScreenHeight * 4];
        device.GetBackBufferData(pixels);
        Save(path, pixels, view.ScreenWidth, view.ScreenHeight);
        // Which byte order the pictures' textures had, and whether white pictures were drawn with the
        // plain effect (tests check the quick ways were on).
        Console.WriteLine($"textures: {BgraTextures.Describe()}, {TextureLoader.Describe()}; white pictures drawn {(PlainEffect.Used ? "plain" : "by the basic effect")}");
    }

    private void Save(string path, byte[] rgba, int width, int height)
    {
        try
        {
            Png.Save(path, rgba, width, height);
            Console.WriteLine($"screenshot: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"CounterRush: cannot save screenshot '{path}': {e.Message}");
            Failed = true;
        }
    }
}
