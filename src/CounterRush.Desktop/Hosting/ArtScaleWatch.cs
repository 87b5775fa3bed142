namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Decides when the artwork is rasterised again for a new window scale: once the scale has held
/// still for a moment (dragging a border would otherwise re-rasterise every frame), or at once in
/// fixed-step runs, which must not depend on real time.
/// </summary>
public sealed class ArtScaleWatch(float scale, bool immediate)
{
    /// <summary>How long the window's scale must hold still before the artwork is rasterised again.</summary>
    public const double SettleSeconds = 0.25;
    private const float Tolerance = 1e-4f;

    private float _pending = scale;
    private double _pendingSince;

    /// <summary>Whether artwork rasterised at <paramref name="current"/> should now be made again at
    /// <paramref name="scale"/>, the window's scale at <paramref name="now"/> seconds.</summary>
    public bool ShouldRasterise(float scale, float current, double now)
    {
        if (MathF.Abs(scale - current) < Tolerance) return false;
        if (MathF.Abs(scale - _pending) > Tolerance)
        {
            _pending = scale;
            _pendingSince = now;
            return false;
        }
        return immediate || now - _pendingSince >= SettleSeconds;
    }
}
