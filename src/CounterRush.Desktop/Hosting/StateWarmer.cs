using CounterRush.Desktop.Graphics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2N = System.Numerics.Vector2;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Draws, during the plain-colour frames at start-up, one small triangle for each way the renderer
/// draws: blended or not, sampled linearly or nearest, from a texture whose sides are powers of two
/// (full atlas pages), only its width (pages cut to what a scene fills) or neither (large pictures).
/// A software renderer makes the code for each such way the
/// first time it is drawn, which would otherwise land on the first frame of the first scene. One
/// way a frame, in the window's corner, under the frame's own clear. The textures are kept in the
/// pictures' byte order (BgraTextures), and the Batcher draws filtered and nearest ways with the
/// effects the frame will use.
/// </summary>
internal sealed class StateWarmer(GraphicsDevice device) : IDisposable
{
    /// <summary>Which sides of a texture are powers of two: the software renderer's code differs for each.</summary>
    public enum Sides { Both, WidthOnly, Neither }

    /// <summary>Blending, sampling and texture side combinations, one a step.</summary>
    public static readonly (bool Opaque, bool Point, Sides Sides)[] Ways =
    [
        (false, false, Sides.Both), (true, false, Sides.Both), (false, true, Sides.Both), (true, true, Sides.Both),
        (false, false, Sides.WidthOnly), (true, false, Sides.WidthOnly), (false, true, Sides.WidthOnly), (true, true, Sides.WidthOnly),
        (false, false, Sides.Neither), (true, false, Sides.Neither), (false, true, Sides.Neither), (true, true, Sides.Neither),
    ];

    private readonly Batcher _batcher = new(device);
    private Texture2D? _square;
    private Texture2D? _short;
    private Texture2D? _odd;
    private int _step;

    public bool Done => _step >= Ways.Length;

    /// <summary>Draws the next way (nothing once all are drawn); the caller clears over it.</summary>
    public void Step(int width, int height)
    {
        if (Done) return;
        var (opaque, point, sides) = Ways[_step++];
        var texture = sides switch
        {
            Sides.Both => _square ??= White(4, 4),
            Sides.WidthOnly => _short ??= White(4, 3),
            _ => _odd ??= White(3, 3),
        };
        ReadOnlySpan<Vector2N> corner = [new(0, 0), new(2, 0), new(0, 2)];
        ReadOnlySpan<Vector2N> uv = [new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)];
        _batcher.Begin(width, height);
        _batcher.Polygon(texture, corner, uv, Color.White, opaque, point);
        // Tinted too: white pictures sampled nearest are drawn with an effect of their own.
        if (point) _batcher.Polygon(texture, corner, uv, new Color(128, 128, 128, 255), opaque, point);
        _batcher.Flush();
    }

    private Texture2D White(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
        // In the byte order the pictures' textures have (the software renderer's code for a draw
        // depends on it).
        var texture = BgraTextures.Make(device, width, height);
        if (texture is not null && BgraTextures.Fill(texture, 0, 0, width, height, pixels)) return texture;
        texture ??= new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _square?.Dispose();
        _short?.Dispose();
        _odd?.Dispose();
    }
}
