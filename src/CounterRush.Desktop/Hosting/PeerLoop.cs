using CounterRush.Desktop.Graphics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// The benchmark's yardsticks, drawn in the game's own window by the same framework: a bare clear
/// of the back buffer, and the plain way to draw the showcase's kind of picture (a backdrop over the
/// whole window and 500 moving, turning sprites from one atlas) with the framework's sprite batch.
/// </summary>
public sealed class PeerLoop(GraphicsDevice device) : IDisposable
{
    public static readonly string[] ArtKeys = ["showcase/backdrop", "showcase/star", "showcase/swatch"];
    private readonly SpriteBatch _batch = new(device);
    private int _frame;

    public void Clear()
    {
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
    }

    public void Sprites(ArtCache art, CanvasView view)
    {
        Clear();
        _frame++;
        // The plain way draws each picture whole: its largest part stands for it.
        var backdrop = Largest(art.Get(ArtKeys[0]));
        var star = Largest(art.Get(ArtKeys[1]));
        var swatch = Largest(art.Get(ArtKeys[2]));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var canvas = view.CanvasPixels;
        if (backdrop is not null) _batch.Draw(backdrop.Texture, new Rectangle(canvas.X, canvas.Y, canvas.Width, canvas.Height), Source(backdrop), Color.White);
        var centre = new Vector2(canvas.X + canvas.Width / 2f, canvas.Y + canvas.Height / 2f);
        var t = _frame / 60f;
        for (var i = 0; i < BenchmarkMeter.Sprites; i++)
        {
            var region = i % 2 == 0 ? star : swatch;
            if (region is null) continue;
            var size = (i % 2 == 0 ? 56 : 36) * view.Scale;
            var phase = i * 0.6180339f;
            var radius = new Vector2(200 + (i * 37) % 700, 100 + (i * 53) % 380) * view.Scale;
            var at = centre + new Vector2(MathF.Cos(t + phase) * radius.X, MathF.Sin(t * 1.3f + phase) * radius.Y);
            var source = Source(region);
            _batch.Draw(region.Texture, at, source, Color.White, t + phase, new Vector2(source.Width / 2f, source.Height / 2f),
                size / Math.Max(1, source.Width), SpriteEffects.None, 0);
        }
        _batch.End();
    }

    private static TextureRegion? Largest(Picture? p) => p?.Parts.MaxBy(r => (long)r.Width * r.Height);

    private static Rectangle Source(TextureRegion r)
    {
        var w = r.Texture.Width;
        var h = r.Texture.Height;
        return new Rectangle((int)MathF.Round(r.Uv0.X * w), (int)MathF.Round(r.Uv0.Y * h), r.Width, r.Height);
    }

    public void Dispose() => _batch.Dispose();
}
