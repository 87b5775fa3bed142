using System.Numerics;

namespace CounterRush.Desktop;

/// <summary>
/// How the 1920 × 1080 canvas sits in the back buffer: uniformly scaled to fit, centred, with
/// letterbox bars on the sides that are left over. Canvas points are in units (origin at the
/// canvas centre, y up); screen points are back-buffer pixels (origin top-left, y down).
/// </summary>
public readonly record struct CanvasView(int ScreenWidth, int ScreenHeight)
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    /// <summary>Back-buffer pixels per canvas unit.</summary>
    public float Scale => MathF.Min(ScreenWidth / CanvasWidth, ScreenHeight / CanvasHeight);
    /// <summary>Top-left corner of the canvas in the back buffer.</summary>
    public Vector2 Offset => new((ScreenWidth - CanvasWidth * Scale) / 2f, (ScreenHeight - CanvasHeight * Scale) / 2f);

    /// <summary>The canvas area in whole back-buffer pixels (x, y, width, height).</summary>
    public (int X, int Y, int Width, int Height) CanvasPixels
    {
        get
        {
            var o = Offset;
            var x0 = (int)MathF.Round(o.X);
            var y0 = (int)MathF.Round(o.Y);
            var x1 = (int)MathF.Round(o.X + CanvasWidth * Scale);
            var y1 = (int)MathF.Round(o.Y + CanvasHeight * Scale);
            return (x0, y0, x1 - x0, y1 - y0);
        }
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        var s = Scale;
        var o = Offset;
        return new Vector2(o.X + (p.X + CanvasWidth / 2f) * s, o.Y + (CanvasHeight / 2f - p.Y) * s);
    }

    public Vector2 ScreenToCanvas(Vector2 p)
    {
        var s = Scale;
        var o = Offset;
        return new Vector2((p.X - o.X) / s - CanvasWidth / 2f, CanvasHeight / 2f - (p.Y - o.Y) / s);
    }

    /// <summary>Whether a canvas point lies on the canvas (not on a letterbox bar).</summary>
    public static bool OnCanvas(Vector2 canvasPoint) =>
        canvasPoint.X >= -CanvasWidth / 2f && canvasPoint.X < CanvasWidth / 2f
        && canvasPoint.Y > -CanvasHeight / 2f && canvasPoint.Y <= CanvasHeight / 2f;

    /// <summary>Canvas-to-screen as a matrix (row vectors, System.Numerics convention).</summary>
    public Matrix3x2 Matrix
    {
        get
        {
            var s = Scale;
            var o = Offset;
            return new Matrix3x2(s, 0, 0, -s, o.X + CanvasWidth / 2f * s, o.Y + CanvasHeight / 2f * s);
        }
    }
}
